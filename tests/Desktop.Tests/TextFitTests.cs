/*
 * Checks text layout in two stages: that the widths FontMetrics reads from the font file match
 * what the desktop rasterizes, and that TextFit.Fit, fed those widths, wraps and shrinks text to a
 * box. The first test supports the others, since a layout is only as good as its widths. The last
 * one covers the approximate widths and the refusal of unreadable files.
 */
using System.Numerics;
using System.Text;
using ReefBounce.Desktop;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

/// <summary>The fitting rule and the font widths it is fed, against what the desktop really draws.</summary>
public class TextFitTests
{
    private static readonly string FontFile = Path.Combine(AssetPaths.FindAssetsRoot(), "fonts", "MTLmr3m.ttf");

    /// <summary>
    /// Load returns null with a reason in problem; throwing it makes a missing font show its cause
    /// in the test output.
    /// </summary>
    private static FontMetrics Metrics() => FontMetrics.Load(FontFile, out var problem) ?? throw new InvalidOperationException(problem);

    [Theory]
    [InlineData(32)]
    [InlineData(96)]
    public void The_widths_read_from_the_font_file_are_the_ones_the_desktop_draws_with(int size)
    {
        var texts = string.Concat(WindowHost.LanguageTexts(AssetPaths.FindAssetsRoot()));
        var codepoints = texts.EnumerateRunes().Where(r => !Rune.IsControl(r)).Select(r => r.Value).Distinct().ToArray();
        var raster = UiFont.RasterAdvances(File.ReadAllBytes(FontFile), size, codepoints);
        var metrics = Metrics();
        // Advance is a share of the font size, so it is multiplied by size to compare in pixels.
        // The raster widths are matched by index, so both sides must keep the order of codepoints.
        var wrong = codepoints.Where((c, i) => MathF.Abs(raster[i] - metrics.Advance(c) * size) > 0.5f)
            .Select(c => char.ConvertFromUtf32(c)).ToList();
        // Guards against a pass on an almost empty set, should the language texts fail to load.
        Assert.True(codepoints.Length > 100);
        Assert.True(wrong.Count == 0, "widths differ for " + string.Concat(wrong));
    }

    /// <summary>
    /// Worked sizes: seven full-width characters in 650 give 650 / 7 = 92.857. Eleven at 50 need
    /// 550 and the box has 500; ten would fit but strand the full stop, so the split is six and
    /// five.
    /// </summary>
    public static TheoryData<string, float, float, float, string[], float> Cases => new()
    {
        // text, size, box width, box height, lines expected, size expected
        { "RETRY", 50f, 400f, 60f, new[] { "RETRY" }, 50f },
        { "Please take a moment to rate the game!", 50f, 780f, 300f, new[] { "Please take a moment", "to rate the game!" }, 50f },
        { "Enjoying ReefBounce?\nPlease take a moment to rate the game!", 50f, 780f, 300f,
            new[] { "Enjoying ReefBounce?", "Please take a moment", "to rate the game!" }, 50f },
        // one line high: no room to wrap, so smaller
        { "Tap to try again", 60f, 400f, 70f, new[] { "Tap to try again" }, 50f },
        // Japanese breaks between characters (the lines evened out), never before a closing mark or the long-vowel mark
        { "よろしければ評価をお願いします！", 50f, 470f, 200f, new[] { "よろしければ評価", "をお願いします！" }, 50f },
        { "あいうえおかきくけこ。", 50f, 500f, 200f, new[] { "あいうえおか", "きくけこ。" }, 50f },
        { "ナイススイム！", 100f, 650f, 130f, new[] { "ナイススイム！" }, 92.857f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Text_wraps_where_it_may_and_shrinks_where_it_must(string text, float size, float width, float height, string[] lines, float fitted)
    {
        var layout = TextFit.Fit(text, size, new Vector2(width, height), Metrics());
        Assert.True(layout.Fits);
        Assert.Equal(lines, layout.Lines);
        // The size found may fall up to 0.3 short of the ideal but hardly exceed it, as a larger
        // one would overflow the box.
        Assert.InRange(layout.FontSize, fitted - 0.3f, fitted + 0.01f);
        Assert.True(layout.Width <= width && layout.Height <= height);
    }

    [Fact]
    public void A_text_that_cannot_fit_says_so_at_the_smallest_size()
    {
        var layout = TextFit.Fit("Supercalifragilistic", 80f, new Vector2(100f, 60f), Metrics());
        Assert.False(layout.Fits);
        // Half of the 80 asked for: shrinking stops there and Fits reports the overflow.
        Assert.Equal(40f, layout.FontSize, 0);
        var outlined = TextFit.Fit("RETRY", 50f, new Vector2(140f, 70f), Metrics(), outline: 10f);
        Assert.True(outlined.Fits);
        Assert.True(outlined.FontSize < 50f, "the rim counts on both sides");
    }

    [Fact]
    public void Without_a_font_file_the_widths_are_a_fair_guess_and_a_broken_file_is_refused()
    {
        Assert.Equal(0.55f, FontMetrics.Approximate.Advance('a'));
        Assert.Equal(1f, FontMetrics.Approximate.Advance('ア'));
        Assert.Null(FontMetrics.Parse(new byte[] { 0, 1, 0, 0, 0, 9 }, out var problem));
        Assert.NotNull(problem);
        Assert.Null(FontMetrics.Load("/no/such/font.ttf", out problem));
        Assert.NotNull(problem);
    }
}
