using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// What the UI drew last frame, kept so that the next frame can tell whether its picture would come out the same:
/// the scene, the picture's place in the window, the font's build, and every item of the walk with the looks of its
/// label that the drawing reads from the label itself (size, outline, rim colour, alignment, colour). A kept picture of
/// the UI may be shown again only while nothing of this changes.
/// </summary>
/// <remarks>
/// A focused text field's caret blinks with the clock, so a walk with a caret never counts as unchanged. Comparing
/// is field by field and allocates nothing.
/// </remarks>
public sealed class UiSnapshot
{
    private readonly List<UiItem> _items = new();
    private readonly List<LabelLook> _looks = new();
    private Scene? _scene;
    private Viewport _viewport;
    private int _renderWidth, _renderHeight, _fontBuild;
    private bool _any;

    /// <summary>How many frames in a row the walk has come out the same as the frame before (0: it changed this frame).</summary>
    public int StillFrames { get; private set; }

    /// <summary>
    /// Notes this frame's walk; true when it differs from the last frame's in anything that shows (then it is kept
    /// as the one to compare the next frame with).
    /// </summary>
    public bool Changed(Scene? scene, IReadOnlyList<UiItem> items, Viewport viewport, int renderWidth, int renderHeight, int fontBuild)
    {
        if (_any && Same(scene, items, viewport, renderWidth, renderHeight, fontBuild))
        {
            StillFrames++;
            return false;
        }
        _any = true;
        _scene = scene;
        _viewport = viewport;
        (_renderWidth, _renderHeight, _fontBuild) = (renderWidth, renderHeight, fontBuild);
        _items.Clear();
        _looks.Clear();
        for (var i = 0; i < items.Count; i++)
        {
            _items.Add(items[i]);
            _looks.Add(LabelLook.Of(items[i].Label));
        }
        StillFrames = 0;
        return true;
    }

    /// <summary>Forgets the last frame: the next walk counts as changed.</summary>
    public void Forget()
    {
        _any = false;
        _scene = null;
        _items.Clear();
        _looks.Clear();
        StillFrames = 0;
    }

    private bool Same(Scene? scene, IReadOnlyList<UiItem> items, Viewport viewport, int renderWidth, int renderHeight, int fontBuild)
    {
        if (!ReferenceEquals(scene, _scene) || viewport != _viewport || renderWidth != _renderWidth || renderHeight != _renderHeight ||
            fontBuild != _fontBuild || items.Count != _items.Count)
            return false;
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (item.Caret >= 0 || !item.Equals(_items[i]) || !LabelLook.Of(item.Label).Equals(_looks[i]))
                return false;
        }
        return true;
    }

    /// <summary>What the drawing of a text reads from its label rather than from the item.</summary>
    private readonly record struct LabelLook(float FontSize, float Outline, Color OutlineColor, TextAlign Align, Color Color)
    {
        public static LabelLook Of(TextLabel? label) =>
            label == null ? default : new LabelLook(label.FontSize, label.Outline, label.OutlineColor, label.Align, label.Color);
    }
}
