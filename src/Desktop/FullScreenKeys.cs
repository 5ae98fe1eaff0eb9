using Raylib_cs;

namespace ReefBounce.Desktop;

/// <summary>
/// Picks the full-screen keys (F11, Alt+Enter) out of one poll's pressed keys, so that they toggle the window and
/// never reach the game. Alt counts when it was held at this poll or the last one, or went down in this poll ahead
/// of Enter: a quick chord whose Alt is already up when the frame reads the keys is still Alt+Enter, not an Enter
/// that presses the control in the focus ring.
/// </summary>
public sealed class FullScreenKeys
{
    private bool _altHeldAtLastPoll;
    private bool _alt;

    /// <summary>Starts reading one poll's keys, with Alt's state at the end of that poll.</summary>
    public void BeginPoll(bool altHeld)
    {
        _alt = altHeld || _altHeldAtLastPoll;
        _altHeldAtLastPoll = altHeld;
    }

    /// <summary>The next key pressed in the poll, in the order pressed: true when it toggles full screen.</summary>
    public bool Toggles(KeyboardKey key)
    {
        if (key is KeyboardKey.LeftAlt or KeyboardKey.RightAlt)
            _alt = true;
        return key == KeyboardKey.F11 || (_alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter);
    }
}
