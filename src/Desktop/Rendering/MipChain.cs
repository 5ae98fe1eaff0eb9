using Raylib_cs;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// A texture's smaller copies made on the processor, on any thread, as the graphics driver would make them (each level
/// half the one before, every pixel the filtered middle of the four it covers). A software renderer makes them by
/// compiling a blit program the first time it is asked, which cost the start-up more than everything else it uploads.
/// </summary>
internal static unsafe class MipChain
{
    /// <summary>How many levels a full chain of this size has, down to 1 × 1.</summary>
    public static int Levels(int width, int height)
    {
        var levels = 1;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            levels++;
        }
        return levels;
    }

    /// <summary>The bytes of an RGBA picture with all its smaller levels.</summary>
    public static int Size(int width, int height)
    {
        var total = 0;
        for (int w = width, h = height, i = 0; i < Levels(width, height); i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            total += w * h * 4;
        return total;
    }

    /// <summary>The RGBA pixels followed by every smaller level, as OpenGL takes them one level after the other.</summary>
    public static byte[] Build(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var chain = new byte[Size(width, height)];
        rgba[..(width * height * 4)].CopyTo(chain);
        Fill(chain, width, height);
        return chain;
    }

    /// <summary>Makes every smaller level after the first, which <paramref name="chain"/> already starts with.</summary>
    private static void Fill(Span<byte> chain, int width, int height)
    {
        var at = 0;
        var (sw, sh) = (width, height);
        while (sw > 1 || sh > 1)
        {
            var (dw, dh) = (Math.Max(1, sw / 2), Math.Max(1, sh / 2));
            var next = at + sw * sh * 4;
            Halve(chain.Slice(at, sw * sh * 4), sw, sh, chain.Slice(next, dw * dh * 4), dw, dh);
            at = next;
            (sw, sh) = (dw, dh);
        }
    }

    /// <summary>
    /// One level from the one above: a bilinear sample at each new pixel's middle (for an even size, the mean of four),
    /// with the software renderer's 8-bit weights and rounding, so that the levels come out as it makes them.
    /// </summary>
    private static void Halve(ReadOnlySpan<byte> src, int sw, int sh, Span<byte> dst, int dw, int dh)
    {
        var sx = sw / (float)dw;
        var sy = sh / (float)dh;
        for (var y = 0; y < dh; y++)
        {
            var (y0, y1, wy) = Taps((y + 0.5f) * sy - 0.5f, sh);
            for (var x = 0; x < dw; x++)
            {
                var (x0, x1, wx) = Taps((x + 0.5f) * sx - 0.5f, sw);
                var a = (y0 * sw + x0) * 4;
                var b = (y0 * sw + x1) * 4;
                var c = (y1 * sw + x0) * 4;
                var d = (y1 * sw + x1) * 4;
                var o = (y * dw + x) * 4;
                for (var k = 0; k < 4; k++)
                    dst[o + k] = (byte)Lerp(Lerp(src[a + k], src[b + k], wx), Lerp(src[c + k], src[d + k], wx), wy);
            }
        }
    }

    /// <summary>From <paramref name="from"/> towards <paramref name="to"/> by <paramref name="weight"/>/256, rounded.</summary>
    private static int Lerp(int from, int to, int weight) => from + (((to - from) * weight + 128) >> 8);

    /// <summary>The two texels either side of a sample point and the far one's weight out of 256, clamped to the edge.</summary>
    private static (int Lo, int Hi, int Weight) Taps(float at, int size)
    {
        var lo = (int)MathF.Floor(at);
        var weight = (int)MathF.Round((at - lo) * 256f);
        return (Math.Clamp(lo, 0, size - 1), Math.Clamp(lo + 1, 0, size - 1), weight);
    }

    /// <summary>Uploads a chain made by <see cref="Build"/> as one texture with all its levels. Needs the window.</summary>
    public static Texture2D Upload(byte[] chain, int width, int height)
    {
        var levels = Levels(width, height);
        uint id;
        fixed (byte* data = chain)
        {
            id = GlDriver.NewTextureWithLevels(data, width, height, levels, oneChannel: false);
            if (id == 0)
                id = Rlgl.LoadTexture(data, width, height, PixelFormat.UncompressedR8G8B8A8, levels);
        }
        return new Texture2D { Id = id, Width = width, Height = height, Mipmaps = levels, Format = PixelFormat.UncompressedR8G8B8A8 };
    }

    /// <summary>
    /// Uploads a picture with its levels (RGBA or one channel, as <see cref="Add"/> and the font's atlas make them) in one
    /// go (<see cref="GlDriver.NewTextureWithLevels"/>); any other picture, or a GL that cannot, goes raylib's way. Needs the window.
    /// </summary>
    public static Texture2D Upload(Image image)
    {
        var oneChannel = image.Format == PixelFormat.UncompressedGrayscale;
        if (image.Data != null && image.Mipmaps > 1 && (oneChannel || image.Format == PixelFormat.UncompressedR8G8B8A8) &&
            image.Mipmaps == Levels(image.Width, image.Height))
        {
            var id = GlDriver.NewTextureWithLevels((byte*)image.Data, image.Width, image.Height, image.Mipmaps, oneChannel);
            if (id != 0)
                return new Texture2D { Id = id, Width = image.Width, Height = image.Height, Mipmaps = image.Mipmaps, Format = image.Format };
        }
        return Raylib.LoadTextureFromImage(image);
    }

    /// <summary>
    /// Gives a decoded image (any format; it becomes RGBA) its full chain of levels in place, so that uploading it sends
    /// them all. Memory work only: any thread.
    /// </summary>
    public static void Add(ref Image image)
    {
        if (image.Width <= 0 || image.Height <= 0 || image.Mipmaps > 1)
            return;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        // Made in place in the image's own kind of memory (no managed copy of a picture that may be megabytes).
        var size = Size(image.Width, image.Height);
        var data = Raylib.MemRealloc(image.Data, (uint)size);
        if (data == null)
            return;
        Fill(new Span<byte>(data, size), image.Width, image.Height);
        image.Data = data;
        image.Mipmaps = Levels(image.Width, image.Height);
    }
}
