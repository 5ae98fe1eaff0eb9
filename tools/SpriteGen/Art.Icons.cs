/*
 * Draws two icons one sample at a time: each function turns point p into signed distances,
 * negative inside the shape, and lays colours on px. Layers go from back to front, first shadow,
 * then ink, then body, then details, so reordering them hides parts. Skins paints its own layers,
 * while Skip only supplies a shape and leaves the painting to WhiteIcon.
 */
using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

public static partial class Art
{
    /// <summary>
    /// The outline runs from the neck down the left side and up the right. Corners come in mirrored
    /// pairs, such as x = -0.94 and 0.94 at y = 0.26, so move both together.
    /// </summary>
    private static readonly Vector2[] ShirtCorners =
    {
        new(-0.3f, 0.72f), new(-0.62f, 0.62f), new(-0.94f, 0.26f), new(-0.7f, 0.02f), new(-0.5f, 0.18f),
        new(-0.5f, -0.78f), new(0.5f, -0.78f), new(0.5f, 0.18f), new(0.7f, 0.02f), new(0.94f, 0.26f),
        new(0.62f, 0.62f), new(0.3f, 0.72f),
    };

    private static float Shirt(Vector2 p) =>
        Cut(Polygon(p, ShirtCorners) - 0.05f, Circle(p, new Vector2(0, 0.82f), 0.3f) - 0.01f);

    /// <summary>The skins button: a bright T-shirt with a star on its chest.</summary>
    public static void Skins(Vector2 p, float aa, ref Pixel px)
    {
        const float outline = 0.1f;
        // Sampling 0.06 higher moves the shadow 0.06 down.
        px.Over(Palette.Shadow, Soft(Shirt(p + new Vector2(0, 0.06f)) - outline, 0.06f));
        var d = Shirt(p);
        px.Over(Palette.Ink, Cover(d - outline, aa));
        var colour = Rgba.Mix(Rgba.Hex(0xFF86A6), Rgba.Hex(0xE0457A), Smooth(0.6f, -0.8f, p.Y));
        var bevel = Bevel(d, Normal(Shirt, p), 0.12f);
        colour = bevel > 0 ? Rgba.Mix(colour, Rgba.Hex(0xFFD2DE), bevel * 0.8f) : Rgba.Mix(colour, Rgba.Hex(0xB02A5C), -bevel * 0.8f);
        px.Over(colour, Cover(d, aa));
        // The sleeves' hems and the collar's band.
        var hems = MathF.Min(Segment(p, new Vector2(-0.86f, 0.28f), new Vector2(-0.66f, 0.08f), 0.03f),
                             Segment(p, new Vector2(0.86f, 0.28f), new Vector2(0.66f, 0.08f), 0.03f));
        // Multiplying by the shirt's own coverage keeps the hems from spilling onto the outline.
        px.Over(Rgba.Hex(0xB02A5C, 0.8f), Cover(hems, aa) * Cover(d, aa));
        var collar = Arc(p, new Vector2(0, 0.82f), 0.36f, -MathF.PI / 2f, 0.95f, 0.035f);
        px.Over(Rgba.Hex(0xFFE0E8), Cover(collar, aa) * Cover(d, aa));
        var star = Star(p, new Vector2(0, -0.2f), 0.3f, 0.52f, 0.06f);
        px.Over(Palette.GoldInk, Cover(star - 0.05f, aa));
        px.Over(Rgba.Mix(Palette.GoldLight, Palette.GoldDeep, Smooth(0.05f, -0.45f, p.Y)), Cover(star, aa));
    }

    /// <summary>The skip button: two fat triangles pointing right, white with the ink outline.</summary>
    public static void Skip(Vector2 p, float aa, ref Pixel px)
    {
        // The second triangle is the first moved 0.72 right. Its base at -0.06 lies left of the
        // first tip at 0.08, so they join and share one outline.
        static float Arrows(Vector2 q) => Union(
            Triangle(q, new Vector2(-0.78f, 0.62f), new Vector2(-0.78f, -0.62f), new Vector2(0.08f, 0f), 0.12f),
            Triangle(q, new Vector2(-0.06f, 0.62f), new Vector2(-0.06f, -0.62f), new Vector2(0.8f, 0f), 0.12f));
        WhiteIcon(p, aa, ref px, Arrows);
    }

    /// <summary>A shape in white fading to pale blue downwards, with the ink outline, a soft shadow and a bevel below.</summary>
    private static void WhiteIcon(Vector2 p, float aa, ref Pixel px, Func<Vector2, float> shape)
    {
        const float outline = 0.11f;
        px.Over(Palette.Shadow, Soft(shape(p + new Vector2(0, 0.06f)) - outline, 0.06f));
        var d = shape(p);
        px.Over(Palette.Ink, Cover(d - outline, aa));
        var colour = Rgba.Mix(Rgba.Grey(1f), Rgba.Hex(0xBFE6F5), Smooth(0.3f, -0.6f, p.Y));
        var bevel = Bevel(d, Normal(shape, p), 0.1f);
        // Only the negative, shaded side is tinted; a positive bevel leaves the colour unchanged.
        if (bevel < 0)
            colour = Rgba.Mix(colour, Rgba.Hex(0x7FB7D6), -bevel * 0.8f);
        px.Over(colour, Cover(d, aa));
    }
}
