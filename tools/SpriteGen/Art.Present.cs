using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

public static partial class Art
{
    // The gift box: a body with a see-through front, a lid over its top and a bow on the lid. The fill image
    // (the window's own shape, a little larger) is drawn behind it and shows through the window as the content.
    private static readonly Vector2 PresentBodyCentre = new(0f, -0.24f);
    private static readonly Vector2 PresentBodyHalf = new(0.8f, 0.69f);
    private static readonly Vector2 PresentWindowCentre = new(0f, -0.245f);
    private static readonly Vector2 PresentWindowHalf = new(0.64f, 0.565f);
    private static readonly Vector2 PresentLidCentre = new(0f, 0.47f);
    private static readonly Vector2 PresentLidHalf = new(0.9f, 0.15f);
    private const float PresentOutline = 0.05f;
    private const float RibbonHalf = 0.11f;

    private static readonly Rgba BoxLight = Rgba.Hex(0xFF7A94);
    private static readonly Rgba BoxDeep = Rgba.Hex(0xD8335A);
    private static readonly Rgba RibbonLight = Rgba.Hex(0xFFE46A);
    private static readonly Rgba RibbonDeep = Rgba.Hex(0xF4A72A);

    private static float PresentBody(Vector2 p) => Box(p, PresentBodyCentre, PresentBodyHalf, 0.1f);

    private static float PresentWindow(Vector2 p) => Box(p, PresentWindowCentre, PresentWindowHalf, 0.06f);

    private static float PresentLid(Vector2 p) => Box(p, PresentLidCentre, PresentLidHalf, 0.08f);

    /// <summary>One loop of the bow: a fat teardrop leaning out from the knot; the right one, mirrored for the left.</summary>
    private static float BowLoop(Vector2 p)
    {
        var q = Sdf.Rotate(p - new Vector2(0.3f, 0.755f), -0.36f);
        return Ellipse(q, Vector2.Zero, new Vector2(0.3f, 0.15f));
    }

    private static float BowKnot(Vector2 p) => Box(p, new Vector2(0, 0.7f), new Vector2(0.11f, 0.1f), 0.07f);

    private static float PresentSilhouette(Vector2 p)
    {
        var mirrored = new Vector2(MathF.Abs(p.X), p.Y);
        return Union(Union(PresentBody(p), PresentLid(p)), Union(BowLoop(mirrored), BowKnot(p))) - PresentOutline;
    }

    /// <summary>The box as a shell: walls, ribbon, lid and bow opaque; the front panel inside the walls clear.</summary>
    public static void PresentBox(Vector2 p, float aa, ref Pixel px)
    {
        px.Over(Palette.Shadow, Soft(PresentSilhouette(p + new Vector2(0, 0.03f)), 0.04f) * Cover(-PresentWindow(p + new Vector2(0, 0.03f)) - 0.03f, aa));

        // The body's walls round the window.
        var body = PresentBody(p);
        px.Over(Palette.Ink, Cover(body - PresentOutline, aa));
        var wall = Rgba.Mix(BoxLight, BoxDeep, Smooth(0.3f, -0.9f, p.Y));
        var bodyBevel = Bevel(body, Normal(PresentBody, p), 0.06f);
        wall = bodyBevel > 0 ? Rgba.Mix(wall, BoxLight.Shade(0.45f), bodyBevel) : Rgba.Mix(wall, BoxDeep.Shade(-0.25f), -bodyBevel);
        px.Over(wall, Cover(body, aa));
        // The wall's inner edge is lit the other way round: the window is sunk into the box.
        var window = PresentWindow(p);
        var inner = Bevel(-window - 0.035f, -Normal(PresentWindow, p), 0.05f);
        px.Over(inner > 0 ? BoxLight.Shade(0.4f).WithAlpha(inner) : BoxDeep.Shade(-0.3f).WithAlpha(-inner), Cover(body, aa) * Cover(-window - 0.035f, aa));
        px.Over(Palette.Ink, Cover(window - 0.035f, aa));
        px.Erase(Cover(window, aa));

        // The ribbon down the front, over the window.
        var ribbon = Box(p, new Vector2(0, -0.2f), new Vector2(RibbonHalf, 0.75f), 0.02f);
        ribbon = Intersect(ribbon, body);
        px.Over(Palette.Ink, Cover(ribbon - PresentOutline * 0.8f, aa) * Cover(body - PresentOutline, aa));
        px.Over(RibbonColour(p, RibbonHalf), Cover(ribbon, aa));

        // The lid, with its own band of ribbon.
        var lid = PresentLid(p);
        // Its shadow falls on the walls only: nothing drawn now may cover the window again, bar the ribbon.
        px.Over(Palette.Shadow.WithAlpha(0.6f), Soft(PresentLid(p + new Vector2(0, 0.07f)), 0.04f) * Cover(body, aa) * Cover(-window, aa));
        px.Over(Palette.Ink, Cover(lid - PresentOutline, aa));
        var lidColour = Rgba.Mix(BoxLight.Shade(0.12f), BoxDeep, Smooth(0.6f, 0.33f, p.Y));
        var lidBevel = Bevel(lid, Normal(PresentLid, p), 0.06f);
        lidColour = lidBevel > 0 ? Rgba.Mix(lidColour, BoxLight.Shade(0.5f), lidBevel) : Rgba.Mix(lidColour, BoxDeep.Shade(-0.25f), -lidBevel);
        px.Over(lidColour, Cover(lid, aa));
        var lidBand = Intersect(Box(p, PresentLidCentre, new Vector2(RibbonHalf + 0.015f, 0.4f), 0.02f), lid);
        px.Over(Palette.Ink, Cover(lidBand - PresentOutline * 0.8f, aa) * Cover(lid - PresentOutline, aa));
        px.Over(RibbonColour(p, RibbonHalf + 0.015f), Cover(lidBand, aa));
        px.Over(Palette.White.WithAlpha(0.45f), Cover(Box(p, new Vector2(-0.45f, 0.56f), new Vector2(0.28f, 0.025f), 0.025f), aa));

        // The bow: two loops, each with its dark inside, and the knot over them.
        var mirrored = new Vector2(MathF.Abs(p.X), p.Y);
        var loop = BowLoop(mirrored);
        px.Over(Palette.Ink, Cover(loop - PresentOutline, aa));
        var loopColour = Rgba.Mix(RibbonLight, RibbonDeep, Smooth(0.95f, 0.65f, p.Y));
        var loopBevel = Bevel(loop, Normal(BowLoop, mirrored) * new Vector2(MathF.Sign(p.X), 1f), 0.07f);
        loopColour = loopBevel > 0 ? Rgba.Mix(loopColour, Palette.GoldPale, loopBevel) : Rgba.Mix(loopColour, Palette.GoldEdge, -loopBevel);
        px.Over(loopColour, Cover(loop, aa));
        var hole = Ellipse(Sdf.Rotate(mirrored - new Vector2(0.31f, 0.75f), -0.36f), Vector2.Zero, new Vector2(0.13f, 0.05f));
        px.Over(Rgba.Hex(0xB8661A), Cover(hole, aa));
        var knot = BowKnot(p);
        px.Over(Palette.Ink, Cover(knot - PresentOutline, aa));
        px.Over(RibbonColour(p, 0.11f), Cover(knot, aa));
        px.Over(Palette.White.WithAlpha(0.6f), Cover(Circle(p, new Vector2(-0.035f, 0.74f), 0.03f), aa));
    }

    /// <summary>Ribbon: a bright stripe down the middle, deeper at the edges.</summary>
    private static Rgba RibbonColour(Vector2 p, float half)
    {
        var across = MathF.Abs(p.X) / half;
        return Rgba.Mix(RibbonLight, RibbonDeep, Smooth(0.35f, 1f, across));
    }

    /// <summary>The box's front panel as a solid white shape (a little larger, so its edge hides under the walls).</summary>
    public static void PresentFill(Vector2 p, float aa, ref Pixel px) =>
        px.Over(Palette.White, Cover(Box(p, PresentWindowCentre, PresentWindowHalf + new Vector2(0.025f), 0.08f), aa));
}
