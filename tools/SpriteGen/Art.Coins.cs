using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

public static partial class Art
{
    private const float CoinRadius = 0.92f;

    /// <summary>The star roulette's coin: a gold coin face-on, a bevelled rim and an embossed star.</summary>
    public static void RouletteCoin(Vector2 p, float aa, ref Pixel px) =>
        Coin(p, aa, ref px, q => Star(q, new Vector2(0, -0.03f), 0.44f, 0.52f, 0.07f), 0.07f);

    /// <summary>The coin of the counter and the fly-in: the same coin with a plain raised bar, which reads when small.</summary>
    public static void SmallCoin(Vector2 p, float aa, ref Pixel px) =>
        Coin(p, aa, ref px, q => Box(q, Vector2.Zero, new Vector2(0.13f, 0.36f), 0.13f), 0.09f);

    private static void Coin(Vector2 p, float aa, ref Pixel px, Func<Vector2, float> mark, float markBevel)
    {
        var outer = Circle(p, Vector2.Zero, CoinRadius);
        px.Over(Palette.Shadow, Soft(Circle(p, new Vector2(0, -0.05f), CoinRadius), 0.05f));
        if (outer > aa)
            return;
        px.Over(Palette.GoldInk, Cover(outer, aa));

        // The rim: a bevelled ring, light where it faces the light and deep orange where it turns away.
        var rim = outer + 0.07f;
        var n = p.Length() > 1e-5f ? Vector2.Normalize(p) : Vector2.Zero;
        var facing = Vector2.Dot(n, Light);
        var rimColour = Rgba.Mix(Palette.Gold, facing > 0 ? Palette.GoldPale : Palette.GoldEdge, MathF.Abs(facing) * 0.85f);
        px.Over(rimColour, Cover(rim, aa));

        // A groove between the rim and the face, lit the other way round (it is sunk).
        var groove = Circle(p, Vector2.Zero, 0.7f);
        px.Over(Rgba.Mix(Palette.GoldEdge, Palette.GoldInk, 0.35f + 0.3f * facing), Cover(groove, aa));
        var face = groove + 0.035f;
        var faceColour = Rgba.Mix(Palette.GoldLight, Palette.GoldDeep, Smooth(0.6f, -0.7f, p.Y + 0.3f * p.X));
        px.Over(faceColour, Cover(face, aa));
        // The face's inner shadow under the groove's upper lip.
        px.Over(Palette.GoldEdge.WithAlpha(0.55f), Cover(face, aa) * Smooth(-0.09f, 0f, face) * MathF.Max(facing, 0f));

        // The mark, raised: a soft shadow down to the right, then the mark with its own bevel.
        px.Over(Palette.GoldInk.WithAlpha(0.6f), Soft(mark(p - new Vector2(0.03f, -0.045f)), 0.03f) * Cover(face, aa));
        var m = mark(p);
        if (m < aa)
        {
            var mn = Normal(mark, p);
            var bevel = Bevel(m, mn, markBevel);
            var markColour = Rgba.Mix(Palette.GoldLight, Palette.Gold, Smooth(0.4f, -0.4f, p.Y));
            markColour = bevel > 0 ? Rgba.Mix(markColour, Palette.GoldPale, bevel) : Rgba.Mix(markColour, Palette.GoldEdge, -bevel);
            px.Over(markColour, Cover(m, aa));
        }

        // A sheen across the face and a sparkle on the rim.
        var band = MathF.Abs(Vector2.Dot(p, Vector2.Normalize(new Vector2(1f, 1f))) - 0.2f);
        px.Over(Palette.White.WithAlpha(0.22f), Cover(band - 0.12f, aa) * Cover(face, aa));
        px.Over(Palette.White.WithAlpha(0.9f), Cover(Ellipse(Sdf.Rotate(p - new Vector2(-0.5f, 0.55f), -0.75f), Vector2.Zero, new Vector2(0.13f, 0.045f)), aa));
    }
}
