namespace ReefBounce.Desktop;

/// <summary>
/// Does a screenshot show a picture? Not when it is empty, when one colour covers nearly all of it (a black or
/// cleared window), or when it has only a handful of colours (a window that drew nothing but flat shapes).
/// </summary>
public static class ImageCheck
{
    /// <summary>At most this share of the pixels may have one colour.</summary>
    public const double MaxOneColourShare = 0.97;

    /// <summary>At least this many different colours.</summary>
    public const int MinColours = 16;

    /// <param name="rgba">Pixels as RGBA bytes.</param>
    /// <returns>Null when the image passes, else why not.</returns>
    public static string? Judge(ReadOnlySpan<byte> rgba, int width, int height)
    {
        var count = width * height;
        if (width <= 0 || height <= 0 || rgba.Length < count * 4)
            return "the image is empty";
        var counts = new Dictionary<uint, int>();
        var top = 0;
        uint topColour = 0;
        for (var i = 0; i < count; i++)
        {
            var a = rgba[i * 4 + 3];
            // Fully transparent pixels are all the same nothing.
            var colour = a == 0 ? 0u : (uint)(rgba[i * 4] << 24 | rgba[i * 4 + 1] << 16 | rgba[i * 4 + 2] << 8 | a);
            counts.TryGetValue(colour, out var n);
            counts[colour] = ++n;
            if (n > top)
            {
                top = n;
                topColour = colour;
            }
        }
        var share = top / (double)count;
        if (share > MaxOneColourShare)
            return $"one colour (#{topColour:x8}) covers {share:P1} of the image";
        if (counts.Count < MinColours)
            return $"the image has only {counts.Count} colours";
        return null;
    }
}
