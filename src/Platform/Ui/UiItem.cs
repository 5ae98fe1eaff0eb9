using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// One thing the UI draws, in canvas units (bottom-left corner and size, y up), already shrunk or swollen where a held
/// or hovered control does so. <see cref="Angle"/> turns it about <see cref="Origin"/> (its object's position), in
/// degrees, counter-clockwise. <see cref="Shown"/> is the share of its element it covers (a slider's fill, an image's
/// fill amount); <see cref="Source"/> is the part of the sprite drawn over it, in shares of the sprite (y up).
/// </summary>
public readonly record struct UiItem(
    UiItemKind Kind,
    Vector2 Min,
    Vector2 Size,
    Color Color,
    float CornerRadius,
    float Angle,
    Vector2 Origin,
    Sprite? Sprite,
    TextLabel? Label,
    float Shown = 1f)
{
    /// <summary>The object whose element this is.</summary>
    public GameObject? Object { get; init; }

    /// <summary>What it draws: the image, the slider (its track, or its fill image) or the label.</summary>
    public Component? Element { get; init; }

    /// <summary>The control whose state it shows (the first enabled control on its object), if any.</summary>
    public UiControl? Control { get; init; }

    /// <summary>The control is held down / under the pointer.</summary>
    public bool Pressed => Control?.IsPressed ?? false;

    public bool Hovered => Control?.IsHovered ?? false;

    /// <summary>The part of the sprite shown over the rectangle (all of it unless the image is part-filled).</summary>
    public UiBox Source { get; init; } = UiBox.Unit;

    /// <summary>Only what lies inside this canvas rectangle shows (a scroll view's content, a text field's text); null: no limit.</summary>
    public UiBox? Clip { get; init; }

    /// <summary>How much a held control above it shrinks it: text sizes and outlines are multiplied by it.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>A text item's text: the label's own, or what a text field shows through it.</summary>
    public string Text { get; init; } = "";

    /// <summary>
    /// A label's text as it fits its rectangle (wrapped, or smaller; see <see cref="TextFit"/>) when the walk was given
    /// the font's metrics; null for a text field's text, which shows as typed.
    /// </summary>
    public TextLayout? Layout { get; init; }

    /// <summary>A focused text field's caret sits after this many characters of <see cref="Text"/>; −1: no caret.</summary>
    public int Caret { get; init; } = -1;

    /// <summary>A focused field's selected characters: from <see cref="SelectionStart"/>, <see cref="SelectionLength"/> of them.</summary>
    public int SelectionStart { get; init; }

    public int SelectionLength { get; init; }

    /// <summary>Text too wide for its rectangle keeps its end in view (a typing field), not its start.</summary>
    public bool ShowEnd { get; init; }

    /// <summary>The text is an empty field's placeholder: a caret stands where typed text would begin.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>A ring's line width, in canvas units.</summary>
    public float Thickness { get; init; }

    /// <summary>Does the canvas point lie on the item (inside its rectangle and its clip; turned items by their upright box)?</summary>
    public bool Covers(Vector2 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.X <= Min.X + Size.X && point.Y <= Min.Y + Size.Y
        && (Clip is not { } clip || (point.X >= clip.Min.X && point.Y >= clip.Min.Y && point.X <= clip.Max.X && point.Y <= clip.Max.Y));
}
