namespace ReefBounce.Tools;

/// <summary>The creature's reachable start places (world x) and the pointer's pixels per unit of x in the default window.</summary>
public sealed record Reach(float Min, float Max, float PixelsPerUnit)
{
    /// <summary>A span of x as pixels of pointer travel in the default window.</summary>
    public float Pixels(float width) => width * PixelsPerUnit;
}
