using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// A fishing net: when the creature's net sensor swims into it, the creature is caught, frozen and carried up as
/// the net rises to the height 10; the level is failed. The mode is shared by every net and read by the follow camera.
/// </summary>
public sealed class FishingNetScript : Script
{
    public enum E_FishingNetMode
    {
        NO_INVASION = 0,
        INVASION = 1,
        MOVE_END = 2,
    }

    /// <summary>The world height a net rises to.</summary>
    public const float RAISEPOS = 10.0f;

    /// <summary>The rate of the rise, per second, as an interpolation factor.</summary>
    public const float RAISE_SPEED = 2.5f;

    private sealed class Shared
    {
        public E_FishingNetMode FishingNetMode;
    }

    private static readonly RunLocal<Shared> _shared = new(() => new Shared());

    /// <summary>One value for all nets: nothing caught, caught and rising, or risen.</summary>
    public static E_FishingNetMode FishingNetMode
    {
        get => _shared.Value.FishingNetMode;
        set => _shared.Value.FishingNetMode = value;
    }

    /// <summary>The net's animation, switched off until the catch.</summary>
    public AnimationPlayer? MyAnim;

    public override void Start()
    {
        if (MyAnim != null)
            MyAnim.Enabled = false;
        FishingNetMode = E_FishingNetMode.NO_INVASION;
    }

    public override void Update()
    {
        if (FishingNetMode != E_FishingNetMode.INVASION)
            return;
        var p = Transform.Position;
        var t = new Vector3(p.X, RAISEPOS, p.Z);
        if (Vector3.Distance(p, t) < 0.1f)
            FishingNetMode = E_FishingNetMode.MOVE_END;
        var f = Math.Clamp(Time.DeltaTime * RAISE_SPEED, 0f, 1f);
        Transform.Position = p + (t - p) * f;
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag != "PlayerFishingNet")
            return;
        if (FishingNetMode == E_FishingNetMode.MOVE_END)
            return;
        Log.Info("捕獲");
        var body = other.Transform.Parent?.GameObject;
        if (body == null)
            return;
        var rigidbody = body.GetComponent<Rigidbody>();
        if (rigidbody != null)
            rigidbody.IsKinematic = true;
        body.GetComponent<PlayerScript>()?.AnimationPlay((int)PlayerScript.E_PlayerAnimState.SWIM, 5.0f);
        body.Transform.SetParent(Transform, worldPositionStays: true);
        if (MyAnim != null)
            MyAnim.Enabled = true;
        FishingNetMode = E_FishingNetMode.INVASION;
        StageController.FailReason = StageController.E_FAIL_REASON.NET;
        GlobalDataScript.GameMode = GlobalDataScript.E_GAME_MODE.FAILED;
    }
}
