using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The one walk of the scene's UI, in drawing order: every active UI element with a <see cref="UiRect"/>, in hierarchy
/// order (a parent before its children, children in order), top-level objects by their canvas's sorting order
/// (objects outside a canvas count as order 0; equal orders keep the scene's order). Inactive objects and objects
/// being destroyed hide everything below them. The pointer's hit tests (<see cref="UiControls"/>) and the desktop's
/// drawing both read it, so what takes the pointer is what is drawn on top; a headless test can ask what is drawn at
/// a canvas point (<see cref="ItemsAt"/>).
/// <para>
/// What each object shows, in order: a slider (its track, then its fill image across the value's share of the width),
/// then its images, then its labels. An image that is some slider's fill image is drawn only by that slider, and only
/// while the image is enabled and active. Controls show their state: the images on a control's object are tinted by
/// its <see cref="UiControl.CurrentColor"/>; while a control is held, it and everything below it shrink about its
/// pivot by its <see cref="UiControl.PressedScale"/>, and while the mouse is over it they grow by its
/// <see cref="UiControl.HoverScale"/>; a toggle's mark shows only while it is on; a text field's label shows the
/// field's text (or its placeholder in the placeholder's colour), kept inside the field, with a caret and the selection
/// while it has the focus. Everything below a scroll view is clipped to the view's rectangle, and a view inside a view
/// to both. Given the font's metrics, a label's text comes fitted to its rectangle (<see cref="UiItem.Layout"/>).
/// </para>
/// <para>
/// Last of all, over everything, the keyboard's focus ring around the focused control (<see cref="KeyboardFocus"/>):
/// a dark rim under a bright one, a little outside the control as it is drawn (grown or shrunk with it).
/// </para>
/// The walk reuses its lists from frame to frame: a steady UI allocates nothing.
/// </summary>
public sealed class UiTree
{
    private readonly List<UiItem> _items = new();
    private readonly List<Node> _nodes = new();
    private readonly HashSet<Image> _fills = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<Image, Toggle> _marks = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<TextLabel, TextInput> _fieldLabels = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Order, int Index, GameObject Root)> _roots = new();
    private readonly Stack<(Transform Node, Shrink Shrink, UiBox? Clip, UiBox? HitClip)> _stack = new();
    private readonly Dictionary<(string Text, float Size, float W, float H, float Rim), TextLayout> _layouts = new();
    private FontMetrics? _metrics;
    private bool _withItems;
    private GameObject? _focused;
    private UiBox? _ring;

    /// <summary>How far outside the focused control the ring runs, its width, and the width of the dark rim under it (canvas units).</summary>
    public const float RingMargin = 14f;
    public const float RingWidth = 9f;
    public const float RingRimWidth = 17f;

    public static readonly Color RingColor = new(1f, 0.84f, 0.18f, 1f);
    public static readonly Color RingRimColor = new(0.03f, 0.08f, 0.22f, 0.85f);

    /// <summary>What was drawn by the last <see cref="Build"/>, in drawing order.</summary>
    public IReadOnlyList<UiItem> Items => _items;

    /// <summary>Walks the scene's UI: the items to draw (unless <paramref name="items"/> is false) and what takes the pointer where.</summary>
    public IReadOnlyList<UiItem> Build(Scene scene, FontMetrics? metrics = null, bool items = true)
    {
        _items.Clear();
        _nodes.Clear();
        _metrics = metrics;
        _withItems = items;
        if (items)
            FindRoles(scene);
        _roots.Clear();
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            _roots.Add((root.GetComponent<Canvas>()?.SortingOrder ?? 0, i, root));
        }
        // Equal orders keep the scene's order.
        _roots.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        _focused = items ? scene.FindSystem<UiControls>()?.Keys.Focused?.GameObject : null;
        _ring = null;
        for (var i = 0; i < _roots.Count; i++)
            Walk(_roots[i].Root);
        if (_ring is { } ring)
        {
            var box = new UiBox(ring.Min - new Vector2(RingMargin), ring.Size + new Vector2(2f * RingMargin));
            var radius = MathF.Min(48f, MathF.Min(box.Size.X, box.Size.Y) / 2f);
            _items.Add(new UiItem(UiItemKind.Ring, box.Min, box.Size, RingRimColor, radius, 0f, box.Min, null, null) { Thickness = RingRimWidth, Object = _focused });
            _items.Add(new UiItem(UiItemKind.Ring, box.Min, box.Size, RingColor, radius, 0f, box.Min, null, null) { Thickness = RingWidth, Object = _focused });
        }
        return _items;
    }

    /// <summary>
    /// The items one hidden object would draw once it is shown (its own inactive flag passed over; what is inactive
    /// below it stays hidden), as <see cref="Build"/> would walk them with nothing held or hovered. The renderer makes
    /// a hidden panel's pictures ahead with it; what takes the pointer is left as the last <see cref="Build"/> found it.
    /// </summary>
    public IReadOnlyList<UiItem> BuildHidden(Scene scene, GameObject root, FontMetrics? metrics = null)
    {
        _items.Clear();
        _metrics = metrics;
        _withItems = true;
        FindRoles(scene);
        _focused = null;
        _ring = null;
        var nodes = _nodes.Count;
        Walk(root, shown: root);
        _nodes.RemoveRange(nodes, _nodes.Count - nodes);
        return _items;
    }

    /// <summary>
    /// What takes the pointer at a canvas point: the topmost live control (interactable or not) or raycast-target
    /// image or scroll view there, or null. A control takes it over its whole rectangle, however it is drawn; nothing
    /// below a scroll view takes it outside the view.
    /// </summary>
    public Component? TakerAt(Vector2 point)
    {
        for (var i = _nodes.Count - 1; i >= 0; i--)
        {
            var node = _nodes[i];
            if (node.Taker != null && Contains(node.Box, point) && (node.HitClip is not { } clip || Contains(clip, point)))
                return node.Taker;
        }
        return null;
    }

    /// <summary>The items drawn at a canvas point, bottom first (the last is on top), into <paramref name="into"/>.</summary>
    public void ItemsAt(Vector2 point, List<UiItem> into)
    {
        into.Clear();
        foreach (var item in _items)
        {
            if (item.Covers(point))
                into.Add(item);
        }
    }

    /// <summary>Each live object's control (its first enabled one) in drawing order, into <paramref name="into"/>.</summary>
    internal void Controls(List<UiControl> into)
    {
        into.Clear();
        foreach (var node in _nodes)
        {
            if (ControlOf(node.Object) is { } control)
                into.Add(control);
        }
    }

    /// <summary>The live text fields in drawing order, into <paramref name="into"/>.</summary>
    internal void Fields(List<TextInput> into)
    {
        into.Clear();
        foreach (var node in _nodes)
        {
            if (node.Object.GetComponent<TextInput>() is { CanReceive: true } field)
                into.Add(field);
        }
    }

    /// <summary>The toggles' marks, the sliders' fills and the fields' labels: elements drawn by their owner's rule.</summary>
    private void FindRoles(Scene scene)
    {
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
    }

    private void Walk(GameObject root, GameObject? shown = null)
    {
        _stack.Clear();
        _stack.Push((root.Transform, Shrink.None, null, null));
        while (_stack.Count > 0)
        {
            var (t, shrink, clip, hitClip) = _stack.Pop();
            var o = t.GameObject;
            if ((!o.ActiveSelf && !ReferenceEquals(o, shown)) || o.IsDestroyed || o.IsDestroyPending)
                continue; // nothing below an inactive object shows or takes the pointer
            var rect = o.GetComponent<UiRect>();
            if (rect != null)
            {
                var control = ControlOf(o);
                var scale = control == null ? 1f : control.IsPressed ? control.PressedScale : control.IsHovered ? control.HoverScale : 1f;
                if (scale != 1f)
                {
                    var pivot = t.Position;
                    shrink = shrink.About(new Vector2(pivot.X, pivot.Y), MathF.Max(0f, scale));
                }
                var box = Box(rect);
                _nodes.Add(new Node(o, box, PointerTaker(o), hitClip));
                if (ReferenceEquals(o, _focused))
                    _ring = shrink.Apply(box);
                if (_withItems)
                    AddObject(o, rect, control, shrink, clip);
                if (o.GetComponent<ScrollView>() is { IsActiveAndEnabled: true })
                {
                    var view = shrink.Apply(box);
                    clip = clip is { } outer ? outer.Intersect(view) : view;
                    hitClip = hitClip is { } outerHit ? outerHit.Intersect(box) : box;
                }
            }
            for (var i = t.ChildCount - 1; i >= 0; i--)
                _stack.Push((t.GetChild(i), shrink, clip, hitClip));
        }
    }

    /// <summary>What on the object takes the pointer: its first enabled control (a slider only when interactable), else a raycast-target image or a scroll view.</summary>
    private static Component? PointerTaker(GameObject o)
    {
        Component? blocker = null;
        foreach (var c in o.Components)
        {
            if (c is Slider { Enabled: true, Interactable: false })
                continue; // a gauge lets the pointer through
            if (c is UiControl { Enabled: true } control)
                return control;
            if (blocker == null && (c is Image { Enabled: true, RaycastTarget: true } || c is ScrollView { Enabled: true }))
                blocker = c;
        }
        return blocker;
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
        var at = new Placement(o, control, angle, origin, shrink, clip);

        foreach (var c in o.Components)
        {
            if (c is Slider { Enabled: true } slider)
            {
                AddRect(at, slider, min, size, slider.BackgroundColor, slider.CornerRadius, null);
                var fill = slider.FillImage;
                var share = Math.Clamp(slider.NormalizedValue, 0f, 1f);
                if (fill != null && fill.IsActiveAndEnabled && share > 0f)
                {
                    AddRect(at, fill, min, new Vector2(size.X * share, size.Y), fill.Color, fill.CornerRadius, fill.Sprite,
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
            AddRect(at, image, stripMin, stripSize, color, image.CornerRadius, image.Sprite, shown, source);
        }
        foreach (var c in o.Components)
        {
            if (c is not TextLabel { Enabled: true } label)
                continue;
            if (_fieldLabels.TryGetValue(label, out var field))
                AddFieldText(at, min, size, label, field);
            else if (label.Text.Length > 0)
                AddText(at, min, size, label, label.Color, label.Text, layout: FitOf(label, at.Shrink.Scale));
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
    /// caret and the selection while the field has the focus; all of it inside the field's rectangle.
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
        var selected = field.IsFocused && !placeholder ? field.SelectionLength : 0;
        AddText(at with { Clip = clip }, min, size, label, color, text, caret, showEnd: !placeholder, placeholder,
            selectionStart: field.SelectionStart, selectionLength: selected);
    }

    private void AddRect(in Placement at, Component element, Vector2 min, Vector2 size, Color color, float radius, Sprite? sprite, float shown = 1f, UiBox? source = null)
    {
        if (color.A <= 0f || size.X <= 0f || size.Y <= 0f)
            return; // invisible
        var scale = at.Shrink.Scale;
        var box = at.Shrink.Apply(new UiBox(min, size));
        if (box.IsEmpty || Clipped(at, box))
            return;
        _items.Add(new UiItem(UiItemKind.Rect, box.Min, box.Size, color, radius * scale, at.Angle, at.Shrink.Apply(at.Origin), sprite, null, shown)
        {
            Object = at.Object,
            Element = element,
            Control = at.Control,
            Source = source ?? UiBox.Unit,
            Clip = at.Clip,
            Scale = scale,
        });
    }

    private void AddText(in Placement at, Vector2 min, Vector2 size, TextLabel label, Color color, string text, int caret = -1, bool showEnd = false,
        bool placeholder = false, TextLayout? layout = null, int selectionStart = 0, int selectionLength = 0)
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
            Object = at.Object,
            Element = label,
            Control = at.Control,
            Clip = at.Clip,
            Scale = at.Shrink.Scale,
            Text = text,
            Layout = layout,
            Caret = caret,
            SelectionStart = selectionStart,
            SelectionLength = selectionLength,
            ShowEnd = showEnd,
            IsPlaceholder = placeholder,
        });
    }

    /// <summary>
    /// A label's text fitted to its rectangle. Text is not scaled with its object (a popping picture keeps its
    /// caption's size), so it is fitted to the rectangle's own size, shrunk only with a held control. Kept while the
    /// same text is drawn in the same rectangle.
    /// </summary>
    private TextLayout? FitOf(TextLabel label, float scale)
    {
        if (_metrics == null)
            return null;
        var rect = label.GetComponent<UiRect>();
        if (rect == null)
            return null;
        var box = rect.EffectiveSize * scale;
        var fontSize = label.FontSize * scale;
        var outline = label.Outline * scale;
        var key = (label.Text, fontSize, box.X, box.Y, outline);
        if (_layouts.TryGetValue(key, out var layout))
            return layout;
        if (_layouts.Count > 512)
            _layouts.Clear();
        layout = TextFit.Fit(label.Text, fontSize, box, _metrics, outline);
        _layouts[key] = layout;
        return layout;
    }

    /// <summary>Nothing of an upright rectangle lies inside the clip (turned ones are left to the scissors).</summary>
    private static bool Clipped(in Placement at, UiBox box) =>
        at.Clip is { } clip && (clip.IsEmpty || (at.Angle == 0f && !clip.Overlaps(box)));

    private static UiBox Box(UiRect rect)
    {
        var (min, size) = rect.CanvasRect;
        return new UiBox(min, size);
    }

    private static bool Contains(UiBox box, Vector2 p) => p.X >= box.Min.X && p.Y >= box.Min.Y && p.X <= box.Max.X && p.Y <= box.Max.Y;

    private static Color Tint(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>How far the object is turned about the canvas's z axis, in degrees, counter-clockwise.</summary>
    private static float AngleOf(Transform t)
    {
        var right = t.Right;
        if (MathF.Abs(right.Y) < 1e-6f && right.X > 0f)
            return 0f;
        return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }

    /// <summary>An object with a rectangle, in drawing order: its (unshrunk) rectangle, what takes the pointer on it and the views' clip above it.</summary>
    private readonly record struct Node(GameObject Object, UiBox Box, Component? Taker, UiBox? HitClip);

    /// <summary>Where an object's items go: its object and control, its turn, and the shrink and clip of the controls and views above it.</summary>
    private readonly record struct Placement(GameObject Object, UiControl? Control, float Angle, Vector2 Origin, Shrink Shrink, UiBox? Clip);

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
