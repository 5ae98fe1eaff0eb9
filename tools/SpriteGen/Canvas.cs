using System.Numerics;

namespace ReefBounce.SpriteGen;

/// <summary>A straight (not premultiplied) colour, 0..1 a channel.</summary>
public readonly record struct Rgba(float R, float G, float B, float A = 1f)
{
    /// <summary>From a web colour such as 0xFFC62E.</summary>
    public static Rgba Hex(uint rgb, float a = 1f) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, a);

    public static Rgba Grey(float v, float a = 1f) => new(v, v, v, a);

    public static Rgba Mix(Rgba a, Rgba b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);
    }

    /// <summary>Brighter towards white (k &gt; 0) or darker towards black (k &lt; 0), keeping alpha.</summary>
    public Rgba Shade(float k) => k >= 0 ? Mix(this, new Rgba(1, 1, 1, A), k) : Mix(this, new Rgba(0, 0, 0, A), -k);

    public Rgba WithAlpha(float a) => this with { A = a };

    /// <summary>The same lightness without its hue (for the greyed-out "off" pictures).</summary>
    public Rgba Greyed(float amount = 1f)
    {
        var l = 0.3f * R + 0.59f * G + 0.11f * B;
        return Mix(this, new Rgba(l, l, l, A), amount);
    }
}

/// <summary>One sample being painted: premultiplied colour, layers put over it from the back to the front.</summary>
public struct Pixel
{
    public float R, G, B, A;

    /// <summary>Puts a colour over what is there, on the share <paramref name="coverage"/> (0..1) of the sample.</summary>
    public void Over(Rgba c, float coverage)
    {
        var a = c.A * Math.Clamp(coverage, 0f, 1f);
        if (a <= 0f)
            return;
        var keep = 1f - a;
        R = c.R * a + R * keep;
        G = c.G * a + G * keep;
        B = c.B * a + B * keep;
        A = a + A * keep;
    }

    /// <summary>Rubs out what is there on the given share (a cut round a strike, a see-through window).</summary>
    public void Erase(float coverage)
    {
        var keep = 1f - Math.Clamp(coverage, 0f, 1f);
        R *= keep;
        G *= keep;
        B *= keep;
        A *= keep;
    }
}

/// <summary>
/// Where a sprite's shapes live: origin at the image's centre, y up, <see cref="Unit"/> pixels to a unit. A square
/// icon uses the half side as its unit, so it spans −1..1 both ways.
/// </summary>
public readonly record struct Frame(int Width, int Height, float Unit)
{
    public static Frame Square(int side) => new(side, side, side / 2f);

    /// <summary>One pixel in units.</summary>
    public float Pixel => 1f / Unit;

    public Vector2 ToUnits(float px, float py) => new((px - Width / 2f) / Unit, (Height / 2f - py) / Unit);
}

/// <summary>Paints one sample at a point (in the frame's units); <paramref name="aa"/> is the edge softness in units.</summary>
public delegate void Painter(Vector2 p, float aa, ref Pixel pixel);

/// <summary>Renders a painter into 8-bit RGBA with supersampling.</summary>
public static class Canvas
{
    /// <summary>Samples a pixel takes on each axis (16 in all).</summary>
    public const int Samples = 4;

    public static byte[] Render(Frame frame, Painter paint)
    {
        var w = frame.Width;
        var h = frame.Height;
        var straight = new float[w * h * 4];
        var aa = frame.Pixel / Samples;
        Parallel.For(0, h, y =>
        {
            for (var x = 0; x < w; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < Samples; sy++)
                {
                    for (var sx = 0; sx < Samples; sx++)
                    {
                        var p = frame.ToUnits(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                        var pixel = new Pixel();
                        paint(p, aa, ref pixel);
                        r += pixel.R;
                        g += pixel.G;
                        b += pixel.B;
                        a += pixel.A;
                    }
                }
                const float n = Samples * Samples;
                var i = (y * w + x) * 4;
                a /= n;
                straight[i + 3] = a;
                if (a > 1e-6f)
                {
                    straight[i] = r / n / a;
                    straight[i + 1] = g / n / a;
                    straight[i + 2] = b / n / a;
                }
            }
        });
        BleedColour(straight, w, h);
        var bytes = new byte[straight.Length];
        for (var i = 0; i < straight.Length; i++)
            bytes[i] = (byte)Math.Clamp(MathF.Round(straight[i] * 255f), 0f, 255f);
        return bytes;
    }

    /// <summary>
    /// Gives the fully transparent pixels the colour of the nearest visible ones. They stay invisible, but the
    /// texture filter and the mipmaps average straight colours with their neighbours, and black there would leave a
    /// dark fringe round every shape once the sprite is drawn smaller.
    /// </summary>
    private static void BleedColour(float[] px, int w, int h)
    {
        const float Visible = 0.5f / 255f;
        var known = new bool[w * h];
        var any = false;
        for (var i = 0; i < known.Length; i++)
        {
            known[i] = px[i * 4 + 3] >= Visible;
            any |= known[i];
        }
        if (!any)
            return;
        var next = new List<(int Index, float R, float G, float B)>();
        for (var pass = 0; pass < 64; pass++)
        {
            next.Clear();
            for (var y = 0; y < h; y++)
            {
                for (var x = 0; x < w; x++)
                {
                    var i = y * w + x;
                    if (known[i])
                        continue;
                    float r = 0, g = 0, b = 0;
                    var count = 0;
                    for (var dy = -1; dy <= 1; dy++)
                    {
                        for (var dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if ((uint)nx >= (uint)w || (uint)ny >= (uint)h || !known[ny * w + nx])
                                continue;
                            var j = (ny * w + nx) * 4;
                            r += px[j];
                            g += px[j + 1];
                            b += px[j + 2];
                            count++;
                        }
                    }
                    if (count > 0)
                        next.Add((i, r / count, g / count, b / count));
                }
            }
            if (next.Count == 0)
                return;
            foreach (var (i, r, g, b) in next)
            {
                px[i * 4] = r;
                px[i * 4 + 1] = g;
                px[i * 4 + 2] = b;
                known[i] = true;
            }
        }
        // Far from every shape: the mean of what was filled so far is as good as any.
        double mr = 0, mg = 0, mb = 0;
        var filled = 0;
        for (var i = 0; i < known.Length; i++)
        {
            if (!known[i])
                continue;
            mr += px[i * 4];
            mg += px[i * 4 + 1];
            mb += px[i * 4 + 2];
            filled++;
        }
        for (var i = 0; i < known.Length; i++)
        {
            if (known[i])
                continue;
            px[i * 4] = (float)(mr / filled);
            px[i * 4 + 1] = (float)(mg / filled);
            px[i * 4 + 2] = (float)(mb / filled);
        }
    }
}
