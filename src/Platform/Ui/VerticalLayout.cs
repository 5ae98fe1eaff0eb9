using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Lays out the rectangles of its object's active children top to bottom inside its own rectangle: the first child
/// at the top (below <see cref="Padding"/>), each next one <see cref="Spacing"/> below the one before, all centred
/// across. Children without a <see cref="UiRect"/> and inactive children take no room. It lays them out when it goes
/// live and again every frame after the frame hooks, so what is drawn and pressed is where the list puts it.
/// </summary>
public sealed class VerticalLayout : Behaviour
{
    /// <summary>Scene data: canvas units between two children.</summary>
    public float Spacing;

    /// <summary>Scene data: canvas units kept free above the first child and below the last.</summary>
    public float Padding;

    /// <summary>Scene data: the own rectangle's height follows the children (for the content of a scroll view), its top edge staying put.</summary>
    public bool FitHeight;

    /// <summary>The height the children take, padding and spacing included, in canvas units.</summary>
    public float ContentHeight
    {
        get
        {
            var height = 2f * Padding;
            var count = 0;
            foreach (var rect in LaidOut())
            {
                height += rect.CanvasRect.Size.Y;
                count++;
            }
            return height + Spacing * Math.Max(0, count - 1);
        }
    }

    /// <summary>Puts the children in place now.</summary>
    public void Layout()
    {
        var own = GetComponent<UiRect>();
        if (own == null)
            return;
        if (FitHeight)
            Fit(own);
        var (min, size) = own.CanvasRect;
        var centreX = min.X + size.X / 2f;
        var top = min.Y + size.Y - Padding;
        foreach (var rect in LaidOut())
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

    /// <summary>Sets the own height to the content's, keeping the top edge where it is.</summary>
    private void Fit(UiRect own)
    {
        var scaleY = own.Transform.LossyScale.Y;
        if (scaleY == 0f)
            return;
        var (min, size) = own.CanvasRect;
        var topEdge = min.Y + size.Y;
        var height = ContentHeight;
        own.Size = new Vector2(own.Size.X, height / scaleY);
        var p = own.Transform.Position;
        var y = topEdge - height + own.Pivot.Y * height;
        if (p.Y != y)
            own.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    private IEnumerable<UiRect> LaidOut()
    {
        foreach (var child in Transform.Children)
        {
            if (!child.GameObject.ActiveSelf || child.GameObject.IsDestroyPending)
                continue;
            var rect = child.GameObject.GetComponent<UiRect>();
            if (rect != null)
                yield return rect;
        }
    }

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        scene.GetSystem(_ => new UiLayouts()).Live.Add(this);
        Layout();
    }

    internal override void Deactivated() => GameObject.Scene?.FindSystem<UiLayouts>()?.Live.Remove(this);

    internal override void DestroyRequested() => Deactivated();

    /// <summary>
    /// The scene's live layouts, laid out again every frame, parents before children. Twice: a list that fits its
    /// height inside another list has its new height the second time its parent places it.
    /// </summary>
    private sealed class UiLayouts : IAnimationPhase
    {
        public readonly List<VerticalLayout> Live = new();

        public void Animate(float deltaTime)
        {
            var layouts = Live.ToArray();
            Array.Sort(layouts, static (a, b) => Depth(a.Transform).CompareTo(Depth(b.Transform)));
            for (var pass = 0; pass < 2; pass++)
            {
                foreach (var layout in layouts)
                    layout.Layout();
            }
        }

        private static int Depth(Transform t)
        {
            var depth = 0;
            for (var p = t.Parent; p != null; p = p.Parent)
                depth++;
            return depth;
        }
    }
}
