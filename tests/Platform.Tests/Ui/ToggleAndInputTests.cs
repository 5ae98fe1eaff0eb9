/*
 * Drives a toggle and text fields through the frames of a headless UiStage, whose pointer works in
 * canvas units with (0, 0) at the middle of the screen. Taps give and take the focus, `Type` feeds
 * characters and key names into a frame, and the tests then compare the component's state with
 * what its listeners gathered. xUnit makes a new instance of the class for each case, so every
 * case starts with its own stage and Dispose ends it.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

public class ToggleTests : IDisposable
{
    private readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_toggle_flips_on_each_release_over_it_and_tells_its_listeners_the_new_value()
    {
        var toggle = UiStage.Rect("sound", 0, 0).AddComponent<Toggle>();
        toggle.IsOn = true;
        var told = new List<bool>();
        // Subscribed after IsOn is set, so `told` can hold only what the releases cause.
        toggle.AddListener(told.Add);

        _ui.Tap(0, 0);
        _ui.Down(0, 0);
        _ui.Up(0, 0);
        _ui.Down(0, 0);
        _ui.Up(500, 0); // released elsewhere: no flip
        Assert.Equal(new[] { false, true }, told);
        Assert.True(toggle.IsOn);

        toggle.Interactable = false;
        _ui.Tap(0, 0);
        Assert.True(toggle.IsOn);
        Assert.Equal(2, told.Count);
    }
}

public class TextInputTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly TextInput _name;
    private readonly List<string> _ended = new();

    public TextInputTests()
    {
        _name = UiStage.Rect("name", 0, 0, 600, 100).AddComponent<TextInput>();
        _name.Placeholder = "your name";
        _name.AddEndEditListener(_ended.Add);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// One call is one frame, with the text and the keys in it together. The input is not aimed at
    /// `_name`: it goes to whichever field has the focus, or nowhere.
    /// </summary>
    private void Type(string text, params string[] keys)
    {
        var input = new FrameInput { TypedText = text };
        input.KeysDown.AddRange(keys);
        _ui.Frame(input);
    }

    [Fact]
    public void Typing_goes_in_only_after_a_release_over_the_field_and_enter_ends_the_edit()
    {
        Type("lost");
        Assert.Equal("", _name.Text);
        Assert.Equal("your name", _name.DisplayText);

        _ui.Tap(0, 0);
        Assert.True(_name.IsFocused);
        Type("Nem");
        // The line break must not end up in the text. `_ended` has to hold a single entry after
        // the Enter below, so the break and the key may not report the end twice.
        Type("o\n");
        Assert.Equal("Nemo", _name.DisplayText);

        Type("", "Enter");
        Assert.False(_name.IsFocused);
        Assert.Equal(new[] { "Nemo" }, _ended);
        Type("x");
        Assert.Equal("Nemo", _name.Text);
    }

    /// <summary>
    /// A limit of 0 means no limit. In the fourth row Backspace leaves "a", and only "xy" of "xyz"
    /// fits into 3. The limit counts UTF-16 units: in the last row "a" and a surrogate pair make 3,
    /// over 2, so the pair is left out whole.
    /// </summary>
    public static TheoryData<string, int, string[], string> Edits => new()
    {
        // text before, limit, frames typed ("<" is a Backspace), text after
        { "", 0, new[] { "ab", "<", "c" }, "ac" },
        { "", 0, new[] { "<", "<" }, "" },
        { "", 3, new[] { "abcdef" }, "abc" },
        { "ab", 3, new[] { "<", "xyz" }, "axy" },
        { "", 0, new[] { "e\u0301", "<" }, "" },            // a letter with its accent goes at once
        { "", 0, new[] { "a\U0001F41F", "<" }, "a" },         // so does a character outside the basic plane
        { "", 2, new[] { "a\U0001F41F" }, "a" },              // and it is not cut in half by the limit
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void Typing_and_backspace_keep_the_text_within_the_limit_and_whole(string before, int limit, string[] frames, string after)
    {
        _name.Text = before;
        _name.CharacterLimit = limit;
        _ui.Tap(0, 0);
        Type("", "End"); // the focus selects the whole text; End puts the caret after it
        foreach (var frame in frames)
        {
            if (frame == "<")
                Type("", "Backspace");
            else
                Type(frame);
        }
        Assert.Equal(after, _name.Text);
    }

    [Fact]
    public void A_release_elsewhere_ends_the_edit_and_a_release_on_the_field_keeps_it()
    {
        // Covers 350 to 450 up, clear of the first field's -50 to 50, so no tap below can hit
        // both.
        var other = UiStage.Rect("other", 0, 400, 600, 100).AddComponent<TextInput>();
        _ui.Tap(0, 0);
        _ui.Tap(100, 0);
        Assert.True(_name.IsFocused);
        Assert.Empty(_ended);

        _ui.Tap(0, 400); // straight to the other field
        Assert.Equal((false, true), (_name.IsFocused, other.IsFocused));
        Assert.Equal(new[] { "" }, _ended);

        _ui.Tap(0, -600); // nothing there
        Assert.False(other.IsFocused);
        Type("z");
        Assert.Equal(("", ""), (_name.Text, other.Text));
    }

    [Fact]
    public void A_field_that_goes_inactive_loses_the_focus_without_ending_the_edit()
    {
        _ui.Tap(0, 0);
        // Off and on again with no frame between, so a check made once a frame on the active state
        // alone would miss it.
        _name.GameObject.SetActive(false);
        _name.GameObject.SetActive(true);
        Type("q");
        Assert.Equal((false, ""), (_name.IsFocused, _name.Text));
        Assert.Empty(_ended);
    }
}
