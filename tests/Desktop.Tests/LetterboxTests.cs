/*
 * Checks the mapping between a window of any size and the 9:16 picture inside it. Letterbox.Fit
 * gives the picture's rectangle in whole window pixels, and every other conversion takes that
 * rectangle, so each test calls Fit first. Three coordinate systems meet here: the window with y
 * down from its top left, the screen with y up from its bottom left, and the canvas with y up from
 * its centre.
 */
using System.Numerics;
using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class LetterboxTests
{
    /// <summary>
    /// The size of the screen in its own units, whatever the window measures; 1080 / 1920 is
    /// exactly 9 / 16.
    /// </summary>
    private const float W = 1080f;
    private const float H = 1920f;

    /// <summary>
    /// For 1280 × 720 the height decides: 720 × 9 / 16 = 405 wide, and (1280 - 405) / 2 = 437.5
    /// leaves 437 on the left. For 1920 × 1080 the width 607.5 becomes 608.
    /// </summary>
    public static TheoryData<int, int, Viewport> FitCases => new()
    {
        // window, the picture in it
        { 540, 960, new Viewport(0, 0, 540, 960) },       // the default window: no bars
        { 1080, 1920, new Viewport(0, 0, 1080, 1920) },
        { 1280, 720, new Viewport(437, 0, 405, 720) },    // landscape: bars left and right
        { 1920, 1080, new Viewport(656, 0, 608, 1080) },
        { 540, 1200, new Viewport(0, 120, 540, 960) },    // taller than 9:16: bars above and below
        { 241, 321, new Viewport(30, 0, 181, 321) },     // odd sizes round to whole pixels
        { 300, 300, new Viewport(65, 0, 169, 300) },
        { 0, 500, new Viewport(0, 0, 0, 0) },             // minimised
    };

    [Theory]
    [MemberData(nameof(FitCases))]
    public void The_picture_is_the_largest_centred_9_by_16_rectangle_in_the_window(int width, int height, Viewport expected)
    {
        var v = Letterbox.Fit(width, height);
        Assert.Equal(expected, v);
        // A minimised window has an empty picture, and the ratio below would divide by its zero
        // height.
        if (v.Width == 0)
            return;
        Assert.True(v.X >= 0 && v.Y >= 0 && v.X + v.Width <= width && v.Y + v.Height <= height, "inside the window");
        Assert.True(v.Width == width || v.Height == height, "touches two sides");
        // Rounding to whole pixels bends the ratio a little, so the width may be off by one pixel,
        // which is 1 / height in the ratio.
        Assert.InRange(v.Width / (float)v.Height, 9f / 16f - 1f / v.Height, 9f / 16f + 1f / v.Height);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 1200)]
    public void The_corners_and_centre_of_the_picture_land_on_the_screen_with_y_up(int width, int height)
    {
        var v = Letterbox.Fit(width, height);
        var left = v.X;
        var top = v.Y;
        var right = v.X + v.Width;
        var bottom = v.Y + v.Height;

        // The window's top edge is the screen's full height, because y turns over on the way.
        AssertNear(new Vector2(0, H), Letterbox.WindowToScreen(new Vector2(left, top), v, W, H));
        AssertNear(new Vector2(W, 0), Letterbox.WindowToScreen(new Vector2(right, bottom), v, W, H));
        AssertNear(new Vector2(0, 0), Letterbox.WindowToScreen(new Vector2(left, bottom), v, W, H));
        AssertNear(new Vector2(W / 2, H / 2), Letterbox.WindowToScreen(new Vector2((left + right) / 2f, (top + bottom) / 2f), v, W, H));
    }

    [Fact]
    public void A_point_in_the_bars_is_held_at_the_nearest_edge_of_the_picture()
    {
        var v = Letterbox.Fit(1280, 720); // bars 437 pixels wide on the left and the right
        AssertNear(new Vector2(0, H / 2), Letterbox.WindowToScreen(new Vector2(10, 360), v, W, H));
        // x = 1270 lies right of the picture's edge at 437 + 405 = 842 and y = -50 above it, so
        // both axes are held, each on its own.
        AssertNear(new Vector2(W, H), Letterbox.WindowToScreen(new Vector2(1270, -50), v, W, H));
    }

    [Fact]
    public void Screen_to_window_and_back_is_the_same_point_at_any_window_size()
    {
        var points = new[] { new Vector2(540, 960), new Vector2(12, 1900), new Vector2(1000, 35), new Vector2(540, 380) };
        // The tolerance below allows no rounding to whole pixels on the way: in the 240 × 320
        // window the picture is 180 wide, so one pixel spans 6 screen units.
        foreach (var (width, height) in new[] { (540, 960), (1280, 720), (333, 1001), (2560, 1440), (240, 320) })
        {
            var v = Letterbox.Fit(width, height);
            foreach (var p in points)
                AssertNear(p, Letterbox.WindowToScreen(Letterbox.ScreenToWindow(p, v, W, H), v, W, H), 0.01f);
        }
    }

    [Fact]
    public void The_canvas_fills_the_picture_centre_on_centre_with_y_down_in_the_window()
    {
        var v = Letterbox.Fit(1280, 720);
        AssertNear(new Vector2(437 + 202.5f, 360), Letterbox.CanvasToWindow(Vector2.Zero, v));
        AssertNear(new Vector2(437, 0), Letterbox.CanvasToWindow(new Vector2(-540, 960), v));
        AssertNear(new Vector2(437 + 405, 720), Letterbox.CanvasToWindow(new Vector2(540, -960), v));

        // A 200 × 100 rectangle whose bottom-left corner is at the centre: its top-left in the window is 100 units up.
        var (topLeft, size) = Letterbox.CanvasRectToWindow(Vector2.Zero, new Vector2(200, 100), v);
        // Window pixels per canvas unit: 0.375 here. The 100 units of height become 37.5 pixels,
        // so the top-left corner is at y = 322.5 and the size is 75 × 37.5.
        var scale = 405f / 1080f;
        AssertNear(new Vector2(437 + 202.5f, 360 - 100 * scale), topLeft);
        AssertNear(new Vector2(200 * scale, 100 * scale), size);
    }

    /// <summary>
    /// Compares by straight distance, not axis by axis. The default of 0.5 is in the unit of the
    /// points given: screen units in some tests, window pixels in others.
    /// </summary>
    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.5f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }
}
