using System.Collections.Concurrent;
using System.Diagnostics;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Tools;

/// <summary>A run of neighbouring start places (at one wait) that all clear.</summary>
public sealed record ClearWindow(float Wait, float From, float To)
{
    public float Width(float step) => To - From + step;
}

/// <summary>What sweeping one stage found.</summary>
public sealed record StageReport(int Stage, int Launches, int Clears, IReadOnlyList<ClearWindow> Windows, float Step, IReadOnlyList<float> Waits,
    Reach Reach, IReadOnlyList<LaunchResult> NoOutcome)
{
    public double ClearShare => Launches == 0 ? 0 : Clears / (double)Launches;

    public float WidestWindow => Windows.Count == 0 ? 0f : Windows.Max(w => w.Width(Step));

    /// <summary>The widest window as pixels of pointer travel in the default window.</summary>
    public float WidestWindowPixels => Reach.Pixels(WidestWindow);
}

/// <summary>Sweeps the start place (and, where walls move before the launch, the moment of the launch) across a stage.</summary>
public static class Solver
{
    /// <summary>The moments of launch worth trying: once for a still stage, across a sway period where walls move.</summary>
    public static IReadOnlyList<float> WaitsFor(int stage, float waitStep)
    {
        GameSetup.RegisterDefaults();
        Run.Start(new RunOptions());
        var template = Resources.Load<Template>("StagePrefab/Stage" + stage);
        if (template == null)
            return Array.Empty<float>();
        var types = template.Root.EffectiveChildren.SelectMany(Flatten).SelectMany(n => n.EffectiveComponents).Select(c => c.Type).ToHashSet();
        if (!types.Contains(typeof(StoneMoveScript)) && !types.Contains(typeof(StoneRotationScript)))
            return new[] { 0f };
        // The walls repeat themselves within a few seconds at the speeds the stages use.
        var waits = new List<float>();
        for (var w = 0f; w < 4f - 1e-4f; w += waitStep)
            waits.Add(MathF.Round(w, 3));
        return waits;
    }

    public static StageReport Solve(int stage, float step = 0.1f, float waitStep = 0.5f)
    {
        var waits = WaitsFor(stage, waitStep);
        var reach = StagePlay.ReachOf(stage);
        var xs = new List<float>();
        // Only the places a player can reach inside the picture, on the grid of the step.
        for (var i = (int)MathF.Ceiling(reach.Min / step - 1e-3f); ; i++)
        {
            var x = i * step;
            if (x > reach.Max + 1e-4f)
                break;
            xs.Add(MathF.Round(x, 3));
        }
        var jobs = waits.SelectMany(w => xs.Select(x => (w, x))).ToList();
        var results = new ConcurrentDictionary<(float, float), LaunchResult>();
        Parallel.ForEach(jobs, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, job =>
        {
            results[job] = StagePlay.Launch(stage, job.x, job.w);
        });

        var windows = new List<ClearWindow>();
        foreach (var w in waits)
        {
            float? from = null;
            var last = 0f;
            foreach (var x in xs)
            {
                if (results[(w, x)].Outcome == "CLEAR")
                {
                    from ??= x;
                    last = x;
                }
                else if (from != null)
                {
                    windows.Add(new ClearWindow(w, from.Value, last));
                    from = null;
                }
            }
            if (from != null)
                windows.Add(new ClearWindow(w, from.Value, last));
        }
        var clears = results.Values.Count(r => r.Outcome == "CLEAR");
        var noOutcome = results.Values.Where(r => r.Outcome == "TIMEOUT").OrderBy(r => r.Wait).ThenBy(r => r.X).ToList();
        return new StageReport(stage, results.Count, clears, windows, step, waits, reach, noOutcome);
    }

    private static IEnumerable<NodeDef> Flatten(NodeDef node) => new[] { node }.Concat(node.EffectiveChildren.SelectMany(Flatten));

    /// <summary>Sweeps every stage and reports each, with the time it took.</summary>
    public static (List<StageReport> Reports, TimeSpan Elapsed) SolveAll(float step = 0.1f, float waitStep = 0.5f, int stages = 10)
    {
        var clock = Stopwatch.StartNew();
        var reports = new List<StageReport>();
        for (var n = 1; n <= stages; n++)
            reports.Add(Solve(n, step, waitStep));
        return (reports, clock.Elapsed);
    }
}
