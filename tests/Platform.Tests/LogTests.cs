/*
 * Checks that logging never brings the game down and loses no line it could have kept. LogBook
 * passes each line to its sinks and keeps it in Recent; the tests give it sinks that throw, two
 * writing threads and a file on a full disk. The others open FileLogSink directly, to see how it
 * treats a link, an existing file and a path it cannot open. Those that need real files make them
 * under the temporary folder and delete them in a finally block.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class LogTests
{
    private sealed class Broken(Exception e) : ILogSink
    {
        public int Calls;

        public void Write(LogLine line)
        {
            // Counted before the throw, so Calls holds the attempts. Two calls for two lines show
            // that a sink is still tried after it has failed.
            Calls++;
            throw e;
        }
    }

    [Fact]
    public void A_sink_that_throws_anything_is_passed_by_and_the_others_still_get_the_line()
    {
        var log = new LogBook();
        var broken = new[] { new Broken(new IOException("disk full")), new Broken(new ObjectDisposedException("console")), new Broken(new InvalidOperationException("closed")) };
        foreach (var sink in broken)
            log.AddSink(sink);
        var kept = new StringWriter();
        // Added after the three broken sinks, so it shows that their failures do not end the
        // round.
        log.AddSink(new TextLogSink(kept));

        log.Write(LogLevel.Error, "one");
        log.Write(LogLevel.Info, "two");

        Assert.All(broken, b => Assert.Equal(2, b.Calls));
        Assert.Contains("[ERROR] one", kept.ToString());
        Assert.Contains("[info] two", kept.ToString());
    }

    [Fact]
    public void Lines_written_from_two_threads_at_once_all_arrive_whole()
    {
        // The window's start writes from its own thread while the game's first frame is made on another.
        var log = new LogBook { Capacity = 100_000 };
        var kept = new StringWriter();
        log.AddSink(new TextLogSink(kept));
        const int each = 5000;
        Parallel.For(0, 2, t =>
        {
            for (var i = 0; i < each; i++)
                log.Write(LogLevel.Info, $"thread {t} line {i} " + new string('x', 40));
        });

        // Recent must hold 2 * 5000 = 10,000 lines, which is why Capacity is set far above that.
        Assert.Equal(2 * each, log.Recent.Count);
        var lines = kept.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2 * each, lines.Length);
        // StringWriter has no locking of its own, so unguarded writes could mix. The pattern runs
        // to the end of the line and wants exactly 40 x's, so a cut or mixed line fails. Splitting
        // at '\n' can leave a '\r', which is trimmed.
        Assert.All(lines, l => Assert.Matches(@"\[info\] thread [01] line \d+ x{40}$", l.TrimEnd('\r')));
    }

    [Fact]
    public void The_log_file_on_a_full_disk_drops_its_lines_and_closes_without_throwing()
    {
        if (!File.Exists("/dev/full"))
            return; // only where a full disk can be had on demand
        var sink = FileLogSink.Open("/dev/full", out var problem);
        Assert.True(sink != null, problem);
        var log = new LogBook();
        log.AddSink(sink!);
        for (var i = 0; i < 100; i++)
            log.Write(LogLevel.Info, new string('x', 200)); // more than any buffer holds
        // Closing may have to flush text that the disk refuses, and must not throw. The second
        // Dispose checks that closing twice is harmless.
        sink!.Dispose();
        sink.Dispose();
        log.Write(LogLevel.Info, "after the close");
        // The 100 lines plus the one written after the close: Recent keeps lines that the sink
        // could not store.
        Assert.Equal(101, log.Recent.Count);
    }

    [Fact]
    public void A_link_in_the_log_files_place_is_replaced_and_the_file_it_led_to_is_never_written()
    {
        var folder = Directory.CreateTempSubdirectory("reefbounce-log-").FullName;
        try
        {
            var elsewhere = Path.Combine(folder, "elsewhere.txt");
            File.WriteAllText(elsewhere, "not the game's\n");
            var path = Path.Combine(folder, "reefbounce.log");
            File.CreateSymbolicLink(path, elsewhere);

            using (var sink = FileLogSink.Open(path, out var problem)!)
            {
                Assert.Null(problem);
                Assert.Equal(elsewhere, sink.ReplacedLinkTo);
                sink.Write(new LogLine(LogLevel.Info, "now"));
            }

            Assert.Equal("not the game's\n", File.ReadAllText(elsewhere));
            // A null LinkTarget means that the path now holds a file of its own and no longer a
            // link.
            Assert.Null(new FileInfo(path).LinkTarget);
            Assert.EndsWith("[info] now" + Environment.NewLine, File.ReadAllText(path));
            using (var again = FileLogSink.Open(path, out _)!)
                Assert.Null(again.ReplacedLinkTo); // a plain file is appended to as before
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_log_file_appends_a_line_at_a_time()
    {
        var path = Path.Combine(Path.GetTempPath(), "reefbounce-log-" + Guid.NewGuid().ToString("N") + ".log");
        try
        {
            File.WriteAllText(path, "earlier\n");
            using (var sink = FileLogSink.Open(path, out _)!)
            {
                sink.Write(new LogLine(LogLevel.Info, "now"));
                Assert.EndsWith("[info] now" + Environment.NewLine, File.ReadAllText(path)); // on disk before the close
            }
            Assert.StartsWith("earlier\n", File.ReadAllText(path));
            // Here a plain file stands where a folder is needed, so opening fails. The failure
            // comes back as null with a text in problem, not as an exception.
            Assert.Null(FileLogSink.Open(Path.Combine(path, "not a folder", "x.log"), out var problem));
            Assert.NotNull(problem);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
