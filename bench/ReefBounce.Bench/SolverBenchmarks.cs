using System.Numerics;
using BenchmarkDotNet.Attributes;
using ReefBounce.Game;
using ReefBounce.Platform;
using ReefBounce.Tools;

namespace ReefBounce.Bench;

/// <summary>The stage solver's unit of work, on one core: one whole launch of the last (heaviest) stage, and one swimming frame of it.</summary>
[MemoryDiagnoser]
public class SolverBenchmarks
{
    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        StagePlay.Launch(10, 2.7f, 1.5f); // parse the assets once on this thread
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        prefs.SetInt("NowLevel", 10);
        prefs.SetInt("StageNum", 10);
        _host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = prefs, Seed = 1, SystemLanguage = "en" }, "GameMain");
        _host.RunFrames(90);
        var body = GameObject.FindWithTag("Player")!;
        var screen = Camera.Main!.WorldToScreenPoint(body.Transform.Position);
        _host.Tap(new Vector2(screen.X, screen.Y));
    }

    /// <summary>A clearing launch of stage 10: scene load, a wait of 1.5 s, the grab, the swim to the goal.</summary>
    [Benchmark]
    public LaunchResult LaunchStage10() => StagePlay.Launch(10, 2.7f, 1.5f);

    /// <summary>One frame of stage 10 while the creature swims (it soon stops in a net or a wall; the frame cost stays the stage's).</summary>
    [Benchmark]
    public void Stage10Frame() => _host.Step();
}
