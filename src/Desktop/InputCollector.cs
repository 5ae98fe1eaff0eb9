using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// Turns what the window reports after each poll of its events (was the primary button pressed, released,
/// is it held, where is the pointer) into one <see cref="FrameInput"/> per game frame.
/// Everything that happened since the last frame counts: a press and a release seen in the same frame give
/// both flags (a quick tap), and a change of the held state whose edge the window missed still gives the edge,
/// so the game never sees a pointer that stays held after the button went up. A click that the window saw only
/// as having happened between two polls (<see cref="ClickBetweenPolls"/>) gives a press in the coming frame and
/// a release in the one after, both where the click was. The keys pressed, the text typed and
/// the wheel's turn since the last frame go with it, and the keys held at the last poll.
/// </summary>
public sealed class InputCollector
{
    private bool _down;
    private bool _up;
    private bool _heldAtLastFrame;
    private bool _held;
    private Vector2? _position;
    private bool _clickWaiting;
    private bool _releasing;
    private Vector2 _clickedAt;
    private readonly List<string> _keys = new();
    private readonly List<string> _heldKeys = new();
    private readonly System.Text.StringBuilder _typed = new();
    private float _wheel;
    private bool _letGo;
    private Vector2? _letGoAt;
    private readonly FrameInput _skipped = new();

    /// <summary>True while the game believes the pointer is held.</summary>
    public bool Held => _held;

    /// <summary>One poll's pointer: its edges, its held state and its position in the platform's screen coordinates.</summary>
    public void Sample(bool pressed, bool released, bool held, Vector2 position)
    {
        if (pressed)
            _down = true;
        if (released)
            _up = true;
        // Held without a press we saw (or let go without a release): the edge was missed; make it up.
        if (held && !_held && !pressed)
            _down = true;
        if (!held && _held && !released)
            _up = true;
        _held = held;
        // A click waiting for its release is let go where it was, wherever the pointer went since.
        _position = _releasing && !pressed && !held ? _clickedAt : position;
    }

    /// <summary>
    /// A press and a release that both fell between two polls (a synthetic click, a quick tap): the window's
    /// button state never showed either. The coming frame gets the press, the next one the release, at <paramref name="position"/>.
    /// </summary>
    public void ClickBetweenPolls(Vector2 position)
    {
        _down = true;
        _held = false;
        _clickWaiting = true;
        _clickedAt = position;
        _position = position;
    }

    /// <summary>
    /// The window lost the pointer (focus lost, minimised): a held pointer is let go where it was, in the next frame
    /// that the game runs (however many frames a pause lets go by first, <see cref="SkipFrame"/>).
    /// </summary>
    public void Cancel()
    {
        if (_held || _heldAtLastFrame)
        {
            _up = true;
            _letGo = true;
            _letGoAt = _position;
        }
        _held = false;
    }

    /// <summary>
    /// A frame that the paused game does not run: what the pointer, the keys and the wheel did in it goes by, except
    /// the release that losing the window owes a held pointer, which waits for the first frame that runs.
    /// </summary>
    public void SkipFrame()
    {
        var owed = _letGo;
        var at = _letGoAt;
        TakeFrame(_skipped);
        if (!owed)
            return;
        _letGo = true;
        _letGoAt = at;
        _up = true;
        _heldAtLastFrame = true;
    }

    public void Key(string name)
    {
        if (!_keys.Contains(name))
            _keys.Add(name);
    }

    /// <summary>The keys held down at this poll (each once).</summary>
    public void KeysHeld(IReadOnlyList<string> names)
    {
        _heldKeys.Clear();
        for (var i = 0; i < names.Count; i++)
        {
            if (!_heldKeys.Contains(names[i]))
                _heldKeys.Add(names[i]);
        }
    }

    /// <summary>The mouse wheel turned by this many notches (positive away from the player) at this poll.</summary>
    public void Wheel(float notches)
    {
        if (float.IsFinite(notches))
            _wheel += notches;
    }

    public void Typed(int codepoint)
    {
        if (codepoint is >= 0 and <= 0x10FFFF and not (>= 0xD800 and <= 0xDFFF) && !char.IsControl((char)Math.Min(codepoint, 0xFFFF)))
            _typed.Append(char.ConvertFromUtf32(codepoint));
    }

    /// <summary>The input of the frame about to run; the tracker starts collecting the next one.</summary>
    public FrameInput TakeFrame() => TakeFrame(new FrameInput());

    /// <summary>
    /// As <see cref="TakeFrame()"/>, written into <paramref name="input"/> (its keys replaced): the window's loop
    /// gives the same one every frame, so that a frame's input makes no garbage.
    /// </summary>
    public FrameInput TakeFrame(FrameInput input)
    {
        input.PointerDown = _down;
        // A release only counts for a pointer that went down (in this frame or before).
        input.PointerUp = _up && (_down || _heldAtLastFrame);
        // The release owed since the window was lost comes where the pointer was then, unless it went down again.
        input.PointerPosition = _letGo && !_down ? _letGoAt : _position;
        input.TypedText = _typed.Length == 0 ? "" : _typed.ToString();
        input.Wheel = _wheel;
        input.KeysDown.Clear();
        input.KeysHeld.Clear();
        input.KeysDown.AddRange(_keys);
        input.KeysHeld.AddRange(_heldKeys);
        _down = _up = false;
        _heldAtLastFrame = _held;
        _releasing = false;
        _letGo = false;
        if (_clickWaiting)
        {
            // The click's press went out in this frame: its release goes in the next.
            _clickWaiting = false;
            _releasing = true;
            _up = true;
            _heldAtLastFrame = true;
            _position = _clickedAt;
        }
        _keys.Clear();
        _typed.Clear();
        _wheel = 0f;
        return input;
    }
}
