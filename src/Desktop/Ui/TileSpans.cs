using System.Runtime.InteropServices;

namespace ReefBounce.Desktop;

/// <summary>
/// What an RGBA picture holds, tile by tile: it is cut into square tiles, and each is clear (every byte zero), of one
/// colour (every pixel the same), or mixed. Neighbouring tiles of the same kind (and colour) are joined into few
/// rectangles: runs along a row of tiles, and runs of the same columns stacked down the rows. Clear tiles are left out.
/// </summary>
public static class TileSpans
{
    /// <summary>
    /// A rectangle of the picture in pixels (top-left corner, y down). <see cref="Flat"/>: every pixel of it is
    /// <see cref="Rgba"/> (the bytes R, G, B, A from the lowest); else it holds pixels of several colours.
    /// </summary>
    public readonly record struct Span(int X, int Y, int Width, int Height, bool Flat, uint Rgba);

    /// <summary>
    /// Finds the rectangles into <paramref name="into"/>, in picture pixels with y down; <paramref name="bottomUp"/>:
    /// the rows of <paramref name="pixels"/> are stored from the bottom of the picture up.
    /// </summary>
    public static void Find(ReadOnlySpan<byte> pixels, int width, int height, int tile, bool bottomUp, List<Span> into)
    {
        into.Clear();
        if (width <= 0 || height <= 0 || tile <= 0 || pixels.Length < width * height * 4)
            return;
        var words = MemoryMarshal.Cast<byte, uint>(pixels[..(width * height * 4)]);
        var columns = (width + tile - 1) / tile;
        var rows = (height + tile - 1) / tile;
        Span<(Kind Kind, uint Rgba)> row = columns <= 512 ? stackalloc (Kind, uint)[columns] : new (Kind, uint)[columns];
        var open = 0; // from here on, the spans that reach the bottom of the row of tiles above: this row may stretch them down
        for (var r = 0; r < rows; r++)
        {
            var y0 = r * tile;
            var y1 = Math.Min(height, y0 + tile);
            for (var c = 0; c < columns; c++)
                row[c] = Classify(words, width, height, c, y0, y1, tile, bottomUp);
            var rowStart = into.Count;
            var column = 0;
            while (column < columns)
            {
                var (kind, rgba) = row[column];
                var first = column;
                column++;
                while (column < columns && row[column] == (kind, rgba))
                    column++;
                if (kind == Kind.Clear)
                    continue;
                var x0 = first * tile;
                var x1 = Math.Min(width, column * tile);
                var span = new Span(x0, y0, x1 - x0, y1 - y0, kind == Kind.Flat, kind == Kind.Flat ? rgba : 0u);
                if (!Stretch(into, open, rowStart, span))
                    into.Add(span);
            }
            open = KeepOpen(into, open, y1);
        }
    }

    /// <summary>The whole picture as one mixed rectangle.</summary>
    public static void Whole(int width, int height, List<Span> into)
    {
        into.Clear();
        if (width > 0 && height > 0)
            into.Add(new Span(0, 0, width, height, false, 0u));
    }

    private enum Kind
    {
        Clear,
        Flat,
        Mixed,
    }

    private static (Kind Kind, uint Rgba) Classify(ReadOnlySpan<uint> words, int width, int height, int column, int y0, int y1, int tile, bool bottomUp)
    {
        var x0 = column * tile;
        var x1 = Math.Min(width, x0 + tile);
        var first = words[(bottomUp ? height - 1 - y0 : y0) * width + x0];
        for (var y = y0; y < y1; y++)
        {
            var stored = bottomUp ? height - 1 - y : y;
            if (words.Slice(stored * width + x0, x1 - x0).IndexOfAnyExcept(first) >= 0)
                return (Kind.Mixed, 0u);
        }
        return first == 0u ? (Kind.Clear, 0u) : (Kind.Flat, first);
    }

    /// <summary>Stretches an open span of the row above, of the same columns, kind and colour, down over this one.</summary>
    private static bool Stretch(List<Span> into, int open, int rowStart, Span span)
    {
        for (var i = open; i < rowStart; i++)
        {
            var s = into[i];
            if (s.X == span.X && s.Width == span.Width && s.Flat == span.Flat && s.Rgba == span.Rgba && s.Y + s.Height == span.Y)
            {
                into[i] = s with { Height = span.Y + span.Height - s.Y };
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Moves the spans that reach down to <paramref name="bottom"/> to the end of the list (the others are finished)
    /// and gives where they start.
    /// </summary>
    private static int KeepOpen(List<Span> into, int open, int bottom)
    {
        var write = open;
        for (var i = open; i < into.Count; i++)
        {
            if (into[i].Y + into[i].Height != bottom)
            {
                (into[write], into[i]) = (into[i], into[write]);
                write++;
            }
        }
        return write;
    }
}
