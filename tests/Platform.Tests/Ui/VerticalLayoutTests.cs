/*
 * Checks where VerticalLayout puts a list's children and how it sets the list's own height. Each
 * test builds a list with UiStage, adds the layout and lets it run, by a direct call to Layout, a
 * host step or the frames of a tap. The results are read as canvas edges through `Edges`, or as
 * the buttons that were pressed.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

public class VerticalLayoutTests : IDisposable
{
    private readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// CanvasRect has pivot and scale already worked in, so differently set up children can be
    /// compared alike: one of size 100 at scale 2 gives 200. The object must have a UiRect.
    /// </summary>
    private static (float Left, float Bottom, float Width, float Height) Edges(GameObject o)
    {
        var (min, size) = o.GetComponent<UiRect>()!.CanvasRect;
        return (min.X, min.Y, size.X, size.Y);
    }

    [Fact]
    public void Active_children_stack_from_the_top_with_padding_and_spacing_centred_across()
    {
        // The list spans -300..300 across and 0..1000 up.
        var list = UiStage.Rect("list", 0, 500, 600, 1000);
        var a = UiStage.Rect("a", 0, 0, 200, 100, list);
        var hidden = UiStage.Rect("hidden", 0, 0, 200, 300, list);
        hidden.SetActive(false);
        new GameObject("no-rect").Transform.SetParent(list.Transform, false);
        var b = UiStage.Rect("b", 0, 0, 400, 50, list);
        b.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f); // top left
        var c = UiStage.Rect("c", 0, 0, 100, 100, list);
        c.Transform.LocalScale = new Vector3(2f, 2f, 1f);

        var layout = list.AddComponent<VerticalLayout>();
        layout.Padding = 10;
        layout.Spacing = 5;
        layout.Layout();

        // Downwards from the top at 1000: 1000 - 10 - 100 = 890, then 890 - 5 - 50 = 835, then 835
        // - 5 - 200 = 630. The hidden child and the one without a rectangle take neither room nor
        // spacing.
        Assert.Equal((-100f, 890f, 200f, 100f), Edges(a));
        Assert.Equal((-200f, 835f, 400f, 50f), Edges(b));
        Assert.Equal((-100f, 630f, 200f, 200f), Edges(c));
        Assert.Equal(10 + 100 + 5 + 50 + 5 + 200 + 10, layout.ContentHeight);

        // A child shown again takes its room on the next frame.
        hidden.SetActive(true);
        _ui.Host.Step();
        // It returns to its place between a and b: 890 - 5 - 300 = 585, which pushes b down to 585
        // - 5 - 50 = 530.
        Assert.Equal((-100f, 585f, 200f, 300f), Edges(hidden));
        Assert.Equal((-200f, 530f, 400f, 50f), Edges(b));
    }

    [Fact]
    public void A_list_that_fits_its_height_keeps_its_top_edge_and_grows_downwards()
    {
        var list = UiStage.Rect("list", 0, 500, 600, 1000); // top edge at 1000
        UiStage.Rect("a", 0, 0, 200, 100, list);
        var layout = list.AddComponent<VerticalLayout>();
        layout.Spacing = 20;
        layout.FitHeight = true;
        _ui.Host.Step();
        Assert.Equal((-300f, 900f, 600f, 100f), Edges(list));

        UiStage.Rect("b", 0, 0, 200, 100, list);
        _ui.Host.Step();
        // The height is 100 + 20 + 100 = 220, so with the top kept at 1000 the bottom is 780. With
        // one child there was no spacing to add.
        Assert.Equal((-300f, 780f, 600f, 220f), Edges(list));
    }

    [Fact]
    public void Buttons_in_a_list_are_pressed_where_the_list_puts_them()
    {
        var journal = new List<string>();
        var list = UiStage.Rect("list", 0, 0, 600, 1000); // top edge at 500
        UiStage.Button("first", 0, 0, journal, parent: list);
        UiStage.Button("second", 0, 0, journal, parent: list);
        list.AddComponent<VerticalLayout>();

        // Both buttons were made at (0, 0). The layout has to move them to 400 to 500 and 300 to
        // 400 for these taps to tell them apart.
        _ui.Tap(0, 450);
        _ui.Tap(0, 350);
        Assert.Equal(new[] { "first", "second" }, journal);
    }
}
