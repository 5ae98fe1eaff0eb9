using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

public enum UiItemKind
{
    /// <summary>A filled (rounded) rectangle, or a sprite stretched over the rectangle.</summary>
    Rect,
    Text,
}

/// <summary>
/// One thing to draw over the scene, in canvas units (bottom-left corner and size, y up).
/// <see cref="Angle"/> turns it about <see cref="Origin"/> (its object's position), in degrees, counter-clockwise.
/// <see cref="Shown"/> is the share of its element's width it covers (a slider's fill, an image's fill amount): a
/// sprite shows that share of itself.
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
    float Shown = 1f);

/// <summary>
/// What the UI shows this frame, in drawing order: every active UI element with a <see cref="UiRect"/>, in
/// hierarchy order (a parent before its children, children in order), top-level objects by their canvas's
/// sorting order (objects outside a canvas count as order 0). On one object: a slider (its track, then its
/// fill image across the value's share of the width), then an image, then a label. An image that is some
/// slider's fill image is drawn only by that slider, and only while the image is enabled and active.
/// </summary>
public sealed class UiDrawList
{
    private readonly List<UiItem> _items = new();
    private readonly HashSet<Image> _fills = new(ReferenceEqualityComparer.Instance);
    private readonly List<(int Order, int Index, GameObject Root)> _roots = new();
    private readonly Stack<Transform> _stack = new();

    public IReadOnlyList<UiItem> Items => _items;

    public IReadOnlyList<UiItem> Build(Scene scene)
    {
        _items.Clear();
        _fills.Clear();
        foreach (var o in scene.Objects)
        {
            if (o.IsDestroyed)
                continue;
            foreach (var c in o.Components)
            {
                if (c is Slider { FillImage: { } fill })
                    _fills.Add(fill);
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
        foreach (var (_, _, root) in _roots)
            Walk(root);
        return _items;
    }

    private void Walk(GameObject root)
    {
        _stack.Clear();
        _stack.Push(root.Transform);
        while (_stack.Count > 0)
        {
            var t = _stack.Pop();
            var o = t.GameObject;
            if (!o.ActiveSelf || o.IsDestroyed)
                continue; // nothing below an inactive object shows
            AddObject(o);
            for (var i = t.ChildCount - 1; i >= 0; i--)
                _stack.Push(t.GetChild(i));
        }
    }

    private void AddObject(GameObject o)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null)
            return;
        var (min, size) = rect.CanvasRect;
        var angle = AngleOf(o.Transform);
        var position = o.Transform.Position;
        var origin = new Vector2(position.X, position.Y);

        foreach (var c in o.Components)
        {
            if (c is Slider { Enabled: true } slider)
            {
                Add(UiItemKind.Rect, min, size, slider.BackgroundColor, slider.CornerRadius, angle, origin, null, null);
                var fill = slider.FillImage;
                var share = Math.Clamp(slider.NormalizedValue, 0f, 1f);
                if (fill != null && fill.IsActiveAndEnabled && share > 0f)
                    Add(UiItemKind.Rect, min, new Vector2(size.X * share, size.Y), fill.Color, fill.CornerRadius, angle, origin, fill.Sprite, null, share);
            }
        }
        foreach (var c in o.Components)
        {
            if (c is Image { Enabled: true } image && !_fills.Contains(image))
            {
                var shown = Math.Clamp(image.FillAmount, 0f, 1f);
                if (shown > 0f)
                    Add(UiItemKind.Rect, min, new Vector2(size.X * shown, size.Y), image.Color, image.CornerRadius, angle, origin, image.Sprite, null, shown);
            }
        }
        foreach (var c in o.Components)
        {
            if (c is TextLabel { Enabled: true } label && label.Text.Length > 0)
                Add(UiItemKind.Text, min, size, label.Color, 0f, angle, origin, null, label);
        }
    }

    private void Add(UiItemKind kind, Vector2 min, Vector2 size, Color color, float radius, float angle, Vector2 origin, Sprite? sprite, TextLabel? label, float shown = 1f)
    {
        if (color.A <= 0f && (label == null || label.Outline <= 0f || label.OutlineColor.A <= 0f))
            return; // invisible
        if (size.X <= 0f || size.Y <= 0f)
            return;
        _items.Add(new UiItem(kind, min, size, color, radius, angle, origin, sprite, label, shown));
    }

    /// <summary>How far the object is turned about the canvas's z axis, in degrees, counter-clockwise.</summary>
    private static float AngleOf(Transform t)
    {
        var right = t.Right;
        if (MathF.Abs(right.Y) < 1e-6f && right.X > 0f)
            return 0f;
        return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
    }
}
