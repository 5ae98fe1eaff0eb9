/*
 * Checks what the preference store does at opening with a file it cannot use, or can use only in
 * part. Each test writes prefs.json into a PrefsFolder, opens a store on it and looks at the
 * values held, the files left in the folder and the lines in the folder's log. Passing a fixed
 * time to Open makes the name of the kept file predictable to the second. Tests that reopen depend
 * on EndOfFrame having written the file first. The last test holds the other side: unusual but
 * well-formed files must load with nothing set aside.
 */
using System.Text;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class CorruptPreferenceFileTests
{
    /// <summary>
    /// Valid as it stands, so a case built from it is spoiled only by the cut or the doubling. It
    /// ends in a newline, which the last-brace case must trim first; otherwise [..^1] would drop
    /// the newline and leave a whole document.
    /// </summary>
    private const string Good = "{\n  \"version\": 1,\n  \"ints\": { \"stage.best\": 12, \"sound.on\": 1 },\n  \"strings\": { \"player.name\": \"Mori\" }\n}\n";

    /// <summary>
    /// Held as bytes because two cases, the garbage and the bad UTF-8, contain sequences that no
    /// string would encode to. The half surrogate differs: its file is plain ASCII, and only the
    /// unescaped text is malformed.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Unusable = new()
    {
        ["binary garbage"] = [0x00, 0xFF, 0x13, 0x37, 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A],
        ["empty file"] = [],
        ["only whitespace"] = Encoding.UTF8.GetBytes(" \n\t "),
        ["cut off half way"] = Encoding.UTF8.GetBytes(Good[..(Good.Length / 2)]),
        ["cut off before the last brace"] = Encoding.UTF8.GetBytes(Good.TrimEnd()[..^1]),
        ["two documents"] = Encoding.UTF8.GetBytes(Good + Good),
        ["an array"] = Encoding.UTF8.GetBytes("[1, 2, 3]"),
        ["a bare number"] = Encoding.UTF8.GetBytes("12"),
        ["null"] = Encoding.UTF8.GetBytes("null"),
        ["no version"] = Encoding.UTF8.GetBytes("{\"ints\":{},\"strings\":{}}"),
        ["a later version"] = Encoding.UTF8.GetBytes("{\"version\":2,\"ints\":{},\"strings\":{}}"),
        ["version as text"] = Encoding.UTF8.GetBytes("{\"version\":\"1\",\"ints\":{},\"strings\":{}}"),
        ["version with a fraction"] = Encoding.UTF8.GetBytes("{\"version\":1.5,\"ints\":{},\"strings\":{}}"),
        ["no strings"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1}}"),
        ["ints as an array"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":[1],\"strings\":{}}"),
        ["a key in both sections"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1},\"strings\":{\"a\":\"x\"}}"),
        ["a key twice"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{\"a\":1,\"a\":2},\"strings\":{}}"),
        ["a section twice"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"ints\":{},\"strings\":{}}"),
        ["an unknown property"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"strings\":{},\"floats\":{}}"),
        ["bad UTF-8 in a string"] = [.. "{\"version\":1,\"ints\":{},\"strings\":{\"a\":\""u8, 0xC3, 0x28, .. "\"}}"u8],
        ["half a surrogate pair"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"strings\":{\"a\":\"\\ud83d\"}}"),
        ["a trailing comma"] = Encoding.UTF8.GetBytes("{\"version\":1,\"ints\":{},\"strings\":{},}"),
    };

    /// <summary>
    /// Hands the theory only the names; the test looks the bytes up again in Unusable, so a new
    /// case needs just one new entry there.
    /// </summary>
    public static TheoryData<string> UnusableCases => new(Unusable.Keys);

    /// <summary>
    /// One fault anywhere in the structure rejects the whole file, even when other values in it
    /// could be read.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableCases))]
    public void An_unusable_file_is_kept_whole_under_a_new_name_and_the_store_starts_empty(string name)
    {
        using var folder = new PrefsFolder();
        var content = Unusable[name];
        File.WriteAllBytes(folder.Prefs, content);

        var store = folder.Open(now: new DateTime(2026, 12, 23, 8, 30, 0));

        // The suffix is the opening time written as date and time: 2026-12-23 08:30:00 gives
        // 20261223-083000.
        var kept = folder.Prefs + ".corrupt-20261223-083000";
        Assert.Equal(kept, store.SetAsidePath);
        // A single name in the folder proves a rename and not a copy: prefs.json itself is gone
        // until the next save.
        Assert.Equal(new[] { "prefs.json.corrupt-20261223-083000" }, folder.FileNames());
        Assert.Equal(content, File.ReadAllBytes(kept));
        var error = Assert.Single(folder.Log.Lines(LogLevel.Error));
        Assert.Contains(folder.Prefs, error);
        Assert.Contains(kept, error);
        Assert.Empty(store.Snapshot());
        // Several cases carry a value under "a", such as 1 in the doubled section entry, so a 0
        // here shows that nothing read before the fault leaked into the store.
        Assert.Equal(0, store.GetInt("a"));

        // The game goes on, and its next save is a good file.
        store.SetInt("stage.best", 3);
        store.EndOfFrame();
        var reopened = folder.Open();
        Assert.Equal("", folder.Errors);
        Assert.Null(reopened.SetAsidePath);
        Assert.Equal(3, reopened.GetInt("stage.best"));
        Assert.Single(folder.KeptFiles());
    }

    // A value of the wrong kind beside good ones: what it is, its section, how it is written, and how the error line shows it.
    public static TheoryData<string, string, string, string> MisfitValues => new()
    {
        { "an int written as text", "ints", "\"1\"", "a string \"1\"" },
        { "an int with a fraction", "ints", "1.5", "a number 1.5" },
        { "an int past 32 bits", "ints", "2147483648", "a number 2147483648" },
        { "an int that is true", "ints", "true", "a boolean true" },
        { "a string that is a number", "strings", "1", "a number 1" },
        { "a string that is null", "strings", "null", "null null" },
    };

    /// <summary>
    /// Contrast with the test above: when the structure is sound, a bad value costs only itself.
    /// The number 2147483648 is one more than int.MaxValue, so it is the smallest positive whole
    /// number that must be refused.
    /// </summary>
    [Theory]
    [MemberData(nameof(MisfitValues))]
    public void A_value_of_the_wrong_kind_is_left_out_and_named_the_rest_loads_and_the_file_is_kept(string name, string section, string raw, string shown)
    {
        // The name only labels the case in the test report.
        _ = name;
        using var folder = new PrefsFolder();
        // The good values sit on both sides of the misfit.
        var misfit = "\"a\":" + raw + ",";
        // For section "ints" and raw 1.5 this gives
        // {"version":1,"ints":{"coins":40,"a":1.5,"level":7},"strings":{"skin":"ItemObj2"}}. The
        // misfit brings its own comma, which is valid only because a good value follows it.
        var text = "{\"version\":1,\"ints\":{\"coins\":40," + (section == "ints" ? misfit : "") + "\"level\":7},"
            + "\"strings\":{" + (section == "strings" ? misfit : "") + "\"skin\":\"ItemObj2\"}}";
        File.WriteAllText(folder.Prefs, text);

        var store = folder.Open(now: new DateTime(2026, 12, 23, 8, 30, 0));

        Assert.Equal(40, store.GetInt("coins"));
        Assert.Equal(7, store.GetInt("level"));
        Assert.Equal("ItemObj2", store.GetString("skin"));
        Assert.False(store.HasKey("a"));
        var kept = folder.Prefs + ".corrupt-20261223-083000";
        Assert.Equal(kept, store.SetAsidePath);
        Assert.Equal(text, File.ReadAllText(kept)); // the file as it was, misfit and all
        var error = Assert.Single(folder.Log.Lines(LogLevel.Error));
        Assert.Contains(folder.Prefs, error);
        Assert.Contains(kept, error);
        // The comma pins the end of the shown value; without it "a number 1" would also be found
        // in "a number 1.5".
        Assert.Contains(shown + ",", error);
        Assert.Contains("under \"a\"", error);

        // The first frame writes the file again without the misfit; the next start finds nothing wrong.
        store.EndOfFrame();
        var reopened = folder.Open();
        Assert.Equal("", folder.Errors);
        Assert.Null(reopened.SetAsidePath);
        // The three are coins, level and skin; a fourth would mean the misfit had been written
        // back.
        Assert.Equal(3, reopened.Snapshot().Count);
        Assert.Single(folder.KeptFiles());
    }

    [Fact]
    public void An_earlier_kept_file_is_never_overwritten()
    {
        using var folder = new PrefsFolder();
        var now = new DateTime(2026, 12, 23, 8, 30, 0);
        var names = new List<string>();
        // Every round opens within the same pretended second, so the time alone cannot tell the
        // files apart and a counter from 2 has to. Each Open moves prefs.json away, which frees
        // the path for the next round.
        for (var i = 1; i <= 3; i++)
        {
            File.WriteAllText(folder.Prefs, "garbage " + i);
            names.Add(Path.GetFileName(folder.Open(now: now).SetAsidePath!));
        }

        Assert.Equal(new[] { "prefs.json.corrupt-20261223-083000", "prefs.json.corrupt-20261223-083000-2", "prefs.json.corrupt-20261223-083000-3" }, names);
        for (var i = 1; i <= 3; i++)
            Assert.Equal("garbage " + i, File.ReadAllText(Path.Combine(folder.Root, names[i - 1])));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_set_aside_too()
    {
        using var folder = new PrefsFolder();
        File.WriteAllText(folder.Prefs, Good);
        // Fault receives the operation's name and returns the exception to raise, or null to let
        // the call through. Only reading fails here, so the rename can still succeed and the
        // healthy content survives.
        var files = new ProbeFiles { Fault = (op, _) => op == "ReadAll" ? new IOException("Input/output error") : null };

        var store = folder.Open(files);

        Assert.Empty(store.Snapshot());
        Assert.Equal(Good, File.ReadAllText(store.SetAsidePath!));
        Assert.Contains("Input/output error", Assert.Single(folder.Log.Lines(LogLevel.Error)));
    }

    [Fact]
    public void When_the_rename_is_refused_a_copy_is_kept_instead()
    {
        using var folder = new PrefsFolder();
        File.WriteAllText(folder.Prefs, "garbage");
        var files = new ProbeFiles { Fault = (op, _) => op == "MoveNew" ? new IOException("The process cannot access the file") : null };

        var store = folder.Open(files);

        // Read straight from the disk, past ProbeFiles, so the fault on MoveNew has no part in
        // this check.
        Assert.Equal("garbage", File.ReadAllText(store.SetAsidePath!));
        Assert.Contains(store.SetAsidePath!, Assert.Single(folder.Log.Lines(LogLevel.Error)));
        Assert.Empty(store.Snapshot());
    }

    [Theory]
    [InlineData("with a byte order mark", "\uFEFF{\"version\":1,\"ints\":{\"a\":5},\"strings\":{}}", "a", 5)]
    [InlineData("all on one line, empty strings", "{\"strings\":{},\"ints\":{\"a\":-5},\"version\":1}", "a", -5)]
    [InlineData("escaped characters", "{\"version\":1,\"ints\":{},\"strings\":{\"caf\\u00e9\":\"\\u65e5\\n\"}}", "café", "日\n")]
    [InlineData("windows line ends", "{\r\n\"version\": 1,\r\n\"ints\": {},\r\n\"strings\": {\"a\": \"b\"}\r\n}\r\n", "a", "b")]
    public void Hand_edited_files_in_the_format_still_load(string name, string text, string key, object value)
    {
        _ = name;
        using var folder = new PrefsFolder();
        // The encoding adds no byte order mark of its own, so the first case has exactly one, from
        // its text, and the others have none.
        File.WriteAllText(folder.Prefs, text, new UTF8Encoding(false));

        var store = folder.Open();

        Assert.Equal("", folder.Errors);
        Assert.Null(store.SetAsidePath);
        // The value arrives boxed as int or string, and the comparison covers type as well as
        // content.
        Assert.Equal(value, Assert.Single(store.Snapshot()).Value);
        Assert.True(store.HasKey(key));
    }
}
