/*
 * Tests three decisions about drawing the UI over the 3D scene: whether a kept picture of it is
 * still current, how that picture is split into tile rectangles, and whether a UI item hides the
 * scene beneath. For the first, a UiTree walks the scene into items, and UiSnapshot.Changed
 * compares them, with the scene, viewport, window size and font build, against the previous call,
 * so the order of calls matters. The tile tests hand TileSpans.Find synthetic pixels and check the
 * resulting rectangles pixel by pixel. The covering tests pass hand-made items and pixel bytes
 * straight to UiRenderer.
 */
using System.Numerics;
using ReefBounce.Desktop;
using ReefBounce.Game;
using ReefBounce.Platform;
using PColor = ReefBounce.Platform.Color;

namespace ReefBounce.Desktop.Tests;

/// <summary>When the UI's kept picture may be shown again, and which parts of it are shown how.</summary>
public class UiLayerTests
{
    /// <summary>
    /// Has the 9:16 shape of the 1080 by 1920 canvas, at two canvas units per pixel.
    /// </summary>
    private static readonly Viewport Picture = new(0, 0, 540, 960);

    /// <summary>A canvas with a panel image, a labelled button and a gauge, walked by one tree as the window walks it.</summary>
    public sealed class Ui
    {
        /// <summary>
        /// Kept for the life of the Ui, so successive walks go through the same tree.
        /// </summary>
        private readonly UiTree _tree = new();

        public Ui()
        {
            // Must come first: Walk reads World.CurrentScene, so the objects below have to be made
            // while this run's scene is the current one.
            Run.Start(new RunOptions { Game = new ReefBounceGame() });
            Canvas = Element("Canvas", null, Vector2.Zero, new Vector2(1080, 1920));
            Canvas.AddComponent<Canvas>();
            Panel = Element("Panel", Canvas, new Vector2(0, 200), new Vector2(800, 600)).AddComponent<Image>();
            Panel.Color = new PColor(1f, 1f, 1f, 0.9f);
            var button = Element("Button", Canvas, new Vector2(0, -300), new Vector2(520, 170));
            button.AddComponent<Image>().Color = new PColor(0.9f, 0.5f, 0.2f);
            button.AddComponent<Button>();
            Caption = Element("Caption", button, Vector2.Zero, new Vector2(480, 150)).AddComponent<TextLabel>();
            Caption.Text = "RETRY";
            Caption.Outline = 7;
            var gauge = Element("Gauge", Canvas, new Vector2(0, 800), new Vector2(600, 40));
            Gauge = gauge.AddComponent<Slider>();
            Gauge.MaxValue = 4;
            Gauge.Value = 1;
            Gauge.FillImage = Element("Fill", gauge, Vector2.Zero, new Vector2(10, 10)).AddComponent<Image>();
        }

        public GameObject Canvas { get; }
        public Image Panel { get; }
        public TextLabel Caption { get; }
        public Slider Gauge { get; }

        /// <summary>
        /// Walks the scene afresh on each call, so an edit made since the last call reaches the
        /// snapshot.
        /// </summary>
        public IReadOnlyList<UiItem> Walk() => _tree.Build(World.CurrentScene, FontMetrics.Approximate);

        private static GameObject Element(string name, GameObject? parent, Vector2 position, Vector2 size) =>
            UiElement.Make(name, parent, position, size);
    }

    /// <summary>
    /// Arguments left out take the same values on each call, so two plain calls in a row can differ
    /// only in what the walk returns.
    /// </summary>
    private static bool Changed(UiSnapshot snapshot, Ui ui, Scene? scene = null, Viewport? viewport = null, int fontBuild = 1) =>
        snapshot.Changed(scene ?? World.CurrentScene, ui.Walk(), viewport ?? Picture, 540, 960, fontBuild);

    /// <summary>
    /// Each action must leave a value other than the one the Ui constructor set, or the test would
    /// see no change: the gauge goes from 1 to 2, the outline from 7 to 4, the panel's alpha from
    /// 0.9 to 0.5.
    /// </summary>
    public static TheoryData<string, Action<Ui>> Changes => new()
    {
        { "a label's text", ui => ui.Caption.Text = "AGAIN" },
        { "a label's colour", ui => ui.Caption.Color = new PColor(1f, 0.8f, 0.2f) },
        { "an image's alpha", ui => ui.Panel.Color = ui.Panel.Color with { A = 0.5f } },
        { "an object's position", ui => ui.Panel.Transform.LocalPosition += new Vector3(0f, 1f, 0f) },
        { "an object's turn", ui => ui.Panel.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.1f) },
        { "an image switched off", ui => ui.Panel.Enabled = false },
        { "an object made inactive", ui => ui.Caption.GameObject.SetActive(false) },
        { "a gauge's value", ui => ui.Gauge.Value = 2 },
        { "a label's outline, read from the label when drawn", ui => ui.Caption.Outline = 4 },
        { "a label's rim colour", ui => ui.Caption.OutlineColor = new PColor(0.3f, 0f, 0f) },
        { "a label's alignment", ui => ui.Caption.Align = TextAlign.Left },
        { "a label's font size", ui => ui.Caption.FontSize = 40 },
        { "a new object", ui => new GameObject("More").AddComponent<UiRect>().GameObject.AddComponent<Image>() },
    };

    /// <summary>
    /// Each case gets its own Ui and snapshot. The first call returns true, the next two return
    /// false and bring StillFrames to 2; the edit then gives true and resets the count to 0, and
    /// the call after it gives false again.
    /// </summary>
    [Theory]
    [MemberData(nameof(Changes))]
    public void Any_change_that_shows_makes_the_walk_count_as_changed_and_the_frame_after_it_still(string what, Action<Ui> change)
    {
        // The name only labels the case in the test results; the discard counts as its use.
        _ = what;
        var ui = new Ui();
        var snapshot = new UiSnapshot();
        Assert.True(Changed(snapshot, ui), "the first frame has nothing to compare with");
        Assert.False(Changed(snapshot, ui));
        Assert.False(Changed(snapshot, ui));
        Assert.Equal(2, snapshot.StillFrames);

        change(ui);
        Assert.True(Changed(snapshot, ui));
        Assert.Equal(0, snapshot.StillFrames);
        Assert.False(Changed(snapshot, ui), "compared with the changed frame, not the first");
    }

    [Fact]
    public void A_scene_switch_the_picture_s_place_or_size_and_a_new_font_count_as_changes_even_when_the_items_are_the_same()
    {
        var ui = new Ui();
        var snapshot = new UiSnapshot();
        Changed(snapshot, ui);
        Assert.False(Changed(snapshot, ui));

        // The items stay the same here while the other arguments move. Each call is compared with
        // the one just before it, so going back to the usual scene or viewport is a change too,
        // which is why the plain calls in between also expect true.
        Assert.True(Changed(snapshot, ui, scene: new Scene("Other")));
        Assert.True(Changed(snapshot, ui));
        Assert.True(Changed(snapshot, ui, viewport: Picture with { X = 10 }));
        Assert.True(Changed(snapshot, ui));
        Assert.True(snapshot.Changed(World.CurrentScene, ui.Walk(), Picture, 600, 960, 1), "a wider window with the same picture");
        Assert.True(Changed(snapshot, ui, fontBuild: 2), "the font's atlas was built again");
        Assert.False(Changed(snapshot, ui, fontBuild: 2));

        // The next call repeats the arguments that just gave false, so its true can come only from
        // the snapshot having dropped what it held.
        snapshot.Forget();
        Assert.True(Changed(snapshot, ui, fontBuild: 2));
    }

    [Fact]
    public void A_focused_text_field_s_caret_blinks_with_the_clock_so_its_walk_never_counts_as_still()
    {
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame() });
        var field = new GameObject("Field");
        field.AddComponent<UiRect>().Size = new Vector2(400, 100);
        var label = field.AddComponent<TextLabel>();
        field.AddComponent<TextInput>().Text = "12";
        host.Step();
        var tree = new UiTree();
        var snapshot = new UiSnapshot();
        // Only gives the next call something to compare with, so its result is not asserted.
        snapshot.Changed(host.Scene, tree.Build(host.Scene), Picture, 540, 960, 1);
        Assert.False(snapshot.Changed(host.Scene, tree.Build(host.Scene), Picture, 540, 960, 1), "unfocused, the field is still");

        host.Tap(new Vector2(540, 960)); // the middle of the screen: the field takes the focus
        Assert.Contains(tree.Build(host.Scene), i => i.Label == label && i.Caret >= 0);
        Assert.True(snapshot.Changed(host.Scene, tree.Build(host.Scene), Picture, 540, 960, 1));
        // Nothing is stepped or edited since the walk before, so the clock alone makes this one
        // differ. The call above could also be true because the field had just taken the focus.
        Assert.True(snapshot.Changed(host.Scene, tree.Build(host.Scene), Picture, 540, 960, 1));
        Assert.Equal(0, snapshot.StillFrames);
    }

    // --- the tiles of a kept picture ---

    private const int W = 100, H = 70, Tile = 10;

    /// <summary>
    /// Builds W * H pixels of four bytes from a function that counts y downwards, whichever way the
    /// rows are stored.
    /// </summary>
    private static byte[] PictureOf(Func<int, int, uint> pixel, bool bottomUp = false)
    {
        var bytes = new byte[W * H * 4];
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // With bottomUp, row 0 goes to stored row 69 and row 69 to stored row 0; the
                // function is still asked for the same (x, y).
                var stored = bottomUp ? H - 1 - y : y;
                BitConverter.TryWriteBytes(bytes.AsSpan((stored * W + x) * 4, 4), pixel(x, y));
            }
        }
        return bytes;
    }

    /// <summary>
    /// The top byte 0x9E is the alpha. On a little-endian machine the pixel is stored as 05 10 20
    /// 9E, so alpha is the last of its four bytes.
    /// </summary>
    private const uint Dim = 0x9E201005; // premultiplied dark blue at alpha 158

    /// <summary>A dim over the whole picture, a picture of many colours in it, and a button of one colour (y down).</summary>
    private static uint Panel(int x, int y) =>
        x is >= 23 and < 61 && y is >= 12 and < 30 ? 0xFF000000u | (uint)(x * 5) | ((uint)y << 8) :
        x is >= 30 and < 50 && y is >= 40 and < 60 ? 0xFF2080E0 : Dim;

    /// <summary>A HUD along the top and a lone speck lower down; the rest is clear.</summary>
    private static uint Hud(int x, int y) => y < 14 ? 0x80000000u | (uint)x : x == 77 && y == 55 ? 0x01000000u : 0u;

    /// <summary>
    /// The picture is 10 by 7 tiles. One colour all over must merge into a single rectangle. The
    /// HUD's 14 pixel rows reach into two rows of tiles and the speck lies in one tile of its own,
    /// so 3 allows one rectangle per tile row plus the speck.
    /// </summary>
    public static TheoryData<string, Func<int, int, uint>, int> Pictures => new()
    {
        // what, the picture, the most rectangles it may take
        { "all clear", (_, _) => 0u, 0 },
        { "one colour all over", (_, _) => Dim, 1 },
        { "a panel over a dim", Panel, 12 },
        { "a HUD and a speck", Hud, 3 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void The_rectangles_cover_every_pixel_that_is_not_clear_once_and_plain_ones_hold_only_their_colour(string what, Func<int, int, uint> pixel, int most)
    {
        var spans = new List<TileSpans.Span>();
        TileSpans.Find(PictureOf(pixel), W, H, Tile, bottomUp: false, spans);
        Assert.True(spans.Count <= most, $"{what}: {spans.Count} rectangles");

        // Counts how often each pixel is covered, so that overlaps and gaps can both be found once
        // the rectangles have been gone through.
        var cover = new int[W, H];
        foreach (var s in spans)
        {
            Assert.True(s.X % Tile == 0 && s.Y % Tile == 0 && s.Width > 0 && s.Height > 0 && s.X + s.Width <= W && s.Y + s.Height <= H, $"{what}: {s}");
            var clearTile = true;
            for (var y = s.Y; y < s.Y + s.Height; y++)
            {
                for (var x = s.X; x < s.X + s.Width; x++)
                {
                    cover[x, y]++;
                    if (s.Flat)
                        Assert.Equal(s.Rgba, pixel(x, y));
                    // One pixel that is not clear is enough to justify the rectangle.
                    clearTile &= pixel(x, y) == 0u;
                }
            }
            Assert.False(clearTile, $"{what}: a rectangle of nothing but clear pixels, {s}");
        }
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                // A clear pixel may be covered once or not at all, because rectangles follow whole
                // tiles: the HUD ends at y = 13, yet its tiles run on to y = 19.
                Assert.True(cover[x, y] <= 1, $"{what}: ({x}, {y}) drawn twice");
                if (pixel(x, y) != 0u)
                    Assert.True(cover[x, y] == 1, $"{what}: ({x}, {y}) left out");
            }
        }
    }

    [Fact]
    public void Rows_stored_bottom_up_give_the_same_rectangles_and_a_picture_that_is_not_all_there_gives_none()
    {
        var down = new List<TileSpans.Span>();
        var up = new List<TileSpans.Span>();
        TileSpans.Find(PictureOf(Panel), W, H, Tile, bottomUp: false, down);
        TileSpans.Find(PictureOf(Panel, bottomUp: true), W, H, Tile, bottomUp: true, up);
        // Sorted by place, since the two storage orders may yield the rectangles in a different
        // sequence.
        Assert.Equal(down.OrderBy(s => (s.Y, s.X)), up.OrderBy(s => (s.Y, s.X)));
        // The button spans x 30 to 49 and y 40 to 59, exactly four whole tiles, so it can come out
        // as a flat rectangle.
        Assert.Contains(down, s => s.Flat && s.Rgba == 0xFF2080E0);

        // One byte short of a full picture. The list still holds the rectangles of the call above,
        // so this also checks that Find empties it.
        TileSpans.Find(new byte[W * H * 4 - 1], W, H, Tile, bottomUp: false, up);
        Assert.Empty(up);
    }

    // --- a UI that hides the 3D scene ---

    private static readonly Sprite Background = new("Framework/Graphics/reward_bg", "reward_bg.png");

    /// <summary>
    /// The minimum corner is in canvas units from the canvas centre, so the full canvas starts at
    /// (-540, -960). The tint is white, leaving alpha as the only part of the colour that varies.
    /// </summary>
    private static UiItem Rect(Vector2 min, Vector2 size, float alpha = 1f, Sprite? sprite = null, float angle = 0f, float radius = 0f, UiBox? clip = null) =>
        new(UiItemKind.Rect, min, size, new PColor(1f, 1f, 1f, alpha), radius, angle, Vector2.Zero, sprite, null) { Clip = clip };

    /// <summary>
    /// Most cases change one property of a covering background. The short one ends at y = -960 +
    /// 1919 = 959 instead of 960. A clip rules an item out even when it is as large as the canvas,
    /// and a plain rectangle needs no opaque sprite.
    /// </summary>
    public static TheoryData<string, UiItem, bool, bool> Covering => new()
    {
        // what, the item, is its sprite opaque, does it hide what is under it
        { "an opaque background over the canvas", Rect(new(-540, -960), new(1080, 1920), sprite: Background), true, true },
        { "a plain opaque rectangle larger than the canvas", Rect(new(-600, -1000), new(1200, 2000)), false, true },
        { "a background whose picture has see-through pixels", Rect(new(-540, -960), new(1080, 1920), sprite: Background), false, false },
        { "a background tinted a little see-through", Rect(new(-540, -960), new(1080, 1920), alpha: 0.99f, sprite: Background), true, false },
        { "a panel's dim", Rect(new(-540, -960), new(1080, 1920), alpha: 0.62f), false, false },
        { "a background one unit short at the top", Rect(new(-540, -960), new(1080, 1919), sprite: Background), true, false },
        { "a background turned", Rect(new(-540, -960), new(1080, 1920), sprite: Background, angle: 1f), true, false },
        { "a plain rectangle with round corners", Rect(new(-540, -960), new(1080, 1920), radius: 20f), false, false },
        { "a background inside a scroll view", Rect(new(-540, -960), new(1080, 1920), sprite: Background, clip: new UiBox(new(-540, -960), new(1080, 1920))), true, false },
    };

    [Theory]
    [MemberData(nameof(Covering))]
    public void Only_an_upright_opaque_picture_over_the_whole_viewport_hides_the_scene_under_the_ui(string what, UiItem item, bool opaqueSprite, bool hides)
    {
        Assert.True(hides == UiRenderer.Covers(item, Picture, opaqueSprite), what);
        // Half the size and shifted by 30 pixels, but still 9:16, so the same canvas area has to
        // be covered and the answer must not change.
        Assert.True(hides == UiRenderer.Covers(item, new Viewport(30, 0, 270, 480), opaqueSprite), what + ", in a letterboxed window");
    }

    [Fact]
    public void A_picture_is_opaque_only_when_every_pixel_s_alpha_is_full_or_it_has_no_alpha()
    {
        var pixels = Enumerable.Repeat((byte)255, 16 * 4).ToArray();
        Assert.True(UiRenderer.IsOpaque(pixels, Raylib_cs.PixelFormat.UncompressedR8G8B8A8));
        // Byte 43, the alpha of pixel 10, is now one below full.
        pixels[10 * 4 + 3] = 254;
        Assert.False(UiRenderer.IsOpaque(pixels, Raylib_cs.PixelFormat.UncompressedR8G8B8A8));
        // The first 12 bytes read as four RGB pixels, a format without alpha.
        Assert.True(UiRenderer.IsOpaque(pixels.AsSpan(0, 12), Raylib_cs.PixelFormat.UncompressedR8G8B8));
        // Read as gray and alpha pairs, byte 43 is the alpha of pixel 21, so the 254 is still in
        // an alpha place.
        Assert.False(UiRenderer.IsOpaque(pixels, Raylib_cs.PixelFormat.UncompressedGrayAlpha));
        // No pixels at all must not pass as "every pixel is full".
        Assert.False(UiRenderer.IsOpaque(ReadOnlySpan<byte>.Empty, Raylib_cs.PixelFormat.UncompressedR8G8B8A8));
    }
}
