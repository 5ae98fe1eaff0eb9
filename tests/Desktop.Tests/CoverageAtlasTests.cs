using Raylib_cs;
using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

/// <summary>How much of the font atlas is kept, and that its coverage survives the change of format.</summary>
public class CoverageAtlasTests
{
    [Theory]
    // The glyphs end well inside the top half: the bottom half goes.
    [InlineData(400f, 1024, 512)]
    // Padding and margin just past a power of two: the next one up.
    [InlineData(501f, 1024, 1024)]
    [InlineData(500f, 1024, 512)]
    // The top quarter is enough.
    [InlineData(100f, 1024, 128)]
    // Full already, or a height that is not a power of two: as it is.
    [InlineData(1020f, 1024, 1024)]
    [InlineData(100f, 1000, 1000)]
    public void Keeps_every_glyph_and_a_margin_to_a_power_of_two(float bottom, int height, int kept)
    {
        var recs = new[] { new Rectangle(0, 0, 40, 48), new Rectangle(44, bottom - 48, 40, 48) };
        Assert.Equal(kept, CoverageAtlas.KeptHeight(recs, height, padding: 4));
    }

    [Fact]
    public void A_glyph_ending_on_a_fraction_of_a_row_counts_the_whole_row()
    {
        // 500.5 rounds up to 501: 501 + 4 + 8 does not fit 512.
        Assert.Equal(1024, CoverageAtlas.KeptHeight(new[] { new Rectangle(0, 452.5f, 40, 48) }, 1024, padding: 4));
    }

    [Fact]
    public void Coverage_is_taken_from_every_second_byte_and_put_back_as_white()
    {
        // A 4x2 picture with its 2x1 and 1x1 levels: 11 texels of white and coverage.
        var texels = (int)CoverageAtlas.ChainTexels(4, 2, 3);
        Assert.Equal(8 + 2 + 1, texels);
        var grayAlpha = new byte[texels * 2];
        for (var i = 0; i < texels; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = (byte)(i * 23);
        }
        var coverage = new byte[texels];
        CoverageAtlas.TakeCoverage(grayAlpha, coverage);
        Assert.Equal(Enumerable.Range(0, texels).Select(i => (byte)(i * 23)), coverage);
        var back = new byte[texels * 2];
        CoverageAtlas.ToGrayAlpha(coverage, back);
        Assert.Equal(grayAlpha, back);
    }
}
