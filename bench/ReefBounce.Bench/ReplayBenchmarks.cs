using System.Numerics;
using BenchmarkDotNet.Attributes;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Bench;

/// <summary>
/// What recording a run for a replay costs a frame: one headless frame of the play scene (the creature waiting to be
/// grabbed), unrecorded (the baseline) and recorded into a file, quiet and with the mouse moving while a key is held.
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private HeadlessHost _plain = null!;
    private HeadlessHost _recorded = null!;
    private ReplayRecorder _recorder = null!;
    private string _file = "";
    private readonly FrameInput[] _moving = { new(), new() };
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Seed = 1, SystemLanguage = "en" }, "GameMain");
        _plain.Step();
        _file = Path.Combine(Path.GetTempPath(), "reefbounce-bench-" + Guid.NewGuid().ToString("N") + ".replay");
        _recorder = ReplayRecorder.ToFile(_file);
        var options = new RunOptions { Game = new ReefBounceGame(), Seed = 1, SystemLanguage = "en", Clock = _recorder.RecordClock(() => DateTime.Now) };
        _recorded = new HeadlessHost(options, "GameMain");
        _recorded.Host.Record(_recorder);
        _recorded.Step();
        for (var i = 0; i < _moving.Length; i++)
        {
            _moving[i].PointerPosition = new Vector2(300f + i * 7.25f, 900f);
            _moving[i].KeysHeld.Add("Right");
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _recorder.Dispose();
        File.Delete(_file);
    }

    [Benchmark(Baseline = true)]
    public void QuietFrame() => _plain.Step(null);

    [Benchmark]
    public void QuietFrameRecorded() => _recorded.Step(null);

    [Benchmark]
    public void MouseMovingFrame() => _plain.Step(_moving[_frame++ & 1]);

    [Benchmark]
    public void MouseMovingFrameRecorded() => _recorded.Step(_moving[_frame++ & 1]);
}
