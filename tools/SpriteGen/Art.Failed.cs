/*
 * Works out the failure badge's colour at one point, layering signed-distance shapes onto the
 * pixel from back to front, so a later layer hides what lies under it. The body and fin distances
 * share one set of fish coordinates and feed the shadow, the outline and the fills alike, so a
 * change to either shape moves all of these together.
 */
using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

public static partial class Art
{
    /// <summary>The fish of the failure panel's badge, turned left; its tail a fat triangle joined smoothly.</summary>
    private static float SadFishBody(Vector2 p)
    {
        var body = Ellipse(p, new Vector2(-0.2f, 0f), new Vector2(1.08f, 0.7f));
        // The tail's point at x 0.62 lies inside the body, which reaches x 0.88; that overlap
        // gives the smooth union something to blend.
        var tail = Triangle(p, new Vector2(0.62f, 0f), new Vector2(1.62f, 0.62f), new Vector2(1.62f, -0.62f), 0.16f);
        return SmoothUnion(body, tail, 0.18f);
    }

    /// <summary>
    /// Kept apart from the body because the fins have their own colour. Their base corners sit just
    /// inside the body's edge, so no gap shows.
    /// </summary>
    private static float SadFishFins(Vector2 p)
    {
        var top = Triangle(p, new Vector2(-0.6f, 0.55f), new Vector2(0.3f, 0.6f), new Vector2(0.15f, 0.95f), 0.1f);
        var bottom = Triangle(p, new Vector2(-0.35f, -0.55f), new Vector2(0.2f, -0.55f), new Vector2(0.15f, -0.88f), 0.08f);
        return Union(top, bottom);
    }

    /// <summary>The failure badge, 512 × 256 (128 pixels a unit): a sad, dizzy fish with a plaster and a tear.</summary>
    public static void Failed(Vector2 p, float aa, ref Pixel px)
    {
        // Drawn a little smaller than its units, so that the fins and the shadow keep clear of the edges.
        const float scale = 0.86f;
        // Dividing the point shrinks the drawing: canvas x 0.94 becomes (0.94 - 0.08) / 0.86 = 1.
        p = (p - new Vector2(0.08f, 0.02f)) / scale;
        // The edge width is measured in the same units as the point, so it has to be scaled with
        // it.
        aa /= scale;
        const float outline = 0.07f;
        var fish = p;
        var whole = Union(SadFishBody(fish), SadFishFins(fish));
        // Sampling 0.06 higher drops the shadow by 0.06; taking off the outline makes it as wide
        // as the inked fish.
        px.Over(Palette.Shadow, Soft(Union(SadFishBody(fish + new Vector2(0, 0.06f)), SadFishFins(fish + new Vector2(0, 0.06f))) - outline, 0.06f));

        // Bubbles rising from its mouth, behind everything.
        foreach (var (at, r) in new[] { (new Vector2(-1.62f, 0.42f), 0.11f), (new Vector2(-1.82f, 0.72f), 0.075f) })
        {
            var bubble = Circle(p, at, r);
            px.Over(Palette.Ink, Cover(bubble - 0.04f, aa));
            px.Over(Rgba.Hex(0xD9F3FF), Cover(bubble, aa));
            px.Over(Palette.White, Cover(Circle(p, at + new Vector2(-r * 0.35f, r * 0.35f), r * 0.28f), aa));
        }

        // Inking the union puts one line round the whole fish, with none where fins meet body.
        px.Over(Palette.Ink, Cover(whole - outline, aa));
        var belly = Rgba.Hex(0xE4ECF5);
        var back = Rgba.Hex(0x8FA8C8);
        var fins = SadFishFins(fish);
        // Before the body, which then covers the fins' roots.
        px.Over(Rgba.Mix(Rgba.Hex(0xA7BCD8), Rgba.Hex(0x7189AD), Smooth(0.9f, -0.9f, fish.Y)), Cover(fins, aa));
        var body = SadFishBody(fish);
        var colour = Rgba.Mix(back, belly, Smooth(0.05f, -0.45f, fish.Y));
        var bevel = Bevel(body, Normal(SadFishBody, fish), 0.12f);
        // The bevel is signed: above zero it lightens, below zero it is negated to give a
        // darkening weight.
        colour = bevel > 0 ? Rgba.Mix(colour, Rgba.Hex(0xF4F8FC), bevel * 0.7f) : Rgba.Mix(colour, Rgba.Hex(0x5E759A), -bevel * 0.6f);
        px.Over(colour, Cover(body, aa));
        // Drooping stripes and the gill line.
        var stripes = MathF.Min(Arc(fish, new Vector2(0.95f, 0f), 0.72f, MathF.PI, 0.62f, 0.045f), Arc(fish, new Vector2(1.3f, 0f), 0.72f, MathF.PI, 0.5f, 0.04f));
        // Multiplying by the body's cover clips the stripes to the fish.
        px.Over(Rgba.Hex(0x6F88AE, 0.8f), Cover(stripes, aa) * Cover(body, aa));
        px.Over(Rgba.Hex(0x5E759A), Cover(Arc(fish, new Vector2(-0.1f, 0f), 0.45f, MathF.PI, 0.7f, 0.03f), aa) * Cover(body, aa));

        // A dizzy cross for an eye, a sad brow, a frown and a tear.
        var eye = new Vector2(-0.78f, 0.2f);
        px.Over(Palette.White, Cover(Circle(fish, eye, 0.2f), aa));
        // The product of the two covers leaves only a ring, from radius 0.2 to 0.235.
        px.Over(Palette.Ink, Cover(Circle(fish, eye, 0.2f) - 0.035f, aa) * Cover(-(Circle(fish, eye, 0.2f)), aa));
        var cross = MathF.Min(Segment(fish, eye + new Vector2(-0.09f, 0.09f), eye + new Vector2(0.09f, -0.09f), 0.035f),
                              Segment(fish, eye + new Vector2(-0.09f, -0.09f), eye + new Vector2(0.09f, 0.09f), 0.035f));
        px.Over(Palette.Ink, Cover(cross, aa));
        px.Over(Palette.Ink, Cover(Segment(fish, eye + new Vector2(-0.22f, 0.26f), eye + new Vector2(0.15f, 0.36f), 0.035f), aa));
        var mouth = Arc(fish, new Vector2(-1.02f, -0.36f), 0.16f, MathF.PI / 2f - 0.35f, 0.9f, 0.035f);
        px.Over(Palette.Ink, Cover(mouth, aa));
        var tear = SmoothUnion(Circle(fish, new Vector2(-0.66f, -0.2f), 0.085f),
            Triangle(fish, new Vector2(-0.74f, -0.18f), new Vector2(-0.58f, -0.18f), new Vector2(-0.66f, 0.02f), 0.01f), 0.03f);
        px.Over(Palette.Ink, Cover(tear - 0.03f, aa));
        px.Over(Rgba.Hex(0x6CCBFF), Cover(tear, aa));
        px.Over(Palette.White.WithAlpha(0.9f), Cover(Circle(fish, new Vector2(-0.685f, -0.19f), 0.025f), aa));

        // A plaster across its back: it had a rough day.
        var plasterFrame = Sdf.Rotate(fish - new Vector2(0.2f, 0.22f), -0.5f);
        // Plaster, pad and dots share this turned frame, so they tilt as one.
        var plaster = Box(plasterFrame, Vector2.Zero, new Vector2(0.33f, 0.11f), 0.09f);
        px.Over(Palette.Ink, Cover(plaster - 0.035f, aa));
        px.Over(Rgba.Hex(0xF7D6A8), Cover(plaster, aa));
        var pad = Box(plasterFrame, Vector2.Zero, new Vector2(0.1f, 0.085f), 0.03f);
        px.Over(Rgba.Hex(0xE8B47E), Cover(pad, aa));
        foreach (var dot in new[] { new Vector2(-0.2f, 0.03f), new Vector2(-0.2f, -0.04f), new Vector2(0.2f, 0.03f), new Vector2(0.2f, -0.04f) })
            px.Over(Rgba.Hex(0xD39A66), Cover(Circle(plasterFrame, dot, 0.018f), aa));
    }
}
