using Raylib_cs;

namespace ReefBounce.Desktop;

/// <summary>
/// The font atlas kept as small as what it holds: raylib packs the glyphs from the top of a power-of-two picture of
/// white with the coverage in alpha, often leaving its lower half empty, and stores two bytes a texel. The empty rows
/// are cut off (to a power of two, so the smaller levels are the same texels as before) and only the coverage is kept:
/// a quarter of the memory, drawn the same (the texture reads as white with the coverage as alpha).
/// </summary>
internal static unsafe class CoverageAtlas
{
    /// <summary>Empty rows kept under the lowest glyph, beyond its padding, so that no level's filter reads a cut-off row.</summary>
    public const int Margin = 8;

    /// <summary>
    /// The height the atlas keeps: the smallest power of two that holds every glyph's rectangle and <see cref="Margin"/>
    /// empty rows under it; the whole height when that is no smaller or the height is not a power of two.
    /// </summary>
    public static int KeptHeight(ReadOnlySpan<Rectangle> recs, int height, int padding)
    {
        if (height <= 0 || (height & (height - 1)) != 0)
            return height;
        var bottom = 0;
        foreach (var r in recs)
            bottom = Math.Max(bottom, (int)MathF.Ceiling(r.Y + r.Height));
        var needed = bottom + padding + Margin;
        var kept = 1;
        while (kept < needed)
            kept <<= 1;
        return Math.Min(kept, height);
    }

    /// <summary>The coverage (every second byte) of two-byte white-and-coverage texels.</summary>
    public static void TakeCoverage(ReadOnlySpan<byte> grayAlpha, Span<byte> coverage)
    {
        for (var i = 0; i < coverage.Length; i++)
            coverage[i] = grayAlpha[2 * i + 1];
    }

    /// <summary>Back to two-byte texels of white and coverage, for a GL that cannot read one channel as coverage.</summary>
    public static void ToGrayAlpha(ReadOnlySpan<byte> coverage, Span<byte> grayAlpha)
    {
        for (var i = 0; i < coverage.Length; i++)
        {
            grayAlpha[2 * i] = 255;
            grayAlpha[2 * i + 1] = coverage[i];
        }
    }

    /// <summary>Texels in a picture and all its smaller levels.</summary>
    public static long ChainTexels(int width, int height, int levels)
    {
        long texels = 0;
        for (var level = 0; level < levels; level++)
        {
            texels += (long)Math.Max(1, width >> level) * Math.Max(1, height >> level);
        }
        return texels;
    }

    /// <summary>
    /// Cuts the empty rows off a white-and-coverage atlas (before its smaller levels are made), in place. Returns the
    /// atlas unchanged when it is not of that format.
    /// </summary>
    public static void CutEmptyRows(ref Image atlas, ReadOnlySpan<Rectangle> recs, int padding)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Mipmaps != 1)
            return;
        var kept = KeptHeight(recs, atlas.Height, padding);
        if (kept >= atlas.Height)
            return;
        var image = atlas;
        Raylib.ImageCrop(&image, new Rectangle(0, 0, image.Width, kept));
        atlas = image;
    }

    /// <summary>
    /// The coverage alone of a white-and-coverage atlas with its levels, as a one-channel picture (raylib's memory;
    /// the two-channel one is given back). Returns the atlas unchanged when it is not of that format.
    /// </summary>
    public static Image ToCoverage(Image atlas)
    {
        if (atlas.Format != PixelFormat.UncompressedGrayAlpha || atlas.Data == null)
            return atlas;
        var texels = ChainTexels(atlas.Width, atlas.Height, atlas.Mipmaps);
        var data = (byte*)Raylib.MemAlloc((uint)texels);
        if (data == null)
            return atlas;
        TakeCoverage(new ReadOnlySpan<byte>(atlas.Data, (int)(texels * 2)), new Span<byte>(data, (int)texels));
        var coverage = atlas with { Data = data, Format = PixelFormat.UncompressedGrayscale };
        Raylib.UnloadImage(atlas);
        return coverage;
    }

    /// <summary>The two-channel picture again (raylib's memory; the one-channel one is given back).</summary>
    public static Image ToGrayAlpha(Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale || coverage.Data == null)
            return coverage;
        var texels = ChainTexels(coverage.Width, coverage.Height, coverage.Mipmaps);
        var data = (byte*)Raylib.MemAlloc((uint)(texels * 2));
        if (data == null)
            return coverage;
        ToGrayAlpha(new ReadOnlySpan<byte>(coverage.Data, (int)texels), new Span<byte>(data, (int)(texels * 2)));
        var grayAlpha = coverage with { Data = data, Format = PixelFormat.UncompressedGrayAlpha };
        Raylib.UnloadImage(coverage);
        return grayAlpha;
    }
}
