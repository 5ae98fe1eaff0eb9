using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

public class KeyboardFocusTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _ui.Dispose();

    private void Key(string key, params string[] held)
    {
        var input = new FrameInput();
        input.KeysDown.Add(key);
        input.KeysHeld.Add(key);
        input.KeysHeld.AddRange(held);
        _ui.Frame(input);
    }

    private KeyboardFocus Focus => _ui.Host.Scene.FindSystem<UiControls>()!.Keys;

    private string? Focused => Focus.Focused?.Name;

    /// <summary>
    /// A panel: two buttons side by side at the top (the right one a little lower, still the same row), one below them,
    /// a full-screen "tap anywhere" button under it all, and one hidden under a dimming image.
    /// </summary>
    private void Panel()
    {
        UiStage.Button("anywhere", 0, 0, _journal, 1080, 1920);
        UiStage.Button("covered", -400, -700, _journal);
        UiStage.Rect("dim", -400, -700, 400, 300).AddComponent<Image>().RaycastTarget = true;
        UiStage.Button("right", 250, 300, _journal);
        UiStage.Button("left", -250, 320, _journal);
        UiStage.Button("below", 0, -100, _journal);
        _ui.Host.Step();
    }

    [Fact]
    public void The_stops_are_the_reachable_controls_in_reading_order_and_tab_goes_round_them()
    {
        Panel();
        Assert.Equal(new[] { "left", "right", "below" }, Focus.Stops.Select(c => c.Name));
        Assert.Null(Focused);

        Key("Tab"); // the first key shows the focus, on the first stop
        Assert.Equal("left", Focused);
        Key("Tab");
        Key("Tab");
        Assert.Equal("below", Focused);
        Key("Tab");
        Assert.Equal("left", Focused);
        Key("Tab", "LeftShift");
        Assert.Equal("below", Focused);
        // A quick Shift+Tab: Shift went down and up again within the frame, so it is pressed but no longer held.
        _ui.Frame(new FrameInput { KeysDown = { "LeftShift", "Tab" } });
        Assert.Equal("right", Focused);
        // Shift held in one frame, then up again in the frame in which Tab goes down.
        _ui.Frame(new FrameInput { KeysDown = { "LeftShift" }, KeysHeld = { "LeftShift" } });
        _ui.Frame(new FrameInput { KeysDown = { "Tab" } });
        Assert.Equal("left", Focused);
        Key("Tab"); // and with Shift up since the frame before, Tab goes on again
        Assert.Equal("right", Focused);
        Assert.Empty(_journal);
    }

    [Theory]
    [InlineData("left", "Right", "right")]
    [InlineData("left", "Down", "below")]
    [InlineData("below", "Up", "right")]  // the nearer of the two above
    [InlineData("left", "Up", "left")]
    [InlineData("right", "Down", "below")]
    [InlineData("below", "Down", "below")] // nothing that way: it stays
    [InlineData("left", "Left", "left")]
    public void An_arrow_moves_to_the_nearest_stop_that_way(string from, string arrow, string to)
    {
        Panel();
        Key("Tab");
        while (Focused != from)
            Key("Tab");
        Key(arrow);
        Assert.Equal(to, Focused);
    }

    [Fact]
    public void A_wide_control_straight_that_way_is_not_passed_over_for_a_narrow_one_off_to_the_side()
    {
        // A form: a field on the right, a wide OK under the whole form, two half-width buttons under that.
        UiStage.Button("field", 200, 400, _journal, 300, 80);
        UiStage.Button("ok", 0, 280, _journal, 700, 80);
        UiStage.Button("reset", -180, 160, _journal, 300, 80);
        UiStage.Button("unlock", 200, 160, _journal, 300, 80);
        _ui.Host.Step();
        Key("Tab");
        while (Focused != "field")
            Key("Tab");

        Key("Down");
        Assert.Equal("ok", Focused);
        Key("Down"); // both below lie under the wide one: the one nearer its middle wins
        Assert.Equal("reset", Focused);
        Key("Up");
        Assert.Equal("ok", Focused);
        Assert.Empty(_journal);
    }

    [Theory]
    [InlineData("Enter")]
    [InlineData("KpEnter")]
    [InlineData("Space")]
    public void Enter_or_Space_presses_the_focused_control_and_the_pointer_hides_the_focus(string key)
    {
        Panel();
        Key(key); // shows the focus, presses nothing yet
        Assert.Empty(_journal);
        Key("Right");
        Key(key);
        Assert.Equal(new[] { "right" }, _journal);

        _ui.Tap(500, 900); // the mouse: the focus goes
        Assert.Null(Focused);
        Assert.False(_ui.Host.Run.Input.KeyNavigation);
    }

    [Fact]
    public void When_the_focused_control_goes_the_focus_moves_to_the_first_stop_and_a_field_keeps_its_keys()
    {
        Panel();
        Key("Tab");
        Key("Down");
        GameObjectOf("below").SetActive(false);
        _ui.Host.Step();
        Assert.Equal("left", Focused);

        var field = UiStage.Rect("name", 0, -500, 400, 100).AddComponent<TextInput>();
        _ui.Tap(0, -500);
        Assert.True(field.IsFocused);
        _journal.Clear();
        Key("Space"); // the field's keys while it is typed into
        Key("Enter"); // ends the edit, presses nothing
        Assert.False(field.IsFocused);
        Assert.Empty(_journal);
        Key("Enter"); // now the ring's again: it shows
        Key("Enter");
        Assert.Equal(new[] { "left" }, _journal);
    }

    [Fact]
    public void Moving_onto_a_control_scrolled_out_of_its_view_scrolls_it_into_sight()
    {
        var view = UiStage.Rect("view", 0, 0, 600, 400);
        var content = UiStage.Rect("content", 0, 0, 600, 10, view);
        for (var i = 0; i < 6; i++)
            UiStage.Button("row" + i, 0, 0, _journal, 600, 100, content);
        content.AddComponent<VerticalLayout>().FitHeight = true;
        var scroll = view.AddComponent<ScrollView>();
        scroll.Content = content.GetComponent<UiRect>();
        scroll.ScrollOffset = 0f;
        _ui.Host.Step();

        Key("Down");
        for (var i = 0; i < 5; i++)
            Key("Down");
        Assert.Equal("row5", Focused);
        Assert.Equal(200f, scroll.ScrollOffset); // just far enough: the last row's bottom on the view's
        Key("Enter");
        Assert.Equal(new[] { "row5" }, _journal);
        Key("Tab");
        Assert.Equal("row0", Focused);
        Assert.Equal(0f, scroll.ScrollOffset);
    }

    private GameObject GameObjectOf(string name) => _ui.Host.Scene.Objects.First(o => o.Name == name);
}
