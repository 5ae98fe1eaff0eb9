/*
 * Exercises the preference store on a real folder, from setting a value to finding it again after
 * a restart. Setters change values in memory, EndOfFrame or Save writes them if something changed,
 * and a second store opened on the same path shows what truly reached the disk. ProbeFiles sits
 * between store and disk: it records each call as operation and file name, and its Fault can make
 * a chosen operation throw. Two tests drive the store through HeadlessHost instead, where Step and
 * Shutdown have to cause the write.
 */
using System.Text.Json;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class FilePreferenceStoreTests
{
    /// <summary>
    /// Five ints and eight strings, chosen for the limits of int, the empty key and value,
    /// characters that JSON must escape, text beyond ASCII, and a string made of digits that must
    /// not turn into a number.
    /// </summary>
    private static readonly (string Key, object Value)[] Awkward =
    {
        ("stage.best", 12),
        ("zero", 0),
        ("min", int.MinValue),
        ("max", int.MaxValue),
        ("minus one", -1),
        ("", "the empty key"),
        ("empty", ""),
        ("player.name", "森の魚 🐠"),
        ("quote\"key", "a \"quoted\" \\ back\\slash"),
        ("lines", "one\ntwo\r\nthree\ttab"),
        ("control", "\u0001\u001f\u007f"),
        ("markup", "</script><b>&amp;</b>'"),
        ("digits", "42"),
    };

    [Fact]
    public void Ints_and_strings_come_back_the_same_after_a_reopen()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        foreach (var (key, value) in Awkward)
        {
            if (value is int i)
                store.SetInt(key, i);
            else
                store.SetString(key, (string)value);
        }
        store.EndOfFrame();

        var reopened = folder.Open();
        Assert.Equal("", folder.Errors);
        // A boxed int never equals a string, so this compares the kind of each value along with
        // its content.
        Assert.Equal(Awkward.ToDictionary(p => p.Key, p => p.Value), reopened.Snapshot());
        Assert.Equal("42", reopened.GetString("digits"));
        Assert.Equal(-7, reopened.GetInt("digits", -7)); // a string that looks like a number is still a string

        // The file is the documented shape: every int under "ints", every string under "strings".
        using var json = JsonDocument.Parse(File.ReadAllBytes(folder.Prefs));
        // Read here with JsonDocument and not with the store, because a mistake made alike in its
        // writing and its reading would cancel out in the round trip above.
        Assert.Equal(1, json.RootElement.GetProperty("version").GetInt32());
        Assert.Equal(int.MinValue, json.RootElement.GetProperty("ints").GetProperty("min").GetInt32());
        Assert.Equal("森の魚 🐠", json.RootElement.GetProperty("strings").GetProperty("player.name").GetString());
        // EnumerateObject lists repeated names separately, so matching counts also rule out a key
        // written twice.
        Assert.Equal(Awkward.Count(p => p.Value is int), json.RootElement.GetProperty("ints").EnumerateObject().Count());
        Assert.Equal(Awkward.Count(p => p.Value is string), json.RootElement.GetProperty("strings").EnumerateObject().Count());
    }

    [Fact]
    public void Setting_the_other_type_replaces_the_value_on_disk_too()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        // Covers both directions: coins goes from int to string, name from string to int. Asking
        // for the old type must give the caller's default, and a count of 2 shows that no old
        // value stayed behind in the other section.
        store.SetInt("coins", 5);
        store.SetString("coins", "five");
        store.SetString("name", "Mori");
        store.SetInt("name", 3);
        store.EndOfFrame();

        var reopened = folder.Open();
        Assert.Equal(-1, reopened.GetInt("coins", -1));
        Assert.Equal("five", reopened.GetString("coins"));
        Assert.Equal(3, reopened.GetInt("name"));
        Assert.Equal("none", reopened.GetString("name", "none"));
        Assert.Equal(2, reopened.Snapshot().Count);

        // Changes the type once more, on a store that got the value from the file and not from a
        // setter.
        reopened.SetInt("coins", 6);
        reopened.Save();
        var third = folder.Open();
        Assert.Equal(6, third.GetInt("coins"));
        Assert.Equal("none", third.GetString("coins", "none"));
    }

    [Fact]
    public void A_deleted_key_stays_deleted_after_a_reopen()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        store.SetInt("keep", 1);
        store.SetString("drop", "x");
        // Puts "drop" on the disk before it is deleted; with a single write at the end the key
        // would never have been in the file, and the test would prove nothing about removing it.
        store.EndOfFrame();
        store.DeleteKey("drop");
        store.EndOfFrame();

        var reopened = folder.Open();
        Assert.False(reopened.HasKey("drop"));
        Assert.Equal(1, reopened.GetInt("keep"));
    }

    [Fact]
    public void A_frame_without_a_change_touches_no_file()
    {
        using var folder = new PrefsFolder();
        var files = new ProbeFiles();
        var store = folder.Open(files);
        store.SetInt("sound.on", 1);
        store.SetString("name", "Mori");
        store.EndOfFrame();
        // A date far in the past makes any rewrite visible, however coarse the file system's clock
        // is.
        var old = new DateTime(2001, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        File.SetLastWriteTimeUtc(folder.Prefs, old);
        // Forgets the calls made by opening and by the first write, so the list below holds only
        // what the quiet frames did.
        files.Calls.Clear();

        for (var frame = 0; frame < 200; frame++)
        {
            // Writing the value that is already there, or deleting a key that is not, changes nothing.
            store.SetInt("sound.on", 1);
            store.SetString("name", "Mori");
            store.DeleteKey("never.set");
            store.EndOfFrame();
        }
        store.Save();

        Assert.Empty(files.Calls);
        Assert.Equal(old, File.GetLastWriteTimeUtc(folder.Prefs));
        Assert.Equal(new[] { "prefs.json" }, folder.FileNames());
        // The one write is the first EndOfFrame; 200 idle frames and an explicit Save added none.
        Assert.Equal(1, store.FileWrites);

        // One change: one temporary file written and renamed over the old one, then the folder flushed so that the
        // rename survives a power cut; nothing else.
        store.SetInt("sound.on", 0);
        store.EndOfFrame();
        // Collection demands exactly these three calls in this order. Only the start of the
        // temporary name is compared, as the rest is not fixed by the test.
        Assert.Collection(files.Calls,
            c => Assert.StartsWith("WriteNew prefs.json.tmp-", c),
            c => Assert.StartsWith("Replace prefs.json.tmp-", c),
            c => Assert.Equal("SyncFolder " + Path.GetFileName(folder.Root), c));
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(folder.Prefs));
        Assert.Equal(new[] { "prefs.json" }, folder.FileNames());
        Assert.Equal(0, folder.Open().GetInt("sound.on", -1));
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_and_stays_missing_until_something_changes()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        Assert.Empty(store.Snapshot());
        Assert.Equal("", folder.Errors);
        // An explicit Save follows the same rule as the end of a frame: with nothing changed it
        // does not create even an empty file.
        store.EndOfFrame();
        store.Save();
        Assert.Empty(folder.FileNames());

        store.SetString("first", "run");
        store.EndOfFrame();
        Assert.Equal(new[] { "prefs.json" }, folder.FileNames());
    }

    [Fact]
    public void Changes_reach_the_disk_at_the_end_of_the_frame_and_at_shutdown()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        var host = new HeadlessHost(new RunOptions { Preferences = store, LogBook = folder.Log, AssetsRoot = folder.Root });
        host.Step();

        ReefBounce.Platform.Prefs.SetInt("stage.best", 4);
        host.Step();
        // A separate store with its own log reads the path, so the value must come from the disk
        // and the host's log stays untouched.
        Assert.Equal(4, new FilePreferenceStore(folder.Prefs, new LogBook()).GetInt("stage.best"));

        ReefBounce.Platform.Prefs.SetString("player.name", "Umi");
        // No Step follows the last change, so only Shutdown can have written it.
        host.Host.Shutdown();
        Assert.Equal("Umi", new FilePreferenceStore(folder.Prefs, new LogBook()).GetString("player.name"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Quitting_with_changes_the_disk_refuses_says_they_are_lost(bool diskFull)
    {
        using var folder = new PrefsFolder();
        File.WriteAllText(folder.Prefs, "{\"version\":1,\"ints\":{\"coins\":40},\"strings\":{}}");
        var files = new ProbeFiles();
        var store = folder.Open(files);
        var host = new HeadlessHost(new RunOptions { Preferences = store, LogBook = folder.Log, AssetsRoot = folder.Root });
        host.Step();
        // Set after the store has opened and one frame has run, so only later writes fail. With
        // diskFull false the same path runs without a fault, as the control case.
        files.Fault = (op, _) => diskFull && op == "WriteNew" ? new IOException("No space left on device") : null;

        ReefBounce.Platform.Prefs.SetInt("coins", 45);
        host.Step();
        ReefBounce.Platform.Prefs.SetInt("coins", 50);
        host.Host.Shutdown();

        // Failed saves may log other errors too, so only the lines that speak of loss are counted.
        var lost = folder.Log.Lines(LogLevel.Error).Where(l => l.Contains("lost")).ToList();
        Assert.Equal(diskFull ? 1 : 0, lost.Count);
        // On a full disk both 45 and 50 are refused and the seeded 40 remains; otherwise the last
        // value, 50, is there.
        Assert.Equal(diskFull ? 40 : 50, new FilePreferenceStore(folder.Prefs, new LogBook()).GetInt("coins"));
    }

    /// <summary>
    /// WriteNew fails before a complete temporary file exists, Replace after it, so the second pair
    /// also tests that the finished temporary file is cleaned up.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "WriteNew", "disk full" },
        { "WriteNew", "no permission" },
        { "Replace", "disk full" },
        { "Replace", "no permission" },
    };

    /// <summary>
    /// UnauthorizedAccessException does not derive from IOException, so a save that caught only the
    /// latter would throw out of EndOfFrame.
    /// </summary>
    private static Exception Failure(string kind) => kind switch
    {
        "disk full" => new IOException("No space left on device"),
        _ => new UnauthorizedAccessException("Access to the path is denied."),
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_save_keeps_the_values_and_the_old_file_and_is_tried_again(string operation, string failure)
    {
        using var folder = new PrefsFolder();
        var files = new ProbeFiles();
        var store = folder.Open(files);
        store.SetInt("stage.best", 1);
        store.EndOfFrame();
        var before = File.ReadAllBytes(folder.Prefs);
        files.Calls.Clear();

        files.Fault = (op, _) => op == operation ? Failure(failure) : null;
        store.SetInt("stage.best", 2);
        for (var frame = 0; frame < 30; frame++)
            store.EndOfFrame(); // must not throw
        store.Save();

        // Staying dirty is what makes the next frame try again; clearing the flag before the
        // rename succeeds would lose the value without a word.
        Assert.True(store.Dirty);
        Assert.Equal(2, store.GetInt("stage.best"));
        Assert.Equal(before, File.ReadAllBytes(folder.Prefs));
        Assert.Empty(folder.TempFiles());
        // 30 frames and one Save make 31 attempts: every one reaches the disk, and only the
        // logging is held back.
        Assert.Equal(31, files.Calls.Count(c => c.StartsWith(operation + " prefs.json.tmp-", StringComparison.Ordinal)));
        // One line for the run of failures, not one per frame.
        var error = Assert.Single(folder.Log.Lines(LogLevel.Error));
        Assert.Contains(folder.Prefs, error);

        // Nothing is set again after the fault is lifted, so the leftover dirty state alone must
        // bring about the write.
        files.Fault = (_, _) => null;
        store.EndOfFrame();
        Assert.False(store.Dirty);
        Assert.Equal(2, folder.Open().GetInt("stage.best"));
    }

    [Fact]
    public void A_removed_folder_fails_the_save_quietly_until_it_is_back()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        var log = folder.Log;
        store.SetInt("a", 1);
        store.EndOfFrame();

        Directory.Delete(folder.Root, true);
        store.SetInt("a", 2);
        // Two frames fail, which is the number the recovery line below has to report.
        store.EndOfFrame();
        store.EndOfFrame();
        Assert.True(store.Dirty);
        Assert.Contains(folder.Prefs, Assert.Single(log.Lines(LogLevel.Error)));

        // The test puts the folder back itself; a save does not recreate it.
        Directory.CreateDirectory(folder.Root);
        store.EndOfFrame();
        Assert.False(store.Dirty);
        Assert.Contains(log.Lines(LogLevel.Info), l => l.Contains("again after 2 failed", StringComparison.Ordinal));
        Assert.Equal(2, folder.Open().GetInt("a"));
    }

    [Fact]
    public void A_new_kind_of_failure_is_logged_even_during_a_run_of_failures()
    {
        using var folder = new PrefsFolder();
        var files = new ProbeFiles();
        var store = folder.Open(files);
        store.SetInt("a", 1);

        files.Fault = (op, _) => op == "WriteNew" ? new IOException("No space left on device") : null;
        store.EndOfFrame();
        store.EndOfFrame();
        files.Fault = (op, _) => op == "WriteNew" ? new UnauthorizedAccessException("read-only") : null;
        store.EndOfFrame();

        // Three failures give two lines: the second repeats the first and is left out, while the
        // third is of another kind and is logged.
        Assert.Equal(2, folder.Log.Lines(LogLevel.Error).Count());
        Assert.Contains("read-only", folder.Log.Lines(LogLevel.Error).Last());
    }

    [Fact]
    public void Temporary_files_of_a_killed_save_are_removed_at_open_and_nothing_else_is()
    {
        using var folder = new PrefsFolder();
        var store = folder.Open();
        store.SetInt("a", 7);
        store.Save();
        // One leftover holds half a document and the other is empty, with tails of different form
        // after ".tmp-". Both must go without being read as a save, while the set-aside file and
        // the log stay.
        File.WriteAllText(folder.Prefs + ".tmp-4242-0123456789ab", "{\"version\":1,\"ints\":{\"a\":");
        File.WriteAllText(folder.Prefs + ".tmp-1-half", "");
        File.WriteAllText(folder.Prefs + ".corrupt-20260101-000000", "kept");
        File.WriteAllText(Path.Combine(folder.Root, "reefbounce.log"), "log");

        var reopened = folder.Open();

        Assert.Equal("", folder.Errors);
        Assert.Equal(7, reopened.GetInt("a"));
        Assert.Equal(new[] { "prefs.json", "prefs.json.corrupt-20260101-000000", "reefbounce.log" }, folder.FileNames());
    }
}
