/*
 * Checks how UiRect turns anchors, size and pivot into a place on the canvas. Each test opens a
 * TestWorld before it creates objects, makes a rectangle, usually with `Child` under a parent,
 * then sets the anchored or the local position and reads the resulting placement. Anchors are
 * fractions of the parent's rectangle, from (0, 0) at its bottom left to (1, 1) at its top right,
 * with y pointing up.
 */
using System.Numerics;
using ReefBounce.Platform;
using Xunit;

namespace ReefBounce.Platform.Tests.Ui;

public class UiRectAnchorTests
{
    /// <summary>
    /// Leaves the position alone: callers set AnchoredPosition afterwards, once the parent,
    /// anchors, size and pivot it depends on are in place.
    /// </summary>
    private static UiRect Child(GameObject parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2? pivot = null)
    {
        var o = new GameObject("Child");
        o.Transform.SetParent(parent.Transform, false);
        var rect = o.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Size = size;
        rect.Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        return rect;
    }

    /// <summary>
    /// The numbers follow from a 1080 by 1920 canvas around the origin: the top edge is at 960, and
    /// 960 - 100 = 860; the bottom-left corner is (-540, -960), and adding (60, 80) gives (-480,
    /// -880).
    /// </summary>
    [Theory]
    // anchor (x, y), anchored position → the pivot's canvas position, under a canvas root at the origin
    [InlineData(0.5f, 0.5f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, 1f, 0f, -100f, 0f, 860f)] // hanging 100 below the top edge
    [InlineData(0f, 0f, 60f, 80f, -480f, -880f)] // bottom-left corner
    [InlineData(1f, 1f, -60f, -80f, 480f, 880f)] // top-right corner
    public void A_point_anchor_places_the_pivot_relative_to_that_point_of_the_canvas(float ax, float ay, float px, float py, float wx, float wy)
    {
        using var world = new TestWorld();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var rect = Child(canvas, new(ax, ay), new(ax, ay), new(100f, 50f));

        rect.AnchoredPosition = new Vector2(px, py);

        Assert.Equal(new Vector3(wx, wy, 0f), rect.Transform.Position);
        Assert.Equal(new Vector2(px, py), rect.AnchoredPosition);
    }

    [Fact]
    public void Centre_anchors_under_a_centred_parent_make_the_anchored_position_the_local_position()
    {
        using var world = new TestWorld();
        var parent = UiStage.Rect("Panel", 100f, 200f, 600f, 400f);
        var rect = Child(parent, new(0.5f, 0.5f), new(0.5f, 0.5f), new(80f, 80f));
        // The anchor point and the panel's pivot are both the panel's middle, so the panel's own
        // place at (100, 200) must not show up in the anchored position.
        rect.Transform.LocalPosition = new Vector3(30f, -40f, 2f);

        Assert.Equal(new Vector2(30f, -40f), rect.AnchoredPosition);
        rect.AnchoredPosition = new Vector2(0f, -40f);
        Assert.Equal(new Vector3(0f, -40f, 2f), rect.Transform.LocalPosition); // depth kept
    }

    [Fact]
    public void The_parent_pivot_moves_the_anchor_point_with_it()
    {
        using var world = new TestWorld();
        var parent = UiStage.Rect("Bar", 0f, 0f, 400f, 100f);
        // The bar now covers 0 to 400 across and -100 to 0 up. With the pivot in the middle, the
        // same anchor would lie at (200, -50).
        parent.GetComponent<UiRect>()!.Pivot = new Vector2(0f, 1f); // top left at the origin
        var rect = Child(parent, new(1f, 0f), new(1f, 0f), new(20f, 20f));

        rect.AnchoredPosition = Vector2.Zero;

        Assert.Equal(new Vector3(400f, -100f, 0f), rect.Transform.Position); // the bar's bottom-right corner
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_with_the_size_as_a_margin()
    {
        using var world = new TestWorld();
        var parent = UiStage.Rect("Panel", 0f, 0f, 800f, 600f);
        var rect = Child(parent, new(0f, 0f), new(1f, 1f), new(-40f, -100f));
        rect.AnchoredPosition = Vector2.Zero;

        // The size is added to the stretch between the anchors: 800 - 40 = 760 and 600 - 100 =
        // 500, which leaves 20 free at each side and 50 above and below.
        var (min, size) = rect.CanvasRect;
        Assert.Equal(new Vector2(760f, 500f), size);
        Assert.Equal(new Vector2(-380f, -250f), min);

        // Across only: the width stretches, the height is the size's own.
        var strip = Child(parent, new(0f, 1f), new(1f, 1f), new(0f, 120f), pivot: new(0.5f, 1f));
        strip.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(800f, 120f), strip.CanvasRect.Size);
        Assert.Equal(300f, strip.Transform.Position.Y); // hangs from the panel's top edge
    }

    [Fact]
    public void Without_a_parent_rectangle_the_anchored_position_is_the_local_position()
    {
        using var world = new TestWorld();
        // With no parent rectangle to take a fraction of, the (1, 1) anchors must add nothing to
        // the position.
        var loose = new GameObject("Loose").AddComponent<UiRect>();
        loose.AnchorMin = loose.AnchorMax = new Vector2(1f, 1f);
        loose.AnchoredPosition = new Vector2(5f, 6f);
        Assert.Equal(new Vector3(5f, 6f, 0f), loose.Transform.LocalPosition);
    }
}
