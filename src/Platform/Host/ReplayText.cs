using System.Globalization;
using System.Text;

namespace ReefBounce.Platform;

/// <summary>
/// The small pieces of a replay file's text: words with their spaces, commas and control characters escaped
/// (so a line splits on spaces), and floats written so that they read back to the very same value.
/// </summary>
internal static class ReplayText
{
    /// <summary>Writes a word: \ as \\, a space as \s, a comma as \c, a new line as \n, other control characters as \uXXXX.</summary>
    public static void WriteWord(TextWriter writer, string text)
    {
        var plain = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is not ('\\' or ' ' or ',') && !char.IsControl(c))
                continue;
            writer.Write(text.AsSpan(plain, i - plain));
            plain = i + 1;
            switch (c)
            {
                case '\\': writer.Write("\\\\"); break;
                case ' ': writer.Write("\\s"); break;
                case ',': writer.Write("\\c"); break;
                case '\n': writer.Write("\\n"); break;
                default:
                    writer.Write("\\u");
                    writer.Write(((int)c).ToString("X4", CultureInfo.InvariantCulture));
                    break;
            }
        }
        writer.Write(text.AsSpan(plain));
    }

    /// <summary>The text of a word written by <see cref="WriteWord"/>; null when an escape is broken.</summary>
    public static string? ReadWord(ReadOnlySpan<char> word)
    {
        if (word.IndexOf('\\') < 0)
            return word.ToString();
        var text = new StringBuilder(word.Length);
        for (var i = 0; i < word.Length; i++)
        {
            var c = word[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            if (++i >= word.Length)
                return null;
            switch (word[i])
            {
                case '\\': text.Append('\\'); break;
                case 's': text.Append(' '); break;
                case 'c': text.Append(','); break;
                case 'n': text.Append('\n'); break;
                case 'u':
                    if (i + 4 >= word.Length)
                        return null;
                    if (!int.TryParse(word.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var code))
                        return null;
                    text.Append((char)code);
                    i += 4;
                    break;
                default:
                    return null;
            }
        }
        return text.ToString();
    }

    /// <summary>Writes a float in the shortest form that reads back to the same value.</summary>
    public static void WriteFloat(TextWriter writer, float value)
    {
        Span<char> buffer = stackalloc char[32];
        if (value.TryFormat(buffer, out var written, "R", CultureInfo.InvariantCulture))
            writer.Write(buffer[..written]);
        else
            writer.Write(value.ToString("R", CultureInfo.InvariantCulture));
    }

    public static void WriteInt(TextWriter writer, long value)
    {
        Span<char> buffer = stackalloc char[24];
        value.TryFormat(buffer, out var written, default, CultureInfo.InvariantCulture);
        writer.Write(buffer[..written]);
    }

    public static bool TryFloat(ReadOnlySpan<char> text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    public static bool TryInt(ReadOnlySpan<char> text, out int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);

    public static bool TryLong(ReadOnlySpan<char> text, out long value) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
}
