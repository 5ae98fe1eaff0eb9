using System.Numerics;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The renderer's textures, made in code as RGBA bytes: they all tile seamlessly.
/// </summary>
/// <remarks>
/// The loops run from the code compiled ahead with the build (ReadyToRun), which is optimised: made while the window
/// opens, they would otherwise run as the quick first compilation for the whole start-up and hold up the first frame.
/// </remarks>
internal static class TexturePixels
{
    public const int DetailSize = 256;
    public const int CausticSize = 256;
    public const int SpriteCell = 64;

    /// <summary>The sprites of the particle atlas, one cell each, left to right.</summary>
    public enum Sprite
    {
        Bubble = 0,
        Sparkle = 1,
        Dot = 2,
        Shadow = 3,
    }

    public const int SpriteCount = 4;

    /// <summary>
    /// Surface detail: red is fine grain (sand, stone), green big soft blotches, blue the cracks between cells
    /// (1 inside a cell, dark along its edges).
    /// </summary>
    public static byte[] Detail()
    {
        const int n = DetailSize;
        var pixels = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = x / (float)n;
                var v = y / (float)n;
                var grain = 0.5f * PeriodicNoise(u, v, 32, 3) + 0.3f * PeriodicNoise(u, v, 64, 5) + 0.2f * PeriodicNoise(u, v, 128, 9);
                var blotch = 0.65f * PeriodicNoise(u, v, 4, 11) + 0.35f * PeriodicNoise(u, v, 8, 13);
                var (f1, f2) = Worley(u, v, 8, 17);
                var crack = Math.Clamp((f2 - f1) / 0.08f, 0f, 1f);
                var i = (y * n + x) * 4;
                pixels[i] = ToByte(grain);
                pixels[i + 1] = ToByte(blotch);
                pixels[i + 2] = ToByte(0.35f + 0.65f * crack);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>Caustics: bright soft lines along the edges of a jittered cell pattern, as light through waves draws them.</summary>
    public static byte[] Caustics()
    {
        const int n = CausticSize;
        var pixels = new byte[n * n * 4];
        for (var y = 0; y < n; y++)
        {
            for (var x = 0; x < n; x++)
            {
                var u = x / (float)n;
                var v = y / (float)n;
                // Warped, so the lines wave like light through ripples rather than run straight like cracks.
                var wu = u + 0.045f * (PeriodicNoise(u, v, 4, 31) - 0.5f) + 0.02f * (PeriodicNoise(u, v, 8, 37) - 0.5f);
                var wv = v + 0.045f * (PeriodicNoise(u, v, 4, 41) - 0.5f) + 0.02f * (PeriodicNoise(u, v, 8, 43) - 0.5f);
                var (f1, f2) = Worley(Fract(wu), Fract(wv), 5, 23);
                var line = MathF.Exp(-(f2 - f1) * 5.5f);
                var (g1, g2) = Worley(Fract(wu + 0.37f), Fract(wv + 0.11f), 10, 29);
                var fine = MathF.Exp(-(g2 - g1) * 7f);
                var c = Math.Clamp(line * 0.75f + fine * 0.3f, 0f, 1f);
                var i = (y * n + x) * 4;
                var b = ToByte(c);
                pixels[i] = b;
                pixels[i + 1] = b;
                pixels[i + 2] = b;
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>The particle atlas: <see cref="SpriteCount"/> cells of <see cref="SpriteCell"/> pixels side by side, white with alpha.</summary>
    public static byte[] ParticleAtlas()
    {
        const int cell = SpriteCell;
        var width = cell * SpriteCount;
        var pixels = new byte[width * cell * 4];
        for (var s = 0; s < SpriteCount; s++)
        {
            for (var y = 0; y < cell; y++)
            {
                for (var x = 0; x < cell; x++)
                {
                    // -1..1 across the cell, y up.
                    var px = (x + 0.5f) / cell * 2 - 1;
                    var py = 1 - (y + 0.5f) / cell * 2;
                    var r = MathF.Sqrt(px * px + py * py);
                    float alpha, white = 1f;
                    switch ((Sprite)s)
                    {
                        case Sprite.Bubble:
                            // A thin bright rim, a faint inside and a highlight at the top left.
                            var rim = MathF.Exp(-MathF.Pow((r - 0.82f) / 0.09f, 2));
                            var inside = r < 0.86f ? 0.16f + 0.2f * r * r : 0f;
                            var hx = px + 0.35f;
                            var hy = py - 0.38f;
                            var highlight = MathF.Exp(-(hx * hx + hy * hy) / 0.02f);
                            alpha = Math.Clamp(rim * 0.9f + inside + highlight, 0f, 1f) * Smooth(1f, 0.93f, r);
                            break;
                        case Sprite.Sparkle:
                            var glow = MathF.Exp(-r * r * 9f);
                            var cross = MathF.Exp(-MathF.Abs(px) * 22f) * MathF.Exp(-MathF.Abs(py) * 2.4f) + MathF.Exp(-MathF.Abs(py) * 22f) * MathF.Exp(-MathF.Abs(px) * 2.4f);
                            alpha = Math.Clamp(glow + cross, 0f, 1f) * Smooth(1f, 0.9f, r);
                            break;
                        case Sprite.Dot:
                            alpha = MathF.Exp(-r * r * 4.5f) * Smooth(1f, 0.85f, r);
                            break;
                        default:
                            alpha = 0.85f * Smooth(1f, 0.15f, r);
                            white = 0f;
                            break;
                    }
                    var i = (y * width + s * cell + x) * 4;
                    var w = ToByte(white);
                    pixels[i] = w;
                    pixels[i + 1] = w;
                    pixels[i + 2] = w;
                    pixels[i + 3] = ToByte(alpha);
                }
            }
        }
        return pixels;
    }

    /// <summary>1 inside <paramref name="inner"/>, 0 outside <paramref name="outer"/>, smooth between.</summary>
    private static float Smooth(float outer, float inner, float r)
    {
        var t = Math.Clamp((outer - r) / (outer - inner), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    private static float Fract(float v) => v - MathF.Floor(v);

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            var h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / (float)0xFFFFFF;
        }
    }

    /// <summary>Value noise in 0..1 on a lattice of <paramref name="period"/> cells across the texture, so it tiles.</summary>
    private static float PeriodicNoise(float u, float v, int period, int seed)
    {
        var x = u * period;
        var y = v * period;
        int x0 = (int)MathF.Floor(x), y0 = (int)MathF.Floor(y);
        float fx = x - x0, fy = y - y0;
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        int Wrap(int i) => ((i % period) + period) % period;
        float H(int i, int j) => Hash(Wrap(i), Wrap(j), seed);
        var a = H(x0, y0) + (H(x0 + 1, y0) - H(x0, y0)) * fx;
        var b = H(x0, y0 + 1) + (H(x0 + 1, y0 + 1) - H(x0, y0 + 1)) * fx;
        return a + (b - a) * fy;
    }

    /// <summary>Distances (in cells) to the nearest and second nearest jittered cell point, on a tiling grid.</summary>
    private static (float F1, float F2) Worley(float u, float v, int period, int seed)
    {
        var p = new Vector2(u * period, v * period);
        int cx = (int)MathF.Floor(p.X), cy = (int)MathF.Floor(p.Y);
        float f1 = float.MaxValue, f2 = float.MaxValue;
        for (var j = -1; j <= 1; j++)
        {
            for (var i = -1; i <= 1; i++)
            {
                int gx = cx + i, gy = cy + j;
                int wx = ((gx % period) + period) % period, wy = ((gy % period) + period) % period;
                var point = new Vector2(gx + 0.15f + 0.7f * Hash(wx, wy, seed), gy + 0.15f + 0.7f * Hash(wx, wy, seed + 1));
                var d = Vector2.Distance(p, point);
                if (d < f1)
                {
                    f2 = f1;
                    f1 = d;
                }
                else if (d < f2)
                {
                    f2 = d;
                }
            }
        }
        return (f1, f2);
    }
}
