using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// What the player did in one frame. Screen coordinates are the platform's own: origin at the
/// bottom left, y up, <see cref="InputState.ScreenWidth"/> by <see cref="InputState.ScreenHeight"/>.
/// A tap (down and up in the same frame) is simply both flags set.
/// </summary>
public sealed class FrameInput
{
    public bool PointerDown { get; set; }
    public bool PointerUp { get; set; }
    /// <summary>Null keeps the last known position.</summary>
    public Vector2? PointerPosition { get; set; }
    public List<string> KeysDown { get; } = new();
    public string TypedText { get; set; } = "";
}

/// <summary>The input of the current frame, as the host fed it.</summary>
public sealed class InputState
{
    public const float DefaultScreenWidth = 1080f;
    public const float DefaultScreenHeight = 1920f;

    public bool PointerDown { get; private set; }
    public bool PointerUp { get; private set; }
    public bool PointerHeld { get; private set; }
    public Vector2 PointerPosition { get; private set; }
    public IReadOnlyList<string> KeysDown => _keys;
    public string TypedText { get; private set; } = "";

    public float ScreenWidth { get; set; } = DefaultScreenWidth;
    public float ScreenHeight { get; set; } = DefaultScreenHeight;

    private readonly List<string> _keys = new();

    internal void Apply(FrameInput? input)
    {
        _keys.Clear();
        if (input == null)
        {
            PointerDown = PointerUp = false;
            TypedText = "";
            return;
        }
        PointerDown = input.PointerDown;
        PointerUp = input.PointerUp;
        if (input.PointerPosition is Vector2 p)
            PointerPosition = p;
        if (PointerDown)
            PointerHeld = true;
        if (PointerUp)
            PointerHeld = false;
        _keys.AddRange(input.KeysDown);
        TypedText = input.TypedText;
    }
}

/// <summary>Input as the scripts see it.</summary>
public static class Input
{
    public static bool PointerDown => Run.Current.Input.PointerDown;
    public static bool PointerUp => Run.Current.Input.PointerUp;
    public static bool PointerHeld => Run.Current.Input.PointerHeld;
    public static Vector2 PointerPosition => Run.Current.Input.PointerPosition;
    public static bool KeyDown(string key) => Run.Current.Input.KeysDown.Contains(key);
    public static string TypedText => Run.Current.Input.TypedText;
}
