/*
 * Checks how the language table is loaded from CSV and looked up by row number or by key. Load
 * writes a temporary table, starts a run on it and touches LanguageNo, which triggers the loading;
 * ReadRows then collects the rows through GetStr. LanguageNo doubles as the index of the column
 * that is read, Japanese first and English second, and is applied when the table is loaded, not at
 * lookup. Row numbers count accepted lines, so a skipped line shifts the rows after it. The last
 * tests run on the shipped table instead.
 */
using ReefBounce.Platform;
using static ReefBounce.Game.LanguageScript;

namespace ReefBounce.Game.Tests.Core;

public class LanguageScriptTests
{
    /// <summary>
    /// Line breaks written in the table come out as the platform's own, so expected texts are built
    /// with it too.
    /// </summary>
    private static readonly string NL = Environment.NewLine;

    /// <summary>Starts a run whose language table is <paramref name="csv"/> and returns the loaded rows, in order.</summary>
    private static (List<string> Rows, GameRun Run) Load(string csv, string language = "en-US")
    {
        // The temporary folder goes away when this method returns, so the table has to be loaded
        // before then.
        using var assets = TempAssets.WithLanguageCsv(csv);
        var run = GameRun.Start(language: language, assetsRoot: assets.Root);
        _ = LanguageNo; // first use loads the table
        return (ReadRows(), run);
    }

    /// <summary>Every loaded row, read through GetStr until it answers the empty text with an error.</summary>
    private static List<string> ReadRows()
    {
        var rows = new List<string>();
        var log = Run.Current.LogBook;
        for (var row = 0; row < 100; row++)
        {
            // The end is recognised by a new error and not by an empty text, because an empty
            // field is a valid row. Each full read therefore leaves one error in the log, which
            // callers have to allow for.
            var before = log.Lines(LogLevel.Error).Count();
            var text = GetStr((eDISPLAY_NO)row);
            if (log.Lines(LogLevel.Error).Count() > before)
            {
                Assert.Equal("", text);
                return rows;
            }
            rows.Add(text);
        }
        // Reached when 100 lookups in a row succeed, so a table must stay under 100 rows to be
        // read by this helper.
        throw new InvalidOperationException("GetStr never ran out of rows");
    }

    [Theory]
    [InlineData("ja-JP", SYSTEM_LANGUAGE_JP, "アオ", "SystemLanguage = Japanese")]
    [InlineData("ja", SYSTEM_LANGUAGE_JP, "アオ", "SystemLanguage = Japanese")]
    [InlineData("ja_JP.UTF-8", SYSTEM_LANGUAGE_JP, "アオ", "SystemLanguage = Japanese")]
    [InlineData("en-US", SYSTEM_LANGUAGE_NO_JP, "Blue", "SystemLanguage = No Japanese")]
    [InlineData("fr-FR", SYSTEM_LANGUAGE_NO_JP, "Blue", "SystemLanguage = No Japanese")]
    [InlineData("zh-CN", SYSTEM_LANGUAGE_NO_JP, "Blue", "SystemLanguage = No Japanese")]
    public void SystemLanguage_ChoosesTheColumn(string language, int languageNo, string row0, string logLine)
    {
        var (rows, run) = Load("アオ,Blue\nアカ,Red\n", language);

        Assert.Equal(languageNo, LanguageNo);
        Assert.Equal(row0, rows[0]);
        Assert.True(run.Log.Contains(LogLevel.Info, logLine));
    }

    [Theory]
    [InlineData("\nA,B\n", "en", new[] { "B" })]
    [InlineData("\nA,B\n", "ja", new[] { "A" })]
    [InlineData("A0,B0\r\n\r\nA1,B1\rA2,B2\n\nA3,B3", "en", new[] { "B0", "B1", "B2", "B3" })]
    [InlineData("A, B \n,\n", "en", new[] { " B ", "" })] // fields are not trimmed; empty fields count
    [InlineData("A,B,C\n", "en", new[] { "B" })] // extra columns are ignored
    public void Lines_EmptyOnesAreSkippedAndEveryLineEndCounts(string csv, string language, string[] expected)
    {
        var (rows, run) = Load(csv, language);

        Assert.Equal(expected, rows);
        Assert.Single(run.Errors); // only ReadRows' own lookup past the end
    }

    /// <summary>
    /// The fields are verbatim strings, so \n here is a backslash and a letter, as typed in the
    /// table. \r\n and \n each become one break, while a \r without a following \n stays as
    /// written. There is no escape for the backslash: in x\\ny the first one is kept and the second
    /// still forms a break.
    /// </summary>
    [Theory]
    [InlineData(@"x\ny", "x{NL}y")]
    [InlineData(@"x\r\ny", "x{NL}y")]
    [InlineData(@"x\ry", @"x\ry")]
    [InlineData(@"x\r\r\ny", @"x\r{NL}y")]
    [InlineData(@"\n\r\n\n", "{NL}{NL}{NL}")]
    [InlineData(@"x\\ny", @"x\{NL}y")]
    [InlineData(@"x\ty", @"x\ty")]
    public void WrittenLineBreaks_BecomeLineBreaks(string field, string expected)
    {
        var (rows, _) = Load("A," + field + "\n");

        // Attribute arguments must be constants, so the platform's line break is filled in here.
        Assert.Equal(expected.Replace("{NL}", NL), rows.Single());
    }

    [Fact]
    public void TrailingComma_GivesTheEmptyEnglishText()
    {
        // "A," splits into two fields, the second one empty, so the column exists and the line
        // keeps its row.
        var (rows, run) = Load("A,\nC,D\n");

        Assert.Equal(new[] { "", "D" }, rows);
        Assert.DoesNotContain(run.Errors, e => e.StartsWith("language csv no data"));
    }

    [Fact]
    public void LineWithoutTheColumn_IsLoggedAndTheRowsAfterItMoveUp()
    {
        // C has no second field and is dropped, so F, from the third line, becomes row 1.
        var (rows, run) = Load("A,B\nC\nE,F\n");

        Assert.Equal(new[] { "B", "F" }, rows);
        Assert.Contains("language csv no data : C", run.Errors);
    }

    [Fact]
    public void LineWithOneField_IsAcceptedForJapanese()
    {
        var (rows, run) = Load("A,B\nC\nE,F\n", "ja-JP");

        Assert.Equal(new[] { "A", "C", "E" }, rows);
        Assert.DoesNotContain(run.Errors, e => e.StartsWith("language csv no data"));
    }

    [Theory]
    [InlineData("en", "ONE", "One")]
    [InlineData("ja", "ONE", "イチ")]
    [InlineData("en", "THREE", "Three")] // the line without an English text is skipped: THREE still finds its own row
    [InlineData("en", "COUNT", "3 left")]
    public void Keys_FindTheirOwnRow(string language, string key, string expected)
    {
        // In English the second line is dropped, putting THREE at row 1; in Japanese it is kept,
        // putting THREE at row 2. The key has to follow its text in both cases, and the spaces
        // around THREE in the table must not matter.
        var (_, run) = Load("イチ,One,ONE\nニ\nサン,Three, THREE \nあと{0},{0} left,COUNT\n", language);

        Assert.Equal(expected, key == "COUNT" ? Format(key, 3) : GetStr(key));
        Assert.True(HasKey(key));
        Assert.Equal("", GetStr("NOT_A_KEY"));
        Assert.True(run.Log.Contains(LogLevel.Error, "language csv no key : NOT_A_KEY"));
    }

    [Fact]
    public void LoadCsvAgain_GivesTheSameRows()
    {
        using var assets = TempAssets.WithLanguageCsv("A,B\nC,D\n");
        GameRun.Start(assetsRoot: assets.Root);
        _ = LanguageNo;

        // Loading has to replace the rows. If it appended them, the three loads would leave six
        // rows instead of two.
        LoadCsv();
        LoadCsv();

        Assert.Equal(new[] { "B", "D" }, ReadRows());
    }

    [Fact]
    public void ChangingLanguageNo_TakesEffectOnlyAfterLoadCsv()
    {
        using var assets = TempAssets.WithLanguageCsv("A,B\nC,D\n");
        GameRun.Start(assetsRoot: assets.Root);

        // This assignment is the first use, and the table is still read with the run's own English
        // column, hence "B" below.
        LanguageNo = SYSTEM_LANGUAGE_JP;
        Assert.Equal("B", GetStr(eDISPLAY_NO.STAR_GET_TITLE));

        LoadCsv();
        Assert.Equal(new[] { "A", "C" }, ReadRows());
    }

    [Fact]
    public void NegativeLanguageNo_RefusesEveryLineWithoutFailing()
    {
        using var assets = TempAssets.WithLanguageCsv("A,B\nC,D\n");
        var run = GameRun.Start(assetsRoot: assets.Root);
        // No line has a field at index -1, so a reload must refuse them all by logging and not by
        // throwing.
        LanguageNo = -1;

        LoadCsv();

        Assert.Contains("language csv no data : A,B", run.Errors);
        Assert.Contains("language csv no data : C,D", run.Errors);
        Assert.Empty(ReadRows());
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(21)]
    public void RowNotLoaded_AnswersEmptyAndLogs(int row)
    {
        var (_, run) = Load("A,B\nC,D\n");
        // Load has already logged the error of its own read past the end, so the log is emptied
        // before the single lookup is counted.
        run.Log.Clear();

        Assert.Equal("", GetStr((eDISPLAY_NO)row));
        Assert.Single(run.Errors);
    }

    [Fact]
    public void MissingTable_EveryRowAnswersEmptyAndLogs()
    {
        using var assets = TempAssets.Empty();
        var run = GameRun.Start(assetsRoot: assets.Root);

        Assert.Equal("", GetStr(eDISPLAY_NO.REVIEW_MESSAGE));

        Assert.Contains("language csv not found : Framework/CSV/Language", run.Errors);
        Assert.Equal(2, run.Errors.Count); // the missing table, then the lookup
    }

    [Fact]
    public void EmptyTable_EveryRowAnswersEmptyAndLogs()
    {
        // An empty table that exists is not an error in itself; the one error comes from ReadRows
        // looking up row 0.
        var (rows, run) = Load("");

        Assert.Empty(rows);
        Assert.Single(run.Errors);
    }

    [Theory]
    [InlineData("ja-JP")]
    [InlineData("en-US")]
    public void ShippedTable_HasEveryRowInBothLanguages(string language)
    {
        var run = GameRun.Start(language: language);

        var rows = ReadRows();

        // The specified rows first, then the game's own, each named by its key.
        Assert.True(rows.Count > Enum.GetValues<eDISPLAY_NO>().Length, rows.Count.ToString());
        // Pins the number of specified rows, because the game's own rows are counted from there
        // on.
        Assert.Equal(21, Enum.GetValues<eDISPLAY_NO>().Length);
        Assert.All(rows, text => Assert.False(string.IsNullOrWhiteSpace(text)));
        Assert.NotEqual("", GetStr(eDISPLAY_NO.REVIEW_MESSAGE));
        Assert.Single(run.Errors); // only ReadRows' own lookup past the end
    }

    [Fact]
    public void ShippedTable_EveryLineHoldsAJapaneseAnEnglishTextAndItsKey()
    {
        GameRun.Start();
        var text = Resources.Load<TextAsset>("Framework/CSV/Language")?.Text;
        Assert.NotNull(text);

        var lines = text.Split('\n').Select(l => l.TrimEnd('\r')).Where(l => l.Length > 0).ToList();

        Assert.True(lines.Count > 21);
        // Fields are split at every comma, so a comma inside a text would make a fourth field and
        // push the key out of its column.
        Assert.All(lines, line => Assert.Equal(3, line.Split(',').Length));
        var keys = lines.Select(l => l.Split(',')[KEY_COLUMN]).ToList();
        Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
        // The enum value is used as the row number, so the first 21 lines must stand in the enum's
        // order.
        Assert.Equal(Enum.GetNames<eDISPLAY_NO>(), keys.Take(21));
        Assert.NotEqual(
            lines[(int)eDISPLAY_NO.REVIEW_MESSAGE].Split(',')[0],
            lines[(int)eDISPLAY_NO.REVIEW_MESSAGE].Split(',')[1]);
    }
}
