using ReefBounce.Desktop.Rendering;

namespace ReefBounce.Desktop.Tests.Rendering;

/// <summary>
/// The smaller levels made on the processor must be laid out as OpenGL reads them and come out as the software
/// renderer made them (checked against its own levels read back from a window: the same bytes).
/// </summary>
public class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 1, 2)]
    [InlineData(256, 256, 9)]
    [InlineData(256, 64, 9)]
    [InlineData(270, 480, 9)]
    [InlineData(160, 512, 10)]
    public void A_chain_goes_down_to_one_pixel(int width, int height, int levels)
    {
        Assert.Equal(levels, MipChain.Levels(width, height));
        var sizes = 0;
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            sizes += w * h * 4;
        Assert.Equal(sizes, MipChain.Build(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void The_first_level_is_the_picture_and_a_flat_colour_stays_flat_all_the_way_down()
    {
        var pixels = new byte[270 * 48 * 4];
        for (var i = 0; i < pixels.Length; i += 4)
            (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)37, (byte)128, (byte)255, (byte)201);
        var chain = MipChain.Build(pixels, 270, 48);
        Assert.Equal(pixels, chain[..pixels.Length]);
        for (var i = pixels.Length; i < chain.Length; i += 4)
            Assert.Equal(new byte[] { 37, 128, 255, 201 }, chain[i..(i + 4)]);
    }

    [Fact]
    public void Four_pixels_become_their_middle_rounded_as_the_renderer_rounds()
    {
        // Across first, then down, each step with 8-bit weights rounded half up: 10,20 -> 15; 30,41 -> 36; 15,36 -> 26
        // (a plain mean would give 25).
        var pixels = new byte[] { 10, 0, 0, 255, 20, 0, 0, 255, 30, 0, 0, 255, 41, 0, 0, 255 };
        var chain = MipChain.Build(pixels, 2, 2);
        Assert.Equal(new byte[] { 26, 0, 0, 255 }, chain[16..]);
    }

    [Fact]
    public void An_odd_size_samples_each_new_pixel_at_its_middle()
    {
        // Three pixels become one, sampled at the middle one's centre: its own value, not a mean.
        var pixels = new byte[] { 0, 0, 0, 0, 90, 90, 90, 90, 255, 255, 255, 255 };
        var chain = MipChain.Build(pixels, 3, 1);
        Assert.Equal(new byte[] { 90, 90, 90, 90 }, chain[12..]);
    }
}
