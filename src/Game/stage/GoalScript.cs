using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The goal: entering it clears the level when enough fish are eaten, else freezes the creature and fails it.</summary>
public sealed class GoalScript : Script
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "Player")
            return;
        if (StageController.GameClearFlg)
        {
            Log.Info("クリア");
            GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
            return;
        }
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body != null)
            body.IsKinematic = true;
        Log.Info("ゲームオーバー");
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.FAILED;
    }
}
