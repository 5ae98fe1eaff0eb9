using System.Collections.Concurrent;
using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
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
    /// <param name="store">The parsed assets to read the stage from (default: a store of its own).</param>
    public static IReadOnlyList<float> WaitsFor(int stage, float waitStep, ResourceStore? store = null)
    {
        store ??= new ResourceStore(AssetPaths.FindAssetsRoot(), new LogBook { Capacity = 200 });
        new ReefBounceGame().Register(store.Registry);
        var template = store.Load<Template>("StagePrefab/Stage" + stage);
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

    public static StageReport Solve(int stage, float step = 0.1f, float waitStep = 0.5f) => SolveStages(new[] { stage }, step, waitStep)[0];

    /// <summary>
    /// Sweeps the stages in one parallel loop over every launch of every stage (so no core waits for a stage's last
    /// launches before the next stage starts), with the assets parsed once and shared by every thread.
    /// </summary>
    /// <param name="threads">How many launches run at once (default: one per core).</param>
    public static List<StageReport> SolveStages(IReadOnlyList<int> stages, float step = 0.1f, float waitStep = 0.5f, int? threads = null)
    {
        var count = threads ?? Environment.ProcessorCount;
        if (count < 1)
            throw new ArgumentOutOfRangeException(nameof(threads), "at least one thread");
        var plans = new StagePlan[stages.Count];
        var results = new LaunchResult[stages.Count][];
        // One queue of work for every thread. A plan loads its stage once (so what its launches need is parsed, and the
        // code they run compiled) and puts that stage's launches at the end of the queue, so the first stage's launches
        // start while the others are planned.
        // A launch is a start place (x) and a moment of launch (wait); launches differ a lot in length (a timeout plays a
        // minute), and each thread takes the next piece of work when it is free. A piece is a stage's plan index and a
        // launch's index in it, or a stage's index and PlanStage, or a slice's index and CompileSlice.
        using var work = new BlockingCollection<(int Index, int Launch)>();
        using var failed = new CancellationTokenSource();
        Exception? failure = null;
        var unplanned = stages.Count;
        var planned = 0;
        // The first plan parses the play scene under the store's lock and compiles the code a launch runs; planned
        // alongside it, the other stages only wait for that lock and for the same methods being compiled, and ten
        // threads going through the same start in step slow the first of them by a quarter. So this thread plans the
        // first stage alone while every other thread compiles the game's code ahead, in slices, until that plan is made;
        // the other stages are queued only then, ahead of the first stage's launches, and planned (with the scene parsed
        // and the code compiled) while those launches run. The other threads start first, before the assets are opened,
        // so that they are compiling from the start. With one thread the stages are simply planned in order.
        var ahead = stages.Count == 0 ? 0 : count - 1;
        for (var k = 0; k < ahead; k++)
            work.Add((k, CompileSlice));
        ResourceStore store = null!; // opened below, before any plan or launch is queued
        var helpers = new Thread[count - 1];
        for (var t = 0; t < helpers.Length; t++)
        {
            helpers[t] = new Thread(() => Work(planFirst: false)) { IsBackground = true, Name = "solver " + (t + 1) };
            helpers[t].Start();
        }
        store = new ResourceStore(AssetPaths.FindAssetsRoot(), new LogBook { Capacity = 200 });
        if (stages.Count == 0)
            work.CompleteAdding();
        Work(planFirst: stages.Count > 0);
        foreach (var helper in helpers)
            helper.Join();
        if (failure != null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(failure);

        var reports = new List<StageReport>();
        for (var p = 0; p < plans.Length; p++)
        {
            var byPlace = new Dictionary<(float, float), LaunchResult>();
            for (var i = 0; i < results[p].Length; i++)
                byPlace[(plans[p].Waits[i / plans[p].Xs.Count], plans[p].Xs[i % plans[p].Xs.Count])] = results[p][i];
            reports.Add(Report(plans[p], byPlace, step));
        }
        return reports;

        // Each thread keeps one physics engine world and empties it between its launches, rather than making and
        // dropping one (about 350 KB of tables, most of what a launch allocated) for every launch. A piece of work that
        // throws stops every thread; the sweep then throws it.
        void Work(bool planFirst)
        {
            using var reuse = PhysicsWorld.ReuseEngineWorldsOnThisThread();
            try
            {
                if (planFirst)
                    PlanOne(0);
                foreach (var (p, launch) in work.GetConsumingEnumerable(failed.Token))
                {
                    if (launch == CompileSlice)
                        CompileAhead(p, ahead, () => Volatile.Read(ref planned) != 0 || failed.IsCancellationRequested);
                    else if (launch == PlanStage)
                        PlanOne(p);
                    else
                    {
                        var plan = plans[p];
                        results[p][launch] = StagePlay.Launch(plan.Stage, plan.Xs[launch % plan.Xs.Count], plan.Waits[launch / plan.Xs.Count], store: store);
                    }
                }
            }
            catch (OperationCanceledException) when (failed.IsCancellationRequested)
            {
                // another thread failed
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref failure, e, null);
                failed.Cancel();
            }
        }

        void PlanOne(int p)
        {
            try
            {
                var made = Plan(stages[p], step, waitStep, store);
                plans[p] = made;
                Volatile.Write(ref planned, 1);
                if (p == 0)
                {
                    for (var other = 1; other < stages.Count; other++)
                        work.Add((other, PlanStage));
                }
                results[p] = new LaunchResult[made.Waits.Count * made.Xs.Count];
                for (var i = 0; i < results[p].Length; i++)
                    work.Add((p, i));
            }
            finally
            {
                // The last plan made (or failed) closes the queue, so every thread stops when it runs dry.
                if (Interlocked.Decrement(ref unplanned) == 0)
                    work.CompleteAdding();
            }
        }
    }

    // Work that is not a launch: planning a stage, or compiling a slice of the code ahead.
    private const int PlanStage = -1;
    private const int CompileSlice = -2;

    /// <summary>
    /// Compiles one slice of the methods of the solver, the platform, the game and the physics engine (those that need no type
    /// arguments), as their first calls would, until <paramref name="stop"/> says so.
    /// </summary>
    private static void CompileAhead(int slice, int slices, Func<bool> stop)
    {
        const BindingFlags all = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;
        var i = 0;
        foreach (var assembly in new[] { typeof(Solver).Assembly, typeof(PhysicsWorld).Assembly, typeof(ReefBounceGame).Assembly, typeof(Jitter2.World).Assembly })
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.ContainsGenericParameters || type.IsInterface)
                    continue;
                foreach (var method in type.GetMethods(all))
                {
                    if (i++ % slices != slice || method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                        continue;
                    if (stop())
                        return;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or TypeLoadException or NotSupportedException or BadImageFormatException)
                    {
                        // left to be compiled at its first call, as it would have been
                    }
                }
            }
        }
    }

    /// <summary>What a stage's sweep tries: the moments of launch and the reachable start places on the step's grid.</summary>
    private sealed record StagePlan(int Stage, IReadOnlyList<float> Waits, List<float> Xs, Reach Reach);

    private static StagePlan Plan(int stage, float step, float waitStep, ResourceStore store)
    {
        var waits = WaitsFor(stage, waitStep, store);
        if (waits.Count == 0)
            throw new UnknownStageException(stage, store.AssetsRoot);
        var reach = StagePlay.ReachOf(stage, store: store);
        var xs = new List<float>();
        // Only the places a player can reach inside the picture, on the grid of the step.
        for (var i = (int)MathF.Ceiling(reach.Min / step - 1e-3f); ; i++)
        {
            var x = i * step;
            if (x > reach.Max + 1e-4f)
                break;
            xs.Add(MathF.Round(x, 3));
        }
        return new StagePlan(stage, waits, xs, reach);
    }

    private static StageReport Report(StagePlan plan, Dictionary<(float, float), LaunchResult> results, float step)
    {
        var windows = new List<ClearWindow>();
        foreach (var w in plan.Waits)
        {
            float? from = null;
            var last = 0f;
            foreach (var x in plan.Xs)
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
        return new StageReport(plan.Stage, results.Count, clears, windows, step, plan.Waits, plan.Reach, noOutcome);
    }

    private static IEnumerable<NodeDef> Flatten(NodeDef node) => new[] { node }.Concat(node.EffectiveChildren.SelectMany(Flatten));

    /// <summary>Sweeps every stage and reports each, with the time it took.</summary>
    public static (List<StageReport> Reports, TimeSpan Elapsed) SolveAll(float step = 0.1f, float waitStep = 0.5f, int stages = 10)
    {
        var clock = Stopwatch.StartNew();
        var reports = SolveStages(Enumerable.Range(1, stages).ToList(), step, waitStep);
        return (reports, clock.Elapsed);
    }
}
