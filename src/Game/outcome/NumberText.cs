using System.Globalization;

namespace ReefBounce.Game;

/// <summary>The counters' texts: a number written out again only when it is not what the label already shows.</summary>
public static class NumberText
{
    /// <summary>
    /// <paramref name="current"/> when it already reads <paramref name="value"/>, else the number's text; so that a
    /// counter set every frame makes no garbage in the frames where its number stays the same.
    /// </summary>
    public static string Of(int value, string current) => Reads(current, value) ? current : value.ToString(CultureInfo.InvariantCulture);

    private static bool Reads(string text, int value) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var shown) && shown == value &&
        (text.Length == 1 || (text[0] != '0' && text[0] != '+' && !(text[0] == '-' && text[1] == '0')));
}
