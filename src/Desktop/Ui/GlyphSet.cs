using System.Text;

namespace ReefBounce.Desktop;

/// <summary>
/// The characters the UI font is built with: printable ASCII, every hiragana and katakana (with the long-vowel
/// mark, the middle dot and the Japanese punctuation), and every character of the texts given (the game's
/// language table). Characters a label shows later that are not in the set are added, and the font is built again.
/// </summary>
public sealed class GlyphSet
{
    private readonly SortedSet<int> _codepoints = new();

    public GlyphSet(IEnumerable<string> texts)
    {
        AddRange(0x20, 0x7E);       // printable ASCII
        AddRange(0x3000, 0x303F);   // Japanese punctuation: 、。「」〜
        AddRange(0x3041, 0x309F);   // hiragana, with the sound marks
        AddRange(0x30A0, 0x30FF);   // katakana, with ・ and ー
        AddRange(0xFF01, 0xFF5E);   // full-width forms: ！？（）
        _codepoints.Add(0x2026);    // …
        foreach (var text in texts)
            Add(text);
    }

    public int Count => _codepoints.Count;

    public bool Contains(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Adds the text's characters; true if any was new.</summary>
    public bool Add(string text)
    {
        var added = false;
        foreach (var rune in text.EnumerateRunes())
        {
            if (Rune.IsControl(rune) || rune.Value == 0xFEFF)
                continue;
            added |= _codepoints.Add(rune.Value);
        }
        return added;
    }

    /// <summary>True when the text has a character the set lacks (without adding it).</summary>
    public bool Lacks(string text)
    {
        foreach (var rune in text.EnumerateRunes())
        {
            if (!Rune.IsControl(rune) && rune.Value != 0xFEFF && !_codepoints.Contains(rune.Value))
                return true;
        }
        return false;
    }

    public int[] ToArray() => _codepoints.ToArray();

    private void AddRange(int first, int last)
    {
        for (var c = first; c <= last; c++)
            _codepoints.Add(c);
    }
}
