/*
 * Checks the tools that judge a run's output and the choice of font glyphs and sizes. ImageCheck
 * looks at raw RGBA bytes and returns null for a real picture or a text saying what is wrong.
 * FrameStats gives mean, percentile and maximum, and FrameTimes splits each frame into its parts
 * and names the slowest. GlyphSet and UiFont decide which characters the font holds and how large
 * it is built. The pixels and times are made up here, while some font tests read the real assets
 * folder.
 */
using ReefBounce.Desktop;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

public class ImageCheckTests
{
    private const int Size = 64;

    /// <summary>
    /// Fills a Size × Size picture, row by row from y = 0, by asking for each pixel's colour. The
    /// parts are cut to bytes, so a case has to keep them within 0 to 255.
    /// </summary>
    private static byte[] Image(Func<int, int, (int R, int G, int B, int A)> pixel)
    {
        var bytes = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var (r, g, b, a) = pixel(x, y);
                // Four bytes a pixel, in the order R, G, B, A: pixel (3, 3) starts at (3 × 64 + 3)
                // × 4 = 780.
                var i = (y * Size + x) * 4;
                (bytes[i], bytes[i + 1], bytes[i + 2], bytes[i + 3]) = ((byte)r, (byte)g, (byte)b, (byte)a);
            }
        }
        return bytes;
    }

    /// <summary>
    /// The speck is one pixel of 4096, too little to make a picture, while the HUD's 8 rows of 64
    /// are enough although the rest is flat. The stripes have the reds 0, 60, 120 and 180; the
    /// gradient has 64 colours, one a row.
    /// </summary>
    public static TheoryData<string, byte[], string?> Cases => new()
    {
        // what, pixels, a word of the verdict (null: a picture)
        { "black", Image((_, _) => (0, 0, 0, 255)), "one colour" },
        { "transparent, whatever the colour bytes", Image((x, y) => (x, y, 0, 0)), "one colour" },
        { "the clear colour with a speck", Image((x, y) => x == 3 && y == 3 ? (255, 255, 255, 255) : (6, 22, 44, 255)), "one colour" },
        { "four flat stripes", Image((x, _) => (x / 16 * 60, 0, 0, 255)), "only 4 colours" },
        { "a sea gradient", Image((_, y) => (10, 60 + y, 120 + y, 255)), null },
        { "a HUD over a flat sea", Image((x, y) => y < 8 ? (x * 4, y * 30, 40, 255) : (6, 22, 44, 255)), null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_screenshot_is_a_picture_unless_it_is_blank_one_colour_or_nearly_flat(string what, byte[] pixels, string? verdict)
    {
        _ = what;
        var result = ImageCheck.Judge(pixels, Size, Size);
        if (verdict == null)
            Assert.Null(result);
        else
            Assert.Contains(verdict, result);
    }

    [Fact]
    public void An_image_with_no_pixels_or_too_few_bytes_is_empty()
    {
        Assert.Contains("empty", ImageCheck.Judge(Array.Empty<byte>(), 0, 0));
        // 64 × 64 pixels need 16384 bytes; with 10 the judge must answer before it reads past the
        // end.
        Assert.Contains("empty", ImageCheck.Judge(new byte[10], Size, Size));
    }
}

public class FrameStatsTests
{
    [Fact]
    public void The_99th_percentile_is_the_nearest_rank_so_one_stall_in_a_hundred_frames_does_not_count()
    {
        var stats = new FrameStats();
        // 99 frames of 16 ms in shuffled order and one stall.
        var times = Enumerable.Range(0, 99).Select(i => 16.0 + (i * 37 % 99) / 1000.0).Append(250.0).ToArray();
        // Added in reverse, the stall comes first, so a percentile that relied on the order of
        // arrival would be wrong.
        foreach (var t in times.Reverse())
            stats.Add(t);

        Assert.Equal(100, stats.Count);
        // Nearest rank: 0.99 × 100 is the 99th smallest of 100, which is 16.098; the stall is the
        // 100th.
        Assert.InRange(stats.Percentile(0.99), 16.0, 16.1);
        Assert.Equal(250.0, stats.Percentile(1.0));
        Assert.Equal(250.0, stats.Max);
        Assert.Equal(times.Average(), stats.Mean, 9);

        stats.Add(300.0); // two stalls in 101 frames: now the 99th percentile is one of them
        // 0.99 × 101 = 99.99 rounds up to rank 100 of 101, which is the smaller of the two stalls.
        Assert.Equal(250.0, stats.Percentile(0.99));
    }

    [Fact]
    public void No_frames_give_zeros_rather_than_an_error()
    {
        var stats = new FrameStats();
        // A run can end before it has a frame, and neither the mean nor the percentile may then
        // divide by zero or index an empty list.
        Assert.Equal((0.0, 0.0, 0.0), (stats.Mean, stats.Percentile(0.99), stats.Max));
    }
}

public class FrameTimesTests
{
    /// <summary>
    /// Turns milliseconds into Stopwatch ticks, the unit Add takes, so that the expected times hold
    /// whatever the timer's frequency is.
    /// </summary>
    private static long Ms(double ms) => (long)(ms * System.Diagnostics.Stopwatch.Frequency / 1000.0);

    [Fact]
    public void The_slowest_frames_line_names_what_makes_the_99th_percentile_slowest_first_with_their_parts()
    {
        var times = new FrameTimes(200);
        var at = 0L;
        // Frames 2..201: 10 ms each (1 update, 6 3D, 2 UI, 1 present) but three stalls: the 3D, the UI, the update.
        for (var frame = 2; frame <= 201; frame++)
        {
            var (update, scene, ui) = frame switch { 50 => (1.0, 40.0, 2.0), 120 => (1.0, 6.0, 25.0), 180 => (8.0, 6.0, 2.0), _ => (1.0, 6.0, 2.0) };
            // Each frame starts where the last one ended, and its four parts follow without a gap,
            // so they add up to the whole: 1 + 40 + 2 + 1 = 44 ms for frame 50.
            var start = at;
            var updated = start + Ms(update);
            var sceneDrawn = updated + Ms(scene);
            var uiDrawn = sceneDrawn + Ms(ui);
            at = uiDrawn + Ms(1.0);
            times.Add(frame, start, updated, sceneDrawn, uiDrawn, at, 0);
        }

        var line = times.SlowestLine();

        // 200 frames: the 99th percentile (nearest rank) is the third slowest, so exactly the stalls are named, slowest first.
        Assert.Equal(
            "slowest frames (at and above the 99th percentile): #50 44.00 ms (update 1.00, 3D 40.00, UI 2.00, present 1.00); " +
            "#120 33.00 ms (update 1.00, 3D 6.00, UI 25.00, present 1.00); #180 17.00 ms (update 8.00, 3D 6.00, UI 2.00, present 1.00)",
            line);
        Assert.Contains(line, times.Describe(rasterised: true));
    }

    [Fact]
    public void Among_many_equal_frames_the_line_stops_at_its_limit_and_keeps_the_run_s_order()
    {
        var times = new FrameTimes();
        for (var frame = 1; frame <= 20; frame++)
            times.Add(frame, 0, Ms(1), Ms(2), Ms(3), Ms(4), 0);

        // Reads the frame numbers back from the line: each piece after a '#' begins with one, and
        // the piece before the first '#' is the heading.
        var named = times.SlowestLine().Split('#').Skip(1).Select(part => int.Parse(part.Split(' ')[0])).ToList();

        // All 20 frames take 4 ms and so reach the 99th percentile; the limit keeps the first ones
        // in the order they were added.
        Assert.Equal(Enumerable.Range(1, FrameTimes.SlowestShown), named);
    }

    [Fact]
    public void A_run_without_an_end_keeps_no_frame_times_however_long_it_goes_and_a_run_of_n_frames_keeps_n()
    {
        // A player's window reports no frame times: kept a frame at a time, they grew by megabytes an hour.
        var open = FrameTimes.ForRun(null);
        // One call before the measuring starts, so that what only a first call costs is not
        // counted.
        open.Add(2, 0, Ms(1), Ms(2), Ms(3), Ms(4), 0);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 3; frame <= 100_000; frame++)
            open.Add(frame, 0, Ms(1), Ms(2), Ms(3), Ms(4), 0);
        // Nearly 100,000 calls share an allowance of 1024 bytes, so even one byte kept for each
        // frame would fail.
        Assert.InRange(GC.GetAllocatedBytesForCurrentThread() - before, 0, 1024);
        Assert.Equal(0, open.Count);

        var counted = FrameTimes.ForRun(500);
        for (var frame = 2; frame <= 501; frame++)
            counted.Add(frame, 0, Ms(1), Ms(2), Ms(3), Ms(4), 0);
        Assert.Equal(500, counted.Count);
        Assert.Equal(4.0, counted.Whole.Mean, 6);
    }
}

public class GlyphSetTests
{
    [Fact]
    public void The_font_covers_ascii_all_kana_and_every_character_of_the_language_table()
    {
        var assets = AssetPaths.FindAssetsRoot();
        // The loop below relies on the language table being the first of these texts.
        var texts = WindowHost.LanguageTexts(assets).ToList();
        Assert.NotEmpty(texts);
        var set = new GlyphSet(texts);

        foreach (var c in "Az09!~ あをんゃアヲンー・、。")
            Assert.True(set.Contains(c), $"U+{(int)c:X4}");
        // Control characters such as line breaks stand in the table but have no glyph to draw, so
        // they are left out.
        foreach (var rune in texts[0].EnumerateRunes().Where(r => !System.Text.Rune.IsControl(r)))
            Assert.True(set.Contains(rune.Value), $"{rune} of the language table");
        Assert.False(set.Contains('\n'));
        Assert.False(set.Contains('鯨')); // a kanji the game never shows
    }

    [Fact]
    public void A_text_with_new_characters_is_noticed_and_added_once()
    {
        // Even without texts the set begins with ASCII and the kana, which is why "Tap here!"
        // lacks nothing.
        var set = new GlyphSet(Array.Empty<string>());
        var count = set.Count;
        Assert.False(set.Lacks("Tap here!"));
        Assert.True(set.Lacks("鯨がいる"));
        Assert.True(set.Add("鯨がいる"));
        // Only 鯨 is new; が, い and る are kana the set already had, so the count grows by one.
        Assert.Equal(count + 1, set.Count);
        Assert.False(set.Add("鯨"));
        Assert.False(set.Lacks("鯨がいる"));
    }

    [Fact]
    public void The_bundled_font_is_there_with_its_licence()
    {
        var font = WindowHost.FindFont(AssetPaths.FindAssetsRoot());
        Assert.NotNull(font);
        var licences = Directory.GetFiles(Path.GetDirectoryName(font)!, "*LICENSE*");
        Assert.NotEmpty(licences);
    }

    /// <summary>
    /// The size is 96 times the scale, kept between 32 and 256: 0.1 would give 9.6 and 4 would give
    /// 384. A scale that is not a number falls back to 48.
    /// </summary>
    [Theory]
    // canvas scale (window pixels per canvas unit), atlas size
    [InlineData(0.5f, 48)]    // the default 540 × 960 window
    [InlineData(0.1f, 32)]    // the smallest windows still get a readable atlas
    [InlineData(1f, 96)]      // a 1080 × 1920 picture
    [InlineData(4f, 256)]     // an 8K screen is capped
    [InlineData(float.NaN, 48)]
    public void The_font_is_built_at_about_the_size_of_the_biggest_text_on_screen(float scale, int size)
    {
        Assert.Equal(size, UiFont.PixelSizeFor(scale));
    }

    /// <summary>
    /// A built size of 0 means there is no font yet. From 48, a change of 8 (a sixth) is let pass
    /// and one of 16 (a third) is not, so dragging a window's edge does not rebuild the font at
    /// every step.
    /// </summary>
    [Theory]
    [InlineData(0, 48, true)]
    [InlineData(48, 56, false)]  // a small resize keeps the font
    [InlineData(48, 64, true)]   // a third bigger: built again, sharper
    [InlineData(48, 40, false)]
    [InlineData(48, 32, true)]   // a third smaller: built again, lighter
    public void The_font_is_built_again_only_when_the_window_scale_moves_far(int built, int wanted, bool rebuild)
    {
        Assert.Equal(rebuild, UiFont.NeedsRebuild(built, wanted));
    }
}
