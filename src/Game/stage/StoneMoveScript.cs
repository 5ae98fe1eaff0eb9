using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A sliding wall: moves back and forth along world x or z until the creature is launched, then stays where it is.</summary>
public sealed class StoneMoveScript : Script
{
    public enum E_MoveType
    {
        VERTICAL = 0,
        HORIZONTAL = 1,
    }

    /// <summary>The axis of the slide: VERTICAL along z, HORIZONTAL along x.</summary>
    public E_MoveType Type = E_MoveType.HORIZONTAL;

    /// <summary>Angular frequency of the slide, radians per second.</summary>
    public float Speed = 2.0f;

    /// <summary>Amplitude along z.</summary>
    public float Height = 2.0f;

    /// <summary>Amplitude along x.</summary>
    public float Width = 2.0f;

    /// <summary>Sign of the motion.</summary>
    public int Direction = 1;

    public Vector3 WallPos;
    public float Wobbling;

    public override void Start()
    {
        WallPos = Transform.Position;
    }

    public override void Update()
    {
        if (PlayerScript.PlayerMode != PlayerScript.E_PlayerMode.NO_MOVE)
            return;
        Wobbling += Time.DeltaTime;
        if (Type == E_MoveType.HORIZONTAL)
            MoveHorizontal();
        else if (Type == E_MoveType.VERTICAL)
            MoveVertical();
    }

    public void MoveHorizontal()
    {
        var s = MathF.Sin(Wobbling * Speed) * Width * Direction;
        Transform.Position = new Vector3(WallPos.X + s, WallPos.Y, WallPos.Z);
    }

    public void MoveVertical()
    {
        var s = MathF.Sin(Wobbling * Speed) * Height * Direction;
        Transform.Position = new Vector3(WallPos.X, WallPos.Y, WallPos.Z + s);
    }
}
