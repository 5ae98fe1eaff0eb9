using System.Diagnostics;
using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// <c>--bench-floor</c>: the library's floor in the game's window set-up, one lit cube and one line of text, timed by
/// the same clock as the game (<see cref="FrameTimes"/>) and logging its first drawn frame the same way, so that each of
/// the game's figures can be read as a ratio against it from the same binary and the same run.
/// </summary>
public sealed class FloorHost
{
    private readonly CommandLine _options;
    private readonly LogBook _log;

    public FloorHost(CommandLine options, LogBook log)
    {
        _options = options;
        _log = log;
    }

    /// <summary>Draws until the window closes or the run's frames are done (the window is open already).</summary>
    public int Run(Func<double> sinceProcessStart)
    {
        var bench = _options.BenchFrames != null;
        var limit = _options.FramesToRun;
        Raylib.SetTargetFPS(bench ? 0 : 60);
        var floor = new FloorScene();
        floor.Load();
        var times = FrameTimes.ForRun(limit);
        var clock = Stopwatch.StartNew();
        var frame = 0;
        try
        {
            while (!Raylib.WindowShouldClose())
            {
                var start = Stopwatch.GetTimestamp();
                var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
                var updated = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                floor.Draw3D((float)clock.Elapsed.TotalSeconds);
                if (bench)
                    WindowHost.DrawnToTheEnd();
                var sceneDrawn = Stopwatch.GetTimestamp();
                floor.DrawText();
                if (bench)
                    WindowHost.DrawnToTheEnd();
                var uiDrawn = Stopwatch.GetTimestamp();
                Raylib.EndDrawing();
                var presented = Stopwatch.GetTimestamp();
                frame++;
                if (frame == 1)
                    _log.Write(LogLevel.Info, FormattableString.Invariant($"first frame drawn {sinceProcessStart():F2} s after start (the floor)"));
                else
                    times.Add(frame, start, updated, sceneDrawn, uiDrawn, presented, GC.GetAllocatedBytesForCurrentThread() - allocatedBefore);
                if (limit is int n && frame >= n)
                    break;
            }
        }
        finally
        {
            floor.Unload();
        }
        times.Stop();
        if (bench)
        {
            Console.WriteLine(FormattableString.Invariant($"{times.Count} frames of the floor (one lit cube, one line of text) in a {Raylib.GetRenderWidth()}x{Raylib.GetRenderHeight()} window"));
            foreach (var line in times.Describe(rasterised: true))
                Console.WriteLine(line);
            Console.WriteLine(WindowHost.MemoryLine());
        }
        return 0;
    }
}
