using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

/// <summary>
/// The skin collection and its gacha: the tile behind each skin, the worn skin's marker, the rays and sparkles of a
/// prize, the gacha button's capsule and the back arrow.
/// </summary>
public static partial class Art
{
    public static IReadOnlyList<SpriteJob> CollectionSprites(string graphics) => new SpriteJob[]
    {
        new(graphics + "item_frame", Frame.Square(256), ItemFrame, "a skin's tile in the collection, white to tint"),
        new(graphics + "item_select", Frame.Square(256), ItemSelect, "the worn skin's marker: a gold ring and a tick"),
        new(graphics + "gacha_ray", Frame.Square(512), GachaRay, "the rays behind a gacha prize"),
        new(graphics + "sparkle", Frame.Square(128), Sparkle, "a four-pointed sparkle of the prize's burst"),
        new(graphics + "gacha", Frame.Square(128), GachaCapsule, "the gacha button's icon: a capsule toy with a star"),
        new(graphics + "back", Frame.Square(128), BackArrow, "the back control's icon: an arrow to the left"),
    };

    private static float TileShape(Vector2 q) => Box(q, Vector2.Zero, new Vector2(0.86f, 0.86f), 0.26f);

    /// <summary>A skin's tile: a rounded square, pale with a soft rim and a sunk face, greys only so the scene can tint it.</summary>
    public static void ItemFrame(Vector2 p, float aa, ref Pixel px)
    {
        px.Over(Rgba.Grey(0f, 0.3f), Soft(TileShape(p + new Vector2(0, 0.05f)), 0.06f));
        var d = TileShape(p);
        px.Over(Rgba.Grey(0.55f), Cover(d, aa));
        var rim = d + 0.035f;
        px.Over(Rgba.Mix(Rgba.Grey(0.98f), Rgba.Grey(0.8f), Smooth(0.8f, -0.8f, p.Y)), Cover(rim, aa));
        var face = d + 0.11f;
        var depth = -face;
        var faceColour = Rgba.Mix(Rgba.Grey(0.78f), Rgba.Grey(0.94f), Smooth(0f, 0.16f, depth));
        faceColour = Rgba.Mix(faceColour, Rgba.Grey(0.99f), 0.5f * Smooth(0.2f, -0.7f, p.Y));
        px.Over(faceColour, Cover(face, aa));
    }

    /// <summary>The marker of the worn skin: a glowing gold ring round the tile and a green tick badge at its top right.</summary>
    public static void ItemSelect(Vector2 p, float aa, ref Pixel px)
    {
        var ring = MathF.Abs(Box(p, Vector2.Zero, new Vector2(0.84f, 0.84f), 0.25f)) - 0.055f;
        px.Over(Palette.GoldLight.WithAlpha(0.55f), Soft(ring - 0.04f, 0.06f));
        px.Over(Palette.GoldInk, Cover(ring - 0.02f, aa));
        var n = Normal(q => Box(q, Vector2.Zero, new Vector2(0.84f, 0.84f), 0.25f), p);
        var lit = Vector2.Dot(n, Light);
        px.Over(Rgba.Mix(Palette.Gold, lit > 0 ? Palette.GoldPale : Palette.GoldDeep, MathF.Abs(lit) * 0.8f), Cover(ring, aa));

        var centre = new Vector2(0.66f, 0.66f);
        var badge = Circle(p, centre, 0.27f);
        px.Over(Palette.Shadow, Soft(Circle(p, centre - new Vector2(0, 0.04f), 0.27f), 0.04f));
        px.Over(Palette.Ink, Cover(badge - 0.04f, aa));
        px.Over(Rgba.Mix(Rgba.Hex(0x7BE06A), Rgba.Hex(0x2FA64A), Smooth(0.2f, -0.25f, p.Y - centre.Y)), Cover(badge, aa));
        var tick = Union(Segment(p, centre + new Vector2(-0.13f, 0.0f), centre + new Vector2(-0.035f, -0.1f), 0.045f),
                         Segment(p, centre + new Vector2(-0.035f, -0.1f), centre + new Vector2(0.14f, 0.11f), 0.045f));
        px.Over(Palette.White, Cover(tick, aa));
    }

    /// <summary>Rays from the centre: twelve soft gold beams with a warm glow, fading out towards the edge.</summary>
    public static void GachaRay(Vector2 p, float aa, ref Pixel px)
    {
        var r = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        const int beams = 12;
        var sector = MathF.Abs(((angle / (2f * MathF.PI) * beams) % 1f + 1f) % 1f - 0.5f) * 2f; // 0 at a beam's middle
        var beam = 1f - Smooth(0.42f, 0.72f, sector);
        var fade = 1f - Smooth(0.25f, 0.98f, r);
        px.Over(Rgba.Hex(0xFFE98A), beam * fade * 0.85f);
        var glow = 1f - Smooth(0.05f, 0.62f, r);
        px.Over(Rgba.Hex(0xFFF8D8), glow * 0.8f);
    }

    /// <summary>A four-pointed sparkle, white at its heart and gold at its tips.</summary>
    public static void Sparkle(Vector2 p, float aa, ref Pixel px)
    {
        var q = new Vector2(MathF.Abs(p.X), MathF.Abs(p.Y));
        // A star of four curved points: the distance to the astroid-like shape x^0.5 + y^0.5 = 0.95^0.5.
        var k = MathF.Sqrt(q.X) + MathF.Sqrt(q.Y) - MathF.Sqrt(0.92f);
        var d = k * 0.6f;
        px.Over(Palette.GoldLight.WithAlpha(0.5f), Soft(d - 0.06f, 0.08f));
        px.Over(Rgba.Mix(Palette.White, Palette.GoldLight, Smooth(0.05f, 0.6f, p.Length())), Cover(d, aa));
    }

    private static float CapsuleShape(Vector2 q) => Circle(q, Vector2.Zero, 0.78f);

    /// <summary>The gacha: a capsule toy, its top orange-pink with a star, its bottom white, and a shine.</summary>
    public static void GachaCapsule(Vector2 p, float aa, ref Pixel px)
    {
        const float outline = 0.09f;
        var q = Rotate(p, 0.35f);
        px.Over(Palette.Shadow, Soft(CapsuleShape(q + new Vector2(0, 0.06f)) - outline, 0.06f));
        var d = CapsuleShape(q);
        px.Over(Palette.Ink, Cover(d - outline, aa));
        var top = Rgba.Mix(Rgba.Hex(0xFFB15A), Rgba.Hex(0xF26B8A), Smooth(0.7f, 0f, q.Y));
        var bottom = Rgba.Mix(Rgba.Grey(1f), Rgba.Hex(0xC9DCEB), Smooth(0f, -0.7f, q.Y));
        var colour = q.Y > 0 ? top : bottom;
        var bevel = Bevel(d, Normal(CapsuleShape, q), 0.16f);
        colour = bevel > 0 ? Rgba.Mix(colour, Palette.White, bevel * 0.5f) : Rgba.Mix(colour, Rgba.Hex(0x5B6C8A), -bevel * 0.5f);
        px.Over(colour, Cover(d, aa));
        // The seam where the halves meet, and a star on the coloured half.
        px.Over(Rgba.Hex(0x9A3A5A, 0.8f), Cover(Intersect(MathF.Abs(q.Y) - 0.025f, d), aa));
        var star = Star(q, new Vector2(0.05f, 0.38f), 0.24f, 0.5f, 0.04f);
        px.Over(Rgba.Hex(0xFFF1A8), Cover(star, aa));
        px.Over(Palette.White.WithAlpha(0.85f), Cover(Ellipse(Rotate(q - new Vector2(-0.32f, 0.42f), -0.7f), Vector2.Zero, new Vector2(0.18f, 0.08f)), aa));
    }

    /// <summary>Back: a fat arrow pointing left, white with the ink outline.</summary>
    public static void BackArrow(Vector2 p, float aa, ref Pixel px)
    {
        static float Arrow(Vector2 q) => Union(
            Triangle(q, new Vector2(-0.8f, 0f), new Vector2(-0.05f, 0.68f), new Vector2(-0.05f, -0.68f), 0.1f),
            Box(q, new Vector2(0.3f, 0f), new Vector2(0.45f, 0.22f), 0.1f));
        WhiteIcon(p, aa, ref px, Arrow);
    }
}
