/*
 * Checks how scroll views move after a drag ends, under the wheel and when one lies inside
 * another. View builds a scrollable list of buttons and runs one step so that its size is known;
 * Fling plays a quick drag, one move a frame. Tests then run a number of frames and compare
 * offsets, since coasting goes on only as frames pass. The buttons write to a shared journal, and
 * where it is checked it must stay empty, because a drag is not a press.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

/// <summary>Scrolling that goes on after the finger: coasting, the wheel, and views across and inside each other.</summary>
public class ScrollInertiaTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>A view 400 units along its axis onto twenty rows (or columns) of 100: 1600 can scroll.</summary>
    private ScrollView View(bool horizontal, GameObject? parent = null, float x = 0f, float y = 0f, int count = 20)
    {
        var viewObject = UiStage.Rect(horizontal ? "across" : "down", x, y, horizontal ? 400 : 600, horizontal ? 200 : 400, parent);
        var content = UiStage.Rect("content", x, y, horizontal ? 10 : 600, horizontal ? 200 : 10, viewObject);
        for (var i = 0; i < count; i++)
            UiStage.Button($"{(horizontal ? "column" : "row")}{i}", 0, 0, _journal, 100, 100, content);
        // The grid gives the content its length: fitted around twenty cells of 100 it grows from
        // 10 to 2000, and less the 400 in view that leaves 1600 to scroll.
        var grid = content.AddComponent<GridLayout>();
        grid.CellSize = new Vector2(horizontal ? 100 : 600, 100);
        grid.ByColumns = horizontal;
        // Fixes a single line across the scrolling axis; the count for the other direction stays
        // 0.
        grid.Rows = horizontal ? 1 : 0;
        grid.Columns = horizontal ? 0 : 1;
        grid.Fit = true;
        var view = viewObject.AddComponent<ScrollView>();
        view.Horizontal = horizontal;
        view.Content = content.GetComponent<UiRect>();
        // Lays out the content once, so that offsets and limits are right when the test begins.
        _ui.Host.Step();
        return view;
    }

    /// <summary>A fling: down, a quick move of 30 units a frame for five frames, and let go there.</summary>
    private void Fling(Vector2 from, Vector2 step)
    {
        _ui.Down(from.X, from.Y);
        var at = from;
        for (var i = 0; i < 5; i++)
        {
            at += step;
            _ui.Move(at.X, at.Y);
        }
        _ui.Up(at.X, at.Y);
    }

    [Fact]
    public void A_fling_coasts_on_slowing_down_and_a_slow_release_stops_where_it_is()
    {
        var view = View(horizontal: false);
        Fling(new Vector2(0, -150), new Vector2(0, 30));
        var released = view.ScrollOffset;
        // Five moves of 30 make 150: the whole drag counts, including the part that went into
        // passing the drag threshold.
        Assert.Equal(150f, released, 0.01f);

        _ui.Host.RunFrames(10);
        var afterTen = view.ScrollOffset;
        _ui.Host.RunFrames(10);
        var gainFirst = afterTen - released;
        var gainNext = view.ScrollOffset - afterTen;
        Assert.True(gainFirst > 100f, $"coasted {gainFirst}");
        // The upper bound of nine tenths of the first gain proves the slowing, the lower bound of
        // 1 that it had not stopped yet.
        Assert.InRange(gainNext, 1f, gainFirst * 0.9f); // still going, and slower
        _ui.Host.RunFrames(600);
        Assert.Equal(0f, view.Velocity);
        Assert.InRange(view.ScrollOffset, afterTen, view.MaxOffset);
        Assert.Empty(_journal);

        // Moved and held still before letting go: it stays put.
        var before = view.ScrollOffset;
        _ui.Down(0, 0);
        _ui.Move(0, -60);
        // Each call is a frame with the pointer down and not moving, which lets the speed of the
        // drag die away before the release.
        for (var i = 0; i < 30; i++)
            _ui.Move(0, -60);
        _ui.Up(0, -60);
        _ui.Host.RunFrames(30);
        // Dragging down by 60 takes 60 off the offset; the tolerance of 2 allows for a trace of
        // leftover movement.
        Assert.Equal(before - 60f, view.ScrollOffset, 2f);
    }

    [Fact]
    public void A_fling_stops_at_the_end_and_a_press_stops_a_coasting_view()
    {
        var view = View(horizontal: false);
        // Six drags of 5 * 70 = 350 make 2100, more than the 1600 there is, so the end is reached
        // even without coasting.
        for (var i = 0; i < 6; i++)
        {
            Fling(new Vector2(0, -190), new Vector2(0, 70));
            _ui.Host.RunFrames(2);
        }
        _ui.Host.RunFrames(300);
        Assert.Equal(view.MaxOffset, view.ScrollOffset);
        Assert.Equal(1600f, view.MaxOffset);
        Assert.Equal(0f, view.Velocity);

        Fling(new Vector2(0, 150), new Vector2(0, -30));
        _ui.Down(0, 0);
        // Read after the press and not before it, since the view was still coasting until then.
        var held = view.ScrollOffset;
        _ui.Host.RunFrames(20);
        Assert.Equal(held, view.ScrollOffset);
        _ui.Up(0, 0);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_by_its_step_and_stays_within_the_ends()
    {
        var view = View(horizontal: false);
        var pointer = UiStage.Screen(new Vector2(0, 0));
        _ui.Frame(new FrameInput { PointerPosition = pointer, Wheel = -2f });
        // Two notches give 240, so one is worth 120, and a negative wheel moves towards the end of
        // the content. The turns of 50 notches would go 6000 units and are cut off at 0 and 1600.
        Assert.Equal(240f, view.ScrollOffset);
        _ui.Frame(new FrameInput { PointerPosition = pointer, Wheel = 1f });
        Assert.Equal(120f, view.ScrollOffset);
        _ui.Frame(new FrameInput { PointerPosition = pointer, Wheel = 50f });
        Assert.Equal(0f, view.ScrollOffset);
        _ui.Frame(new FrameInput { PointerPosition = pointer, Wheel = -50f });
        Assert.Equal(1600f, view.ScrollOffset);

        // Outside the view the wheel does nothing to it.
        _ui.Frame(new FrameInput { PointerPosition = UiStage.Screen(new Vector2(0, 700)), Wheel = 3f });
        Assert.Equal(1600f, view.ScrollOffset);
    }

    [Fact]
    public void A_view_across_inside_a_view_down_takes_the_drags_along_its_own_axis()
    {
        // Starts without rows so that the inner view becomes the first child of the content; with
        // the 19 rows added below, the outer list again has twenty.
        var down = View(horizontal: false, count: 0);
        var rows = down.Transform.Find("content")!.GameObject;
        var across = View(horizontal: true, parent: rows);
        for (var i = 0; i < 19; i++)
            UiStage.Button("row" + i, 0, 0, _journal, 100, 100, rows);
        _ui.Host.Step();
        // Read only after the step, because the outer grid moves and resizes the inner view as one
        // of its cells.
        var at = across.GetComponent<UiRect>()!.CanvasRect;
        var centre = at.Min + at.Size / 2f;

        // Across: only the inner view moves, to the left showing columns further right.
        _ui.Down(centre.X, centre.Y);
        // The small movement on the other axis is deliberate: the larger part of the drag decides
        // which view takes it.
        _ui.Move(centre.X - 100, centre.Y + 5);
        _ui.Up(centre.X - 100, centre.Y + 5);
        _ui.Host.RunFrames(120);
        // The drag alone is worth 100; the bound leaves 20 units of slack and no upper limit, as
        // coasting may add to it.
        Assert.True(across.ScrollOffset >= 100f - 20f, $"across {across.ScrollOffset}");
        Assert.Equal(0f, down.ScrollOffset);

        // Up: the outer one.
        _ui.Down(centre.X, centre.Y);
        _ui.Move(centre.X + 5, centre.Y + 80);
        _ui.Up(centre.X + 5, centre.Y + 80);
        Assert.True(down.ScrollOffset > 40f, $"down {down.ScrollOffset}");
        Assert.Empty(_journal);
    }
}
