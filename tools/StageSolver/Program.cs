/*
 * Command-line front end for playing one launch or sweeping many. Main gathers the options as text
 * and hands them to Play, which runs StagePlay.Launch and prints the result as JSON, or to Solve,
 * which runs Solver.SolveStages and passes the reports to Print. Bad values surface as
 * FormatException from the option readers and commands, and Main turns them into a message, the
 * usage text and exit code 2. Exit code 1 means the run itself worked but its result was negative.
 * Results go to standard output, errors to standard error.
 */
using System.Globalization;
using System.Text.Json;

namespace ReefBounce.Tools;

/// <summary>
/// The stage solver.
///   play --stage N --x X [--wait S] [--record FILE]   one launch; prints one JSON line (and writes the launch as a replay)
///   solve --stage N | --all [--step D] [--wait-step S] [--threads N]   sweeps the start place; exits 1 when a stage has no clearing window
/// </summary>
public static class Program
{
    private const string Usage = """
        Usage:
          StageSolver play --stage N --x X [--wait S] [--trace on] [--record FILE]
          StageSolver solve (--stage N | --all) [--step D] [--wait-step S] [--threads N]
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var options = new Dictionary<string, string>();
        var all = false;
        // Starts after the command name. Apart from --all, options come as pairs, and the value is
        // taken without a look at its form, so "--x -1.5" stores "-1.5" under "x". A repeated
        // option keeps its last value.
        for (var i = 1; i < args.Length; i++)
        {
            if (args[i] == "--all")
            {
                all = true;
                continue;
            }
            if (!args[i].StartsWith("--") || i + 1 >= args.Length)
                return Fail($"unexpected \"{args[i]}\"");
            options[args[i][2..]] = args[++i];
        }
        // Only malformed options and unknown stages become usage errors here; other exceptions
        // pass through and end the program.
        try
        {
            return args[0] switch
            {
                "play" => Play(options),
                "solve" => Solve(options, all),
                _ => Fail($"unknown command \"{args[0]}\""),
            };
        }
        catch (Exception e) when (e is FormatException or UnknownStageException)
        {
            return Fail(e.Message);
        }
    }

    private static int Play(Dictionary<string, string> options)
    {
        var stage = Int(options, "stage") ?? throw new FormatException("play needs --stage N");
        var x = Float(options, "x") ?? throw new FormatException("play needs --x X");
        var wait = Float(options, "wait") ?? 0f;
        // Stays null without --trace; the option's presence decides, not its value. The height (Y)
        // is left out of the printed lines.
        Action<long, System.Numerics.Vector3, System.Numerics.Vector3>? trace = options.ContainsKey("trace")
            ? (frame, p, v) => Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  frame {frame}: at ({p.X:0.00}, {p.Z:0.00}) velocity ({v.X:0.0}, {v.Z:0.0})"))
            : null;
        StreamWriter? record = null;
        if (options.TryGetValue("record", out var file))
        {
            try
            {
                // Opened before the launch, so a path that can't be written ends the command
                // before anything is played. No byte order mark and a fixed "\n" keep the line
                // format the same on every platform.
                record = new StreamWriter(file, append: false, new System.Text.UTF8Encoding(false)) { NewLine = "\n" };
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                return Fail($"cannot write the replay {file}: {e.Message}");
            }
        }
        LaunchResult r;
        // A using on null does nothing, so this also serves launches without a recording. Closing
        // the writer here flushes the file before the message below announces it, and also closes
        // it if the launch throws.
        using (record)
            r = StagePlay.Launch(stage, x, wait, trace: trace, record: record);
        // On standard error, so that the JSON on standard output can be piped on. The file name
        // can't be null here, since a writer exists only when the option was found.
        if (record != null)
            Console.Error.WriteLine($"the launch is in {Path.GetFullPath(file!)}: ReefBounce --replay {file} shows it");
        // The property names become the JSON keys, so renaming one changes the output that scripts
        // read.
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            stage = r.Stage, x = r.X, wait = r.Wait, outcome = r.Outcome, eaten = r.Eaten, required = r.Required,
            coins = r.Coins, stars = r.Stars, frames = r.Frames,
        }));
        // Other outcomes, a lost launch included, count as a successful run.
        return r.Outcome == "NOSTAGE" ? 1 : 0;
    }

    private static int Solve(Dictionary<string, string> options, bool all)
    {
        var step = Float(options, "step") ?? 0.1f;
        var waitStep = Float(options, "wait-step") ?? 0.5f;
        // NaN would slip through this comparison, but Float has already refused it.
        if (step <= 0 || waitStep <= 0)
            throw new FormatException("--step and --wait-step must be above 0");
        // Stages 1 to 10 with --all, in which case --stage is not read; otherwise the one named
        // stage.
        var stages = all ? Enumerable.Range(1, 10).ToList() : new List<int> { Int(options, "stage") ?? throw new FormatException("solve needs --stage N or --all") };
        var threads = Int(options, "threads");
        // A missing option is null, which doesn't match the pattern, and goes on to the solver as
        // null.
        if (threads is <= 0)
            throw new FormatException("--threads must be 1 or more");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var reports = Solver.SolveStages(stages, step, waitStep, threads);
        return Print(reports, clock, threads);
    }

    /// <summary>
    /// Prints a sweep's table and figures; the exit code says whether every stage has a clearing window and every
    /// launch an outcome. Apart from the sweep, so that this method is compiled ahead with the rest while the sweep starts.
    /// </summary>
    private static int Print(List<StageReport> reports, System.Diagnostics.Stopwatch clock, int? threads)
    {
        var launches = 0;
        var missing = false;
        var stuck = new List<LaunchResult>();
        Reach? reach = null;
        Console.WriteLine("| stage | launches | no outcome | clear share | widest window | clearing windows (x from..to @ wait) |");
        Console.WriteLine("| ---: | ---: | ---: | ---: | ---: | --- |");
        foreach (var report in reports)
        {
            var n = report.Stage;
            // The first report that has a reach supplies it for the single summary line below.
            reach ??= report.Reach;
            launches += report.Launches;
            missing |= report.Windows.Count == 0;
            stuck.AddRange(report.NoOutcome);
            // Lists at most six windows: with nine, the cell ends in "(+3 more)". The wait is
            // shown only if the stage was tried with more than one.
            var windows = report.Windows.Count == 0 ? "none" : string.Join(", ", report.Windows.Take(6).Select(w =>
                string.Create(CultureInfo.InvariantCulture, $"{w.From:0.0}..{w.To:0.0}{(report.Waits.Count > 1 ? $" @{w.Wait:0.0#}s" : "")}")))
                + (report.Windows.Count > 6 ? $" (+{report.Windows.Count - 6} more)" : "");
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n} | {report.Launches} | {report.NoOutcome.Count} | {report.ClearShare:P1} | {report.WidestWindow:0.0} ({report.WidestWindowPixels:0} px) | {windows} |"));
        }
        // Read after the table is printed, so the time and the launch rate include that printing.
        var seconds = clock.Elapsed.TotalSeconds;
        if (reach != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"reachable x {reach.Min:0.00}..{reach.Max:0.00}, {reach.PixelsPerUnit:0.0} px of pointer travel per unit in the {StagePlay.DefaultWindowWidth:0} px wide default window"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{launches} launches in {seconds:0.0} s ({launches / seconds:0} launches per second, {threads ?? Environment.ProcessorCount} at once on {Environment.ProcessorCount} cores)"));
        // These figures cover the whole process since it started, not just the sweep. Processor
        // time adds up all cores and can exceed the elapsed seconds.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed memory: {GC.GetTotalAllocatedBytes() / 1e9:0.00} GB allocated, collections gen0 {GC.CollectionCount(0)} gen1 {GC.CollectionCount(1)} gen2 {GC.CollectionCount(2)}, paused {GC.GetTotalPauseDuration().TotalSeconds:0.00} s, processor time {Environment.CpuUsage.TotalTime.TotalSeconds:0.0} s"));
        // Details stop after twenty launches; the line after them gives the full count.
        foreach (var r in stuck.Take(20))
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"no outcome: stage {r.Stage} x {r.X:0.0#} wait {r.Wait:0.0#} s (eaten {r.Eaten})"));
        if (stuck.Count > 0)
            Console.WriteLine($"{stuck.Count} launches ended with no outcome within {StagePlay.TimeLimit:0} s");
        return missing || stuck.Count > 0 ? 1 : 0;
    }

    /// <summary>
    /// Null means the option was absent, which lets callers choose a default or demand it with ??.
    /// Text that is present but no whole number, such as "3.5", throws instead of falling back to a
    /// default.
    /// </summary>
    private static int? Int(Dictionary<string, string> o, string key) =>
        !o.TryGetValue(key, out var v) ? null
        : int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i
        : throw new FormatException($"--{key} needs a whole number, not \"{v}\"");

    /// <summary>
    /// Same contract as Int. The invariant culture takes "0.5" on any system and refuses "0,5"; the
    /// finite check turns away "NaN" and "Infinity", which would otherwise parse.
    /// </summary>
    private static float? Float(Dictionary<string, string> o, string key) =>
        !o.TryGetValue(key, out var v) ? null
        : float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f
        : throw new FormatException($"--{key} needs a number, not \"{v}\"");

    /// <summary>
    /// Returns the exit code for usage errors, so callers can report and leave in one statement.
    /// </summary>
    private static int Fail(string message)
    {
        Console.Error.WriteLine("StageSolver: " + message);
        Console.Error.WriteLine(Usage);
        return 2;
    }
}
