using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The pointer's side of the scene's UI, run in the control step of every frame. It finds the topmost control under
/// the pointer, the one drawn last: hierarchy order (a parent before its children, children in order), top-level
/// objects by their canvas's sorting order (outside a canvas counts as 0; equal orders keep the scene's order).
/// Inactive objects and disabled controls take no part; a control that is not interactable, or an image that is a
/// raycast target, takes the pointer and gives nothing to the ones below it.
/// A control is released when the pointer comes up over the same control it went down on (both in one frame is a tap).
/// A press inside a <see cref="ScrollView"/> that moves up or down past the view's threshold becomes a drag of the
/// view, and the control it began on is released without being called.
/// </summary>
public sealed class UiControls : IControlPhase
{
    private readonly Scene _scene;
    private readonly List<(int Order, int Index, GameObject Root)> _roots = new();
    private readonly Stack<(Transform Node, bool Clipped)> _stack = new();
    private UiControl? _pressed;
    private UiControl? _hovered;
    private TextInput? _focused;
    private ScrollView? _scroll;
    private float _dragStartY;
    private float _dragStartOffset;
    private bool _dragging;

    public UiControls(Scene scene)
    {
        _scene = scene;
    }

    /// <summary>The control the pointer went down on, while it is held.</summary>
    public UiControl? Pressed => _pressed;

    /// <summary>The control under the pointer.</summary>
    public UiControl? Hovered => _hovered;

    /// <summary>The text input typing goes to.</summary>
    public TextInput? Focused => _focused;

    /// <summary>The scroll view being dragged (past its threshold) by the held pointer.</summary>
    public ScrollView? Dragging => _dragging ? _scroll : null;

    /// <summary>The pointer in canvas units (origin at the canvas's centre, y up).</summary>
    public static Vector2 CanvasPointer => ToCanvas(Run.Current.Input);

    internal static Vector2 ToCanvas(InputState input) =>
        UiRect.ScreenToCanvas(input.PointerPosition, input.ScreenWidth, input.ScreenHeight);

    public void ProcessControls(InputState input)
    {
        // Typing first: what was typed this frame belongs to the field that had the focus when the frame began.
        if (_focused != null)
            Edit(_focused, input);

        if (_pressed != null && !_pressed.CanReceive)
            ClearPressed();

        var point = ToCanvas(input);
        var hit = HitTest(point);
        var target = hit is UiControl { CanReceive: true } control ? control : null;
        SetHovered(target);

        if (input.PointerDown)
        {
            ClearPressed();
            if (target != null)
            {
                _pressed = target;
                target.IsPressed = true;
            }
            _scroll = hit?.GameObject.GetComponentInParent<ScrollView>();
            _dragging = false;
            if (_scroll != null)
            {
                _scroll.Apply(); // the content may have changed size since it was last placed
                _dragStartY = point.Y;
                _dragStartOffset = _scroll.ScrollOffset;
            }
        }

        if (_scroll != null)
            Drag(point.Y);

        if (input.PointerUp)
        {
            var pressed = _pressed;
            ClearPressed();
            _scroll = null;
            _dragging = false;
            if (_focused != null && !ReferenceEquals(target, _focused))
                EndEdit();
            if (pressed != null && ReferenceEquals(pressed, target))
                pressed.Released(this);
        }
    }

    /// <summary>
    /// What takes the pointer at a canvas point: the topmost live control (interactable or not) or raycast-target
    /// image there, or null.
    /// </summary>
    public Component? HitTest(Vector2 canvasPoint)
    {
        _roots.Clear();
        for (var i = 0; i < _scene.Roots.Count; i++)
        {
            var root = _scene.Roots[i];
            _roots.Add((root.GetComponent<Canvas>()?.SortingOrder ?? 0, i, root));
        }
        _roots.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));

        Component? top = null;
        foreach (var (_, _, root) in _roots)
        {
            _stack.Clear();
            _stack.Push((root.Transform, false));
            while (_stack.Count > 0)
            {
                var (t, clipped) = _stack.Pop();
                var o = t.GameObject;
                if (!o.ActiveSelf || o.IsDestroyed || o.IsDestroyPending)
                    continue;
                if (!clipped)
                {
                    var taker = PointerTaker(o, canvasPoint);
                    if (taker != null)
                        top = taker; // later in drawing order is on top
                    // Outside a scroll view, nothing inside it takes the pointer.
                    if (o.GetComponent<ScrollView>() is { IsLive: true } view && !view.GetComponent<UiRect>()!.Contains(canvasPoint))
                        clipped = true;
                }
                for (var i = t.ChildCount - 1; i >= 0; i--)
                    _stack.Push((t.GetChild(i), clipped));
            }
        }
        return top;
    }

    private static Component? PointerTaker(GameObject o, Vector2 point)
    {
        var rect = o.GetComponent<UiRect>();
        if (rect == null || !rect.Contains(point))
            return null;
        Component? blocker = null;
        foreach (var c in o.Components)
        {
            if (c is UiControl { Enabled: true } control)
                return control;
            if (blocker == null && (c is Image { Enabled: true, RaycastTarget: true } || c is ScrollView { Enabled: true }))
                blocker = c;
        }
        return blocker;
    }

    /// <summary>Gives the focus to a text input, ending the edit of the one that had it.</summary>
    internal void Focus(TextInput input)
    {
        if (ReferenceEquals(_focused, input))
            return;
        if (_focused != null)
            EndEdit();
        _focused = input;
        input.IsFocused = true;
    }

    /// <summary>A control went dark or is being destroyed: it loses every state, and a focused field its focus (no end of edit is told).</summary>
    internal void Forget(UiControl control)
    {
        if (ReferenceEquals(_pressed, control))
            _pressed = null;
        if (ReferenceEquals(_hovered, control))
            _hovered = null;
        if (ReferenceEquals(_focused, control))
            _focused = null;
        control.IsPressed = false;
        control.IsHovered = false;
        if (control is TextInput text)
            text.IsFocused = false;
    }

    /// <summary>A scroll view went dark: a drag on it ends.</summary>
    internal void Forget(ScrollView view)
    {
        if (!ReferenceEquals(_scroll, view))
            return;
        _scroll = null;
        _dragging = false;
    }

    /// <summary>The held pointer is at <paramref name="y"/>: past the threshold the press becomes a drag, which scrolls the view.</summary>
    private void Drag(float y)
    {
        var view = _scroll!;
        if (!view.IsLive)
        {
            Forget(view);
            return;
        }
        var moved = y - _dragStartY;
        if (!_dragging && MathF.Abs(moved) >= view.DragThreshold)
        {
            _dragging = true;
            ClearPressed();
        }
        if (_dragging)
            view.ScrollOffset = _dragStartOffset + moved;
    }

    private void Edit(TextInput field, InputState input)
    {
        if (!field.CanReceive)
        {
            EndEdit();
            return;
        }
        if (input.TypedText.Length > 0)
            field.Type(input.TypedText);
        var enter = false;
        foreach (var key in input.KeysDown)
        {
            if (key == TextInput.BackspaceKey)
                field.Backspace();
            else if (key == TextInput.EnterKey)
                enter = true;
        }
        if (enter)
            EndEdit();
    }

    private void EndEdit()
    {
        var field = _focused;
        _focused = null;
        field?.EndEdit();
    }

    private void SetHovered(UiControl? control)
    {
        if (ReferenceEquals(_hovered, control))
            return;
        if (_hovered != null)
            _hovered.IsHovered = false;
        _hovered = control;
        if (control != null)
            control.IsHovered = true;
    }

    private void ClearPressed()
    {
        if (_pressed != null)
            _pressed.IsPressed = false;
        _pressed = null;
    }
}
