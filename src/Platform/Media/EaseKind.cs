namespace ReefBounce.Platform;

/// <summary>The shapes of an eased tween.</summary>
public enum EaseKind
{
    /// <summary>At an even pace.</summary>
    Linear,

    /// <summary>Starts slowly and speeds up (a cubic).</summary>
    In,

    /// <summary>Starts fast and slows down to a stop (a cubic): a dial coming to rest.</summary>
    Out,

    /// <summary>Slow at both ends.</summary>
    InOut,

    /// <summary>A cubic Bézier curve from (0, 0) to (1, 1) through two control points, as style sheets write them.</summary>
    Cubic,
}
