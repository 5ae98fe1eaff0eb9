using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

public enum UiItemKind
{
    /// <summary>A filled (rounded) rectangle, or a sprite stretched over the rectangle.</summary>
    Rect,
    Text,

    /// <summary>The keyboard's focus ring: a rounded outline <see cref="UiItem.Thickness"/> wide around the rectangle.</summary>
    Ring,
}

/// <summary>
/// One thing to draw over the scene, in canvas units (bottom-left corner and size, y up), already shrunk where a held
/// control shrinks it. <see cref="Angle"/> turns it about <see cref="Origin"/> (its object's position), in degrees,
/// counter-clockwise. <see cref="Shown"/> is the share of its element it covers (a slider's fill, an image's fill
/// amount); <see cref="Source"/> is the part of the sprite drawn over it, in shares of the sprite (y up).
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
    /// <summary>The part of the sprite shown over the rectangle (all of it unless the image is part-filled).</summary>
    public UiBox Source { get; init; } = UiBox.Unit;

    /// <summary>Only what lies inside this canvas rectangle shows (a scroll view's content, a text field's text); null: no limit.</summary>
    public UiBox? Clip { get; init; }

    /// <summary>How much a held control above it shrinks it: text sizes and outlines are multiplied by it.</summary>
    public float Scale { get; init; } = 1f;

    /// <summary>A text item's text: the label's own, or what a text field shows through it.</summary>
    public string Text { get; init; } = "";

    /// <summary>A focused text field's caret sits after this many characters of <see cref="Text"/>; −1: no caret.</summary>
    public int Caret { get; init; } = -1;

    /// <summary>Text too wide for its rectangle keeps its end in view (a typing field), not its start.</summary>
    public bool ShowEnd { get; init; }

    /// <summary>The text is an empty field's placeholder: a caret stands where typed text would begin.</summary>
    public bool IsPlaceholder { get; init; }

    /// <summary>A ring's line width, in canvas units.</summary>
    public float Thickness { get; init; }
}

/// <summary>
/// What the UI shows this frame, in drawing order: every active UI element with a <see cref="UiRect"/>, in
/// hierarchy order (a parent before its children, children in order), top-level objects by their canvas's
/// sorting order (objects outside a canvas count as order 0). On one object: a slider (its track, then its
/// fill image across the value's share of the width), then an image, then a label. An image that is some
/// slider's fill image is drawn only by that slider, and only while the image is enabled and active.
/// <para>
/// Controls show their state: the images on a control's object are tinted by its <see cref="UiControl.CurrentColor"/>;
/// while a control is held, it and everything below it shrink about its pivot by its <see cref="UiControl.PressedScale"/>,
/// and while the mouse is over it they grow by its <see cref="UiControl.HoverScale"/>;
/// a toggle's mark shows only while it is on; a text field's label shows the field's text (or its placeholder in the
/// placeholder's colour), kept inside the field, with a caret while it has the focus. Everything below a scroll view
/// is clipped to the view's rectangle, and a view inside a view to both.
/// </para>
/// <para>
/// Last of all, over everything, the keyboard's focus ring around the focused control (<see cref="KeyboardFocus"/>):
/// a dark rim under a bright one, a little outside the control as it is drawn (grown or shrunk with it).
/// </para>
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiItem> _items = new();
    private readonly HashSet<Image> _fills = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Image, Toggle> _marks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextLabel, TextInput> _fieldLabels = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Order, int Index, GameObject Root)> _roots = new();
    private readonly Stack<(Transform Node, Shrink Shrink, UiBox? Clip)> _stack = new();
    private GameObject? _focused;
    private UiBox? _ring;

    /// <summary>How far outside the focused control the ring runs, its width, and the width of the dark rim under it (canvas units).</summary>
    public const float RingMargin = 14f;
    public const float RingWidth = 9f;
    public const float RingRimWidth = 17f;

    public static readonly Color RingColor = new(1f, 0.84f, 0.18f, 1f);
    public static readonly Color RingRimColor = new(0.03f, 0.08f, 0.22f, 0.85f);

    public IReadOnlyList<UiItem> Items => _items;

    public IReadOnlyList<UiItem> Build(Scene scene)
    {
        _items.Clear();
        _fills.Clear();
        _marks.Clear();
        _fieldLabels.Clear();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed)
                continue;
            foreach (var c in o.Components)
            {
                switch (c)
                {
                    case Slider { FillImage: { } fill }:
                        _fills.Add(fill);
                        break;
                    case Toggle { Graphic: { } mark } toggle:
                        _marks.TryAdd(mark, toggle);
                        break;
                    case TextInput field when (field.TextComponent ?? field.GetComponent<TextLabel>()) is { } label:
                        _fieldLabels.TryAdd(label, field);
                        break;
                }
            }
        }

        _roots.Clear();
        for (var i = 0; i < scene.Roots.Count; i++)
        {
            var root = scene.Roots[i];
            _roots.Add((root.GetComponent<Canvas>()?.SortingOrder ?? 0, i, root));
        }
        // Equal orders keep the scene's order.
        _roots.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        _focused = scene.FindSystem<UiControls>()?.Keys.Focused?.GameObject;
        _ring = null;
        foreach (var (_, _, root) in _roots)
            Walk(root);
        if (_ring is { } ring)
        {
            var box = new UiBox(ring.Min - new Vector2(RingMargin), ring.Size + new Vector2(2f * RingMargin));
            var radius = MathF.Min(48f, MathF.Min(box.Size.X, box.Size.Y) / 2f);
            _items.Add(new UiItem(UiItemKind.Ring, box.Min, box.Size, RingRimColor, radius, 0f, box.Min, null, null) { Thickness = RingRimWidth });
            _items.Add(new UiItem(UiItemKind.Ring, box.Min, box.Size, RingColor, radius, 0f, box.Min, null, null) { Thickness = RingWidth });
        }
        return _items;
    }

    private void Walk(GameObject root)
    {
        _stack.Clear();
        _stack.Push((root.Transform, Shrink.None, null));
        while (_stack.Count > 0)
        {
            var (t, shrink, clip) = _stack.Pop();
            var o = t.GameObject;
            if (!o.ActiveSelf || o.IsDestroyed)
                continue; // nothing below an inactive object shows
            var rect = o.GetComponent<UiRect>();
            var control = ControlOf(o);
            var scale = control == null ? 1f : control.IsPressed ? control.PressedScale : control.IsHovered ? control.HoverScale : 1f;
            if (rect != null && scale != 1f)
            {
                var pivot = t.Position;
                shrink = shrink.About(new Vector2(pivot.X, pivot.Y), MathF.Max(0f, scale));
            }
            if (rect != null)
            {
                if (ReferenceEquals(o, _focused))
                    _ring = shrink.Apply(Box(rect));
                AddObject(o, rect, control, shrink, clip);
                if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true })
                {
                    var view = shrink.Apply(Box(rect));
                    clip = clip is { } outer ? outer.Intersect(view) : view;
                }
            }
            for (var i = t.ChildCount - 1; i >= 0; i--)
                _stack.Push((t.GetChild(i), shrink, clip));
        }
    }

    /// <summary>The control whose state the object's images show: its first enabled one.</summary>
    private static UiControl? ControlOf(GameObject o)
    {
        foreach (var c in o.Components)
        {
            if (c is UiControl { Enabled: true } control)
                return control;
        }
        return null;
    }

    private void AddObject(GameObject o, UiRect rect, UiControl? control, Shrink shrink, UiBox? clip)
    {
        var (min, size) = rect.CanvasRect;
        var angle = AngleOf(o.Transform);
        var position = o.Transform.Position;
        var origin = new Vector2(position.X, position.Y);
        var at = new Placement(angle, origin, shrink, clip);

        foreach (var c in o.Components)
        {
            if (c is Slider { Enabled: true } slider)
            {
                AddRect(at, min, size, slider.BackgroundColor, slider.CornerRadius, null);
                var fill = slider.FillImage;
                var share = Math.Clamp(slider.NormalizedValue, 0f, 1f);
                if (fill != null && fill.IsActiveAndEnabled && share > 0f)
                {
                    AddRect(at, min, new Vector2(size.X * share, size.Y), fill.Color, fill.CornerRadius, fill.Sprite,
                        share, new UiBox(Vector2.Zero, new Vector2(share, 1f)));
                }
            }
        }
        foreach (var c in o.Components)
        {
            if (c is not Image { Enabled: true } image || _fills.Contains(image))
                continue;
            if (_marks.TryGetValue(image, out var toggle) && !toggle.IsOn)
                continue; // the mark of a toggle that is off
            var shown = Math.Clamp(image.FillAmount, 0f, 1f);
            if (shown <= 0f)
                continue;
            var (stripMin, stripSize, source) = Strip(min, size, shown, image.FillMethod, image.FillOrigin);
            var color = control != null ? Tint(image.Color, control.CurrentColor) : image.Color;
            AddRect(at, stripMin, stripSize, color, image.CornerRadius, image.Sprite, shown, source);
        }
        foreach (var c in o.Components)
        {
            if (c is not TextLabel { Enabled: true } label)
                continue;
            if (_fieldLabels.TryGetValue(label, out var field))
                AddFieldText(at, min, size, label, field);
            else if (label.Text.Length > 0)
                AddText(at, min, size, label, label.Color, label.Text);
        }
    }

    /// <summary>
    /// The part of a rectangle a fill of <paramref name="shown"/> covers, and the matching part of its sprite:
    /// a strip of the width from the left (Start) or the right (End), or of the height from the bottom or the top.
    /// </summary>
    private static (Vector2 Min, Vector2 Size, UiBox Source) Strip(Vector2 min, Vector2 size, float shown, FillMethod method, FillOrigin from)
    {
        if (shown >= 1f)
            return (min, size, UiBox.Unit);
        var vertical = method == FillMethod.Vertical;
        var axis = vertical ? new Vector2(0f, 1f) : new Vector2(1f, 0f);
        var across = Vector2.One - axis;
        // Along the fill's axis the strip is the shown share; from the far edge it starts where the rest ends.
        var stripShare = across + axis * shown;
        var startShare = from == FillOrigin.End ? axis * (1f - shown) : Vector2.Zero;
        return (min + startShare * size, size * stripShare, new UiBox(startShare, stripShare));
    }

    /// <summary>
    /// A text field's text through its label: the text, or the placeholder in its colour; its end kept in view; the
    /// caret after the last character while the field has the focus; all of it inside the field's rectangle.
    /// </summary>
    private void AddFieldText(in Placement at, Vector2 min, Vector2 size, TextLabel label, TextInput field)
    {
        var placeholder = field.ShowsPlaceholder;
        var text = field.DisplayText;
        var caret = field.IsFocused ? (placeholder ? 0 : field.CaretIndex) : -1;
        var color = placeholder ? field.PlaceholderColor : label.Color;
        if (text.Length == 0 && caret < 0)
            return;
        var fieldRect = field.GetComponent<UiRect>();
        var clip = at.Clip;
        if (fieldRect != null)
        {
            var box = at.Shrink.Apply(Box(fieldRect));
            clip = clip is { } outer ? outer.Intersect(box) : box;
        }
        AddText(at with { Clip = clip }, min, size, label, color, text, caret, showEnd: !placeholder, placeholder);
    }

    private void AddRect(in Placement at, Vector2 min, Vector2 size, Color color, float radius, Sprite? sprite, float shown = 1f, UiBox? source = null)
    {
        if (color.A <= 0f || size.X <= 0f || size.Y <= 0f)
            return; // invisible
        var scale = at.Shrink.Scale;
        var box = at.Shrink.Apply(new UiBox(min, size));
        if (box.IsEmpty || Clipped(at, box))
            return;
        _items.Add(new UiItem(UiItemKind.Rect, box.Min, box.Size, color, radius * scale, at.Angle, at.Shrink.Apply(at.Origin), sprite, null, shown)
        {
            Source = source ?? UiBox.Unit,
            Clip = at.Clip,
            Scale = scale,
        });
    }

    private void AddText(in Placement at, Vector2 min, Vector2 size, TextLabel label, Color color, string text, int caret = -1, bool showEnd = false, bool placeholder = false)
    {
        var rimShows = label.Outline > 0f && label.OutlineColor.A > 0f && text.Length > 0;
        var caretShows = caret >= 0 && label.Color.A > 0f;
        if (!caretShows && !rimShows && (color.A <= 0f || text.Length == 0))
            return; // invisible
        if (size.X <= 0f || size.Y <= 0f)
            return;
        var box = at.Shrink.Apply(new UiBox(min, size));
        // Text may spill out of its rectangle, so only a clip that leaves nothing hides it here; scissors do the rest.
        if (box.IsEmpty || at.Clip is { IsEmpty: true })
            return;
        _items.Add(new UiItem(UiItemKind.Text, box.Min, box.Size, color, 0f, at.Angle, at.Shrink.Apply(at.Origin), null, label)
        {
            Clip = at.Clip,
            Scale = at.Shrink.Scale,
            Text = text,
            Caret = caret,
            ShowEnd = showEnd,
            IsPlaceholder = placeholder,
        });
    }

    /// <summary>Nothing of an upright rectangle lies inside the clip (turned ones are left to the scissors).</summary>
    private static bool Clipped(in Placement at, UiBox box) =>
        at.Clip is { } clip && (clip.IsEmpty || (at.Angle == 0f && !clip.Overlaps(box)));

    private static UiBox Box(UiRect rect)
    {
        var (min, size) = rect.CanvasRect;
        return new UiBox(min, size);
    }

    private static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>How far the object is turned about the canvas's z axis, in degrees, counter-clockwise.</summary>
    private static float AngleOf(Transform t)
    {
        var right = t.Right;
        if (MathF.Abs(right.Y) < 1e-6f && right.X > 0f)
            return 0f;
        return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }

    /// <summary>Where an object's items go: its turn, and the shrink and clip of the controls and views above it.</summary>
    private readonly record struct Placement(float Angle, Vector2 Origin, Shrink Shrink, UiBox? Clip);

    /// <summary>The shrink of held controls: a canvas point p is drawn at p × Scale + Offset.</summary>
    private readonly record struct Shrink(float Scale, Vector2 Offset)
    {
        public static readonly Shrink None = new(1f, Vector2.Zero);

        public Vector2 Apply(Vector2 p) => p * Scale + Offset;

        public UiBox Apply(UiBox box) => new(Apply(box.Min), box.Size * Scale);

        /// <summary>This shrink after a further one by <paramref name="factor"/> about <paramref name="pivot"/> (a point before either).</summary>
        public Shrink About(Vector2 pivot, float factor) => new(Scale * factor, Offset + Scale * (1f - factor) * pivot);
    }
}
