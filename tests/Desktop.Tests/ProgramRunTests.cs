/*
 * Runs the desktop program from its command line and checks exit codes, console text and the files
 * left in a data folder. xUnit builds a new instance for each test case, so each gets a fresh
 * folder and empty writers, and Dispose removes the folder afterwards. Most tests go through the
 * Main helper, which points the program at that folder and captures its console; files or
 * variables a run needs must be in place before that call. Two tests build a HeadlessHost or a log
 * directly instead, to look at objects that Main does not return.
 */
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

/// <summary>Whole runs of the program, headless, in this process: what it prints, what it saves, its exit code.</summary>
public class ProgramRunTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "reefbounce-run-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public ProgramRunTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        // The variable belongs to the whole process, so a value left set would send later runs to
        // an assets folder that is deleted on the next line.
        Environment.SetEnvironmentVariable("REEFBOUNCE_ASSETS", null);
        // The recursive delete removes a symbolic link itself, not its target, so the link to
        // /dev/full is cleaned up without touching the device.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    /// <summary>
    /// Splits the line at spaces, so a single argument cannot contain one. Text from several calls
    /// in one test piles up in the same _out and _err.
    /// </summary>
    private int Main(string line)
    {
        // Console.Out and Console.Error are shared by the process; they are put back in the
        // finally block even when the program throws.
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(_out);
        Console.SetError(_err);
        try
        {
            return Program.Main([.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", _data, "--lang", "en"]);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void A_log_file_on_a_full_disk_costs_its_lines_and_nothing_else()
    {
        if (!File.Exists("/dev/full"))
            return; // only where a full disk can be had on demand
        // /dev/full opens normally but refuses each write for lack of space. The link has to exist
        // before the run, so that the program's log path already leads there.
        File.CreateSymbolicLink(Path.Combine(_data, DataFolder.LogFileName), "/dev/full");

        Assert.Equal(0, Main("--headless --frames 5"));
        Assert.Contains("saved progress: level 1", _out.ToString());
        Assert.True(File.Exists(Path.Combine(_data, DataFolder.PreferencesFileName)));
    }

    [Fact]
    public void The_save_file_example_in_the_readme_loads_as_it_stands()
    {
        var readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        // Without this heading IndexOf gives -1 and the slice throws, so the test fails here.
        var section = readme[readme.IndexOf("## Saves and logs", StringComparison.Ordinal)..];
        // The fence marker is 8 characters long. If it is not found, start becomes -1 + 8 = 7 and
        // the check below fails; a real match lies after the heading, so start is then above 8.
        // The marker ends in a bare line feed, so the README needs such line endings.
        var start = section.IndexOf("```json\n", StringComparison.Ordinal) + "```json\n".Length;
        Assert.True(start > "```json\n".Length, "the README shows no prefs.json under Saves and logs");
        File.WriteAllText(Path.Combine(_data, DataFolder.PreferencesFileName), section[start..section.IndexOf("```", start, StringComparison.Ordinal)]);

        Assert.Equal(0, Main("--headless --frames 2"));
        Assert.Contains("saved progress: level 7, stage 7,", _out.ToString());
        Assert.DoesNotContain("[ERROR]", _out.ToString());
    }

    /// <summary>The README's table of flags and --help list the same flags.</summary>
    [Fact]
    public void The_readme_and_the_help_list_the_same_flags()
    {
        // Only the first flag of a table row is captured, and only if it opens the row in
        // backticks. In the help text a flag counts when nothing but white space stands before it
        // on its line.
        var readme = File.ReadAllLines(Path.Combine(RepositoryRoot(), "README.md"))
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\| `(--[a-z-]+)"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();
        var help = CommandLine.Usage.Split('\n')
            .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^\s+(--[a-z-]+)"))
            .Where(m => m.Success).Select(m => m.Groups[1].Value).ToHashSet();

        // Both sets are sorted because this compares sequences; the order of the flags and
        // repeated mentions do not matter.
        Assert.Equal(help.Order(), readme.Order());
    }

    [Theory]
    [InlineData(null, "GameMain.json is missing")]
    [InlineData("""{ "name": "GameMain", "objects": [ { "name": "a", "components": [ { "type": "NoSuchScript" } ] } ] }""", "at $.objects[0].components[0].type: unknown component type")]
    [InlineData("""{ "name": "GameMain", "objects": [ """, "GameMain.json: at line")]
    public void A_first_scene_that_does_not_load_ends_the_program_with_code_1_and_says_where(string? scene, string expected)
    {
        var assets = Path.Combine(_data, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Resources"));
        Directory.CreateDirectory(Path.Combine(assets, "Scenes"));
        // A null scene leaves the Scenes folder empty, which is the missing file case.
        if (scene != null)
            File.WriteAllText(Path.Combine(assets, "Scenes", "GameMain.json"), scene);
        Environment.SetEnvironmentVariable("REEFBOUNCE_ASSETS", assets);

        Assert.Equal(1, Main("--headless --frames 5"));

        Assert.Contains("the first scene \"GameMain\" could not be loaded", _err.ToString());
        Assert.Contains(expected, _err.ToString());
        Assert.Contains(Path.Combine(assets, "Scenes", "GameMain.json"), _err.ToString());
        Assert.Contains(expected, File.ReadAllText(Path.Combine(_data, DataFolder.LogFileName))); // the log file says it too
        Assert.DoesNotContain("saved progress", _out.ToString());
    }

    [Fact]
    public void A_headless_run_with_autoplay_taps_the_creature_through_the_window_mapping_and_plays()
    {
        Assert.Equal(0, Main("--headless --seed 1 --autoplay 10 --frames 600"));
        var output = _out.ToString();
        // The text stops after the comma, so only the x of the tap is pinned and the y may vary.
        Assert.Contains("--autoplay: tapping the creature at window pixel (270, ", output);
        Assert.Contains("level in play: CLEAR", output); // level 1, tapped where it swims in, clears
        // PlayerMode is static and the program ran in this process, so it still holds the state
        // the run ended in.
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
    }

    private static string RepositoryRoot()
    {
        // Climbs from the test binaries' folder; Parent is null at the root of the drive, which
        // ends the loop and leads to the exception.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReefBounce.sln")))
                return dir.FullName;
        }
        throw new InvalidOperationException("no ReefBounce.sln above " + AppContext.BaseDirectory);
    }

    // --scene NAME: the program starts in the named scene, set up as when play leads there.

    [Fact]
    public void An_unknown_scene_is_an_error_that_lists_the_scenes_and_exits_2()
    {
        Assert.Equal(2, Main("--headless --scene Nowhere"));
        var said = _err.ToString();
        Assert.Contains("no scene \"Nowhere\"", said);
        foreach (var name in new[] { "GameMain", "ItemCollection", "ProgressResult", "StarRoulette" })
            Assert.Contains(name, said);
        // The helper appends its own flags, so --scene is followed by --data-dir here, not by the
        // end of the line; that must be refused as well.
        Assert.Equal(2, Main("--headless --scene"));
    }

    [Theory]
    [InlineData("StarRoulette")]
    [InlineData("ItemCollection")]
    [InlineData("ProgressResult")]
    public void A_scene_started_by_name_runs_without_an_error(string name)
    {
        Assert.Equal(0, Main($"--headless --frames 30 --scene {name}"));
        var log = File.ReadAllText(Path.Combine(_data, DataFolder.LogFileName));
        Assert.Contains($"scene {name} loaded", log);
        Assert.DoesNotContain("[ERROR]", log);
    }

    [Fact]
    public void Started_by_name_a_scene_has_the_catalogue_and_the_way_back_to_play()
    {
        var options = CommandLine.Parse(new[] { "--scene", "ItemCollection" }, out var error);
        Assert.Null(error);
        Assert.Equal("ItemCollection", options.Scene);
        // The scene name goes in twice: to the game, and to the host as the scene to start in.
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(options.Switches, options.Scene), LogBook = new LogBook(), SystemLanguage = "en" }, options.Scene);
        host.RunFrames(3);
        Assert.Equal("ItemCollection", host.Scene.Name);
        Assert.Equal(SkinList.Count, GlobalDataScript.ItemObjList.Count);
        Assert.Equal(GameMainScript.SCENE_NAME, GlobalDataScript.GameSceneName);
        Assert.Empty(host.Run.LogBook.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_programs_log_keeps_only_its_last_lines_in_memory_and_sends_every_line_out()
    {
        // A window left open for hours (or a verbose run, a line a frame) must not hold every line it has written.
        var log = Program.NewLog(verbose: true);
        var sent = new StringWriter();
        log.AddSink(new TextLogSink(sent));
        const int written = 20 * Program.KeptLogLines;
        // Even numbers are written as Verbose and odd ones as Info, so the count of sent lines
        // below also proves that verbose lines get out.
        for (var i = 0; i < written; i++)
            log.Write(i % 2 == 0 ? LogLevel.Verbose : LogLevel.Info, $"line {i}");

        Assert.Equal(Program.KeptLogLines, log.Recent.Count);
        Assert.Equal($"line {written - 1}", log.Recent.Last().Text);
        // The last line's ending leaves an empty piece after the split, which would make the count
        // one too high if it were kept.
        Assert.Equal(written, sent.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }
}
