/*
 * Records frames of input through one host, parses the text this gives and plays it in a second
 * host, so that writer, parser and player are checked against one another. RoundTrip does this
 * work and returns what the replayed run applied in each frame. The other tests hand Replay.Parse
 * short texts that are broken or cut off, or check how many files the run archive leaves in its
 * folder. The tests share no state.
 */
using System.Numerics;
using System.Reflection;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

/// <summary>The replay file on its own: every kind of input reads back as it was written, and a broken file is refused with its line.</summary>
public class ReplayFileTests
{
    /// <summary>Records the inputs into an empty run, reads the file back and returns what the player hands the host, frame by frame.</summary>
    private static List<(float Dt, FrameInput Input)> RoundTrip(IReadOnlyList<(float Dt, FrameInput? Input)> frames, out string text)
    {
        var writer = new StringWriter();
        var recorder = new ReplayRecorder(writer);
        var host = new GameHost(new RunOptions { Seed = 42, SystemLanguage = "en" });
        // The recorder is attached before the first frame so that the text covers the whole run,
        // and it is finished before the text is read.
        host.Record(recorder);
        foreach (var (dt, input) in frames)
            host.Frame(dt, input);
        recorder.Finish();
        text = writer.ToString();

        // The parser's message is passed to the assertion, so a refused file shows its own reason
        // in the test output.
        var replay = Replay.Parse("t.replay", text.Split('\n'), out var error);
        Assert.True(replay != null, error);
        Assert.Equal(42, replay!.Seed);
        // What the replayed run applied in each frame: its time step and its input.
        var played = new List<(float, FrameInput)>();
        // The second host gets its options from the replay and not from the first host, so
        // whatever the run starts from must have come through the text.
        var host2 = new GameHost(new ReplayPlayer(replay).Options());
        host2.PhaseObserver = phase =>
        {
            // The observer hears of more than one phase in a frame. Keeping a single phase gives
            // one entry per frame, which the caller relies on when it compares the counts.
            if (phase != FramePhase.SceneChange)
                return;
            var applied = host2.Run.Input;
            // A copy is kept, lists included, so that nothing a later frame does to the run's
            // input can change an entry already collected.
            var copy = new FrameInput { PointerDown = applied.PointerDown, PointerUp = applied.PointerUp, PointerPosition = applied.PointerPosition, TypedText = applied.TypedText, Wheel = applied.Wheel };
            copy.KeysDown.AddRange(applied.KeysDown);
            copy.KeysHeld.AddRange(applied.KeysHeld);
            played.Add((host2.Run.Time.DeltaTime, copy));
        };
        new ReplayPlayer(replay).PlayToEnd(host2);
        return played;
    }

    /// <summary>
    /// Builds an input from only the parts a test names. Key arrays left out count as empty, and a
    /// position left out stays null.
    /// </summary>
    private static FrameInput Input(bool down = false, bool up = false, Vector2? at = null, string typed = "", string[]? keys = null, string[]? held = null, float wheel = 0f)
    {
        var input = new FrameInput { PointerDown = down, PointerUp = up, PointerPosition = at, TypedText = typed, Wheel = wheel };
        input.KeysDown.AddRange(keys ?? Array.Empty<string>());
        input.KeysHeld.AddRange(held ?? Array.Empty<string>());
        return input;
    }

    [Fact]
    public void Every_input_a_frame_can_hold_reads_back_as_it_was_and_quiet_frames_fold_into_one_line()
    {
        // Awkward numbers on purpose: one has more digits than a float holds, the other is small
        // enough to be written with an exponent. Both must come back exactly, as they are compared
        // without a tolerance.
        var at = new Vector2(123.456789f, 1.0e-7f);
        var frames = new (float, FrameInput?)[]
        {
            (1f / 60f, null),
            (1f / 60f, Input(down: true, at: at, keys: new[] { "Space" }, held: new[] { "Space" })),
            (0.0171234f, Input(at: at, held: new[] { "Space", "Right" }, wheel: -1.25f)),
            (1f / 60f, Input(at: at, held: new[] { "Space", "Right" })),
            (1f / 60f, Input(at: at, held: new[] { "Space", "Right" })),
            (1f / 60f, Input(up: true, at: new Vector2(-5f, 2000.25f), typed: "a b,c\\d\n\t\u3042\U0001F41F", keys: new[] { "M", "Enter" })),
            (1f / 60f, Input()),
            (1f / 60f, null),
        };
        var played = RoundTrip(frames, out var text);
        Assert.Equal(frames.Length, played.Count);
        for (var i = 0; i < frames.Length; i++)
        {
            var (dt, want) = frames[i];
            var (playedDt, got) = played[i];
            // A null frame and an empty input are the same thing to the player, so null is
            // compared as an empty input.
            want ??= new FrameInput();
            Assert.Equal(dt, playedDt);
            Assert.Equal(want.PointerDown, got.PointerDown);
            Assert.Equal(want.PointerUp, got.PointerUp);
            Assert.Equal(want.TypedText, got.TypedText);
            Assert.Equal(want.Wheel, got.Wheel);
            Assert.Equal(want.KeysDown, got.KeysDown);
            Assert.Equal(want.KeysHeld, got.KeysHeld);
        }
        // Positions are left out of the loop because a frame without one keeps the last known
        // position: the final frame is null, yet it still reports where the pointer was released
        // two frames earlier.
        Assert.Equal(new Vector2(-5f, 2000.25f), played[^1].Input.PointerPosition);
        Assert.Equal(at, played[2].Input.PointerPosition);
        // Quiet frames with the same keys held share a line, their time steps run-length coded.
        Assert.Contains("w 0.016666668*2", text.Split('\n'));

        // Whatever a frame's input comes to hold, the replay must carry it: a new kind of input needs its place in the file.
        var known = new[] { "PointerDown", "PointerUp", "PointerPosition", "KeysDown", "KeysHeld", "TypedText", "Wheel" };
        // Both sides are sorted, so only the set of names counts. A public property added to
        // FrameInput fails here until this list has it, and the copy in RoundTrip and the checks
        // above need it too.
        Assert.Equal(known.Order(), typeof(FrameInput).GetProperties(BindingFlags.Public | BindingFlags.Instance).Select(p => p.Name).Order());
    }

    [Theory]
    [InlineData("", "t.replay is not a replay of this game")]
    [InlineData("reefbounce-replay 2\nlanguage en\nframes", "t.replay has no seed line")]
    [InlineData("reefbounce-replay 2\nseed x\nframes", "t.replay, line 2: the seed is not a whole number")]
    [InlineData("reefbounce-replay 2\nseed 1\nframes\nf 0.1 q", "t.replay, line 4: \"q\" is not an input of a frame")]
    [InlineData("reefbounce-replay 2\nseed 1\nframes\nf 0.1 x1", "t.replay, line 4: \"x1\" is not a pointer position")]
    [InlineData("reefbounce-replay 2\nseed 1\nframes\nw 0.1*0", "t.replay, line 4: \"0.1*0\" is not a time step with its count of frames")]
    [InlineData("reefbounce-replay 2\nseed 1\nframes\nw", "t.replay, line 4: frames without input are \"w TIMESTEP*COUNT ...\"")]
    [InlineData("reefbounce-replay 2\nseed 1\nframes\njump", "t.replay, line 4: \"jump\" is not a step of a replay")]
    [InlineData("reefbounce-replay 2\nseed 1\nframes\nend 0\nf 0.1", "t.replay, line 5: after its end only saved values may follow")]
    [InlineData("reefbounce-replay 2\nseed 1\npref i Coins many\nframes", "t.replay, line 3: the saved value Coins is not a whole number")]
    public void A_broken_replay_is_refused_with_its_line_and_what_is_wrong(string text, string expected)
    {
        Assert.Null(Replay.Parse("t.replay", text.Split('\n'), out var error));
        Assert.StartsWith(expected, error);
    }

    [Fact]
    public void A_replay_cut_short_plays_what_it_has_and_has_no_end_to_compare()
    {
        // The steps hold 3 quiet frames and 1 with input, which makes the 4 frames expected below.
        // There is no "end" line, so no end values exist and the comparison gives null even
        // against an empty store.
        var replay = Replay.Parse("cut.replay", "reefbounce-replay 2\nseed 3\npref i CoinCount 5\nframes\nw 0.016666668*3\nf 0.016666668 d x10,20".Split('\n'), out var error);
        Assert.True(replay != null, error);
        Assert.Null(replay!.EndValues);
        Assert.Null(replay.EndDifference(new MemoryPreferenceStore()));
        var player = new ReplayPlayer(replay);
        var host = new GameHost(player.Options());
        // The saved value from the "pref" line is in the run's preferences as soon as the host is
        // built, before any frame is played.
        Assert.Equal(5, host.Run.Preferences.GetInt("CoinCount"));
        player.PlayToEnd(host);
        Assert.Equal(4, player.FramesPlayed);
        // The last frame presses the pointer and nothing releases it, so it is still held when the
        // replay runs out.
        Assert.True(host.Run.Input.PointerHeld);
        Assert.Equal(new Vector2(10, 20), host.Run.Input.PointerPosition);
    }

    [Fact]
    public void The_run_archive_keeps_the_newest_few_replays()
    {
        var folder = Path.Combine(Path.GetTempPath(), "reefbounce-archive-" + Guid.NewGuid().ToString("N"));
        try
        {
            var start = new DateTime(2026, 12, 24, 8, 0, 0);
            var made = new List<string>();
            for (var i = 0; i < ReplayArchive.Keep + 3; i++)
            {
                // The folder is not made by the test: NewRunFile must create it, or the write on
                // the next line would throw. The file is written at once so that the next call
                // finds it there.
                var file = ReplayArchive.NewRunFile(folder, start.AddMinutes(i));
                File.WriteAllText(file, "");
                made.Add(file);
            }
            var kept = Directory.GetFiles(ReplayArchive.FolderIn(folder)).Order(StringComparer.Ordinal).ToList();
            // Sorting by name gives the order of creation, so the names must sort by time. Of Keep
            // + 3 files the three oldest are gone.
            Assert.Equal(made.TakeLast(ReplayArchive.Keep), kept);
            // Two runs in the same millisecond do not share a file.
            var again = ReplayArchive.NewRunFile(folder, start.AddMinutes(ReplayArchive.Keep + 2));
            // The time is that of the loop's last turn, where i is Keep + 2, and the file made
            // then is still on disk.
            Assert.NotEqual(made[^1], again);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
