using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>An upright rectangle: bottom-left corner and size, y up (canvas units, or shares of a sprite for a source).</summary>
public readonly record struct UiBox(Vector2 Min, Vector2 Size)
{
    /// <summary>The whole of a sprite.</summary>
    public static readonly UiBox Unit = new(Vector2.Zero, Vector2.One);

    public Vector2 Max => Min + Size;

    /// <summary>Covers nothing: no width or no height.</summary>
    public bool IsEmpty => Size.X <= 0f || Size.Y <= 0f;

    /// <summary>The part both cover; an empty box where they do not meet.</summary>
    public UiBox Intersect(UiBox other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Min(Max, other.Max);
        return new UiBox(min, Vector2.Max(max - min, Vector2.Zero));
    }

    public bool Overlaps(UiBox other) => !Intersect(other).IsEmpty;
}
