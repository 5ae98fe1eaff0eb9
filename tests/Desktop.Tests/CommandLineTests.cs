/*
 * Checks the desktop program's command line at three depths: CommandLine.Parse alone with its
 * error text, parsed switches applied to a game on a headless host, and whole runs through
 * Program.Main judged by exit code, log and files. The switch tests share the static fields of
 * Game.GlobalDataScript, so their order matters: make the host, apply the switches, step a frame,
 * then call AfterFrame by hand. The tests that call Program.Main may also swap the process-wide
 * Console.Error and put it back in a finally block. A few tests beside these cover the icon
 * renderer behind --render-icons, from reading a skin template to averaging pixels.
 */
using ReefBounce.Desktop;
using ReefBounce.Desktop.Rendering;

namespace ReefBounce.Desktop.Tests;

public class CommandLineTests
{
    /// <summary>
    /// Parses a line that must be valid; if the parser reports an error, the test fails with that
    /// message as its text. Lines expected to fail call CommandLine.Parse directly instead.
    /// </summary>
    private static CommandLine Ok(params string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        Assert.True(error == null, error);
        return options;
    }

    [Fact]
    public void Every_flag_is_read_with_its_value()
    {
        // Several values are picked for their form: the short "ja" must come out as "ja-JP", "-7"
        // must be taken as a value although it starts with a dash, and the capital X and the
        // capital PNG must both be accepted. Autoplay frame 10 has to stay within the 30 frames,
        // since a later one is refused.
        var o = Ok("--data-dir", "/tmp/reef", "--lang", "ja", "--seed", "-7", "--window", "720X1280", "--verbose",
            "--screenshot", "shot.PNG", "--frames", "30", "--autoplay", "10", "--msaa", "off");

        Assert.Equal("/tmp/reef", o.DataDir);
        Assert.Equal("ja-JP", o.SystemLanguageTag);
        Assert.Equal(-7, o.Seed);
        Assert.Equal((720, 1280), (o.WindowWidth, o.WindowHeight));
        Assert.True(o.Verbose);
        Assert.Equal("shot.PNG", o.Screenshot);
        Assert.Equal(30, o.FramesToRun);
        Assert.Equal(10, o.AutoplayFrame);
        Assert.False(o.Headless);
        Assert.False(o.Msaa);
        Assert.Null(Ok().Msaa); // auto: the window decides from the renderer
        Assert.True(Ok("--msaa", "on").Msaa);
        // When a flag with a single value is repeated the last one counts, and "auto" must bring
        // back null, not leave the earlier "on" standing.
        Assert.Null(Ok("--msaa", "on", "--msaa", "auto").Msaa);
    }

    [Fact]
    public void Switches_turn_on_the_dormant_features_of_the_run_they_are_applied_in_and_leave_the_save_alone()
    {
        // Unlike --msaa, a repeated --switch adds to the ones before it, so all six are in force
        // together. Only reward-coins carries a value here.
        var options = Ok("--switch", "game-skip", "--switch", "failed-skip", "--switch", "no-skins",
            "--switch", "video-recording", "--switch", "reward-coins=50", "--switch", "one-more");
        // The test keeps its own reference to the store so that it can look at what the run saved
        // after the step.
        var store = new Platform.MemoryPreferenceStore();
        var host = new Platform.HeadlessHost(new Platform.RunOptions { Game = new ReefBounce.Game.ReefBounceGame(), Preferences = store, LogBook = new Platform.LogBook() });
        // Must come after the host is made: making a host gives these statics the game's own
        // values, as the end of this test shows, so switches applied earlier would be lost.
        options.Switches.Apply();

        Assert.True(Game.GlobalDataScript.GameSkipFlg && Game.GlobalDataScript.FailedSkipFlg && Game.GlobalDataScript.VideoRecordingFlg);
        Assert.True(Game.GlobalDataScript.OneMoreFlg);
        Assert.False(Game.GlobalDataScript.SkinsFlg);
        Assert.Equal(50, Game.GlobalDataScript.CollectionCoinNum);
        // Runs one frame before the store is read. The check looks at key names only, so a switch
        // whose key contained neither word would need its own check.
        host.Step();
        Assert.DoesNotContain(store.Snapshot().Keys, k => k.Contains("Skip") || k.Contains("Collection"));

        // Another run without them has the game's own values.
        new Platform.HeadlessHost(new Platform.RunOptions { Game = new ReefBounce.Game.ReefBounceGame(), LogBook = new Platform.LogBook() });
        // Nothing is stepped or applied on the second host, so making it must be enough to clear
        // what the first run switched on.
        Assert.False(Game.GlobalDataScript.GameSkipFlg);
        Assert.False(Game.GlobalDataScript.OneMoreFlg);
        Assert.Equal(0, Game.GlobalDataScript.CollectionCoinNum);
    }

    [Fact]
    public void The_skins_switch_keeps_a_test_catalogue_in_place_of_the_five_and_the_repeat_gacha_switch_offers_the_free_draw()
    {
        var options = Ok("--switch", "skins=30", "--switch", "collection-gacha");
        // Starts in the program's first scene because the step below relies on the play scene
        // filling the skin list.
        var host = new Platform.HeadlessHost(new Platform.RunOptions { Game = new ReefBounce.Game.ReefBounceGame(), LogBook = new Platform.LogBook(), SystemLanguage = "en" }, Program.FirstScene);
        options.Switches.Apply();
        Assert.Equal(30, Game.GlobalDataScript.ItemObjList.Count);
        Assert.True(Game.GlobalDataScript.CollectionGachaFlg);

        host.Step(); // the play scene puts the game's five skins in place
        Assert.Equal(5, Game.GlobalDataScript.ItemObjList.Count);
        // Host.Step does not run this itself: the list holds five skins after the step and thirty
        // again only after this call. Switches that must outlast what a scene sets therefore need
        // it after each frame.
        options.Switches.AfterFrame();
        Assert.Equal(30, Game.GlobalDataScript.ItemObjList.Count);
        // Index 26 is the 27th skin, so its key ends in 27. Its icon fits five pictures taken in
        // turn: 26 % 5 + 1 = 2.
        Assert.Equal("Icon/Player_2", Game.GlobalDataScript.ItemObjList[26].IconFile);
        Assert.Equal("ItemObj27", Game.GlobalDataScript.ItemObjList[26].KeyName);

        // Add reports a bad switch by returning something other than null. The cases are a count
        // below and a count above the range, an empty one, one that is no number, and a missing
        // value; each gets a fresh DevSwitches so that none depends on the one before.
        foreach (var bad in new[] { "skins=0", "skins=100", "skins=", "skins=x", "skins" })
            Assert.NotNull(new Game.DevSwitches().Add(bad));
    }

    [Theory]
    [InlineData("bonus", Game.GlobalDataScript.E_GAME_MODE.BONUS_CLEAR)]
    [InlineData("review", Game.GlobalDataScript.E_GAME_MODE.REVIEW_CLEAR)]
    public void The_clear_mode_switch_turns_each_level_s_first_clear_into_the_chosen_clear(string value, Game.GlobalDataScript.E_GAME_MODE mode)
    {
        // The theory's value is joined to the switch name, so the same steps run for both kinds of
        // clear and differ only at the second clear of the level.
        var options = Ok("--switch", "clear-mode=" + value);
        var host = new Platform.HeadlessHost(new Platform.RunOptions { Game = new ReefBounce.Game.ReefBounceGame(), LogBook = new Platform.LogBook(), SystemLanguage = "en" }, Program.FirstScene);
        options.Switches.Apply();
        host.Step();
        options.Switches.AfterFrame();
        Assert.Equal(Game.GlobalDataScript.E_GAME_MODE.PLAY, Game.GlobalDataScript.GameMode); // nothing happens in play

        // The mode is set by hand in place of playing to the goal; AfterFrame reacts to the mode
        // it finds, not to how it came about.
        Game.GlobalDataScript.GameMode = Game.GlobalDataScript.E_GAME_MODE.CLEAR; // the goal
        options.Switches.AfterFrame();
        Assert.Equal(mode, Game.GlobalDataScript.GameMode);
        Game.GlobalDataScript.GameMode = Game.GlobalDataScript.E_GAME_MODE.CLEAR; // the goal again, same level
        options.Switches.AfterFrame();
        // The bonus is offered again (it cannot be granted twice); the review prompt comes after the first clear only.
        Assert.Equal(value == "bonus" ? mode : Game.GlobalDataScript.E_GAME_MODE.CLEAR, Game.GlobalDataScript.GameMode);

        Game.GlobalDataScript.GameMode = Game.GlobalDataScript.E_GAME_MODE.NEXT; // a new stage
        // The step lets the run take in the new stage before the next clear. For "review" this
        // matters most: the second clear was left alone, and this third one must be turned again
        // because it is the first of its level.
        host.Step();
        Game.GlobalDataScript.GameMode = Game.GlobalDataScript.E_GAME_MODE.CLEAR;
        options.Switches.AfterFrame();
        Assert.Equal(mode, Game.GlobalDataScript.GameMode);
    }

    [Fact]
    public void The_help_names_every_switch_the_game_takes()
    {
        // Line breaks, runs of spaces and commas in the help all become single spaces, so an entry
        // containing a space is still found where the help wraps inside it.
        var help = string.Join(' ', CommandLine.Usage.Split((char[])[' ', '\n', '\r', ','], StringSplitOptions.RemoveEmptyEntries));
        foreach (var name in Game.DevSwitches.Names.Split(", "))
            Assert.Contains(name, help);
    }

    [Fact]
    public void Render_icons_takes_the_folder_and_runs_no_frames()
    {
        // Another flag is given along with the folder to show that --verbose may accompany
        // --render-icons, while flags that ask for frames are refused.
        var o = Ok("--render-icons", "assets/Resources/Icon", "--verbose");

        Assert.Equal("assets/Resources/Icon", o.RenderIcons);
        Assert.Null(o.FramesToRun);
        Assert.Null(Ok().RenderIcons);
        Assert.Contains("--render-icons DIR", CommandLine.Usage);
    }

    [Fact]
    public void The_icons_show_each_skin_in_the_colours_of_its_template()
    {
        // Reads the real skin templates from the assets folder, so editing a template's mesh or
        // colours can fail this test without any change in code.
        var assets = ReefBounce.Platform.AssetPaths.FindAssetsRoot();
        var looks = Enumerable.Range(1, IconRenderer.Skins)
            .Select(i => IconRenderer.ReadLook(File.ReadAllText(Path.Combine(assets, "Resources", "Player", $"Player{i}.json"))))
            .ToList();

        // Compared element by element in order, which ties Player1 to Creature1 and so on, and
        // also holds IconRenderer.Skins at five.
        Assert.Equal(new[] { "Creature1", "Creature2", "Creature3", "Creature4", "Creature5" }, looks.Select(l => l.Mesh));
        Assert.Equal(new System.Numerics.Vector4(0.4f, 0.64f, 0.88f, 1f), looks[0].Main);
        Assert.Equal(new System.Numerics.Vector4(0.97f, 0.97f, 0.95f, 1f), looks[0].Second);
        // As many different main colours as skins means that no two skins share one.
        Assert.Equal(IconRenderer.Skins, looks.Select(l => l.Main).Distinct().Count());
    }

    /// <summary>
    /// The cases go from no usable mesh to a creature with a bad property. The third has its
    /// creature inside a child yet must fail on "Color", so the reader has to search below the root
    /// object.
    /// </summary>
    [Theory]
    // A skin template the icons cannot be drawn from, and a word of the reason.
    [InlineData("""{ "name": "P", "components": [ { "type": "MeshRenderer", "Mesh": "Sphere" } ] }""", "creature mesh")]
    [InlineData("""{ "name": "P", "children": [ { "components": [ { "type": "MeshRenderer", "Mesh": "Creature9" } ] } ] }""", "creature mesh")]
    [InlineData("""{ "children": [ { "components": [ { "type": "MeshRenderer", "Mesh": "Creature2", "Color": "green" } ] } ] }""", "Color")]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "Mesh": "Creature2", "SecondColor": [1, 0] } ] }""", "SecondColor")]
    [InlineData("""{ "components": [ { "type": "MeshRenderer", "Mesh": "Creature2", "Gloss": "high" } ] }""", "Gloss")]
    public void A_skin_template_without_a_creature_or_with_a_bad_colour_is_refused_with_the_reason(string json, string expected)
    {
        var e = Assert.Throws<FormatException>(() => IconRenderer.ReadLook(json));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void Icons_are_averaged_down_without_a_dark_fringe_from_the_clear_background()
    {
        // A 2x2 block: one opaque orange pixel, three clear black ones, averaged into one pixel.
        var block = new byte[] { 255, 128, 0, 255, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0 };
        // The input is four pixels of four bytes in the order red, green, blue, alpha; the result
        // is floats with the colour already multiplied by alpha.
        var p = IconRenderer.Downsample(block, 2, 2);

        // One opaque pixel among four gives (1 + 0 + 0 + 0) / 4 = 0.25, compared to three
        // decimals.
        Assert.Equal(0.25f, p[3], 3);
        // Straight colour = premultiplied ÷ alpha: still the orange, not a quarter of it.
        Assert.Equal(1f, p[0] / p[3], 3);
        // Green goes in as 128 / 255 ≈ 0.502 and is averaged to about 0.125; divided by the alpha
        // of 0.25 it is 0.502 again.
        Assert.Equal(128 / 255f, p[1] / p[3], 3);
    }

    /// <summary>
    /// A count given outright wins over the defaults of --headless and --screenshot, and zero is
    /// such a count: "--headless --frames 0" stays 0 and does not fall back to the default.
    /// </summary>
    public static TheoryData<string[], int?> FramesCases => new()
    {
        // args, frames the run makes before it ends by itself (null: until the window closes)
        { new string[0], null },
        { new[] { "--headless" }, CommandLine.DefaultHeadlessFrames },
        { new[] { "--headless", "--frames", "0" }, 0 },
        { new[] { "--screenshot", "a.png" }, CommandLine.DefaultScreenshotFrames },
        { new[] { "--screenshot", "a.png", "--frames", "5" }, 5 },
        { new[] { "--bench-frames", "300" }, 300 },
        { new[] { "--frames", "9" }, 9 },
    };

    [Theory]
    [MemberData(nameof(FramesCases))]
    public void A_run_ends_by_itself_only_when_told_how_many_frames_to_make(string[] args, int? frames)
    {
        Assert.Equal(frames, Ok(args).FramesToRun);
    }

    /// <summary>
    /// A null value means that the flag ends the line with nothing after it. The seed 99999999999
    /// is made of digits only but exceeds the largest int, 2147483647, so it must be reported like
    /// a word.
    /// </summary>
    [Theory]
    // Each bad command line, and a word its message must contain.
    [InlineData("--msaa", "2x", "--msaa")]
    [InlineData("--lang", "fr", "--lang")]
    [InlineData("--lang", null, "--lang")]
    [InlineData("--seed", "many", "--seed")]
    [InlineData("--seed", "99999999999", "--seed")]
    [InlineData("--frames", "-1", "--frames")]
    [InlineData("--frames", "1.5", "--frames")]
    [InlineData("--bench-frames", "0", "--bench-frames")]
    [InlineData("--autoplay", "0", "--autoplay")]
    [InlineData("--window", "540", "WIDTHxHEIGHT")]
    [InlineData("--window", "540x", "WIDTHxHEIGHT")]
    [InlineData("--window", "-540x960", "WIDTHxHEIGHT")]
    [InlineData("--window", "x960", "WIDTHxHEIGHT")]
    [InlineData("--window", "100x960", "too small")]
    [InlineData("--window", "540x200", "too small")]
    [InlineData("--window", "20000x960", "too large")]
    [InlineData("--screenshot", "shot.jpg", "PNG")]
    [InlineData("--screenshot", null, "--screenshot")]
    [InlineData("--data-dir", null, "--data-dir")]
    [InlineData("--check-image", null, "--check-image")]
    [InlineData("--render-icons", null, "--render-icons")]
    [InlineData("--render-icons", " ", "--render-icons")]
    [InlineData("--switch", null, "--switch needs a name")]
    [InlineData("--switch", "god-mode", "unknown switch \"god-mode\"")]
    [InlineData("--switch", "game-skip=1", "takes no value")]
    [InlineData("--switch", "reward-coins", "reward-coins=N")]
    [InlineData("--switch", "reward-coins=0", "reward-coins=N")]
    [InlineData("--switch", "reward-coins=lots", "reward-coins=N")]
    [InlineData("--switch", "clear-mode=gold", "bonus or review")]
    [InlineData("--fullscreen", null, "unknown option")]
    public void A_bad_value_is_an_error_that_names_the_problem(string flag, string? value, string expected)
    {
        var args = value == null ? new[] { flag } : new[] { flag, value };
        // Only the error is examined; the options returned beside it are ignored.
        CommandLine.Parse(args, out var error);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    /// <summary>
    /// The autoplay cases without --frames are measured against the default run lengths: frames 61
    /// and 121 are refused only while the headless default is at most 60 and the screenshot default
    /// at most 120. Raising either default means changing these lines too.
    /// </summary>
    [Theory]
    [InlineData("--headless --screenshot a.png", "needs the window")]
    [InlineData("--headless --window 540x960", "--window")]
    [InlineData("--headless --bench-floor", "--bench-floor")]
    [InlineData("--screenshot a.png --frames 0", "at least one frame")]
    [InlineData("--bench-frames 10 --frames 10", "--bench-frames")]
    [InlineData("--bench-frames 10 --screenshot a.png", "do not go together")]
    [InlineData("--autoplay 200 --frames 100", "after the run's last frame")]
    [InlineData("--headless --autoplay 61", "after the run's last frame")]
    [InlineData("--autoplay 121 --screenshot a.png", "after the run's last frame")]
    [InlineData("--headless --render-icons out", "leave out --headless")]
    [InlineData("--render-icons out --screenshot a.png", "runs no frames")]
    [InlineData("--render-icons out --frames 5", "runs no frames")]
    [InlineData("--bench-frames 5 --render-icons out", "runs no frames")]
    [InlineData("--replay a.replay --record b.replay", "records nothing")]
    [InlineData("--replay a.replay --record-runs", "records nothing")]
    [InlineData("--replay a.replay --seed 3", "brings the seed")]
    [InlineData("--replay a.replay --lang ja", "brings the seed, the language")]
    [InlineData("--replay a.replay --switch game-skip", "the switches")]
    [InlineData("--replay a.replay --autoplay 5", "brings the recorded input")]
    [InlineData("--replay a.replay --headless --frames 5", "plays every recorded frame")]
    [InlineData("--replay a.replay --scene StarRoulette", "and the first scene")]
    [InlineData("--record a.replay --record-runs", "give one of them")]
    public void Flags_that_cannot_work_together_are_refused(string line, string expected)
    {
        // The line is cut at every space, so no value in these cases can contain one.
        CommandLine.Parse(line.Split(' '), out var error);
        Assert.NotNull(error);
        Assert.Contains(expected, error);
    }

    [Theory]
    [InlineData("--lang fr")]
    [InlineData("--window 10x10")]
    [InlineData("--headless --screenshot a.png")]
    [InlineData("--nonsense")]
    public void The_program_exits_with_code_2_on_a_bad_command_line_before_touching_anything(string line)
    {
        // Console.Error belongs to the whole process, so it is silenced for the expected messages
        // and restored even when the assertion fails.
        var error = Console.Error;
        Console.SetError(TextWriter.Null);
        try
        {
            Assert.Equal(2, Program.Main(line.Split(' ')));
        }
        finally
        {
            Console.SetError(error);
        }
    }

    [Fact]
    public void A_headless_replay_plays_without_touching_the_save_and_one_that_does_not_fit_stops_with_the_reason()
    {
        // The random part of the name gives each run of the test its own folder, so no save, log
        // or replay is left over from an earlier one.
        var folder = Path.Combine(Path.GetTempPath(), "reefbounce-cli-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        var error = Console.Error;
        var errors = new StringWriter();
        try
        {
            var replay = Path.Combine(folder, "run.replay");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--data-dir", folder, "--frames", "90", "--seed", "4", "--record", replay }));
            Assert.Contains("the replay of this run is " + replay, File.ReadAllText(Path.Combine(folder, "reefbounce.log")));
            // Kept to show further down that the recording run really wrote progress; otherwise an
            // untouched save after the replay would prove little.
            var saved = File.ReadAllText(Path.Combine(folder, "prefs.json"));

            // An empty save makes any write by the replay visible, and also shows that the replay
            // does not need the save it was recorded beside.
            File.WriteAllText(Path.Combine(folder, "prefs.json"), "{}");
            // No seed or frame count is passed, since the replay brings both and giving them as
            // well is refused.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--data-dir", folder, "--replay", replay }));
            Assert.Equal("{}", File.ReadAllText(Path.Combine(folder, "prefs.json")));
            Assert.Contains("it ended with the recorded saved values", File.ReadAllText(Path.Combine(folder, "reefbounce.log")));
            Assert.Contains("\"StageNum\"", saved);

            // Every run recorded: the replay goes into the data folder, and the log says where.
            Assert.Equal(0, Program.Main(new[] { "--headless", "--data-dir", folder, "--frames", "10", "--record-runs" }));
            // Single fails on none as well as on several, so it also proves that the earlier
            // --record run put its file only where it was told and not in this folder.
            var kept = Assert.Single(Directory.GetFiles(Path.Combine(folder, "replays")));
            Assert.Contains("the replay of this run is " + kept, File.ReadAllText(Path.Combine(folder, "reefbounce.log")));

            var changed = Path.Combine(folder, "changed.replay");
            // Swaps the recorded fingerprint of one stage file and keeps every other line, so the
            // refusal can only be about that file. The space ending the prefix makes it match the
            // whole file name.
            File.WriteAllLines(changed, File.ReadAllLines(replay).Select(l => l.StartsWith("file Resources/StagePrefab/Stage1.json ") ? "file Resources/StagePrefab/Stage1.json 0123456789abcdef" : l));
            // From here on messages are collected, not printed. The writer is never emptied, so
            // each later check must look for text that no earlier refusal could have written.
            Console.SetError(errors);
            Assert.Equal(Program.ReplayRefused, Program.Main(new[] { "--headless", "--data-dir", folder, "--replay", changed }));
            Assert.Contains("the replay changed.replay does not fit this version of the game: Resources/StagePrefab/Stage1.json is not the file it was recorded with", errors.ToString());

            // A run started in another scene replays from that scene; one this version lacks is refused.
            var collection = Path.Combine(folder, "collection.replay");
            Assert.Equal(0, Program.Main(new[] { "--headless", "--data-dir", folder, "--frames", "30", "--scene", "ItemCollection", "--record", collection }));
            Assert.Contains("scene ItemCollection", File.ReadAllLines(collection));
            Assert.Equal(0, Program.Main(new[] { "--headless", "--data-dir", folder, "--replay", collection }));
            var gone = Path.Combine(folder, "gone.replay");
            // Replaces the scene line only when the whole line matches; the rest of the recording
            // stays valid, which leaves the unknown scene as the reason.
            File.WriteAllLines(gone, File.ReadAllLines(collection).Select(l => l == "scene ItemCollection" ? "scene Aquarium" : l));
            Assert.Equal(Program.ReplayRefused, Program.Main(new[] { "--headless", "--data-dir", folder, "--replay", gone }));
            Assert.Contains("it starts in the scene \"Aquarium\", which this version does not have", errors.ToString());

            // A switch this version does not have: refused too, before anything runs.
            var switched = Path.Combine(folder, "switched.replay");
            // The embedded line break turns one entry into two lines in the file, placing the
            // unknown switch just ahead of the "frames" line.
            File.WriteAllLines(switched, File.ReadAllLines(replay).Select(l => l == "frames" ? "switch god-mode\nframes" : l));
            Assert.Equal(Program.ReplayRefused, Program.Main(new[] { "--headless", "--data-dir", folder, "--replay", switched }));
            Assert.Contains("the replay switched.replay turns on a switch this version does not have: unknown switch \"god-mode\"", errors.ToString());
        }
        finally
        {
            // The console is restored before the folder is deleted, so a failing delete cannot
            // leave later tests writing into this test's buffer.
            Console.SetError(error);
            Directory.Delete(folder, recursive: true);
        }
    }
}
