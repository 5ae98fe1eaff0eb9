using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

public static partial class Art
{
    /// <summary>The vibration setting, on: a blue phone, tilted, with shake marks either side.</summary>
    public static void VibeOn(Vector2 p, float aa, ref Pixel px) => Vibe(p, aa, ref px, on: true);

    /// <summary>The vibration setting, off: the same phone greyed, the marks faded, a red strike across.</summary>
    public static void VibeOff(Vector2 p, float aa, ref Pixel px) => Vibe(p, aa, ref px, on: false);

    private const float PhoneTilt = -0.2f;

    private static float PhoneBody(Vector2 q) => Box(q, Vector2.Zero, new Vector2(0.38f, 0.65f), 0.15f);

    private static void Vibe(Vector2 p, float aa, ref Pixel px, bool on)
    {
        // The phone is drawn upright in its own turned frame.
        var q = Sdf.Rotate(p, -PhoneTilt);
        var grey = on ? 0f : 0.9f;
        var ink = on ? Palette.Ink : Rgba.Hex(0x3A4150);

        px.Over(Palette.Shadow, Soft(PhoneBody(Sdf.Rotate(p + new Vector2(0, 0.05f), -PhoneTilt)), 0.05f));

        // The shake marks: two arcs each side, white with the outline round them.
        for (var side = -1; side <= 1; side += 2)
        {
            for (var k = 0; k < 2; k++)
            {
                var radius = 0.56f + 0.21f * k;
                var towards = side > 0 ? 0f : MathF.PI;
                var arc = Arc(q, Vector2.Zero, radius, towards, 0.42f - 0.06f * k, 0.035f);
                px.Over(on ? ink : ink.WithAlpha(0.55f), Cover(arc - 0.04f, aa));
                px.Over(on ? Rgba.Hex(0xFFF6C8) : Rgba.Grey(0.85f, 0.75f), Cover(arc, aa));
            }
        }

        var body = PhoneBody(q);
        if (body < aa)
        {
            px.Over(ink, Cover(body, aa));
            var shell = body + 0.06f;
            var n = Normal(PhoneBody, q);
            var shellColour = Rgba.Mix(Rgba.Hex(0x4FC3F7), Rgba.Hex(0x1E7FD0), Smooth(0.6f, -0.6f, q.Y)).Greyed(grey);
            var bevel = Bevel(shell, n, 0.07f);
            shellColour = bevel > 0 ? Rgba.Mix(shellColour, Rgba.Hex(0xD8F3FF).Greyed(grey), bevel * 0.8f) : Rgba.Mix(shellColour, Rgba.Hex(0x155A9A).Greyed(grey), -bevel * 0.8f);
            px.Over(shellColour, Cover(shell, aa));

            // The screen, with a gloss across its upper half, a speaker slot above and a button below.
            var screen = Box(q, new Vector2(0, 0.03f), new Vector2(0.27f, 0.47f), 0.05f);
            px.Over(ink.WithAlpha(0.9f), Cover(screen - 0.02f, aa));
            var screenColour = Rgba.Mix(Rgba.Hex(0xE9FBFF), Rgba.Hex(0x9ED8F2), Smooth(0.45f, -0.4f, q.Y)).Greyed(grey);
            px.Over(screenColour, Cover(screen, aa));
            var glossLine = q.Y - 0.25f + 0.9f * q.X;
            px.Over(Palette.White.WithAlpha(0.55f), Cover(screen, aa) * Cover(-glossLine, aa) * Cover(glossLine - 0.22f, aa));
            px.Over(ink.WithAlpha(0.85f), Cover(Segment(q, new Vector2(-0.07f, 0.57f), new Vector2(0.07f, 0.57f), 0.022f), aa));
            px.Over(ink.WithAlpha(0.85f), Cover(Circle(q, new Vector2(0, -0.565f), 0.045f), aa));
        }

        if (on)
            return;
        // The strike: the picture under it is cut back first, so the bar stands clear of it.
        var a = new Vector2(-0.64f, 0.68f);
        var b = new Vector2(0.64f, -0.68f);
        var strike = Segment(p, a, b, 0.1f);
        px.Erase(Cover(strike - 0.05f, aa));
        px.Over(Palette.Ink, Cover(strike, aa));
        var bar = strike + 0.045f;
        var barColour = Rgba.Mix(Rgba.Hex(0xFF7A6B), Rgba.Hex(0xE0362C), Smooth(0.04f, -0.04f, Vector2.Dot(p - a, Vector2.Normalize(new Vector2(1, 1)))));
        px.Over(barColour, Cover(bar, aa));
    }
}
