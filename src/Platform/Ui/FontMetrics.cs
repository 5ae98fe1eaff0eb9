using System.Buffers.Binary;

namespace ReefBounce.Platform;

/// <summary>
/// The widths of a TrueType font's characters, read straight from the font file (its character map and horizontal
/// metrics), so that laying text out needs no window: the desktop's drawing and the headless tests measure alike.
/// Widths are shares of the font size, where the font size is the height from the font's ascent to its descent (the
/// size at which the desktop rasterises and draws it).
/// </summary>
public sealed class FontMetrics
{
    // The characters in order with their widths, searched by halves: read-only views of tables made once. (The frozen
    // dictionary would load an assembly of its own, about a megabyte of the window's memory, for this one table.)
    private readonly ReadOnlyMemory<int> _codepoints;
    private readonly ReadOnlyMemory<float> _advances;
    private readonly float _fallback;

    private FontMetrics(Dictionary<int, float> advances, float fallback)
    {
        var codepoints = advances.Keys.ToArray();
        var widths = advances.Values.ToArray();
        Array.Sort(codepoints, widths);
        _codepoints = codepoints;
        _advances = widths;
        _fallback = fallback;
    }

    /// <summary>
    /// A stand-in when no font file can be read: every character half the size wide, full-width ones the whole size,
    /// which is about what a rounded Japanese font measures.
    /// </summary>
    public static FontMetrics Approximate { get; } = new(new Dictionary<int, float>(), -1f);

    /// <summary>The width of one character, as a share of the font size.</summary>
    public float Advance(int codepoint)
    {
        var at = _codepoints.Span.BinarySearch(codepoint);
        if (at >= 0)
            return _advances.Span[at];
        if (_fallback >= 0f)
            return _fallback;
        return codepoint >= 0x2E80 ? 1f : 0.55f;
    }

    /// <summary>The width of a line of text at a font size (line breaks are not looked at).</summary>
    public float Width(ReadOnlySpan<char> text, float fontSize)
    {
        var sum = 0f;
        for (var i = 0; i < text.Length; i++)
        {
            int c = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                c = char.ConvertToUtf32(text[i], text[++i]);
            sum += Advance(c);
        }
        return sum * fontSize;
    }

    /// <summary>Reads a font file; null (and the reason) when it is missing or not a TrueType font this can read.</summary>
    public static FontMetrics? Load(string path, out string? problem)
    {
        problem = null;
        try
        {
            return Parse(File.ReadAllBytes(path), out problem);
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        catch (UnauthorizedAccessException e)
        {
            problem = e.Message;
        }
        return null;
    }

    /// <summary>Reads a font from its bytes; null when they are not a TrueType font with the tables needed.</summary>
    public static FontMetrics? Parse(byte[] font, out string? problem)
    {
        problem = null;
        try
        {
            var data = font.AsSpan();
            int numTables = U16(data, 4);
            int head = -1, hhea = -1, hmtx = -1, cmap = -1;
            for (var i = 0; i < numTables; i++)
            {
                var record = 12 + 16 * i;
                var tag = System.Text.Encoding.ASCII.GetString(data.Slice(record, 4));
                var offset = (int)U32(data, record + 8);
                switch (tag)
                {
                    case "head": head = offset; break;
                    case "hhea": hhea = offset; break;
                    case "hmtx": hmtx = offset; break;
                    case "cmap": cmap = offset; break;
                }
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0)
            {
                problem = "the font lacks a head, hhea, hmtx or cmap table";
                return null;
            }
            var height = (float)(S16(data, hhea + 4) - S16(data, hhea + 6));
            if (height <= 0f)
            {
                problem = "the font's ascent and descent make no height";
                return null;
            }
            int metricCount = U16(data, hhea + 34);
            var advances = new Dictionary<int, float>();
            foreach (var (codepoint, glyph) in CharacterMap(data, cmap))
                advances.TryAdd(codepoint, U16(data, hmtx + 4 * Math.Min(glyph, metricCount - 1)) / height);
            return new FontMetrics(advances, U16(data, hmtx) / height);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            problem = "the font file is cut short or malformed";
            return null;
        }
    }

    /// <summary>Every character of the font's Unicode character map with its glyph.</summary>
    private static List<(int Codepoint, int Glyph)> CharacterMap(ReadOnlySpan<byte> data, int cmap)
    {
        int count = U16(data, cmap + 2);
        int best = -1, bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var record = cmap + 4 + 8 * i;
            int platform = U16(data, record), encoding = U16(data, record + 2);
            var table = cmap + (int)U32(data, record + 4);
            int format = U16(data, table);
            // Full Unicode (format 12) before the basic plane (format 4).
            var rank = format == 12 && (platform == 3 && encoding == 10 || platform == 0) ? 2
                : format == 4 && (platform == 3 && encoding == 1 || platform == 0) ? 1 : 0;
            if (rank > bestRank)
            {
                best = table;
                bestRank = rank;
            }
        }
        var map = new List<(int, int)>();
        if (best < 0)
            return map;
        if (bestRank == 2)
        {
            var groups = (int)U32(data, best + 12);
            for (var g = 0; g < groups; g++)
            {
                var at = best + 16 + 12 * g;
                int start = (int)U32(data, at), end = (int)U32(data, at + 4), glyph = (int)U32(data, at + 8);
                for (var c = start; c <= end && c <= 0x10FFFF; c++)
                    map.Add((c, glyph + (c - start)));
            }
            return map;
        }
        int segments = U16(data, best + 6) / 2;
        var ends = best + 14;
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var ranges = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            int end = U16(data, ends + 2 * s), start = U16(data, starts + 2 * s);
            int delta = S16(data, deltas + 2 * s), rangeOffset = U16(data, ranges + 2 * s);
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    glyph = U16(data, ranges + 2 * s + rangeOffset + 2 * (c - start));
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    map.Add((c, glyph));
            }
        }
        return map;
    }

    private static int U16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d.Slice(at, 2));

    private static int S16(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d.Slice(at, 2));

    private static uint U32(ReadOnlySpan<byte> d, int at) => BinaryPrimitives.ReadUInt32BigEndian(d.Slice(at, 4));
}
