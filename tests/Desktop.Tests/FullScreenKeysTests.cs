/*
 * Feeds scripted keyboard polls to FullScreenKeys and checks which key presses toggle full screen.
 * Each poll passes Alt's state to BeginPoll, then its keys to Toggles in the order pressed.
 */
using Raylib_cs;
using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class FullScreenKeysTests
{
    private const KeyboardKey Alt = KeyboardKey.LeftAlt;
    private const KeyboardKey Enter = KeyboardKey.Enter;

    /// <summary>Polls: Alt held at the end of the poll, and the keys pressed in it → which of them toggled full screen.</summary>
    public static TheoryData<string, (bool AltHeld, KeyboardKey[] Pressed)[], bool[]> Polls => new()
    {
        { "F11 alone", new[] { (false, new[] { KeyboardKey.F11 }) }, new[] { true } },
        { "Enter alone presses the focused control", new[] { (false, new[] { Enter }) }, new[] { false } },
        { "Alt held down, then Enter", new[] { (true, new[] { Alt }), (true, new[] { Enter }) }, new[] { false, true } },
        { "a quick chord: Alt down, Enter, Alt up, all in one poll", new[] { (false, new[] { Alt, Enter }) }, new[] { false, true } },
        { "Alt held, then Enter and Alt up in one poll", new[] { (true, new[] { Alt }), (false, new[] { Enter }) }, new[] { false, true } },
        { "Alt let go a poll before Enter", new[] { (true, new[] { Alt }), (false, Array.Empty<KeyboardKey>()), (false, new[] { Enter }) }, new[] { false, false } },
        { "Enter before Alt in one poll", new[] { (false, new[] { Enter, KeyboardKey.RightAlt }) }, new[] { false, false } },
        { "Alt+A is a plain A", new[] { (true, new[] { Alt, KeyboardKey.A }) }, new[] { false, false } },
    };

    [Theory]
    [MemberData(nameof(Polls))]
    public void Only_F11_and_Enter_with_Alt_toggle_full_screen(string name, (bool AltHeld, KeyboardKey[] Pressed)[] polls, bool[] toggled)
    {
        // Only labels the case in the test results; the discard counts as a use of the parameter.
        _ = name;
        // One instance serves the whole case, because Alt held in one poll must still count for an
        // Enter in the next poll that reports Alt up.
        var keys = new FullScreenKeys();
        // One answer per key, not per poll: "Alt let go a poll before Enter" has three polls but
        // two answers, as its empty poll adds none.
        var seen = new List<bool>();
        foreach (var (altHeld, pressed) in polls)
        {
            // This is Alt's state at the poll's end, so the quick chord passes false and its Enter
            // toggles only through the Alt press before it.
            keys.BeginPoll(altHeld);
            foreach (var key in pressed)
                seen.Add(keys.Toggles(key));
        }
        Assert.Equal(toggled, seen);
    }
}
