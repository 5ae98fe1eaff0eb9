/*
 * Runs the desktop program's entry point in-process with a scene name on the command line, then
 * checks the exit code, the captured console text and the log left in the data folder. The private
 * Main helper redirects the console, appends a data folder and restores the console afterwards.
 * The last test bypasses it, parsing the flag and driving a headless host itself so that it can
 * read the game's state. xUnit builds a new instance per case, so folder and writers start empty.
 */
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

/// <summary>--scene NAME: the program starts in the named scene, set up as when play leads there.</summary>
public class SceneFlagTests : IDisposable
{
    private readonly string _data = Path.Combine(Path.GetTempPath(), "reefbounce-scene-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();

    public SceneFlagTests() => Directory.CreateDirectory(_data);

    public void Dispose()
    {
        // A file still held open raises IOException; it is swallowed so that cleanup cannot fail a
        // test whose checks passed.
        try { Directory.Delete(_data, true); } catch (IOException) { }
    }

    private int Main(string line)
    {
        var (stdout, stderr) = (Console.Out, Console.Error);
        Console.SetOut(_out);
        Console.SetError(_err);
        try
        {
            // The line is split at spaces, so no argument in it can hold one; the data folder is
            // added whole and may.
            return Program.Main([.. line.Split(' ', StringSplitOptions.RemoveEmptyEntries), "--data-dir", _data, "--lang", "en"]);
        }
        finally
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
        }
    }

    [Fact]
    public void An_unknown_scene_is_an_error_that_lists_the_scenes_and_exits_2()
    {
        Assert.Equal(2, Main("--headless --scene Nowhere"));
        var said = _err.ToString();
        Assert.Contains("no scene \"Nowhere\"", said);
        foreach (var name in new[] { "GameMain", "ItemCollection", "ProgressResult", "StarRoulette" })
            Assert.Contains(name, said);
        // The flag ends the line here, so the argument after it is the appended --data-dir, which
        // must not pass for a scene name.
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
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(options.Switches, options.Scene), LogBook = new LogBook(), SystemLanguage = "en" }, options.Scene);
        host.RunFrames(3);
        Assert.Equal("ItemCollection", host.Scene.Name);
        Assert.Equal(SkinList.Count, GlobalDataScript.ItemObjList.Count);
        Assert.Equal(GameMainScript.SCENE_NAME, GlobalDataScript.GameSceneName);
        Assert.Empty(host.Run.LogBook.Lines(LogLevel.Error));
    }
}
