using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A turning wall: turns steadily about the vertical axis until the creature is launched.</summary>
public sealed class StoneRotationScript : Script
{
    /// <summary>Turning rate, degrees per second.</summary>
    public float Speed = 40.0f;

    /// <summary>Sense of turning; 0 stops it.</summary>
    public int Direction = 1;

    public Vector3 StoneRot;
    public float Wobbling;

    public override void Start()
    {
        Wobbling = 0f;
        StoneRot = Transform.LocalEulerAngles;
    }

    public override void Update()
    {
        if (PlayerScript.PlayerMode != PlayerScript.E_PlayerMode.NO_MOVE)
            return;
        Wobbling += Time.DeltaTime;
        MoveRotation();
    }

    public void MoveRotation()
    {
        Transform.LocalEulerAngles = new Vector3(0f, StoneRot.Y + Speed * (Wobbling * Direction), 0f);
    }
}
