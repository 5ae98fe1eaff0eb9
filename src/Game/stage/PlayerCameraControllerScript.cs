using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The follow camera: keeps a fixed offset from the creature, without smoothing and without turning,
/// and stands still while a fishing net holds the creature so the net rises out of a still view.
/// </summary>
public sealed class PlayerCameraControllerScript : Script
{
    /// <summary>The creature's body, found by its tag.</summary>
    public GameObject? Player;

    /// <summary>Where the camera stands relative to the body, in world axes, once it starts following.</summary>
    public static readonly Vector3 FollowOffset = new(0.0f, 5.0f, -13.0f);

    /// <summary>The camera's place relative to the body, in world axes.</summary>
    public Vector3 Offset = Vector3.Zero;

    public override void Start()
    {
        Offset = FollowOffset;
        Player = GameObject.FindWithTag(PlayerScript.PLAYER_TAG);
    }

    public override void Update()
    {
        if (FishingNetScript.FishingNetMode != FishingNetScript.E_FishingNetMode.NO_INVASION)
            return;
        if (Player == null || Player.IsDestroyed)
            return;
        Transform.Position = Player.Transform.Position + Offset;
    }
}
