using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>What a file may set on an object itself: its tag, active flag and local pose (each only when given).</summary>
public interface IPoseDef
{
    string? Tag { get; set; }
    bool? Active { get; set; }
    Vector3? Position { get; set; }
    Quaternion? Rotation { get; set; }
    Vector3? Scale { get; set; }
}
