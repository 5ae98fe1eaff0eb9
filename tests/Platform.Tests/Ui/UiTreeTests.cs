/*
 * Checks the item list UiTree makes from a scene and its answers about single points. A test puts
 * the UI together with UiStage, calls Build on the current scene, then reads Items or asks ItemsAt
 * and TakerAt. Those answer for the scene as it was built, so a change such as a press needs
 * another Build before it is looked for. Presses go through the stage's host, not through `_tree`.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

/// <summary>The one walk of the UI: what is drawn where, in which order, and what takes the pointer, from the same tree.</summary>
public class UiTreeTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly UiTree _tree = new();
    /// <summary>
    /// Shared by all DrawnAt calls of a test. ItemsAt has to empty it first, or the names found at
    /// an earlier point would turn up again at the next.
    /// </summary>
    private readonly List<UiItem> _at = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>
    /// RaycastTarget keeps its default, under which a picture lets the pointer through; a test that
    /// wants one to take the pointer switches it on itself.
    /// </summary>
    private static Image Picture(string name, float x, float y, float w, float h, GameObject? parent = null)
    {
        var image = UiStage.Rect(name, x, y, w, h, parent).AddComponent<Image>();
        image.Color = new Color(0.5f, 0.5f, 0.5f, 1f);
        return image;
    }

    /// <summary>
    /// Rebuilds the tree first, so a TakerAt asked right after it also sees the current scene. The
    /// names are copied out, which leaves `_at` free for the next call.
    /// </summary>
    private string[] DrawnAt(float x, float y)
    {
        _tree.Build(World.CurrentScene);
        _tree.ItemsAt(new Vector2(x, y), _at);
        return _at.Select(i => i.Object!.Name).ToArray();
    }

    [Fact]
    public void What_is_drawn_at_a_point_comes_in_drawing_order_and_the_topmost_taker_is_the_one_drawn_last()
    {
        // The front canvas is made first on purpose for the check: only SortingOrder, not the
        // order of creation, can put "Veil" last.
        var front = UiStage.Canvas("Front", 5);
        var back = UiStage.Canvas("Back", 0);
        Picture("Sea", 0, 0, 1000, 1000, back);
        var ok = UiStage.Button("Ok", 0, 0, new List<string>(), 300, 100, back);
        ok.GameObject.AddComponent<Image>();
        // Covers -50 to 250 across, while "Ok" covers -150 to 150 and "Sea" -500 to 500. So x =
        // 100 meets all three, -100 only the lower two, and -400 the sea alone.
        Picture("Veil", 100, 0, 300, 300, front).RaycastTarget = true;

        Assert.Equal(new[] { "Sea", "Ok", "Veil" }, DrawnAt(100, 0));
        Assert.Same(front.Transform.GetChild(0).GameObject.GetComponent<Image>(), _tree.TakerAt(new Vector2(100, 0)));
        Assert.Equal(new[] { "Sea", "Ok" }, DrawnAt(-100, 0));
        Assert.Same(ok, _tree.TakerAt(new Vector2(-100, 0)));
        Assert.Null(_tree.TakerAt(new Vector2(-400, 0))); // a plain picture takes nothing
        Assert.Equal(new[] { "Sea" }, DrawnAt(-400, 0));

        // The press and hover a control is in come with what it draws.
        _ui.Down(-100, 0);
        _tree.Build(World.CurrentScene);
        // The button is still held, as Up comes only after the checks, so its item must carry the
        // press and a width of 300 times PressedScale.
        var drawn = _tree.Items.Single(i => i.Object == ok.GameObject);
        Assert.True(drawn.Pressed);
        Assert.Equal(ok.PressedScale * 300f, drawn.Size.X, 0.01f);
        _ui.Up(-100, 0);
    }

    [Fact]
    public void Views_inside_views_clip_what_they_draw_and_what_takes_the_pointer_to_both()
    {
        // Rect sets canvas positions even under a parent. Outer covers -300 to 300 both ways,
        // inner 0 to 400 across and -100 to 100 up, and the row -200 to 600 across and -50 to 50
        // up. The two views share 0 to 300 across, hence the clip of 300 by 200 from (0, -100).
        var outer = UiStage.Rect("Outer", 0, 0, 600, 600);
        outer.AddComponent<ScrollView>();
        var inner = UiStage.Rect("Inner", 200, 0, 400, 200, outer); // spills 100 past the outer view's right edge
        inner.AddComponent<ScrollView>();
        var row = UiStage.Button("Row", 200, 0, new List<string>(), 800, 100, inner);
        row.GameObject.AddComponent<Image>();

        _tree.Build(World.CurrentScene);
        var item = _tree.Items.Single(i => i.Object == row.GameObject);
        Assert.Equal(new UiBox(new Vector2(0, -100), new Vector2(300, 200)), item.Clip);
        Assert.Same(row, _tree.TakerAt(new Vector2(250, 0)));
        // At 90 up the point is above the row but still inside the inner view, so the view itself
        // takes it.
        Assert.Same(inner.GetComponent<ScrollView>(), _tree.TakerAt(new Vector2(50, 90)));
        Assert.Null(_tree.TakerAt(new Vector2(350, 0)));   // inside the inner view, outside the outer one
        Assert.Same(outer.GetComponent<ScrollView>(), _tree.TakerAt(new Vector2(-100, -40))); // the row lies here too, outside the inner view
        Assert.Empty(DrawnAt(350, 0));
    }

    [Fact]
    public void An_object_being_destroyed_is_neither_drawn_nor_pressed_and_an_inactive_one_hides_its_children()
    {
        var journal = new List<string>();
        var gone = UiStage.Button("Gone", 0, 0, journal);
        gone.GameObject.AddComponent<Image>();
        var parent = UiStage.Rect("Parent", 0, 400, 300, 100);
        Picture("Child", 0, 400, 100, 100, parent);
        parent.SetActive(false);

        // No frame runs between this and the next Build, so the tree itself has to leave out an
        // object whose destruction has only been asked for.
        World.Destroy(gone.GameObject);
        Assert.Empty(DrawnAt(0, 0));
        Assert.Null(_tree.TakerAt(Vector2.Zero));
        Assert.Empty(DrawnAt(0, 400));
        _ui.Tap(0, 0);
        Assert.Empty(journal);
    }

    [Fact]
    public void Given_the_fonts_metrics_a_label_comes_fitted_to_its_rectangle()
    {
        var label = UiStage.Rect("Caption", 0, 0, 300, 150).AddComponent<TextLabel>();
        label.Text = "A caption far too long for one line";
        label.FontSize = 60f;
        var fitted = _tree.Build(World.CurrentScene, FontMetrics.Approximate).Single();
        Assert.NotNull(fitted.Layout);
        // Either more lines or a smaller font will do; this only makes sure that the text needed
        // fitting. The exact result is compared with TextFit on the same text, font size and
        // rectangle.
        Assert.True(fitted.Layout!.Lines.Count > 1 || fitted.Layout.FontSize < 60f);
        var expected = TextFit.Fit(label.Text, 60f, new Vector2(300, 150), FontMetrics.Approximate);
        Assert.Equal(expected.FontSize, fitted.Layout.FontSize);
        Assert.Equal(expected.Lines, fitted.Layout.Lines);
        // Without metrics the label still gives its item, but with no layout.
        Assert.Null(_tree.Build(World.CurrentScene).Single().Layout);
    }

    [Fact]
    public void A_steady_ui_is_walked_without_allocating()
    {
        var canvas = UiStage.Canvas("Canvas", 0);
        var view = UiStage.Rect("View", 0, 0, 600, 400, canvas);
        var content = UiStage.Rect("Content", 0, 0, 600, 10, view);
        for (var i = 0; i < 8; i++)
            UiStage.Button("Row" + i, 0, 0, new List<string>(), 600, 100, content).GameObject.AddComponent<TextLabel>().Text = "row";
        content.AddComponent<VerticalLayout>().FitHeight = true;
        view.AddComponent<ScrollView>().Content = content.GetComponent<UiRect>();
        var toggle = UiStage.Rect("Toggle", 0, 600, 100, 100, canvas).AddComponent<Toggle>();
        toggle.Graphic = Picture("Mark", 0, 600, 80, 80, toggle.GameObject);
        UiStage.Rect("Field", 0, -600, 600, 100, canvas).AddComponent<TextInput>().Text = "typed";
        _ui.Host.RunFrames(2);

        var scene = World.CurrentScene;
        // Warm-up: buffers may grow and code is compiled on the first builds, which must not count
        // in the measured ones.
        for (var i = 0; i < 3; i++)
            _tree.Build(scene, FontMetrics.Approximate);
        // Counts this thread's allocations only, so work on other threads cannot upset the zero
        // below.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 10; i++)
        {
            _tree.Build(scene, FontMetrics.Approximate);
            _tree.TakerAt(new Vector2(0, 100));
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty walk, which would pass the zero check too. It has to stay after
        // the measurement, since formatting the message allocates.
        Assert.True(_tree.Items.Count >= 6, $"{_tree.Items.Count} items");
    }
}
