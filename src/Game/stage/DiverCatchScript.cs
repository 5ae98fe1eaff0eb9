using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The diver's catch: a diver that has lunged holds the creature it froze, and a moment later the level being
/// played is failed, as swimming out of the play area fails it. The diver itself sets no outcome; this part of the
/// diver's template does, so that a caught creature never leaves the level without one.
/// </summary>
public sealed class DiverCatchScript : Script
{
    /// <summary>Seconds from the lunge to the failure: long enough to see the catch.</summary>
    public const float CATCH_DELAY = 0.6f;

    /// <summary>The diver whose lunge this watches (the one on the same object when not set).</summary>
    public DiverScript? Diver;

    private float _caughtFor = -1f;

    public override void Start()
    {
        Diver ??= GameObject.GetComponent<DiverScript>();
    }

    public override void Update()
    {
        if (Diver == null || !Diver.MoveStop || _caughtFor >= CATCH_DELAY)
            return;
        _caughtFor = _caughtFor < 0f ? 0f : _caughtFor + Time.DeltaTime;
        if (_caughtFor < CATCH_DELAY)
            return;
        // A creature that touches a diver after the level ended (it swims on after a clear) changes nothing.
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY)
            return;
        Log.Info("捕獲");
        StageController.FailReason = StageController.E_FAIL_REASON.DIVER;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.FAILED;
    }
}
