using System.Globalization;
using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>
/// The texts that change with the language. The language is taken from the system language on first
/// use (Japanese: column 0, anything else: column 1, English) and one column of the text table is loaded.
/// The choice is not saved.
/// </summary>
public static class LanguageScript
{
    private const string CSV_PATH = "Framework/CSV/Language";

    public const int SYSTEM_LANGUAGE_JP = 0;
    public const int SYSTEM_LANGUAGE_NO_JP = 1;

    /// <summary>Rows of the text table, in file order.</summary>
    public enum eDISPLAY_NO
    {
        STAR_GET_TITLE = 0,
        STAR_GET_FIRST_PRIZE = 1,
        STAR_GET_THREE_MORE = 2,
        NO_THANK_YOU = 3,
        OPEN = 4,
        PROGRESS_COMPLETE = 5,
        ITEM_GET = 6,
        LOTTERY = 7,
        GET_STAR = 8,
        GET_PROGRESS = 9,
        COMPLETE = 10,
        LOCALPUSH_ONEDAY = 11,
        LOCALPUSH_TWODAY = 12,
        LOCALPUSH_THREEDAY = 13,
        LOCALPUSH_ONEWEEK = 14,
        ANDROID_LOCALPUSH_CHANNEL_NAME = 15,
        ANDROID_LOCALPUSH_DESCRIPTION = 16,
        COIN_UP = 17,
        ADS_FAILED = 18,
        REVIEW_MESSAGE = 19,
        LOADING_MESSAGE = 20,
    }

    /// <summary>The column of a row's key: the texts' own name, which scenes and scripts look them up by.</summary>
    public const int KEY_COLUMN = 2;

    private sealed class State
    {
        public int LanguageNo;
        public List<string> StrList = new();
        public Dictionary<string, int> KeyRows = new(StringComparer.Ordinal);
        public int TableVersion;
    }

    private static readonly RunLocal<State> _s = new(() => new State(), s => Initialise(s));

    private static State S => _s.Value;

    private static void Initialise(State s)
    {
        s.StrList = new List<string>();
        if (Application.SystemLanguageIsJapanese)
        {
            s.LanguageNo = SYSTEM_LANGUAGE_JP;
            Log.Info("SystemLanguage = Japanese");
        }
        else
        {
            s.LanguageNo = SYSTEM_LANGUAGE_NO_JP;
            Log.Info("SystemLanguage = No Japanese");
        }
        LoadCsv();
    }

    /// <summary>The language number, which is also the column read from the table. Setting it does not reload; call <see cref="LoadCsv"/>.</summary>
    public static int LanguageNo
    {
        get => S.LanguageNo;
        set => S.LanguageNo = value;
    }

    /// <summary>
    /// Counts the loads of the table. Whatever shows a text from it keeps the count it read the text at, and reads the
    /// text again when the count has moved on, so a language switch reaches every shown text in the same frame.
    /// </summary>
    public static int TableVersion => S.TableVersion;

    /// <summary>
    /// Loads the column of <see cref="LanguageNo"/> from the text table, one entry per non-empty line.
    /// A line without that column is logged and skipped, so the lines after it answer one row lower.
    /// In a text, "\r\n" and "\n" written as plain characters stand for a line break.
    /// A third column, when there is one, names the row: <see cref="GetStr(string)"/> finds it by that key.
    /// </summary>
    public static void LoadCsv()
    {
        S.TableVersion++;
        var list = S.StrList;
        var keys = S.KeyRows;
        list.Clear();
        keys.Clear();
        var asset = Resources.Load<TextAsset>(CSV_PATH);
        if (asset == null)
        {
            // Without the table every text answers empty (see GetStr); the game always ships it.
            Log.Error("language csv not found : " + CSV_PATH);
            return;
        }
        using var reader = new StringReader(asset.Text);
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length == 0)
                continue;
            var fields = line.Split(',');
            // A negative language number has no column either; it is refused like a missing one.
            if (LanguageNo >= 0 && fields.Length > LanguageNo)
            {
                var text = fields[LanguageNo]
                    .Replace("\\r\\n", Environment.NewLine, StringComparison.Ordinal)
                    .Replace("\\n", Environment.NewLine, StringComparison.Ordinal);
                if (fields.Length > KEY_COLUMN && fields[KEY_COLUMN].Trim() is { Length: > 0 } key && !keys.TryAdd(key, list.Count))
                    Log.Error("language csv key twice : " + key);
                list.Add(text);
            }
            else
            {
                Log.Error("language csv no data : " + line);
            }
        }
    }

    /// <summary>
    /// The text of row <paramref name="e_disp"/> in the loaded language. A row that is not loaded
    /// (table missing or too short) answers the empty text and logs an error, so a label shows nothing
    /// rather than stopping the game.
    /// </summary>
    public static string GetStr(eDISPLAY_NO e_disp)
    {
        var list = S.StrList;
        var row = (int)e_disp;
        if (row < 0 || row >= list.Count)
        {
            Log.Error("language csv no row : " + row.ToString(CultureInfo.InvariantCulture));
            return "";
        }
        return list[row];
    }

    /// <summary>
    /// The text of the row named <paramref name="key"/> in the loaded language. An unknown key answers the empty
    /// text and logs an error.
    /// </summary>
    public static string GetStr(string key)
    {
        if (S.KeyRows.TryGetValue(key, out var row) && row < S.StrList.Count)
            return S.StrList[row];
        Log.Error("language csv no key : " + key);
        return "";
    }

    /// <summary>Is there a row named <paramref name="key"/>?</summary>
    public static bool HasKey(string key) => S.KeyRows.ContainsKey(key);

    /// <summary>The row named <paramref name="key"/> with "{0}" replaced by a whole number, in plain decimal.</summary>
    public static string Format(string key, int value) =>
        GetStr(key).Replace("{0}", value.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);
}
