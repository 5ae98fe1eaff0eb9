using System.Diagnostics;

namespace ReefBounce.Desktop;

/// <summary>
/// What a window run measured, frame by frame: the update, the 3D scene's and the UI's rasterising (in a benchmark
/// each is drawn to the end before the clock is read), the hand-over to the screen, the whole frame, and the managed
/// memory the loop allocated and the collections it caused, and which frames were the slowest. The game and the floor
/// benchmark report the same lines.
/// </summary>
public sealed class FrameTimes
{
    private readonly FrameStats _update;
    private readonly FrameStats _scene;
    private readonly FrameStats _ui;
    private readonly FrameStats _present;
    private readonly FrameStats _whole;
    private readonly List<int> _frames;
    private long _allocated;
    private int _collectionsAtStart = -1;
    private int _collections;
    private TimeSpan _cpuAtStart;
    private TimeSpan _cpu;

    /// <summary>Keeps nothing: the frame times of a run without an end, which nothing reports (see <see cref="ForRun"/>).</summary>
    private readonly bool _unkept;

    /// <summary>
    /// The frame times of a run of <paramref name="frames"/> frames, reported at its end; a run without an end (a player's)
    /// reports none, so its frame times keep nothing: a sample a frame kept for hours would be megabytes an hour.
    /// </summary>
    public static FrameTimes ForRun(int? frames) => frames is int n ? new FrameTimes(n) : new FrameTimes(0, unkept: true);

    public FrameTimes(int expectedFrames = 0) : this(expectedFrames, unkept: false)
    {
    }

    private FrameTimes(int expectedFrames, bool unkept)
    {
        _unkept = unkept;
        _update = new FrameStats(expectedFrames);
        _scene = new FrameStats(expectedFrames);
        _ui = new FrameStats(expectedFrames);
        _present = new FrameStats(expectedFrames);
        _whole = new FrameStats(expectedFrames);
        _frames = new List<int>(expectedFrames);
    }

    public int Count => _whole.Count;

    public FrameStats Whole => _whole;

    /// <summary>
    /// One frame (its number in the run), from its timestamps (<see cref="Stopwatch.GetTimestamp"/>) and the bytes its
    /// thread allocated in it.
    /// </summary>
    public void Add(int frame, long start, long updated, long sceneDrawn, long uiDrawn, long presented, long allocatedBytes)
    {
        if (_unkept)
            return;
        _frames.Add(frame);
        if (_collectionsAtStart < 0)
        {
            _collectionsAtStart = GC.CollectionCount(0);
            _cpuAtStart = ProcessorTime();
        }
        _update.Add(Stopwatch.GetElapsedTime(start, updated).TotalMilliseconds);
        _scene.Add(Stopwatch.GetElapsedTime(updated, sceneDrawn).TotalMilliseconds);
        _ui.Add(Stopwatch.GetElapsedTime(sceneDrawn, uiDrawn).TotalMilliseconds);
        _present.Add(Stopwatch.GetElapsedTime(uiDrawn, presented).TotalMilliseconds);
        _whole.Add(Stopwatch.GetElapsedTime(start, presented).TotalMilliseconds);
        _allocated += allocatedBytes;
        _collections = GC.CollectionCount(0) - _collectionsAtStart;
    }

    /// <summary>Marks the end of the measured frames: the processor time the process spent on them (every thread, the GL's too).</summary>
    public void Stop() => _cpu = ProcessorTime() - _cpuAtStart;

    private static TimeSpan ProcessorTime()
    {
        using var process = Process.GetCurrentProcess();
        return process.TotalProcessorTime;
    }

    /// <summary>The report's lines; <paramref name="rasterised"/> says whether each part was drawn to the end before its time was taken.</summary>
    public IEnumerable<string> Describe(bool rasterised)
    {
        var drawn = rasterised ? "rasterised" : "calls only";
        yield return _update.Describe("update       ");
        yield return _scene.Describe($"3D scene ({drawn})");
        yield return _ui.Describe($"UI ({drawn})      ");
        yield return _present.Describe("present      ");
        yield return _whole.Describe("frame        ");
        if (Count > 1 && _cpu > TimeSpan.Zero)
            yield return FormattableString.Invariant($"processor time: {_cpu.TotalMilliseconds / (Count - 1):F2} ms a frame, all threads (less swayed by a busy machine than the clock)");
        yield return AllocationLine();
        if (Count > 0)
            yield return SlowestLine();
    }

    /// <summary>How many of the slowest frames <see cref="SlowestLine"/> names at most.</summary>
    public const int SlowestShown = 8;

    /// <summary>
    /// The frames at and above the whole frame's 99th percentile (at most <see cref="SlowestShown"/>), slowest first,
    /// each with its number in the run and its parts: what the percentile and the maximum are made of.
    /// </summary>
    public string SlowestLine()
    {
        var p99 = _whole.Percentile(0.99);
        var slowest = Enumerable.Range(0, Count).Where(i => _whole[i] >= p99).OrderByDescending(i => _whole[i]).ThenBy(i => i).Take(SlowestShown);
        return "slowest frames (at and above the 99th percentile): " + string.Join("; ", slowest.Select(i => FormattableString.Invariant(
            $"#{_frames[i]} {_whole[i]:F2} ms (update {_update[i]:F2}, 3D {_scene[i]:F2}, UI {_ui[i]:F2}, present {_present[i]:F2})")));
    }

    /// <summary>The managed memory the frames allocated on the loop's thread and the collections during them.</summary>
    public string AllocationLine() => FormattableString.Invariant(
            $"managed allocation: {(Count == 0 ? 0 : _allocated / (double)Count):F0} B a frame on the loop's thread; collections during the frames: {_collections} (since start {GC.CollectionCount(0)})");
}
