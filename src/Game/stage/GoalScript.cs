using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The goal: entering it clears the level when enough fish are eaten, else freezes the creature and fails it.</summary>
public sealed class GoalScript : Script
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerScript.PLAYER_TAG)
            return;
        if (StageController.GameClearFlg)
        {
            // Every entry sets the mode again; the log notes the clear once, not each time the creature swims back through.
            if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.CLEAR)
                Log.Info("クリア");
            GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.CLEAR;
            return;
        }
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body != null)
            body.IsKinematic = true;
        Log.Info("ゲームオーバー");
        StageController.FailReason = StageController.E_FAIL_REASON.TOO_EARLY;
        StageController.FailFishShort = Math.Max(1, StageAmount() - StageController.EatFishCount);
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.FAILED;
    }

    /// <summary>The fish the stage asks for: the controller on the stage that holds the goal.</summary>
    private int StageAmount()
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<StageController>() is { } stage)
                return stage.ClearFishAmount;
        }
        return StageController.EatFishCount + 1;
    }
}
