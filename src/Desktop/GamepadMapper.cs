namespace ReefBounce.Desktop;

/// <summary>
/// A gamepad as the keys it stands for: the main button (A on an Xbox pad, cross on a PlayStation one) is Space,
/// the pad and the left stick (pushed past half-way) are the arrow keys. Polled once a frame; a button or direction
/// that comes down gives the key's press once, and the key is held for as long as it stays down.
/// </summary>
public sealed class GamepadMapper
{
    /// <summary>How far the stick must be pushed (of 1) to count as a direction.</summary>
    public const float StickThreshold = 0.5f;

    private static readonly string[] Names = { "Space", "Left", "Right", "Up", "Down" };
    private readonly bool[] _was = new bool[Names.Length];
    private readonly bool[] _now = new bool[Names.Length];

    /// <summary>
    /// One poll. <paramref name="stickY"/> is positive downwards, as gamepads report it. The keys that came down are
    /// added to <paramref name="pressed"/>, the keys down now to <paramref name="held"/>.
    /// </summary>
    public void Poll(bool mainButton, bool padLeft, bool padRight, bool padUp, bool padDown, float stickX, float stickY,
        List<string> pressed, List<string> held)
    {
        _now[0] = mainButton;
        _now[1] = padLeft || stickX <= -StickThreshold;
        _now[2] = padRight || stickX >= StickThreshold;
        _now[3] = padUp || stickY <= -StickThreshold;
        _now[4] = padDown || stickY >= StickThreshold;
        for (var i = 0; i < Names.Length; i++)
        {
            if (_now[i] && !_was[i])
                pressed.Add(Names[i]);
            if (_now[i])
                held.Add(Names[i]);
            _was[i] = _now[i];
        }
    }

    /// <summary>The pad went away: nothing of it is held any more.</summary>
    public void Release() => Array.Clear(_was);
}
