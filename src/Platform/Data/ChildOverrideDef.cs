using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>What an instance changes on a child of its template object itself: "Path:GameObject": { "position": …, "active": … }.</summary>
public sealed class ChildOverrideDef : IPoseDef
{
    public required string Path { get; init; }
    public required string Place { get; init; }
    public string? Tag { get; set; }
    public bool? Active { get; set; }
    public Vector3? Position { get; set; }
    public Quaternion? Rotation { get; set; }
    public Vector3? Scale { get; set; }
}
