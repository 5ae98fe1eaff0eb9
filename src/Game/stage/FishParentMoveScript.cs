using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>A school of fish: the group bobs up and down as one; its fish are set not to bob by themselves.</summary>
public sealed class FishParentMoveScript : Script
{
    /// <summary>Angular frequency of the bob, radians per second.</summary>
    public float Speed = 2.0f;

    /// <summary>Amplitude of the bob, world units.</summary>
    public float Height = 0.3f;

    /// <summary>Sign of the motion; 0 stops it.</summary>
    public int Direction = 1;

    public Vector3 FishParentPos;
    public float Wobbling;

    public override void Start()
    {
        FishParentPos = Transform.Position;
    }

    public override void Update()
    {
        Wobbling += Time.DeltaTime;
        MoveVertical();
    }

    public void MoveVertical()
    {
        var s = MathF.Sin(Wobbling * Speed) * Height * Direction;
        Transform.Position = new Vector3(FishParentPos.X, FishParentPos.Y + s, FishParentPos.Z);
    }
}
