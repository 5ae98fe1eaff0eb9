using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

/// <summary>
/// The pictures of the two reward scenes: the prize wheel (dial, needle, hub, slot highlight), the light burst behind
/// a prize, the scenes' sea background and the confetti of the congratulation.
/// </summary>
public static partial class Art
{
    public static IReadOnlyList<SpriteJob> RewardSprites(string graphics) => new SpriteJob[]
    {
        new(graphics + "roulette_dial", Frame.Square(1024), RouletteDial, "the star roulette's wheel, six sectors"),
        new(graphics + "roulette_needle", new Frame(160, 512, 256f), RouletteNeedle, "the roulette's needle, pointing up"),
        new(graphics + "roulette_hub", Frame.Square(256), RouletteHub, "the gold cap over the needle's base"),
        new(graphics + "roulette_frame", Frame.Square(256), RouletteFrame, "the highlight of the slot under the needle"),
        new(graphics + "light_burst", Frame.Square(512), LightBurst, "rays of light behind a prize"),
        new(graphics + "reward_bg", new Frame(270, 480, 135f), RewardBackground, "the sea behind the reward scenes"),
        new(graphics + "confetti", Frame.Square(512), Confetti, "confetti for the congratulation"),
    };

    private const float DialRim = 0.965f;
    private const float DialFace = 0.85f;
    private const int DialSlots = 6;
    private const int DialBulbs = 18;

    private static readonly Rgba DialCream = Rgba.Hex(0xFFF6DD);
    private static readonly Rgba DialAqua = Rgba.Hex(0xBDEFF5);
    private static readonly Rgba DialCoral = Rgba.Hex(0xFF6F7E);
    private static readonly Rgba DialCoralDeep = Rgba.Hex(0xC93553);

    /// <summary>Degrees counter-clockwise from straight up, in [0, 360).</summary>
    private static float AngleFromUp(Vector2 p)
    {
        var a = MathF.Atan2(-p.X, p.Y) * (180f / MathF.PI);
        return a < 0 ? a + 360f : a;
    }

    /// <summary>
    /// The prize wheel face-on: six sectors, slot k centred 60 × k degrees counter-clockwise from straight up, in
    /// cream and pale aqua with gold spokes between them, a coral rim studded with light bulbs, and a gold edge.
    /// </summary>
    public static void RouletteDial(Vector2 p, float aa, ref Pixel px)
    {
        var r = p.Length();
        var outer = r - 0.995f;
        px.Over(Palette.Shadow, Soft(Circle(p, new Vector2(0, -0.02f), 0.99f), 0.03f));
        if (outer > aa)
            return;
        px.Over(Palette.Ink, Cover(outer, aa));

        // The gold edge, lit from the upper left.
        var n = r > 1e-5f ? p / r : Vector2.Zero;
        var facing = Vector2.Dot(n, Light);
        var edge = r - 0.98f;
        px.Over(Rgba.Mix(Palette.Gold, facing > 0 ? Palette.GoldPale : Palette.GoldEdge, MathF.Abs(facing) * 0.8f), Cover(edge, aa));

        // The coral band that holds the bulbs.
        var band = r - DialRim;
        var bandColour = Rgba.Mix(DialCoral, DialCoralDeep, Smooth(0.5f, -0.9f, p.Y));
        px.Over(bandColour, Cover(band, aa));
        for (var i = 0; i < DialBulbs; i++)
        {
            var angle = MathF.PI * 2f * i / DialBulbs;
            var at = new Vector2(-MathF.Sin(angle), MathF.Cos(angle)) * 0.908f;
            var bulb = Circle(p, at, 0.034f);
            px.Over(Palette.GoldPale.WithAlpha(0.5f), Soft(bulb - 0.012f, 0.03f));
            px.Over(Palette.GoldInk, Cover(bulb - 0.008f, aa));
            px.Over(i % 2 == 0 ? Palette.GoldPale : Palette.GoldLight, Cover(bulb, aa));
            px.Over(Palette.White.WithAlpha(0.9f), Cover(Circle(p, at + new Vector2(-0.011f, 0.012f), 0.011f), aa));
        }

        // The face: alternating sectors, shaded a little towards the rim, an inner shadow under the band.
        var face = r - DialFace;
        px.Over(Palette.GoldInk, Cover(face, aa));
        var inner = face + 0.012f;
        if (inner < aa)
        {
            var theta = AngleFromUp(p);
            var slot = (int)MathF.Floor((theta + 30f) / 60f) % DialSlots;
            var colour = slot % 2 == 0 ? DialCream : DialAqua;
            colour = Rgba.Mix(colour, colour.Shade(-0.12f), Smooth(0.3f, 0.84f, r));
            colour = Rgba.Mix(colour, Palette.Shadow.WithAlpha(1f), 0.18f * (1f - Smooth(0f, 0.06f, -inner)) * MathF.Max(0.2f, facing + 0.6f));
            px.Over(colour, Cover(inner, aa));

            // Gold spokes on the sector boundaries, 30 + 60 × k degrees.
            var offset = ((theta - 30f) % 60f + 60f) % 60f;
            var fromSpoke = MathF.Min(offset, 60f - offset) * (MathF.PI / 180f) * r;
            var spoke = fromSpoke - 0.012f;
            px.Over(Palette.GoldInk, Cover(spoke - 0.006f, aa) * Cover(inner, aa) * Smooth(0.1f, 0.16f, r));
            px.Over(Palette.Gold, Cover(spoke, aa) * Cover(inner, aa) * Smooth(0.1f, 0.16f, r));
        }
        // A soft gloss over the upper left of the face.
        var gloss = Ellipse(Sdf.Rotate(p - new Vector2(-0.35f, 0.42f), -0.7f), Vector2.Zero, new Vector2(0.42f, 0.2f));
        px.Over(Palette.White.WithAlpha(0.16f), Soft(gloss, 0.18f) * Cover(inner, aa));
    }

    private static float NeedleShape(Vector2 p)
    {
        // A slim coral pointer: a long rounded triangle up from a round base (the base sits under the hub).
        var blade = Triangle(p, new Vector2(-0.2f, -0.35f), new Vector2(0.2f, -0.35f), new Vector2(0f, 0.93f), 0.04f);
        return SmoothUnion(blade, Circle(p, new Vector2(0, -0.52f), 0.26f), 0.08f);
    }

    /// <summary>The needle, pointing straight up; its round base is at (0, −0.52) of its picture, for the hub to cover.</summary>
    public static void RouletteNeedle(Vector2 p, float aa, ref Pixel px)
    {
        var d = NeedleShape(p);
        px.Over(Palette.Shadow, Soft(NeedleShape(p + new Vector2(-0.02f, 0.04f)), 0.04f));
        if (d > aa)
            return;
        px.Over(Palette.Ink, Cover(d, aa));
        var inner = d + 0.045f;
        var body = Rgba.Mix(Rgba.Hex(0xFF8A8A), Rgba.Hex(0xE0374F), Smooth(-0.1f, 0.1f, p.X));
        var bevel = Bevel(inner, Normal(NeedleShape, p), 0.05f);
        body = bevel > 0 ? Rgba.Mix(body, Rgba.Hex(0xFFD0C8), bevel) : Rgba.Mix(body, Rgba.Hex(0x9E1F39), -bevel * 0.7f);
        px.Over(body, Cover(inner, aa));
        px.Over(Palette.White.WithAlpha(0.6f), Cover(Segment(p, new Vector2(-0.06f, -0.2f), new Vector2(-0.015f, 0.7f), 0.018f), aa));
    }

    /// <summary>The hub over the needle's base: a gold cap with a star.</summary>
    public static void RouletteHub(Vector2 p, float aa, ref Pixel px) =>
        Coin(p, aa, ref px, q => Star(q, new Vector2(0, -0.03f), 0.42f, 0.52f, 0.07f), 0.07f);

    /// <summary>The highlight of the slot under the needle: a bright gold ring with a soft glow inside and out.</summary>
    public static void RouletteFrame(Vector2 p, float aa, ref Pixel px)
    {
        var ring = MathF.Abs(p.Length() - 0.8f);
        px.Over(Palette.GoldLight.WithAlpha(0.55f), Soft(ring - 0.06f, 0.16f));
        px.Over(Palette.GoldInk, Cover(ring - 0.075f, aa));
        var face = ring - 0.055f;
        var n = p.Length() > 1e-5f ? Vector2.Normalize(p) : Vector2.Zero;
        var facing = Vector2.Dot(n, Light);
        px.Over(Rgba.Mix(Palette.GoldLight, facing > 0 ? Palette.GoldPale : Palette.GoldDeep, MathF.Abs(facing) * 0.8f), Cover(face, aa));
        // Four sparkles on the ring.
        for (var i = 0; i < 4; i++)
        {
            var a = MathF.PI / 4f + i * MathF.PI / 2f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.8f;
            px.Over(Palette.White, Cover(Sparkle(p - at, 0.14f), aa));
        }
    }

    /// <summary>A four-pointed sparkle of radius <paramref name="size"/> about the origin.</summary>
    private static float Sparkle(Vector2 q, float size)
    {
        var a = MathF.Abs(q.X) / size;
        var b = MathF.Abs(q.Y) / size;
        // Concave diamond: |x|^0.5 + |y|^0.5 = 1, as a rough distance.
        return (MathF.Sqrt(a) + MathF.Sqrt(b) - 1f) * size * 0.5f;
    }

    /// <summary>Rays of light from the middle, white to gold, fading outwards: turned slowly behind a prize.</summary>
    public static void LightBurst(Vector2 p, float aa, ref Pixel px)
    {
        const int rays = 14;
        var r = p.Length();
        var theta = MathF.Atan2(p.Y, p.X);
        var wave = MathF.Cos(theta * rays);
        var ray = Smooth(0.15f, 0.65f, wave);
        var fade = 1f - Smooth(0.15f, 1f, r);
        var glow = 1f - Smooth(0f, 0.55f, r);
        px.Over(Palette.GoldLight.WithAlpha(0.85f), ray * fade * Smooth(0.05f, 0.2f, r));
        px.Over(Palette.GoldPale.WithAlpha(0.9f), glow * glow);
    }

    /// <summary>
    /// The sea behind the reward scenes: deep blue at the bottom to a brighter blue at the top, light shafts from the
    /// surface and a few bubbles; it is stretched over the whole canvas.
    /// </summary>
    public static void RewardBackground(Vector2 p, float aa, ref Pixel px)
    {
        // Units: the width spans -1..1, the height -16/9..16/9.
        var y = p.Y / (16f / 9f);
        var sea = Rgba.Mix(Rgba.Hex(0x0A2547), Rgba.Hex(0x1E7FB8), Smooth(-1f, 1f, y));
        px.Over(sea, 1f);
        // Shafts of light slanting down from the surface.
        for (var i = 0; i < 4; i++)
        {
            var x0 = -0.9f + i * 0.55f;
            var slant = p.X - (x0 + (p.Y - 1.8f) * 0.25f);
            var width = 0.09f + 0.05f * (i % 2);
            var shaft = 1f - Smooth(0f, width, MathF.Abs(slant));
            px.Over(Rgba.Hex(0xBFEFFF, 0.11f), shaft * Smooth(-0.6f, 1f, y));
        }
        // A brighter haze at the top, where the surface is.
        px.Over(Rgba.Hex(0x8FDFFF, 0.25f), Smooth(0.6f, 1f, y));
        // Bubbles.
        ReadOnlySpan<Vector3> bubbles = stackalloc Vector3[]
        {
            new(-0.78f, -1.2f, 0.05f), new(-0.7f, -0.95f, 0.03f), new(0.82f, -0.5f, 0.045f), new(0.74f, -0.2f, 0.025f),
            new(-0.86f, 0.6f, 0.035f), new(0.9f, 1.1f, 0.03f), new(-0.6f, 1.35f, 0.02f), new(0.6f, -1.45f, 0.04f),
        };
        foreach (var b in bubbles)
        {
            var d = Circle(p, new Vector2(b.X, b.Y), b.Z);
            var rim = MathF.Abs(d + b.Z * 0.12f) - b.Z * 0.12f;
            px.Over(Rgba.Hex(0xDDF7FF, 0.55f), Cover(rim, aa));
            px.Over(Rgba.Hex(0xDDF7FF, 0.12f), Cover(d, aa));
            px.Over(Palette.White.WithAlpha(0.7f), Cover(Circle(p, new Vector2(b.X - b.Z * 0.35f, b.Y + b.Z * 0.35f), b.Z * 0.22f), aa));
        }
        // The sea floor: a darker sandy band at the very bottom.
        var floor = p.Y + 1.62f + 0.05f * MathF.Sin(p.X * 5f) + 0.03f * MathF.Sin(p.X * 11f + 1f);
        px.Over(Rgba.Hex(0x0B1E38, 0.8f), Cover(floor, aa));
    }

    /// <summary>Confetti and sparkles scattered over a round area, for the congratulation.</summary>
    public static void Confetti(Vector2 p, float aa, ref Pixel px)
    {
        ReadOnlySpan<Rgba> colours = stackalloc Rgba[]
        {
            Rgba.Hex(0xFF6F7E), Rgba.Hex(0xFFD54A), Rgba.Hex(0x5ED1E8), Rgba.Hex(0x8CE05A), Rgba.Hex(0xC58CFF), Rgba.Hex(0xFFFFFF),
        };
        // A fixed scatter: golden-angle spiral, each piece turned its own way.
        const int pieces = 46;
        for (var i = 0; i < pieces; i++)
        {
            var t = (i + 0.5f) / pieces;
            var radius = 0.25f + 0.68f * MathF.Sqrt(t);
            var angle = i * 2.39996f;
            var at = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
            var q = Sdf.Rotate(p - at, -angle * 1.7f);
            var colour = colours[i % colours.Length];
            float d;
            switch (i % 3)
            {
                case 0:
                    d = Box(q, Vector2.Zero, new Vector2(0.045f, 0.02f), 0.008f);
                    break;
                case 1:
                    d = Circle(q, Vector2.Zero, 0.026f);
                    break;
                default:
                    d = Sparkle(q, 0.06f);
                    colour = i % 2 == 0 ? Palette.GoldPale : Palette.White;
                    break;
            }
            px.Over(Palette.Ink.WithAlpha(0.35f), Cover(d - 0.008f, aa));
            px.Over(colour, Cover(d, aa));
        }
    }
}
