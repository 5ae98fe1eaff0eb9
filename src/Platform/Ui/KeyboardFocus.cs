using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The UI without a mouse: Tab (Shift+Tab back) and the arrow keys move a focus over the controls the player can
/// press now, and Enter or Space presses the focused one as a release of the pointer over it would; a gamepad's pad
/// and main button come as the same keys. It works on whatever a scene shows: its stops are the live, interactable
/// controls whose middle the pointer could reach (nothing above them takes the pointer there, so a control under a
/// dimming panel is no stop), except those covering most of the screen (a "tap anywhere" area, which a button
/// beside it stands for). Tab goes in reading order (rows from the top, each from the left), an arrow to the nearest
/// stop that way.
/// <para>
/// The focus shows (<see cref="Shown"/>) once a key has moved or pressed it (or the keys took what a script offered
/// them), and from then on in every scene, moving
/// to the first stop when the one it was on goes away, until the pointer goes down. While the keys hold what a
/// script offered them (<see cref="InputState.OfferKeyGrab"/>), and in the frame they take or let it go, the keys are
/// theirs, as they are a text field's while it is being typed into.
/// </para>
/// </summary>
public sealed class KeyboardFocus
{
    public const string EnterKey = "Enter";
    public const string KeypadEnterKey = "KpEnter";
    public const string SpaceKey = "Space";

    /// <summary>Stops are in one row when their middles are this close in height (canvas units).</summary>
    private const float RowTolerance = 40f;

    /// <summary>A control covering this share of the screen or more is a "tap anywhere" area, not a stop.</summary>
    private const float ScreenCover = 0.75f;

    private readonly UiControls _controls;
    private readonly Scene _scene;
    private readonly UiTree _tree = new();
    private readonly List<UiControl> _stops = new();
    private readonly List<UiControl> _stopsBeforePress = new();
    private bool _pressedByKey;
    private readonly Predicate<UiControl> _notStop;
    private UiControl? _focus;

    internal KeyboardFocus(UiControls controls, Scene scene)
    {
        _controls = controls;
        _scene = scene;
        _notStop = c => !IsStop(c);
    }

    /// <summary>The control the keys would press, while the focus shows.</summary>
    public UiControl? Focused => Shown ? _focus : null;

    /// <summary>The focus ring is to be drawn: keys have been used, something can be focused, and the keys are not holding a grab.</summary>
    public bool Shown => Run.Current.Input.KeyNavigation && _focus != null && !Run.Current.Input.KeyPointerHeld;

    /// <summary>The controls the keys can reach now, in reading order.</summary>
    public IReadOnlyList<UiControl> Stops
    {
        get
        {
            CollectStops();
            return _stops;
        }
    }

    /// <summary>The control step's keyboard part; <paramref name="editing"/>: a text field took this frame's keys.</summary>
    internal void Process(InputState input, bool editing)
    {
        if (input.PointerDown && !input.KeyPointerHeld)
            input.KeyNavigation = false; // the mouse has taken over
        if (!input.KeyNavigation && _focus != null && !IsStop(_focus))
            _focus = null;
        if (_pressedByKey)
            FollowIntoWhatOpened();
        if (input.KeyNavigation && (_focus == null || !IsStop(_focus)))
        {
            _focus = FirstStop();
            Reveal(_focus);
        }
        if (input.KeyNavigation && _controls.Focused is { } typedInto)
            _focus = typedInto; // Tab from field to field while typing: the ring goes along
        if (editing || input.KeysTakenByGrab)
            return;

        var key = NavigationKey(input);
        if (key == null)
            return;
        if (!input.KeyNavigation)
        {
            // The first key shows the focus where it is (or on the first stop) and does nothing else.
            input.KeyNavigation = true;
            if (_focus == null || !IsStop(_focus))
                _focus = FirstStop();
            return;
        }
        if (_focus == null)
            return;
        switch (key)
        {
            case EnterKey or KeypadEnterKey or SpaceKey:
                CollectStops();
                _stopsBeforePress.Clear();
                _stopsBeforePress.AddRange(_stops);
                _pressedByKey = true;
                _focus.Released(_controls);
                break;
            case TextInput.TabKey:
                var back = input.Shifted;
                _focus = Next(_focus, back ? -1 : 1) ?? _focus;
                Reveal(_focus);
                break;
            default:
                _focus = Nearest(_focus, Direction(key)) ?? _focus;
                Reveal(_focus);
                break;
        }
    }

    /// <summary>
    /// The frame after a press by the keys: when it opened a panel over the screen (stops went and others came) while
    /// the pressed control stays reachable, as an entry that also closes its panel does, the focus goes to the first
    /// of the new stops, as it would if the pressed control had gone.
    /// </summary>
    private void FollowIntoWhatOpened()
    {
        _pressedByKey = false;
        if (_focus == null || !IsStop(_focus))
        {
            _stopsBeforePress.Clear();
            return; // the usual way: the focus goes to the first stop
        }
        CollectStops();
        UiControl? firstNew = null;
        foreach (var stop in _stops)
        {
            if (!_stopsBeforePress.Contains(stop))
            {
                firstNew = stop;
                break;
            }
        }
        var someWent = false;
        foreach (var stop in _stopsBeforePress)
            someWent |= !_stops.Contains(stop);
        _stopsBeforePress.Clear();
        if (firstNew != null && someWent)
        {
            _focus = firstNew;
            Reveal(_focus);
        }
    }

    /// <summary>A control went dark or is being destroyed: the focus leaves it.</summary>
    internal void Forget(UiControl control)
    {
        if (ReferenceEquals(_focus, control))
            _focus = null;
    }

    private static string? NavigationKey(InputState input)
    {
        foreach (var key in input.KeysDown)
        {
            if (key == SpaceKey && input.GrabKeyClaimed)
                continue; // a script's key this frame (the swimming creature's), not the ring's
            if (key is EnterKey or KeypadEnterKey or SpaceKey or TextInput.TabKey or "Up" or "Down" or "Left" or "Right")
                return key;
        }
        return null;
    }

    private static Vector2 Direction(string key) => key switch
    {
        "Up" => Vector2.UnitY,
        "Down" => -Vector2.UnitY,
        "Left" => -Vector2.UnitX,
        _ => Vector2.UnitX,
    };

    private UiControl? FirstStop()
    {
        CollectStops();
        return _stops.Count > 0 ? _stops[0] : null;
    }

    private UiControl? Next(UiControl from, int step)
    {
        CollectStops();
        if (_stops.Count == 0)
            return null;
        var at = _stops.IndexOf(from);
        if (at < 0)
            return _stops[0];
        return _stops[(at + step + _stops.Count) % _stops.Count];
    }

    /// <summary>
    /// The stop nearest that way: the least distance along the direction plus twice the distance across it. Across is
    /// measured to the stop's edge, so a wide control straight that way is not passed over for a narrow one off to the side.
    /// </summary>
    private UiControl? Nearest(UiControl from, Vector2 direction)
    {
        CollectStops();
        var origin = Middle(from);
        var side = new Vector2(direction.Y, -direction.X);
        UiControl? best = null;
        var bestScore = float.MaxValue;
        foreach (var stop in _stops)
        {
            if (ReferenceEquals(stop, from))
                continue;
            var (min, size) = stop.GetComponent<UiRect>()!.CanvasRect;
            var offset = min + size / 2f - origin;
            var along = Vector2.Dot(offset, direction);
            if (along <= 1f)
                continue;
            var halfSpan = MathF.Abs(Vector2.Dot(size / 2f, side));
            var across = MathF.Max(0f, MathF.Abs(Vector2.Dot(offset, side)) - halfSpan);
            var score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = stop;
            }
        }
        return best;
    }

    private static readonly Comparer<UiControl> LeftFirst = Comparer<UiControl>.Create(static (a, b) => Middle(a).X.CompareTo(Middle(b).X));

    private static Vector2 Middle(UiControl control)
    {
        var (min, size) = control.GetComponent<UiRect>()!.CanvasRect;
        return min + size / 2f;
    }

    /// <summary>Can the keys reach it: live, interactable, not covering the screen, and the topmost thing at its middle (or something of its own).</summary>
    private bool IsStop(UiControl control)
    {
        if (!control.CanReceive || control.GameObject.Scene != _scene)
            return false;
        var (min, size) = control.GetComponent<UiRect>()!.CanvasRect;
        if (size.X <= 0f || size.Y <= 0f)
            return false;
        var input = Run.Current.Input;
        if (size.X * size.Y >= ScreenCover * input.ScreenWidth * input.ScreenHeight)
            return false;
        var middle = min + size / 2f;
        // Scrolled out of its view: a stop when the view is (focusing it scrolls it into sight).
        if (ViewOf(control) is { } view && view.GetComponent<UiRect>() is { } viewRect && !viewRect.Contains(middle))
        {
            var (viewMin, viewSize) = viewRect.CanvasRect;
            return Holds(view.GameObject, _controls.HitTest(viewMin + viewSize / 2f));
        }
        return Holds(control.GameObject, _controls.HitTest(middle));
    }

    /// <summary>The hit is the object or something below it.</summary>
    private static bool Holds(GameObject o, Component? hit)
    {
        for (var t = hit?.GameObject.Transform; t != null; t = t.Parent)
        {
            if (ReferenceEquals(t.GameObject, o))
                return true;
        }
        return false;
    }

    /// <summary>The nearest live scroll view above the control, if any.</summary>
    private static ScrollView? ViewOf(UiControl control)
    {
        for (var t = control.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { IsLive: true } view)
                return view;
        }
        return null;
    }

    /// <summary>Scrolls the view the focus is in just far enough that the focused control lies inside it.</summary>
    private void Reveal(UiControl? control)
    {
        if (control == null || ViewOf(control) is not { } view || view.GetComponent<UiRect>() is not { } viewRect)
            return;
        view.Apply();
        var (min, size) = control.GetComponent<UiRect>()!.CanvasRect;
        var (viewMin, viewSize) = viewRect.CanvasRect;
        var axis = view.Horizontal ? 0 : 1;
        var low = min[axis] - viewMin[axis];                                  // > 0: inside past the low edge
        var high = viewMin[axis] + viewSize[axis] - (min[axis] + size[axis]); // > 0: inside before the high edge
        // Vertically the offset grows as the content moves up; across, as it moves left.
        var change = 0f;
        if (view.Horizontal)
            change = high < 0f ? -high : low < 0f ? low : 0f;
        else
            change = low < 0f ? -low : high < 0f ? high : 0f;
        if (change != 0f)
        {
            view.Velocity = 0f;
            view.ScrollOffset += change;
        }
    }

    /// <summary>Every stop of the scene now, in reading order: rows from the top, each from the left.</summary>
    private void CollectStops()
    {
        // The same walk the UI is drawn and hit-tested from.
        _tree.Build(_scene, items: false);
        _tree.Controls(_stops);
        _stops.RemoveAll(_notStop);
        // Rows from the top (middles within a tolerance of the row's first), each row from the left.
        _stops.Sort(static (a, b) => Middle(b).Y.CompareTo(Middle(a).Y));
        for (var start = 0; start < _stops.Count;)
        {
            var top = Middle(_stops[start]).Y;
            var end = start + 1;
            while (end < _stops.Count && top - Middle(_stops[end]).Y <= RowTolerance)
                end++;
            _stops.Sort(start, end - start, LeftFirst);
            start = end;
        }
    }
}
