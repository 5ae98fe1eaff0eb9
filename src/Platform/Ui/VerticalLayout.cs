using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Lays out the rectangles of its object's active children top to bottom inside its own rectangle: the first child
/// at the top (below <see cref="Padding"/>), each next one <see cref="Spacing"/> below the one before, all centred
/// across (see <see cref="LayoutGroup"/> for when).
/// </summary>
public sealed class VerticalLayout : LayoutGroup
{
    /// <summary>Scene data: canvas units between two children.</summary>
    public float Spacing;

    /// <summary>Scene data: canvas units kept free above the first child and below the last.</summary>
    public float Padding;

    /// <summary>Scene data: the own rectangle's height follows the children (for the content of a scroll view), its top edge staying put.</summary>
    public bool FitHeight;

    private readonly List<UiRect> _children = new();

    /// <summary>The height the children take, padding and spacing included, in canvas units.</summary>
    public float ContentHeight
    {
        get
        {
            LaidOut(_children);
            var height = 2f * Padding;
            foreach (var rect in _children)
                height += rect.CanvasRect.Size.Y;
            return height + Spacing * Math.Max(0, _children.Count - 1);
        }
    }

    public override void Layout()
    {
        var own = GetComponent<UiRect>();
        if (own == null)
            return;
        if (FitHeight)
            GridLayout.FitHeightTo(own, ContentHeight);
        var (min, size) = own.CanvasRect;
        var centreX = min.X + size.X / 2f;
        var top = min.Y + size.Y - Padding;
        LaidOut(_children);
        foreach (var rect in _children)
        {
            var (_, childSize) = rect.CanvasRect;
            var p = rect.Transform.Position;
            var x = centreX - childSize.X / 2f + rect.Pivot.X * childSize.X;
            var y = top - childSize.Y + rect.Pivot.Y * childSize.Y;
            if (p.X != x || p.Y != y)
                rect.Transform.Position = new Vector3(x, y, p.Z);
            top -= childSize.Y + Spacing;
        }
    }
}
