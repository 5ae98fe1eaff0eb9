using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A window onto content larger than itself (often a <see cref="VerticalLayout"/> or <see cref="GridLayout"/> fitted
/// to its children). Vertical (the default): the content's top edge sits <see cref="ScrollOffset"/> above the view's
/// top edge. <see cref="Horizontal"/>: the content's left edge sits <see cref="ScrollOffset"/> left of the view's.
/// The offset is always clamped to the content's ends.
/// <para>
/// Dragging the pointer along the view's axis from anywhere inside it, by more than <see cref="DragThreshold"/>,
/// scrolls it; the control the drag began on is then not pressed any more, so letting go does not release it. Let go
/// while moving, the content coasts on and slows down (<see cref="Inertia"/>, <see cref="DecelerationRate"/>), and
/// stops at an end. The mouse wheel over the view scrolls it by <see cref="WheelStep"/> a notch. What lies outside the
/// view takes no pointer and is not drawn.
/// </para>
/// </summary>
public sealed class ScrollView : Behaviour
{
    /// <summary>Scene data: the rectangle that scrolls, a child of the view.</summary>
    public UiRect? Content;

    /// <summary>Scene data: scrolls across instead of up and down.</summary>
    public bool Horizontal;

    /// <summary>Scene data: how far, in canvas units, the pointer moves along the axis before a press becomes a drag.</summary>
    public float DragThreshold = 20f;

    /// <summary>Scene data: a drag let go while moving coasts on.</summary>
    public bool Inertia = true;

    /// <summary>Scene data: the share of its speed a coasting view keeps after one second (0: stops at once).</summary>
    public float DecelerationRate = 0.135f;

    /// <summary>Scene data: canvas units scrolled by one notch of the mouse wheel.</summary>
    public float WheelStep = 120f;

    private float _offset;

    /// <summary>How far the content is scrolled, in canvas units: 0 shows its top (left) edge, <see cref="MaxOffset"/> its bottom (right) one.</summary>
    public float ScrollOffset
    {
        get => _offset;
        set
        {
            _offset = Math.Clamp(float.IsFinite(value) ? value : 0f, 0f, MaxOffset);
            Apply();
        }
    }

    /// <summary>How fast the content coasts, in canvas units a second along <see cref="ScrollOffset"/> (0 at rest).</summary>
    public float Velocity { get; internal set; }

    /// <summary>How far the content can scroll: how much taller (wider) than the view it is.</summary>
    public float MaxOffset
    {
        get
        {
            var view = GetComponent<UiRect>();
            if (view == null || Content == null || Content.IsDestroyed)
                return 0f;
            var axis = Horizontal ? 0 : 1;
            return MathF.Max(0f, Content.CanvasRect.Size[axis] - view.CanvasRect.Size[axis]);
        }
    }

    internal bool IsLive => IsActiveAndEnabled && !GameObject.IsDestroyPending && GetComponent<UiRect>() != null;

    /// <summary>The pointer's coordinate along the view's axis.</summary>
    internal float Along(Vector2 point) => Horizontal ? point.X : point.Y;

    /// <summary>The offset a drag that began at <paramref name="startOffset"/> gives after the pointer moved <paramref name="moved"/> along the axis.</summary>
    internal float Dragged(float startOffset, float moved) => Horizontal ? startOffset - moved : startOffset + moved;

    /// <summary>One frame of coasting; false once the view is at rest.</summary>
    internal bool Coast(float deltaTime)
    {
        if (!Inertia || Velocity == 0f || deltaTime <= 0f)
        {
            Velocity = 0f;
            return false;
        }
        var before = _offset;
        ScrollOffset = _offset + Velocity * deltaTime;
        Velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), deltaTime);
        // At an end, or slow enough to stop.
        if (_offset == before || MathF.Abs(Velocity) < 1f)
            Velocity = 0f;
        return Velocity != 0f;
    }

    /// <summary>Clamps the offset again (the content may have changed size) and puts the content in place.</summary>
    internal void Apply()
    {
        _offset = Math.Clamp(_offset, 0f, MaxOffset);
        var view = GetComponent<UiRect>();
        if (view == null || Content == null || Content.IsDestroyed)
            return;
        var (viewMin, viewSize) = view.CanvasRect;
        var (_, contentSize) = Content.CanvasRect;
        var p = Content.Transform.Position;
        if (Horizontal)
        {
            var left = viewMin.X - _offset;
            var x = left + Content.Pivot.X * contentSize.X;
            if (p.X != x)
                Content.Transform.Position = new Vector3(x, p.Y, p.Z);
            return;
        }
        var top = viewMin.Y + viewSize.Y + _offset;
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

    internal override void Deactivated()
    {
        Velocity = 0f;
        GameObject.Scene?.FindSystem<UiControls>()?.Forget(this);
    }

    internal override void DestroyRequested() => Deactivated();
}
