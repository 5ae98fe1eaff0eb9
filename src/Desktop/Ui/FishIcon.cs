using System.Numerics;

namespace ReefBounce.Desktop;

/// <summary>The window's icon, drawn in code: a little orange fish with bubbles on a rounded square of sea blue.</summary>
public static class FishIcon
{
    /// <summary>RGBA bytes, row by row from the top, <paramref name="size"/> × <paramref name="size"/>, smoothed by 4 × 4 samples a pixel.</summary>
    public static byte[] Render(int size)
    {
        var pixels = new byte[size * size * 4];
        const int sub = 4;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                Vector4 sum = default;
                for (var sy = 0; sy < sub; sy++)
                {
                    for (var sx = 0; sx < sub; sx++)
                    {
                        // u, v in 0..1, v down.
                        var u = (x + (sx + 0.5f) / sub) / size;
                        var v = (y + (sy + 0.5f) / sub) / size;
                        var c = Shade(u, v);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                }
                sum /= sub * sub;
                var i = (y * size + x) * 4;
                var a = sum.W;
                pixels[i] = ToByte(a > 0 ? sum.X / a : 0);
                pixels[i + 1] = ToByte(a > 0 ? sum.Y / a : 0);
                pixels[i + 2] = ToByte(a > 0 ? sum.Z / a : 0);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>The colour (rgb, alpha) at a point of the icon.</summary>
    private static Vector4 Shade(float u, float v)
    {
        // A rounded square, lighter blue at the top.
        if (!InRoundedSquare(u, v, 0.04f, 0.2f))
            return Vector4.Zero;
        var sea = Vector3.Lerp(new Vector3(0.25f, 0.72f, 0.95f), new Vector3(0.04f, 0.30f, 0.62f), v);
        var color = sea;

        // Bubbles rising in front of the fish's mouth.
        if (Circle(u, v, 0.80f, 0.28f, 0.055f, out var rim1) || Circle(u, v, 0.72f, 0.16f, 0.035f, out rim1))
            color = Vector3.Lerp(color, new Vector3(0.85f, 0.96f, 1f), rim1 ? 0.9f : 0.35f);

        // The tail: a triangle behind the body, pointing into it.
        var tail = InTriangle(new Vector2(u, v), new Vector2(0.40f, 0.55f), new Vector2(0.14f, 0.34f), new Vector2(0.14f, 0.76f));
        var orange = new Vector3(1f, 0.55f, 0.12f);
        if (tail)
            color = new Vector3(0.96f, 0.42f, 0.10f);

        // The body: an ellipse.
        var bx = (u - 0.56f) / 0.28f;
        var by = (v - 0.55f) / 0.19f;
        var body = bx * bx + by * by;
        if (body <= 1f)
        {
            // Lighter belly, a darker rim.
            color = Vector3.Lerp(orange, new Vector3(1f, 0.78f, 0.35f), Math.Clamp(by * 0.8f + 0.3f, 0f, 1f) * 0.6f);
            if (body > 0.78f)
                color = Vector3.Lerp(color, new Vector3(0.80f, 0.30f, 0.05f), 0.6f);
            // A white stripe.
            var stripe = MathF.Abs(u - 0.52f - by * 0.03f);
            if (stripe < 0.035f && body < 0.9f)
                color = new Vector3(1f, 0.97f, 0.92f);
        }

        // The eye.
        if (Circle(u, v, 0.70f, 0.50f, 0.062f, out _))
        {
            color = new Vector3(1f, 1f, 1f);
            if (Circle(u, v, 0.715f, 0.505f, 0.032f, out _))
                color = new Vector3(0.06f, 0.10f, 0.20f);
        }
        return new Vector4(color, 1f);
    }

    private static bool InRoundedSquare(float u, float v, float margin, float radius)
    {
        var qx = MathF.Max(MathF.Abs(u - 0.5f) - (0.5f - margin - radius), 0f);
        var qy = MathF.Max(MathF.Abs(v - 0.5f) - (0.5f - margin - radius), 0f);
        return qx * qx + qy * qy <= radius * radius;
    }

    private static bool Circle(float u, float v, float cx, float cy, float r, out bool rim)
    {
        var d = MathF.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
        rim = d > r * 0.7f;
        return d <= r;
    }

    private static bool InTriangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        static float Side(Vector2 p, Vector2 a, Vector2 b) => (p.X - b.X) * (a.Y - b.Y) - (a.X - b.X) * (p.Y - b.Y);
        var d1 = Side(p, a, b);
        var d2 = Side(p, b, c);
        var d3 = Side(p, c, a);
        var neg = d1 < 0 || d2 < 0 || d3 < 0;
        var pos = d1 > 0 || d2 > 0 || d3 > 0;
        return !(neg && pos);
    }
}
