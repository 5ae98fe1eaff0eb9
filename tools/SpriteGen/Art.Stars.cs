using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

public static partial class Art
{
    // The star of the results: chubby, rounded points, standing a little above the middle so it looks centred.
    private static readonly Vector2 StarCentre = new(0f, -0.04f);
    private const float StarRadius = 0.94f;
    private const float StarInner = 0.54f;
    private const float StarRound = 0.15f;

    private static float StarShape(Vector2 p) => Star(p, StarCentre, StarRadius, StarInner, StarRound);

    /// <summary>A star that has been won: gold, lit from the upper left, a glossy highlight, an orange-brown outline.</summary>
    public static void StarTrue(Vector2 p, float aa, ref Pixel px)
    {
        const float outline = 0.085f;
        var d = StarShape(p);
        px.Over(Palette.Shadow, Soft(StarShape(p + new Vector2(0.0f, 0.05f)), 0.06f));
        if (d > aa)
            return;
        px.Over(Palette.GoldInk, Cover(d, aa));

        var inner = d + outline;
        if (inner > aa)
            return;
        var n = Normal(StarShape, p);
        // Lighter at the top, deeper orange at the bottom, a bevel round the edge.
        var body = Rgba.Mix(Palette.GoldLight, Palette.GoldDeep, Smooth(0.75f, -0.85f, p.Y));
        var bevel = Bevel(inner, n, 0.14f);
        body = bevel > 0 ? Rgba.Mix(body, Palette.GoldPale, bevel * 0.9f) : Rgba.Mix(body, Palette.GoldEdge, -bevel * 0.9f);
        px.Over(body, Cover(inner, aa));

        // A raised middle: the inner star, a touch brighter, with a soft edge.
        var middle = Star(p, StarCentre + new Vector2(0, 0.02f), StarRadius * 0.5f, StarInner, 0.06f);
        px.Over(Palette.GoldPale.WithAlpha(0.35f), Soft(middle, 0.12f) * Cover(inner, aa));

        // The gloss: an oval catching the light in the upper left, kept inside the body.
        var gloss = Ellipse(Sdf.Rotate(p - new Vector2(-0.2f, 0.3f), -0.5f), Vector2.Zero, new Vector2(0.2f, 0.1f));
        px.Over(Palette.White.WithAlpha(0.75f), Cover(gloss, aa) * Cover(inner + 0.05f, aa));
        px.Over(Palette.White.WithAlpha(0.9f), Cover(Circle(p, new Vector2(0.06f, 0.43f), 0.045f), aa));
    }

    /// <summary>A star not yet won: the same shape, a dark see-through navy with a pale outline.</summary>
    public static void StarFalse(Vector2 p, float aa, ref Pixel px)
    {
        const float outline = 0.07f;
        var d = StarShape(p);
        if (d > aa)
            return;
        // A hairline of ink outside the pale outline keeps it legible over bright water.
        px.Over(Palette.Ink.WithAlpha(0.8f), Cover(d, aa));
        var rim = d + 0.02f;
        px.Over(Rgba.Hex(0xB9CCE6), Cover(rim, aa));
        var inner = d + 0.02f + outline;
        if (inner > aa)
            return;
        px.Erase(Cover(inner, aa));
        var n = Normal(StarShape, p);
        var fill = Rgba.Mix(Rgba.Hex(0x2A3D6B, 0.62f), Rgba.Hex(0x101B3A, 0.7f), Smooth(0.7f, -0.8f, p.Y));
        // An inner shadow along the top edge: it reads as a hollow, waiting to be filled.
        var hollow = Bevel(inner, n, 0.12f);
        if (hollow > 0)
            fill = Rgba.Mix(fill, Rgba.Hex(0x0A1230, 0.8f), hollow * 0.8f);
        else
            fill = Rgba.Mix(fill, Rgba.Hex(0x4A63A0, 0.7f), -hollow * 0.6f);
        px.Over(fill, Cover(inner, aa));
    }
}
