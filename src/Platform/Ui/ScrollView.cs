using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A window onto content taller than itself (often a <see cref="VerticalLayout"/> with its height fitted): the
/// content's top edge sits <see cref="ScrollOffset"/> above the view's top edge. Dragging the pointer up or down
/// from anywhere inside the view, by more than <see cref="DragThreshold"/>, scrolls it; the control the drag began on
/// is then not pressed any more, so letting go does not release it. What lies outside the view takes no pointer.
/// </summary>
public sealed class ScrollView : Behaviour
{
    /// <summary>Scene data: the rectangle that scrolls, a child of the view.</summary>
    public UiRect? Content;

    /// <summary>Scene data: how far, in canvas units, the pointer moves up or down before a press becomes a drag.</summary>
    public float DragThreshold = 20f;

    private float _offset;

    /// <summary>How far the content is scrolled up, in canvas units: 0 shows its top, <see cref="MaxOffset"/> its bottom.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(value, 0f, MaxOffset);
            Apply();
        }
    }

    /// <summary>How far the content can scroll: how much taller than the view it is.</summary>
    public float MaxOffset
    {
        get
        {
            var view = GetComponent<UiRect>();
            if (view == null || Content == null || Content.IsDestroyed)
                return 0f;
            return MathF.Max(0f, Content.CanvasRect.Size.Y - view.CanvasRect.Size.Y);
        }
    }

    internal bool IsLive => IsActiveAndEnabled && !GameObject.IsDestroyPending && GetComponent<UiRect>() != null;

    /// <summary>Clamps the offset again (the content may have changed size) and puts the content in place.</summary>
    internal void Apply()
    {
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        var view = GetComponent<UiRect>();
        if (view == null || Content == null || Content.IsDestroyed)
            return;
        var (viewMin, viewSize) = view.CanvasRect;
        var (_, contentSize) = Content.CanvasRect;
        var top = viewMin.Y + viewSize.Y + _offset;
        var p = Content.Transform.Position;
        var y = top - contentSize.Y + Content.Pivot.Y * contentSize.Y;
        if (p.Y != y)
            Content.Transform.Position = new Vector3(p.X, y, p.Z);
    }

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        scene.GetSystem(s => new UiControls(s));
        Apply();
    }

    internal override void Deactivated() => GameObject.Scene?.FindSystem<UiControls>()?.Forget(this);

    internal override void DestroyRequested() => Deactivated();
}
