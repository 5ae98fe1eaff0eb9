using System.Numerics;
using BenchmarkDotNet.Attributes;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Bench;

/// <summary>
/// Steady frames of the heaviest stage (10) while the creature swims, headless: each iteration launches it afresh
/// from where it stands and lets it swim past the first fish and bounces, then times sixty frames of open swimming
/// (frames 106 to 165 after the launch, after it has eaten a fish; it swims for about 190). The memory column is the point: a steady frame
/// makes no garbage.
/// </summary>
[MemoryDiagnoser]
public class SwimmingFrameBenchmarks
{
    private const int Stage = 10;
    private const int SettleFrames = 105;
    private HeadlessHost _host = null!;

    [IterationSetup]
    public void Launch()
    {
        var prefs = new MemoryPreferenceStore { RecordWrites = false };
        prefs.SetInt("NowLevel", Stage);
        prefs.SetInt("StageNum", Stage);
        _host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = prefs, Seed = 1, SystemLanguage = "en" }, "GameMain");
        _host.Step();
        var body = GameObject.FindWithTag("Player") ?? throw new InvalidOperationException("no creature in the play scene");
        var screen = Camera.Main!.WorldToScreenPoint(body.Transform.Position);
        _host.Tap(new Vector2(screen.X, screen.Y));
        _host.RunFrames(SettleFrames);
        if (GlobalDataScript.GameMode != GlobalDataScript.E_GAME_MODE.PLAY)
            throw new InvalidOperationException("the creature stopped swimming before the timed frames");
    }

    [Benchmark]
    [InvocationCount(60, 1)]
    public void SwimmingFrame() => _host.Step();
}
