using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>The edges of the play area: swimming out while the level is being played fails it.</summary>
public sealed class OffScreenScript : Script
{
    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != PlayerScript.PLAYER_TAG)
            return;
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY)
            return;
        Log.Info("画面外");
        var body = other.GameObject.GetComponent<Rigidbody>();
        if (body != null)
            body.IsKinematic = true;
        StageController.FailReason = StageController.E_FAIL_REASON.AWAY;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.FAILED;
    }
}
