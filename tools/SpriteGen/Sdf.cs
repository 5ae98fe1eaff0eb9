using System.Numerics;

namespace ReefBounce.SpriteGen;

/// <summary>
/// Signed distances to shapes (negative inside, in the same units as the point), and the helpers that turn them
/// into coverage and shading.
/// </summary>
public static class Sdf
{
    /// <summary>Towards the light: from the upper left, as every sprite of the set is lit.</summary>
    public static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.55f, 0.83f));

    // ----- coverage -----

    /// <summary>How much of a sample a shape covers, with an edge <paramref name="aa"/> wide.</summary>
    public static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);

    /// <summary>A soft edge (shadows, glows): 1 well inside, 0 beyond <paramref name="blur"/> outside.</summary>
    public static float Soft(float d, float blur) => 1f - Smooth(-blur, blur, d);

    public static float Smooth(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ----- set operations -----

    public static float Union(float a, float b) => MathF.Min(a, b);

    public static float Cut(float a, float b) => MathF.Max(a, -b);

    public static float Intersect(float a, float b) => MathF.Max(a, b);

    /// <summary>A union with a fillet of size <paramref name="k"/> where the two meet.</summary>
    public static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    // ----- shapes -----

    public static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    /// <summary>An axis-aligned box of half size <paramref name="half"/> with corners rounded by <paramref name="radius"/>.</summary>
    public static float Box(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>An ellipse (close to the true distance near its edge, which is all coverage needs).</summary>
    public static float Ellipse(Vector2 p, Vector2 centre, Vector2 radii)
    {
        var q = (p - centre) / radii;
        var k = q.Length();
        if (k < 1e-6f)
            return -MathF.Min(radii.X, radii.Y);
        var grad = new Vector2(q.X / radii.X, q.Y / radii.Y).Length() / k;
        return (k - 1f) * k / MathF.Max(grad * k, 1e-6f);
    }

    /// <summary>A line from a to b, <paramref name="radius"/> thick on either side, with round ends.</summary>
    public static float Segment(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - radius;
    }

    /// <summary>
    /// An arc of a circle of radius <paramref name="ra"/> about <paramref name="centre"/>, centred on the direction
    /// <paramref name="towards"/> (radians) and <paramref name="halfAngle"/> each way, <paramref name="thickness"/>
    /// either side, with round ends.
    /// </summary>
    public static float Arc(Vector2 p, Vector2 centre, float ra, float towards, float halfAngle, float thickness)
    {
        // Turned so that the arc's middle is on +y, then folded about the y axis.
        var q = Rotate(p - centre, MathF.PI / 2f - towards);
        q.X = MathF.Abs(q.X);
        var sc = new Vector2(MathF.Sin(halfAngle), MathF.Cos(halfAngle));
        var d = sc.Y * q.X > sc.X * q.Y ? (q - sc * ra).Length() : MathF.Abs(q.Length() - ra);
        return d - thickness;
    }

    /// <summary>
    /// A five-pointed star standing on two points, outer radius <paramref name="radius"/>, inner radius
    /// <paramref name="inner"/> times that, its points rounded by <paramref name="round"/>.
    /// </summary>
    public static float Star(Vector2 p, Vector2 centre, float radius, float inner, float round)
    {
        var r = radius - round;
        var k1 = new Vector2(0.809016994f, -0.587785252f);
        var k2 = new Vector2(-k1.X, k1.Y);
        var q = p - centre;
        q.X = MathF.Abs(q.X);
        q -= 2f * MathF.Max(Vector2.Dot(k1, q), 0f) * k1;
        q -= 2f * MathF.Max(Vector2.Dot(k2, q), 0f) * k2;
        q.X = MathF.Abs(q.X);
        q.Y -= r;
        var ba = inner * new Vector2(-k1.Y, k1.X) - new Vector2(0, 1);
        var h = Math.Clamp(Vector2.Dot(q, ba) / Vector2.Dot(ba, ba), 0f, r);
        return (q - ba * h).Length() * MathF.Sign(q.Y * ba.X - q.X * ba.Y) - round;
    }

    /// <summary>A closed polygon (any winding, convex or not).</summary>
    public static float Polygon(Vector2 p, ReadOnlySpan<Vector2> v)
    {
        var d = Vector2.DistanceSquared(p, v[0]);
        var s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
            d = MathF.Min(d, Vector2.Dot(b, b));
            var c1 = p.Y >= v[i].Y;
            var c2 = p.Y < v[j].Y;
            var c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
                s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    /// <summary>A triangle with its corners rounded by <paramref name="round"/> (the points are the unrounded corners).</summary>
    public static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float round)
    {
        // Shrink towards the incentre by the rounding, then grow back as a distance: round corners, same edges.
        var la = Vector2.Distance(b, c);
        var lb = Vector2.Distance(c, a);
        var lc = Vector2.Distance(a, b);
        var incentre = (a * la + b * lb + c * lc) / (la + lb + lc);
        var s = (la + lb + lc) / 2f;
        var area = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        var inradius = area / s;
        var k = 1f - Math.Clamp(round / inradius, 0f, 0.95f);
        Span<Vector2> v = stackalloc Vector2[] { incentre + (a - incentre) * k, incentre + (b - incentre) * k, incentre + (c - incentre) * k };
        return Polygon(p, v) - round;
    }

    // ----- helpers -----

    public static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * v.X - s * v.Y, s * v.X + c * v.Y);
    }

    /// <summary>The outward direction of a distance field at a point (its normalised gradient).</summary>
    public static Vector2 Normal(Func<Vector2, float> field, Vector2 p, float eps = 1e-3f)
    {
        var dx = field(p + new Vector2(eps, 0)) - field(p - new Vector2(eps, 0));
        var dy = field(p + new Vector2(0, eps)) - field(p - new Vector2(0, eps));
        var g = new Vector2(dx, dy);
        var l = g.Length();
        return l > 1e-9f ? g / l : Vector2.Zero;
    }

    /// <summary>
    /// A bevel's light at a point inside a shape: +1 on a rim facing the light, −1 on one facing away, fading to 0
    /// at <paramref name="width"/> inside the edge.
    /// </summary>
    public static float Bevel(float d, Vector2 normal, float width)
    {
        var near = Smooth(-width, 0f, d);
        return Vector2.Dot(normal, Light) * near;
    }
}
