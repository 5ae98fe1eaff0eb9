using System.Numerics;
using static ReefBounce.SpriteGen.Sdf;

namespace ReefBounce.SpriteGen;

/// <summary>
/// The button face and the dialog panel: white and greys only, for the scene tints them (a green tint makes the
/// white green and the greys darker greens). Their corners are moderate so that they stay round when stretched.
/// </summary>
public static partial class Art
{
    /// <summary>A button face, 512 × 192 pixels (one unit a pixel): an outline, a darker lip below, a gloss on top.</summary>
    public static void Button(Vector2 p, float aa, ref Pixel px)
    {
        const float outline = 6f;
        var whole = Box(p, new Vector2(0, -1f), new Vector2(247f, 86f), 72f);
        px.Over(Rgba.Grey(0f, 0.3f), Soft(Box(p, new Vector2(0, -6f), new Vector2(247f, 86f), 72f), 5f));
        px.Over(Rgba.Grey(0.3f), Cover(whole, aa));
        // The lip: the button's side, seen below its face.
        var lip = whole + outline;
        px.Over(Rgba.Mix(Rgba.Grey(0.66f), Rgba.Grey(0.55f), Smooth(-40f, -85f, p.Y)), Cover(lip, aa));
        var face = Box(p, new Vector2(0, 10f), new Vector2(241f, 74f), 66f);
        var faceColour = Rgba.Mix(Rgba.Grey(0.95f), Rgba.Grey(0.82f), Smooth(60f, -60f, p.Y));
        var bevel = Bevel(face, Normal(q => Box(q, new Vector2(0, 10f), new Vector2(241f, 74f), 66f), p, 0.5f), 10f);
        faceColour = bevel > 0 ? Rgba.Mix(faceColour, Rgba.Grey(1f), bevel) : Rgba.Mix(faceColour, Rgba.Grey(0.74f), -bevel * 0.8f);
        px.Over(faceColour, Cover(face, aa));
        // The gloss: a soft band across the top of the face, brightest at its top.
        var gloss = Box(p, new Vector2(0, 52f), new Vector2(200f, 20f), 20f);
        px.Over(Rgba.Grey(1f, 0.75f * Smooth(30f, 70f, p.Y) + 0.15f), Cover(gloss, aa));
    }

    /// <summary>A panel, 512 × 512 pixels: a grey rim, a white face shaded softly towards its edges, a shadow under it.</summary>
    public static void Panel(Vector2 p, float aa, ref Pixel px)
    {
        var half = new Vector2(242f, 240f);
        var whole = Box(p, new Vector2(0, 3f), half, 56f);
        px.Over(Rgba.Grey(0f, 0.32f), Soft(Box(p, new Vector2(0, -4f), half, 56f), 7f));
        px.Over(Rgba.Grey(0.55f), Cover(whole, aa));
        var rim = whole + 4f;
        var rimColour = Rgba.Mix(Rgba.Grey(0.93f), Rgba.Grey(0.8f), Smooth(200f, -240f, p.Y));
        px.Over(rimColour, Cover(rim, aa));
        var face = whole + 16f;
        px.Over(Rgba.Grey(0.62f), Cover(face + 0f, aa) * Cover(-(face + 3f), aa));
        var inner = face + 3f;
        // White in the middle, a soft inner shade along the edges (more under the top edge, as if sunk a little).
        var depth = -inner;
        var shade = 1f - Smooth(0f, 26f, depth + MathF.Max(0f, p.Y - 150f) * 0f);
        var top = Smooth(150f, 225f, p.Y) * (1f - Smooth(0f, 40f, depth));
        var faceColour = Rgba.Mix(Rgba.Grey(1f), Rgba.Grey(0.88f), MathF.Max(shade * 0.7f, top * 0.8f));
        px.Over(faceColour, Cover(inner, aa));
    }
}
