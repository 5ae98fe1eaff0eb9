/*
 * Places pipes, device links, folders, oversized files and links at the preference path, then
 * checks that a store still opens and how it saves afterwards. Make builds the obstacle for the
 * first test, which opens the store under a time limit. Tests with ProbeFiles count the calls that
 * reach the disk, to show that a hopeless save is not repeated each frame. The last test questions
 * DiskFileSystem directly about the kinds of file it tells apart.
 */
using System.Diagnostics;
using System.Text;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

/// <summary>Things that are not a save standing where the save goes: they must neither hang the start nor eat memory, nor stop saving for good.</summary>
public class HostilePreferenceFileTests
{
    /// <summary>
    /// Reading a pipe that nobody writes to can block for ever, so this limit turns a hang into a
    /// failed test.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    /// <summary>Puts the thing in place; false where this system cannot make it.</summary>
    private static bool Make(string kind, string path)
    {
        switch (kind)
        {
            case "a pipe":
                if (!OperatingSystem.IsLinux())
                    return false;
                // The command has to finish before the path is checked, or the pipe might not be
                // there yet.
                using (var mkfifo = Process.Start("mkfifo", path))
                    mkfifo.WaitForExit();
                return File.Exists(path);
            case "a link to an endless device":
                if (!File.Exists("/dev/zero"))
                    return false;
                // The device supplies zero bytes without end, so reading to the end of the file
                // would never finish.
                File.CreateSymbolicLink(path, "/dev/zero");
                return true;
            case "a folder":
                // The inner folder makes it non-empty, so a plain, non-recursive delete could not
                // clear the path.
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                return true;
            case "a good save of 3 MB":
                // 3 * 1024 * 1024 is 3145728 characters, about three times the 1024 KB limit. The
                // document is otherwise valid, so its size is the only ground for refusing it.
                var padding = new string('x', 3 * 1024 * 1024);
                File.WriteAllText(path, $"{{\"version\":1,\"ints\":{{\"a\":1}},\"strings\":{{\"pad\":\"{padding}\"}}}}", new UTF8Encoding(false));
                return true;
            default:
                throw new ArgumentException(kind);
        }
    }

    [Theory]
    [InlineData("a pipe", "not a plain file")]
    [InlineData("a link to an endless device", "not a plain file")]
    [InlineData("a folder", "a folder")]
    [InlineData("a good save of 3 MB", "larger than 1024 KB")]
    public async Task It_is_set_aside_unread_and_the_game_starts_on_the_defaults_and_saves(string kind, string problem)
    {
        using var folder = new PrefsFolder();
        // Where the obstacle cannot be made, the case ends here and counts as passed.
        if (!Make(kind, folder.Prefs))
            return;
        var before = GC.GetAllocatedBytesForCurrentThread();

        // Open runs on a pool thread because a blocked call cannot be interrupted; WaitAsync stops
        // waiting and throws TimeoutException instead.
        var store = await Task.Run(() => folder.Open()).WaitAsync(Patience);

        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 * 1024 * 1024, "the store read far more than a save");
        Assert.Empty(store.Snapshot());
        Assert.NotNull(store.SetAsidePath);
        var error = Assert.Single(folder.Log.Lines(LogLevel.Error));
        Assert.Contains(problem, error);
        Assert.Contains(store.SetAsidePath!, error);
        // Both checks are needed, since File.Exists is false for a folder and the obstacle may be
        // either.
        Assert.False(File.Exists(folder.Prefs) || Directory.Exists(folder.Prefs));

        store.SetInt("coins", 5);
        store.EndOfFrame();
        Assert.Equal(5, folder.Open().GetInt("coins"));
        Assert.Equal("", folder.Errors);
    }

    [Fact]
    public void A_link_to_a_save_elsewhere_is_read_said_and_replaced_at_the_first_save_never_written_through()
    {
        using var folder = new PrefsFolder();
        // Lies outside the PrefsFolder so that the link leaves it, which is why the finally block
        // has to delete it. The GUID keeps parallel runs apart.
        var elsewhere = Path.Combine(Path.GetTempPath(), "reefbounce-elsewhere-" + Guid.NewGuid().ToString("N") + ".json");
        const string save = "{\"version\":1,\"ints\":{\"coins\":40},\"strings\":{}}";
        File.WriteAllText(elsewhere, save);
        try
        {
            File.CreateSymbolicLink(folder.Prefs, elsewhere);

            var store = folder.Open();
            Assert.Equal(40, store.GetInt("coins"));
            Assert.Equal("", folder.Errors);
            Assert.Contains(folder.Log.Lines(LogLevel.Info), l => l.Contains(folder.Prefs) && l.Contains("a link to " + elsewhere));

            store.SetInt("coins", 45);
            store.EndOfFrame();
            // The save renames a new file over the link, so the link is replaced and its target
            // keeps the old bytes.
            Assert.Equal(save, File.ReadAllText(elsewhere));
            // A null LinkTarget means that a plain file now stands at the path.
            Assert.Null(new FileInfo(folder.Prefs).LinkTarget);
            Assert.Equal(45, folder.Open().GetInt("coins"));
            Assert.DoesNotContain(folder.Log.Lines(LogLevel.Info), l => l.Contains("a link"));
        }
        finally
        {
            File.Delete(elsewhere);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_moved_stops_the_saves_once_and_for_all()
    {
        using var folder = new PrefsFolder();
        Directory.CreateDirectory(folder.Prefs);
        // Refusing MoveNew leaves the folder standing where the save should go, and the store
        // knows this from the moment it opens.
        var files = new ProbeFiles { Fault = (op, _) => op == "MoveNew" ? new IOException("Device or resource busy") : null };
        var store = folder.Open(files);
        files.Calls.Clear();

        for (var frame = 0; frame < 50; frame++)
        {
            store.SetInt("coins", frame);
            store.EndOfFrame();
        }

        Assert.True(store.CannotSave);
        // Opening's own calls were cleared, so an empty list means that not even the first frame
        // tried to write.
        Assert.Empty(files.Calls); // no file made, flushed and deleted frame after frame
        Assert.Single(folder.Log.Lines(LogLevel.Error), l => l.Contains("cannot be saved"));
        Assert.Equal(49, store.GetInt("coins")); // the values are still there for the run
    }

    [Fact]
    public void A_folder_that_appears_after_the_start_is_tried_once_then_left_alone()
    {
        using var folder = new PrefsFolder();
        var files = new ProbeFiles();
        var store = folder.Open(files);
        // The path was free when the store opened, so it can learn of the folder only by trying to
        // save. That explains the one WriteNew below, where the test above expects none.
        Directory.CreateDirectory(Path.Combine(folder.Prefs, "inside"));
        files.Calls.Clear();

        for (var frame = 0; frame < 50; frame++)
        {
            store.SetInt("coins", frame);
            store.EndOfFrame();
        }

        Assert.True(store.CannotSave);
        Assert.Equal(1, files.Calls.Count(c => c.StartsWith("WriteNew", StringComparison.Ordinal)));
        Assert.Empty(folder.TempFiles());
        Assert.Single(folder.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void A_save_just_under_the_limit_still_loads()
    {
        using var folder = new PrefsFolder();
        // The JSON around the padding takes 44 bytes and each x takes one, so the file ends 56
        // bytes below MaxFileBytes.
        var padding = new string('x', FilePreferenceStore.MaxFileBytes - 100);
        File.WriteAllText(folder.Prefs, $"{{\"version\":1,\"ints\":{{}},\"strings\":{{\"pad\":\"{padding}\"}}}}", new UTF8Encoding(false));
        var store = folder.Open();
        Assert.Equal("", folder.Errors);
        Assert.Equal(padding.Length, store.GetString("pad").Length);
    }

    [Fact]
    public void The_disk_tells_the_kinds_apart_and_flushes_a_folder()
    {
        using var folder = new PrefsFolder();
        var disk = DiskFileSystem.Instance;
        File.WriteAllText(folder.Prefs, "{}");
        Assert.Equal(PreferenceFileKind.Regular, disk.Kind(folder.Prefs));
        Assert.Equal(PreferenceFileKind.Directory, disk.Kind(folder.Root));
        Assert.Equal(PreferenceFileKind.Missing, disk.Kind(Path.Combine(folder.Root, "nothing")));
        // Here a parent in the path is a plain file, which systems may report differently from a
        // missing name; both must count as Missing.
        Assert.Equal(PreferenceFileKind.Missing, disk.Kind(Path.Combine(folder.Prefs, "under a file")));
        if (OperatingSystem.IsLinux())
            Assert.Equal(PreferenceFileKind.Other, disk.Kind("/dev/null"));

        // Passes by not throwing. Failure for a missing folder is required only on Linux and
        // macOS.
        disk.SyncFolder(folder.Root);
        if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS())
            Assert.Throws<IOException>(() => disk.SyncFolder(Path.Combine(folder.Root, "gone")));
    }
}
