namespace ReefBounce.Platform;

/// <summary>
/// How a tween goes from 0 to 1 over its time: <see cref="Apply"/> maps the share of the time gone to the share of
/// the way gone. A cubic curve's control points (X1, Y1) and (X2, Y2) have x within 0..1; y may overshoot (a hop).
/// </summary>
public readonly record struct Ease(EaseKind Kind, float X1 = 0f, float Y1 = 0f, float X2 = 1f, float Y2 = 1f)
{
    public static readonly Ease Linear = new(EaseKind.Linear);
    public static readonly Ease In = new(EaseKind.In);
    public static readonly Ease Out = new(EaseKind.Out);
    public static readonly Ease InOut = new(EaseKind.InOut);

    public static Ease Cubic(float x1, float y1, float x2, float y2) =>
        new(EaseKind.Cubic, Math.Clamp(x1, 0f, 1f), y1, Math.Clamp(x2, 0f, 1f), y2);

    /// <summary>The share of the way gone when <paramref name="t"/> of the time has gone (t is clamped to 0..1).</summary>
    public float Apply(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (Kind)
        {
            case EaseKind.In:
                return t * t * t;
            case EaseKind.Out:
            {
                var u = 1f - t;
                return 1f - u * u * u;
            }
            case EaseKind.InOut:
                return t < 0.5f ? 4f * t * t * t : 1f - MathF.Pow(-2f * t + 2f, 3f) / 2f;
            case EaseKind.Cubic:
                return Bezier(t);
            default:
                return t;
        }
    }

    /// <summary>The curve's y where its x is <paramref name="x"/>: the curve's parameter found by bisection (x grows with it).</summary>
    private float Bezier(float x)
    {
        if (x <= 0f || x >= 1f)
            return x;
        float lo = 0f, hi = 1f, s = x;
        for (var i = 0; i < 32; i++)
        {
            s = (lo + hi) / 2f;
            var at = Coordinate(s, X1, X2);
            if (MathF.Abs(at - x) < 1e-6f)
                break;
            if (at < x)
                lo = s;
            else
                hi = s;
        }
        return Coordinate(s, Y1, Y2);
    }

    private static float Coordinate(float s, float c1, float c2)
    {
        var u = 1f - s;
        return 3f * u * u * s * c1 + 3f * u * s * s * c2 + s * s * s;
    }
}
