using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

/// <summary>The keys of a focused text field: the caret, deleting, repeat, Enter, Tab, Esc, and whole numbers.</summary>
public class TextInputKeyTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly TextInput _field;
    private readonly List<string> _ended = new();

    public TextInputKeyTests()
    {
        _field = UiStage.Rect("field", 0, 0, 600, 100).AddComponent<TextInput>();
        _field.AddEndEditListener(_ended.Add);
    }

    public void Dispose() => _ui.Dispose();

    /// <summary>One frame per step: "<" Backspace, ">" Delete, "L"/"R" the arrows, "H"/"E" Home and End, anything else typed.</summary>
    private void Keys(params string[] steps)
    {
        foreach (var step in steps)
        {
            var key = step switch { "<" => "Backspace", ">" => "Delete", "L" => "Left", "R" => "Right", "H" => "Home", "E" => "End", _ => null };
            var input = new FrameInput { TypedText = key == null ? step : "" };
            if (key != null)
                input.KeysDown.Add(key);
            _ui.Frame(input);
        }
    }

    public static TheoryData<string, string[], string, int> Edits => new()
    {
        // text at the focus, steps, text after, caret after
        { "fish", new[] { "x" }, "x", 1 },                       // the focus selects it all: typing replaces it
        { "fish", new[] { "<" }, "", 0 },
        { "fish", new[] { ">" }, "", 0 },
        { "fish", new[] { "E", "L", "L", "<" }, "fsh", 1 },
        { "fish", new[] { "H", ">", "w" }, "wish", 1 },
        { "fish", new[] { "L", "R", "R", "y" }, "fiysh", 3 },   // Left goes to the selection's start
        { "fish", new[] { "R", "!" }, "fish!", 5 },             // Right to its end
        { "fish", new[] { "H", "L", "<", "E", "R", ">" }, "fish", 4 },  // nothing beyond the ends
        { "a\U0001F41Fb", new[] { "E", "L", "L", "<" }, "\U0001F41Fb", 0 },
        { "a\U0001F41Fb", new[] { "H", "R", ">" }, "ab", 1 },    // a pair goes as one character
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void The_caret_moves_and_deletes_by_whole_characters_and_the_focus_selects_everything(string before, string[] steps, string after, int caret)
    {
        _field.Text = before;
        _ui.Tap(0, 0);
        Assert.Equal((0, before.Length), (_field.SelectionStart, _field.SelectionLength));
        Keys(steps);
        Assert.Equal((after, caret, 0), (_field.Text, _field.CaretIndex, _field.SelectionLength));
    }

    [Fact]
    public void A_held_backspace_repeats_after_the_delay_at_the_interval()
    {
        _field.Text = "0123456789";
        _ui.Tap(0, 0);
        Keys("E");
        _ui.Frame(new FrameInput { KeysDown = { "Backspace" }, KeysHeld = { "Backspace" } });
        Assert.Equal("012345678", _field.Text);
        // Held for 0.5 s more (30 frames) nothing repeats until the delay is up, then one every 0.05 s (3 frames).
        for (var i = 0; i < 29; i++)
            _ui.Frame(new FrameInput { KeysHeld = { "Backspace" } });
        Assert.Equal("012345678", _field.Text);
        for (var i = 0; i < 7; i++)
            _ui.Frame(new FrameInput { KeysHeld = { "Backspace" } });
        Assert.Equal("012345", _field.Text);
        _ui.Frame(new FrameInput());
        for (var i = 0; i < 10; i++)
            _ui.Frame(new FrameInput { KeysHeld = { "Backspace" } }); // held again without going down: no repeat
        Assert.Equal("012345", _field.Text);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("KpEnter")]
    public void Enter_and_the_keypad_enter_end_the_edit(string key)
    {
        _ui.Tap(0, 0);
        Keys("ok");
        _ui.Frame(new FrameInput { KeysDown = { key } });
        Assert.False(_field.IsFocused);
        Assert.Equal(new[] { "ok" }, _ended);
    }

    [Fact]
    public void Esc_puts_back_the_text_and_lets_the_focus_go_without_an_end_of_edit()
    {
        _field.Text = "Nemo";
        var changes = new List<string>();
        _field.AddChangeListener(changes.Add);
        _ui.Tap(0, 0);
        Keys("D", "o", "r", "y");
        _ui.Frame(new FrameInput { KeysDown = { "Escape" } });
        Assert.Equal(("Nemo", false), (_field.Text, _field.IsFocused));
        Assert.Empty(_ended);
        Assert.Equal(new[] { "D", "Do", "Dor", "Dory", "Nemo" }, changes);
    }

    [Fact]
    public void Tab_ends_the_edit_and_moves_on_to_the_next_field_in_drawing_order_and_round()
    {
        var second = UiStage.Rect("second", 0, -300, 600, 100).AddComponent<TextInput>();
        var hidden = UiStage.Rect("hidden", 0, -600, 600, 100).AddComponent<TextInput>();
        hidden.GameObject.SetActive(false);
        second.Text = "two";
        _ui.Tap(0, 0);
        _ui.Frame(new FrameInput { KeysDown = { "Tab" } });
        Assert.Equal((false, true), (_field.IsFocused, second.IsFocused));
        Assert.Equal(new[] { "" }, _ended);
        Assert.Equal(3, second.SelectionLength);
        _ui.Frame(new FrameInput { KeysDown = { "Tab" } });
        Assert.True(_field.IsFocused);
        _ui.Frame(new FrameInput { KeysDown = { "Tab" }, KeysHeld = { "LeftShift" } });
        Assert.True(second.IsFocused);
        _ui.Frame(new FrameInput { KeysDown = { "Tab" } });
        Assert.True(_field.IsFocused);

        // A quick Shift+Tab, its Shift up again within the frame, goes back too: round to the last field.
        var third = UiStage.Rect("third", 0, -900, 600, 100).AddComponent<TextInput>();
        _ui.Frame(new FrameInput { KeysDown = { "RightShift", "Tab" } });
        Assert.True(third.IsFocused);
    }

    public static TheoryData<string, string, int?> Numbers => new()
    {
        // typed (one frame), text after, its value
        { "42", "42", 42 },
        { "-7", "-7", -7 },
        { " +12 ", " +12 ", 12 },
        { "4-2", "42", 42 },          // a sign only at the start
        { "1.5e3x", "153", 153 },
        { "--3", "-3", -3 },
        { "", "", null },
        { " - ", " - ", null },
    };

    [Theory]
    [MemberData(nameof(Numbers))]
    public void An_integer_field_lets_through_what_a_typed_number_may_hold(string typed, string after, int? value)
    {
        _field.ContentType = ContentType.Integer;
        _ui.Tap(0, 0);
        Keys(typed);
        Assert.Equal((after, value), (_field.Text, _field.IntValue));
    }
    [Theory]
    [InlineData("x", "17", 2)]   // a refused key leaves the selected number as it was
    [InlineData("\t", "17", 2)]
    [InlineData("x5", "5", 0)]   // a key it takes replaces the selection
    public void An_integer_field_keeps_its_selected_text_when_nothing_typed_is_taken(string typed, string after, int selected)
    {
        _field.ContentType = ContentType.Integer;
        _field.Text = "17";
        _ui.Tap(0, 0);
        Keys(typed);
        Assert.Equal((after, selected), (_field.Text, _field.SelectionLength));
    }
}

