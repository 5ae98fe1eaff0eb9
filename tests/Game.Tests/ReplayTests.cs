using ReefBounce.Game.Tests.Outcome;
using System.Numerics;
using ReefBounce.Platform;
using ReefBounce.Tools;
using Mode = ReefBounce.Game.GlobalDataScript.E_GAME_MODE;

namespace ReefBounce.Game.Tests;

/// <summary>Replays on the real game: a run written down plays again to the same end, and a replay that does not fit is refused.</summary>
public class ReplayTests
{
    private static readonly DateTime Start = new(2026, 12, 24, 9, 0, 0, DateTimeKind.Local);

    private static FrameInput Press(string key) => KeyInput.Press(key);

    private static FrameInput Hold(string key) => KeyInput.Hold(key);

    private static void Tap(HeadlessHost host, string path)
    {
        var element = GameObject.Find("Canvas")!.Transform.Find(path)!.GameObject;
        var (min, size) = element.GetComponent<UiRect>()!.CanvasRect;
        var centre = min + size / 2f;
        host.Tap(UiFixture.Screen(centre.X, centre.Y));
    }

    private static Mode RunToOutcome(HeadlessHost host)
    {
        host.RunUntil(() => GlobalDataScript.GameMode is Mode.CLEAR or Mode.FAILED, 1200);
        var mode = GlobalDataScript.GameMode;
        host.Step();
        return mode;
    }

    /// <summary>
    /// A session played by hand, as far as a test can: level 1 by the keys, level 2 failed by the mouse and retried,
    /// then cleared; a pause and a resume (the last-played time is written then), an M for the sound, text typed.
    /// </summary>
    private static string RecordSession(out IReadOnlyDictionary<string, object> ended)
    {
        var writer = new StringWriter();
        var recorder = new ReplayRecorder(writer);
        var clock = Start;
        var store = GameRun.Preset(null, new Dictionary<string, object> { ["CoinCount"] = 7, ["SelectObj"] = "ItemObj1" });
        var host = new HeadlessHost(new RunOptions
        {
            Game = new ReefBounceGame(),
            Preferences = store,
            SystemLanguage = "ja-JP",
            LogBook = new LogBook(),
            Clock = recorder.RecordClock(() => clock = clock.AddSeconds(1.5)),
        }, "GameMain");
        host.Host.Record(recorder, new[] { new KeyValuePair<string, string>("game", GlobalDataScript.FRAMEWORK_VER) });
        host.RunFrames(5);

        host.Step(Press("Space"));
        for (var i = 0; i < 8; i++)
            host.Step(Hold("Right"));
        host.Step(Press("Space"));
        Assert.Equal(Mode.CLEAR, RunToOutcome(host));
        Tap(host, "GameClearUI/ClearNext");
        host.RunFrames(3);

        host.Host.Pause(true);
        host.Host.Pause(false);
        var play = new PlaySceneProbe();
        play.Launch(host, 7.5f);
        Assert.Equal(Mode.FAILED, RunToOutcome(host));
        host.Step(new FrameInput { TypedText = "a b,c\\d\n" });
        Tap(host, "GameFailedUI/BtnRetry2");
        host.RunFrames(2);
        host.Step(Press("M"));
        play.Launch(host, 4f);
        Assert.Equal(Mode.CLEAR, RunToOutcome(host));
        Tap(host, "GameClearUI/ClearNext");
        host.RunFrames(3);
        host.Host.Shutdown();
        recorder.Finish();
        ended = store.Snapshot().ToDictionary(p => p.Key, p => p.Value);
        Assert.Equal(3, GlobalDataScript.NowLevel);
        return writer.ToString();
    }

    /// <summary>The mouse's launch as the solver makes it: down on the creature, up where it puts it at world x.</summary>
    private sealed class PlaySceneProbe
    {
        public void Launch(HeadlessHost host, float x)
        {
            var camera = Camera.Main!;
            var body = GameObject.FindWithTag("Player")!;
            var grab = camera.WorldToScreenPoint(body.Transform.Position);
            host.PointerDown(new Vector2(grab.X, grab.Y));
            host.Step(new FrameInput { PointerUp = true, PointerPosition = new Vector2(StagePlay.ScreenXFor(camera, x, grab.Y), grab.Y) });
        }
    }

    private static (Replay Replay, string Rerecorded, IPreferenceStore Prefs) Play(string text)
    {
        var replay = Replay.Parse("session.replay", text.Split('\n'), out var error);
        Assert.True(replay != null, error);
        var player = new ReplayPlayer(replay!);
        var writer = new StringWriter();
        var recorder = new ReplayRecorder(writer);
        var options = player.Options(new RunOptions { Game = new ReefBounceGame(), LogBook = new LogBook() });
        options.Clock = recorder.RecordClock(options.Clock!);
        var host = new GameHost(options, "GameMain");
        host.Record(recorder, replay!.Notes);
        player.PlayToEnd(host);
        host.Shutdown();
        recorder.Finish();
        Assert.Equal(replay.FrameCount, player.FramesPlayed);
        return (replay, writer.ToString(), host.Run.Preferences);
    }

    [Fact]
    public void A_recorded_run_replays_frame_for_frame_to_the_same_saved_values()
    {
        var text = RecordSession(out var ended);
        var lines = text.Split('\n');
        Assert.Contains("seed", lines.Select(l => l.Split(' ')[0]));
        Assert.Contains("pref i CoinCount 7", lines);
        Assert.Contains("pause 1", lines);
        Assert.Contains(lines, l => l.StartsWith("c ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("f ", StringComparison.Ordinal) && l.Contains(" ta\\sb\\cc\\\\d\\n"));
        // Compact: far fewer lines than frames.
        var frames = long.Parse(lines.Single(l => l.StartsWith("end ", StringComparison.Ordinal))[4..]);
        Assert.True(lines.Length < frames / 3, $"{lines.Length} lines for {frames} frames");

        var (replay, again, prefs) = Play(text);
        Assert.Equal(ended, replay.EndValues);
        Assert.Null(replay.EndDifference(prefs));
        Assert.Equal(3, prefs.GetInt("NowLevel"));
        Assert.Equal(1, prefs.GetInt(SoundSwitch.SaveKey));
        Assert.True(prefs.GetInt("CoinCount") > 7);
        // Played again and written down again, it is the same file: every frame's input and time step, every clock reading.
        Assert.Equal(text, again);
    }

    [Fact]
    public void A_clearing_launch_from_the_solver_is_a_replay_that_clears()
    {
        var writer = new StringWriter();
        var result = StagePlay.Launch(3, -3.1f, record: writer);
        Assert.Equal("CLEAR", result.Outcome);

        var replay = Replay.Parse("stage3.replay", writer.ToString().Split('\n'), out var error);
        Assert.True(replay != null, error);
        Assert.Null(replay!.Misfit(AssetPaths.FindAssetsRoot()));
        Assert.Contains(replay.Files, f => f.Path == "Resources/StagePrefab/Stage3.json");
        var player = new ReplayPlayer(replay);
        var host = new GameHost(player.Options(new RunOptions { Game = new ReefBounceGame(), LogBook = new LogBook() }), "GameMain");
        player.PlayToEnd(host);
        Assert.Equal(Mode.CLEAR, GlobalDataScript.GameMode);
        Assert.Equal(3, GlobalDataScript.StageNum);
        Assert.Null(replay.EndDifference(host.Run.Preferences));
    }

    [Theory]
    [InlineData("stage", "Resources/StagePrefab/Stage3.json is not the file it was recorded with")]
    [InlineData("scene", "it needs the scene \"GameMain\" (Scenes/GameMain.json), which this version does not have")]
    [InlineData("new", "it was recorded when Scenes/StarRoulette.json was not there, and this version has it")]
    public void A_replay_that_does_not_fit_this_version_says_what_does_not(string change, string expected)
    {
        var writer = new StringWriter();
        StagePlay.Launch(3, -3.1f, record: writer);
        // A run that asked for a scene the game did not have then.
        var text = writer.ToString().Replace("\nframes\n", "\nfile Scenes/StarRoulette.json -\nframes\n");
        var replay = Replay.Parse("stage3.replay", text.Split('\n'), out _)!;

        // This "version" of the game: the same data files, one of them changed or gone.
        var root = Path.Combine(Path.GetTempPath(), "reefbounce-replay-" + Guid.NewGuid().ToString("N"));
        try
        {
            foreach (var (path, _) in replay.Files.Where(f => f.Hash != ReplayRecorder.Missing))
            {
                var to = Path.Combine(root, path);
                Directory.CreateDirectory(Path.GetDirectoryName(to)!);
                File.Copy(Path.Combine(AssetPaths.FindAssetsRoot(), path), to);
            }
            Assert.Null(replay.Misfit(root));
            if (change == "stage")
                File.AppendAllText(Path.Combine(root, "Resources/StagePrefab/Stage3.json"), "\n");
            else if (change == "scene")
                File.Delete(Path.Combine(root, "Scenes/GameMain.json"));
            else
                File.WriteAllText(Path.Combine(root, "Scenes/StarRoulette.json"), "{}");
            Assert.Equal("the replay stage3.replay does not fit this version of the game: " + expected, replay.Misfit(root));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    /// <summary>
    /// The session CI replays: played by hand in the window (levels 1 to 3 cleared, level 3 failed once and retried,
    /// the sound turned off). Once the data files it read change it no longer fits, and fails here until it is recorded again.
    /// </summary>
    [Fact]
    public void The_session_played_by_hand_in_the_window_replays_to_its_recorded_end()
    {
        var repo = new DirectoryInfo(AppContext.BaseDirectory);
        while (!File.Exists(Path.Combine(repo.FullName, "ReefBounce.sln")))
            repo = repo.Parent ?? throw new InvalidOperationException("the tests run outside the repository");
        var file = Path.Combine(repo.FullName, "tests", "replays", "hand-played.replay");
        var replay = Replay.Load(file, out var error);
        Assert.True(replay != null, error);
        Assert.Equal((4, 3, 1), ((int)replay!.EndValues!["NowLevel"], (int)replay.EndValues["StarCount"], (int)replay.EndValues[SoundSwitch.SaveKey]));
        // A replay that no longer fits compares nothing, so it must fail here: record it again (README, Replays).
        var misfit = replay.Misfit(AssetPaths.FindAssetsRoot());
        Assert.True(misfit == null, misfit + " (record it again: README, Replays)");
        var player = new ReplayPlayer(replay);
        var host = new GameHost(player.Options(new RunOptions { Game = new ReefBounceGame(), LogBook = new LogBook() }), "GameMain");
        player.PlayToEnd(host);
        Assert.Null(replay.EndDifference(host.Run.Preferences));
    }
}
