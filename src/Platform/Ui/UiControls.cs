using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The pointer's side of the scene's UI, run in the control step of every frame. It finds the topmost control under
/// the pointer, the one drawn last: hierarchy order (a parent before its children, children in order), top-level
/// objects by their canvas's sorting order (outside a canvas counts as 0; equal orders keep the scene's order).
/// Inactive objects and disabled controls take no part; a control that is not interactable, or an image that is a
/// raycast target, takes the pointer and gives nothing to the ones below it (a slider that is only a gauge lets it
/// through).
/// A control is released when the pointer comes up over the same control it went down on (both in one frame is a tap).
/// A press that the UI takes is hidden from the world (<see cref="InputState.PointerOverUi"/>).
/// A press inside a <see cref="ScrollView"/> that moves along the view's axis past its threshold becomes a drag of the
/// view (of the innermost view along whose axis it moved), and the control it began on is released without being
/// called; let go, the view coasts. The wheel scrolls the innermost view under the pointer. The focused
/// <see cref="TextInput"/> gets the frame's typing and keys; held keys repeat.
/// </summary>
public sealed class UiControls : IControlPhase
{
    /// <summary>A held key first repeats this many seconds after it went down…</summary>
    public const float RepeatDelay = 0.5f;

    /// <summary>…and then every this many seconds.</summary>
    public const float RepeatInterval = 0.05f;

    private static readonly string[] RepeatingKeys =
    {
        TextInput.BackspaceKey, TextInput.DeleteKey, TextInput.LeftKey, TextInput.RightKey,
    };

    private readonly Scene _scene;
    private readonly UiTree _tree = new();
    private readonly List<ScrollView> _coasting = new();
    private readonly List<TextInput> _fields = new();
    private UiControl? _pressed;
    private UiControl? _hovered;
    private TextInput? _focused;
    private ScrollView? _scroll;
    private GameObject? _pressedOn;
    private Vector2 _dragStart;
    private float _dragStartOffset;
    private float _lastOffset;
    private bool _dragging;
    private string? _repeatKey;
    private float _repeatHeld;
    private float _repeatNext;

    public UiControls(Scene scene)
    {
        _scene = scene;
        Keys = new KeyboardFocus(this, scene);
    }

    /// <summary>The keys' side: the focus that Tab and the arrows move and Enter presses.</summary>
    public KeyboardFocus Keys { get; }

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
        var deltaTime = Run.Current.Time.DeltaTime;
        var editing = _focused != null;
        // Typing first: what was typed this frame belongs to the field that had the focus when the frame began.
        if (_focused != null)
            Edit(_focused, input, deltaTime);

        if (_pressed != null && !_pressed.CanReceive)
            ClearPressed();
        Coast(deltaTime);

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
            _pressedOn = hit?.GameObject;
            _scroll = null;
            _dragging = false;
            _dragStart = point;
            // A press stops a coasting view under it.
            for (var view = FindView(_pressedOn); view != null; view = FindView(view.Transform.Parent?.GameObject))
                view.Velocity = 0f;
        }

        if (_pressedOn != null && (input.PointerHeld || input.PointerUp))
            Drag(point, deltaTime);
        if (_pressed is Slider slider && (input.PointerHeld || input.PointerUp))
            slider.Follow(point.X);

        if (input.Wheel != 0f && hit != null)
            Wheel(FindView(hit.GameObject), input.Wheel);

        if (input.PointerUp)
        {
            var pressed = _pressed;
            ClearPressed();
            if (_dragging && _scroll is { IsLive: true, Inertia: true } view && view.Velocity != 0f && !_coasting.Contains(view))
                _coasting.Add(view);
            else if (_scroll != null)
                _scroll.Velocity = 0f;
            _scroll = null;
            _pressedOn = null;
            _dragging = false;
            if (_focused != null && !ReferenceEquals(target, _focused))
                EndEdit();
            if (pressed != null && ReferenceEquals(pressed, target))
                pressed.Released(this);
        }

        Keys.Process(input, editing);
        input.UiHandledPointer(hit != null);
    }

    /// <summary>
    /// What takes the pointer at a canvas point: the topmost live control (interactable or not) or raycast-target
    /// image there, or null. It walks the same tree the UI is drawn from (<see cref="UiTree"/>).
    /// </summary>
    public Component? HitTest(Vector2 canvasPoint)
    {
        _tree.Build(_scene, items: false);
        return _tree.TakerAt(canvasPoint);
    }

    /// <summary>Gives the focus to a text input, ending the edit of the one that had it.</summary>
    internal void Focus(TextInput input)
    {
        if (ReferenceEquals(_focused, input))
            return;
        if (_focused != null)
            EndEdit();
        _focused = input;
        _repeatKey = null;
        input.Focused();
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
        Keys.Forget(control);
        control.IsPressed = false;
        control.IsHovered = false;
        if (control is TextInput text)
            text.IsFocused = false;
    }

    /// <summary>A scroll view went dark: a drag on it ends.</summary>
    internal void Forget(ScrollView view)
    {
        _coasting.Remove(view);
        if (!ReferenceEquals(_scroll, view))
            return;
        _scroll = null;
        _dragging = false;
    }

    /// <summary>
    /// The held pointer is at <paramref name="point"/>: once it has moved past a view's threshold along that view's
    /// axis the press becomes a drag of the innermost such view, which then follows the pointer.
    /// </summary>
    private void Drag(Vector2 point, float deltaTime)
    {
        if (!_dragging)
        {
            var moved = point - _dragStart;
            for (var view = FindView(_pressedOn); view != null; view = FindView(view.Transform.Parent?.GameObject))
            {
                if (MathF.Abs(view.Horizontal ? moved.X : moved.Y) < view.DragThreshold)
                    continue;
                view.Apply(); // the content may have changed size since it was last placed
                _scroll = view;
                _dragging = true;
                _dragStartOffset = view.ScrollOffset;
                _lastOffset = view.ScrollOffset;
                view.Velocity = 0f;
                _coasting.Remove(view);
                ClearPressed();
                break;
            }
            if (!_dragging)
                return;
        }
        var dragged = _scroll!;
        if (!dragged.IsLive)
        {
            Forget(dragged);
            return;
        }
        // From the point where the drag began, so the content stays under the finger.
        dragged.ScrollOffset = dragged.Dragged(_dragStartOffset, dragged.Along(point) - dragged.Along(_dragStart)) ;
        if (deltaTime > 0f)
        {
            // The speed of the last frames, smoothed, is what a release hands on to the coasting.
            var speed = (dragged.ScrollOffset - _lastOffset) / deltaTime;
            dragged.Velocity = dragged.Velocity + (speed - dragged.Velocity) * MathF.Min(1f, deltaTime * 10f);
        }
        _lastOffset = dragged.ScrollOffset;
    }

    private void Wheel(ScrollView? view, float notches)
    {
        if (view == null || !view.IsLive)
            return;
        view.Velocity = 0f;
        _coasting.Remove(view);
        view.Apply();
        view.ScrollOffset -= notches * view.WheelStep;
    }

    private void Coast(float deltaTime)
    {
        for (var i = _coasting.Count - 1; i >= 0; i--)
        {
            var view = _coasting[i];
            if (!view.IsLive || !view.Coast(deltaTime))
                _coasting.RemoveAt(i);
        }
    }

    /// <summary>The nearest live scroll view at or above the object.</summary>
    private static ScrollView? FindView(GameObject? o)
    {
        for (var t = o?.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { IsLive: true } view)
                return view;
        }
        return null;
    }

    private void Edit(TextInput field, InputState input, float deltaTime)
    {
        if (!field.CanReceive)
        {
            EndEdit();
            return;
        }
        if (input.TypedText.Length > 0)
            field.Type(input.TypedText);
        var keys = input.KeysDown;
        for (var i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            if (key is TextInput.EnterKey or TextInput.KeypadEnterKey)
            {
                EndEdit();
                return;
            }
            if (key == TextInput.EscapeKey)
            {
                _focused = null;
                _repeatKey = null;
                field.Cancel();
                return;
            }
            if (key == TextInput.TabKey)
            {
                var back = input.Shifted;
                var next = NextField(field, back ? -1 : 1);
                EndEdit();
                if (next != null && ReferenceEquals(_focused, null))
                    Focus(next);
                return;
            }
            if (Array.IndexOf(RepeatingKeys, key) >= 0)
            {
                _repeatKey = key;
                _repeatHeld = 0f;
                _repeatNext = RepeatDelay;
            }
            Press(field, key);
            if (!ReferenceEquals(_focused, field))
                return;
        }
        // A key held on repeats: first after the delay, then at the interval.
        if (_repeatKey == null)
            return;
        if (!Held(input, _repeatKey))
        {
            _repeatKey = null;
            return;
        }
        if (Contains(keys, _repeatKey))
            return;
        _repeatHeld += deltaTime;
        while (_repeatHeld >= _repeatNext)
        {
            Press(field, _repeatKey);
            _repeatNext += RepeatInterval;
        }
    }

    private static void Press(TextInput field, string key)
    {
        switch (key)
        {
            case TextInput.BackspaceKey:
                field.Backspace();
                break;
            case TextInput.DeleteKey:
                field.Delete();
                break;
            case TextInput.LeftKey:
                field.Move(-1);
                break;
            case TextInput.RightKey:
                field.Move(1);
                break;
            case TextInput.HomeKey:
                field.MoveTo(0);
                break;
            case TextInput.EndKey:
                field.MoveTo(field.Text.Length);
                break;
        }
    }

    private static bool Held(InputState input, string key) => Contains(input.KeysHeld, key);

    private static bool Contains(IReadOnlyList<string> keys, string key)
    {
        for (var i = 0; i < keys.Count; i++)
        {
            if (keys[i] == key)
                return true;
        }
        return false;
    }

    /// <summary>The live field after (or before) <paramref name="from"/> in drawing order, round to the first; null when it is the only one.</summary>
    private TextInput? NextField(TextInput from, int step)
    {
        _tree.Build(_scene, items: false);
        _tree.Fields(_fields);
        if (_fields.Count < 2)
            return null;
        var at = _fields.IndexOf(from);
        return at < 0 ? _fields[0] : _fields[(at + step + _fields.Count) % _fields.Count];
    }

    private void EndEdit()
    {
        var field = _focused;
        _focused = null;
        _repeatKey = null;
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
