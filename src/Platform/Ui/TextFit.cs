using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// The rule by which a label's text fits its rectangle, the same for the desktop's drawing and the headless tests:
/// at the label's own size if it fits; otherwise wrapped onto more lines where the rectangle is tall enough (between
/// words, or between Japanese characters where a line may break); otherwise a little smaller, and wrapped again,
/// down to <see cref="MinShare"/> of the size. The rim of an outlined text counts on every side.
/// </summary>
public static class TextFit
{
    /// <summary>The height of a line, as a share of the font size (the first line is one font size high).</summary>
    public const float LineSpacing = 1.2f;

    /// <summary>The smallest size a text is shrunk to, as a share of its label's size.</summary>
    public const float MinShare = 0.5f;

    /// <summary>Each try shrinks the size by this factor.</summary>
    private const float Step = 0.96f;

    // A line may not begin with these (closing marks, small kana, the long-vowel mark) ...
    private const string NoLineStart = "、。，．・：；！？!?.,:;)]}）」』】〉》ー～…‥ぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ々";

    // ... nor end with these (opening marks).
    private const string NoLineEnd = "([{（「『【〈《";

    /// <summary>Lays a text out in a box (canvas units) at up to <paramref name="fontSize"/>.</summary>
    public static TextLayout Fit(string text, float fontSize, Vector2 box, FontMetrics metrics, float outline = 0f)
    {
        var paragraphs = Paragraphs(text);
        var layout = LayOut(paragraphs, fontSize, box, metrics, outline);
        if (layout.Fits)
            return layout;
        // Smaller in steps until it fits, then the largest size between the last two steps that fits too.
        var min = fontSize * MinShare;
        var tooBig = fontSize;
        for (var size = fontSize * Step; ; size *= Step)
        {
            size = MathF.Max(size, min);
            layout = LayOut(paragraphs, size, box, metrics, outline);
            if (layout.Fits)
                break;
            if (size <= min)
                return layout;
            tooBig = size;
        }
        var fits = layout.FontSize;
        for (var i = 0; i < 6; i++)
        {
            var mid = (fits + tooBig) / 2f;
            var tried = LayOut(paragraphs, mid, box, metrics, outline);
            if (tried.Fits)
            {
                fits = mid;
                layout = tried;
            }
            else
            {
                tooBig = mid;
            }
        }
        return layout;
    }

    /// <summary>The height of <paramref name="lines"/> lines at a font size.</summary>
    public static float BlockHeight(int lines, float fontSize) => fontSize + fontSize * LineSpacing * Math.Max(0, lines - 1);

    private static TextLayout LayOut(List<string> paragraphs, float size, Vector2 box, FontMetrics metrics, float outline)
    {
        var room = box.X - 2f * outline;
        var lines = new List<string>();
        var fits = true;
        foreach (var p in paragraphs)
            fits &= Wrap(p, size, room, metrics, lines);
        var width = 0f;
        foreach (var line in lines)
            width = MathF.Max(width, metrics.Width(line, size));
        var height = BlockHeight(lines.Count, size);
        fits &= width <= room + 1e-3f && height + 2f * outline <= box.Y + 1e-3f;
        return new TextLayout(size, lines, width + 2f * outline, height + 2f * outline, fits);
    }

    /// <summary>
    /// Adds the paragraph's lines, broken where allowed to stay within the width and evened out (the narrowest width
    /// that needs no more lines), so a wrapped text does not leave a word or two alone on its last line; false if a
    /// piece is still too wide.
    /// </summary>
    private static bool Wrap(string paragraph, float size, float room, FontMetrics metrics, List<string> lines)
    {
        var whole = metrics.Width(paragraph, size);
        if (whole <= room)
        {
            lines.Add(paragraph);
            return true;
        }
        var greedy = new List<string>();
        if (!Greedy(paragraph, size, room, metrics, greedy))
        {
            lines.AddRange(greedy);
            return false;
        }
        var best = greedy;
        float lo = whole / greedy.Count, hi = room;
        for (var i = 0; i < 8 && hi - lo > 0.5f; i++)
        {
            var mid = (lo + hi) / 2f;
            var tried = new List<string>();
            if (Greedy(paragraph, size, mid, metrics, tried) && tried.Count <= greedy.Count)
            {
                best = tried;
                hi = mid;
            }
            else
            {
                lo = mid;
            }
        }
        lines.AddRange(best);
        return true;
    }

    /// <summary>Each line as long as the width allows.</summary>
    private static bool Greedy(string paragraph, float size, float room, FontMetrics metrics, List<string> lines)
    {
        var fits = true;
        var start = 0;
        while (start < paragraph.Length)
        {
            // The furthest break that keeps the line within the room; none: the first break, too wide.
            var end = -1;
            for (var i = start + 1; i <= paragraph.Length; i++)
            {
                if (!CanBreak(paragraph, i))
                    continue;
                if (metrics.Width(paragraph.AsSpan(start, i - start).TrimEnd(' '), size) <= room)
                {
                    end = i;
                    continue;
                }
                if (end < 0)
                {
                    end = i;
                    fits = false;
                }
                break;
            }
            if (end < 0)
                end = paragraph.Length;
            lines.Add(paragraph[start..end].TrimEnd(' '));
            start = end;
            while (start < paragraph.Length && paragraph[start] == ' ')
                start++;
        }
        return fits;
    }

    /// <summary>May a line end before character <paramref name="i"/>?</summary>
    private static bool CanBreak(string s, int i)
    {
        if (i >= s.Length)
            return true;
        var before = s[i - 1];
        var after = s[i];
        if (after == ' ')
            return false; // break after the spaces, not before them
        if (NoLineStart.Contains(after) || NoLineEnd.Contains(before))
            return false;
        return before == ' ' || IsWide(before) || IsWide(after);
    }

    /// <summary>Japanese (and other wide) characters: a line may break between any two of them.</summary>
    private static bool IsWide(char c) => c >= 0x2E80 && !char.IsSurrogate(c);

    private static List<string> Paragraphs(string text)
    {
        var list = new List<string>();
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] != '\n')
                continue;
            var end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            list.Add(text[start..end]);
            start = i + 1;
        }
        list.Add(text[start..]);
        return list;
    }
}
