using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

public class ScrollViewTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly List<string> _journal = new();
    private readonly ScrollView _view;
    private readonly Button[] _rows = new Button[5];

    /// <summary>
    /// A view 400 high (-200..200 up) onto a list of five rows 100 high: 100 can scroll. Unscrolled, the rows are centred
    /// at 150, 50, -50, -150 and -250; the last is outside the view.
    /// </summary>
    public ScrollViewTests()
    {
        var viewObject = UiStage.Rect("view", 0, 0, 600, 400);
        var content = UiStage.Rect("content", 0, 0, 600, 10, viewObject);
        for (var i = 0; i < _rows.Length; i++)
            _rows[i] = UiStage.Button("row" + i, 0, 0, _journal, 600, 100, content);
        content.AddComponent<VerticalLayout>().FitHeight = true;
        _view = viewObject.AddComponent<ScrollView>();
        _view.Content = content.GetComponent<UiRect>();
        _view.ScrollOffset = 0f;
    }

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void Rows_are_pressed_where_they_show_and_not_outside_the_view()
    {
        _ui.Tap(0, 150);
        _ui.Tap(0, -150);
        _ui.Tap(0, -250); // the last row lies here, below the view
        Assert.Equal(new[] { "row0", "row3" }, _journal);
        Assert.Equal(100f, _view.MaxOffset);
    }

    [Fact]
    public void Dragging_past_the_threshold_scrolls_within_the_content_and_cancels_the_press()
    {
        _ui.Down(0, -150);
        _ui.Move(0, -140); // within the threshold: still a press
        Assert.Equal((true, 0f), (_rows[3].IsPressed, _view.ScrollOffset));

        _ui.Move(0, -100);
        Assert.Equal((false, 50f), (_rows[3].IsPressed, _view.ScrollOffset));
        _ui.Move(0, 600);
        Assert.Equal(100f, _view.ScrollOffset);
        _ui.Up(0, -150); // back over the row it began on
        Assert.Empty(_journal);
        Assert.Equal(0f, _view.ScrollOffset);

        _view.ScrollOffset = 500f;
        Assert.Equal(100f, _view.ScrollOffset);
        _ui.Tap(0, -150); // the last row has come up into the view
        Assert.Equal(new[] { "row4" }, _journal);
    }

    [Fact]
    public void A_small_wobble_of_the_pointer_is_still_a_press()
    {
        _ui.Down(0, 150);
        _ui.Move(5, 165);
        _ui.Up(5, 165);
        Assert.Equal(new[] { "row0" }, _journal);
        Assert.Equal(0f, _view.ScrollOffset);
    }
}
