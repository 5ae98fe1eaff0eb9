using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

public static class Program
{
    /// <summary>The scene a new run starts in.</summary>
    public const string FirstScene = GameMainScript.SCENE_NAME;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("ReefBounce: " + error);
            Console.Error.WriteLine("Try --help for the list of options.");
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.CheckImage != null)
            return CheckImage(options.CheckImage);
        if (options.RenderIcons != null)
            return IconRenderer.Run(AssetPaths.FindAssetsRoot(), options.RenderIcons);

        var started = Stopwatch.StartNew();
        string dataDir;
        try
        {
            dataDir = DataFolder.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"ReefBounce: cannot use the data folder: {e.Message}");
            return 1;
        }

        // A window's start compiles what the last one did ahead, on another core, and gives big freed blocks back to the
        // system (the headless runs of tools and tests go without both).
        if (!options.Headless)
        {
            NativeHeap.KeepLargeBlocksApart();
            StartupProfile.Start(dataDir, options.Floor ? "floor" : "window");
        }
        var log = NewLog(options.Verbose);
        using var logFile = FileLogSink.Open(DataFolder.LogPath(dataDir), out var logProblem);
        if (logFile != null)
            log.AddSink(logFile);
        else
            Console.Error.WriteLine($"ReefBounce: no log file ({logProblem})");
        log.AddSink(new TextLogSink(Console.Out));
        if (logFile?.ReplacedLinkTo != null)
            log.Write(LogLevel.Info, $"the log file {DataFolder.LogPath(dataDir)} was a link to {logFile.ReplacedLinkTo}; the link was replaced by a plain file, and the file it led to was not touched");

        var assets = AssetPaths.FindAssetsRoot();
        ReplayPlayer? replay = null;
        if (options.Replay != null)
        {
            replay = OpenReplay(options, assets, log);
            if (replay == null)
                return ReplayRefused;
        }
        // A replay starts in the scene its run started in.
        var firstScene = replay?.Replay.NotesOf(SceneNote).FirstOrDefault() ?? options.Scene ?? FirstScene;
        if (options.Scene != null && !AssetPaths.SceneNames(assets).Contains(options.Scene, StringComparer.Ordinal))
        {
            var problem = $"--scene: there is no scene \"{options.Scene}\"; the scenes are {string.Join(", ", AssetPaths.SceneNames(assets))}";
            log.Write(LogLevel.Error, problem);
            Console.Error.WriteLine("ReefBounce: " + problem);
            return 2;
        }
        var run = new RunOptions
        {
            Game = new ReefBounceGame(options.Switches, firstScene),
            LogBook = log,
            Seed = options.Seed,
            SystemLanguage = options.SystemLanguageTag,
            UrlOpener = new SystemUrlOpener(),
        };
        log.Write(LogLevel.Info, $"ReefBounce {GlobalDataScript.FRAMEWORK_VER}: data in {dataDir}, assets in {assets}");

        if (replay != null)
        {
            replay.Options(run);
        }
        else
        {
            run.Preferences = new FilePreferenceStore(DataFolder.PreferencesPath(dataDir), log);
        }
        using var recorder = StartRecording(options, run, dataDir, log);
        var session = new RunSession(replay, recorder, RecordingNotes(options, firstScene));
        int code;
        if (!options.Headless)
        {
            code = new WindowHost(options, run, log, assets, firstScene, session).Run();
        }
        else
        {
            try
            {
                code = RunHeadless(options, run, started, session, firstScene);
            }
            catch (FirstSceneException e)
            {
                Console.Error.WriteLine("ReefBounce: " + e.Message);
                code = 1;
            }
        }
        if (recorder != null)
        {
            recorder.Finish();
            log.Write(LogLevel.Info, $"the replay of this run is {recorder.Path} ({recorder.Frames} frames): --replay plays it again");
        }
        return code;
    }

    /// <summary>
    /// Lines of the log kept in memory. The program reads none of them back (the file and the console get every line),
    /// so a window left open for hours, or a verbose run writing a line a frame, keeps only the last few.
    /// </summary>
    internal const int KeptLogLines = 256;

    internal static LogBook NewLog(bool verbose) => new() { VerboseEnabled = verbose, Capacity = KeptLogLines };

    /// <summary>Reads --replay's file and checks that it fits this game; null (with the reason on the screen and in the log) when not.</summary>
    private static ReplayPlayer? OpenReplay(CommandLine options, string assets, LogBook log)
    {
        var replay = Replay.Load(options.Replay!, out var error);
        error ??= replay!.Misfit(assets);
        if (error == null)
        {
            foreach (var name in replay!.NotesOf(SwitchNote))
                error ??= options.Switches.Add(name) is { } bad ? $"the replay {replay.Name} turns on a switch this version does not have: {bad}" : null;
        }
        if (error != null)
        {
            log.Write(LogLevel.Error, error);
            Console.Error.WriteLine("ReefBounce: " + error);
            return null;
        }
        if (error == null && replay!.NotesOf(SceneNote).FirstOrDefault() is { } scene && !AssetPaths.SceneNames(assets).Contains(scene, StringComparer.Ordinal))
            error = $"the replay {replay.Name} does not fit this version of the game: it starts in the scene \"{scene}\", which this version does not have";
        if (error != null)
        {
            log.Write(LogLevel.Error, error);
            Console.Error.WriteLine("ReefBounce: " + error);
            return null;
        }
        var version = replay!.NotesOf(VersionNote).FirstOrDefault();
        if (version != null && version != GlobalDataScript.FRAMEWORK_VER)
            log.Write(LogLevel.Info, $"the replay {replay.Name} was recorded with version {version}; its data files are the same, so it plays");
        log.Write(LogLevel.Info, $"playing the replay {Path.GetFullPath(options.Replay!)} ({replay.FrameCount} frames, seed {replay.Seed}); the saved game is not touched");
        return new ReplayPlayer(replay);
    }

    /// <summary>The exit code of a --replay that cannot be played here: unreadable, or it does not fit this version of the game.</summary>
    public const int ReplayRefused = 3;

    public const string SwitchNote = "switch";
    public const string VersionNote = "game";
    public const string SceneNote = "scene";

    private static List<KeyValuePair<string, string>> RecordingNotes(CommandLine options, string firstScene)
    {
        var notes = new List<KeyValuePair<string, string>> { new(VersionNote, GlobalDataScript.FRAMEWORK_VER), new(SceneNote, firstScene) };
        foreach (var name in options.Switches.Given)
            notes.Add(new(SwitchNote, name));
        return notes;
    }

    /// <summary>--record or --record-runs: the recorder, its clock in the run's options; null (with the reason logged) when the file cannot be made.</summary>
    private static ReplayRecorder? StartRecording(CommandLine options, RunOptions run, string dataDir, LogBook log)
    {
        if (options.Record == null && !options.RecordRuns)
            return null;
        string? path = options.Record;
        try
        {
            path ??= ReplayArchive.NewRunFile(dataDir, DateTime.Now, log);
            var recorder = ReplayRecorder.ToFile(path);
            run.Clock = recorder.RecordClock(() => DateTime.Now);
            log.Write(LogLevel.Info, $"recording this run to {recorder.Path}");
            return recorder;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Write(LogLevel.Error, $"cannot record this run{(path != null ? " to " + path : "")}: {e.Message}; the game goes on without a replay");
            return null;
        }
    }

    /// <summary>
    /// No window, no sound: a fixed frame time, then a summary of the saved progress (CI and tools use it).
    /// --autoplay taps as the window does, through a window of the default size; --replay plays its recorded frames.
    /// </summary>
    private static int RunHeadless(CommandLine options, RunOptions run, Stopwatch started, RunSession session, string firstScene)
    {
        var host = new HeadlessHost(run, firstScene);
        if (session.Recorder != null)
            host.Host.Record(session.Recorder, session.Notes);
        var times = new FrameStats();
        var code = 0;
        var frames = 0;
        if (session.Replay != null)
        {
            while (session.Replay.Step(host.Host))
            {
                frames++;
            }
            code = session.ReportReplayEnd(host.Run.Preferences, host.Run.LogBook) ? 0 : 1;
        }
        else
        {
            frames = options.FramesToRun ?? CommandLine.DefaultHeadlessFrames;
            var input = new InputCollector();
            var window = Letterbox.Fit(CommandLine.DefaultWindowWidth, CommandLine.DefaultWindowHeight);
            for (var i = 0; i < frames; i++)
            {
                var t0 = Stopwatch.GetTimestamp();
                host.Step(input.TakeFrame());
                times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
                // As in the window: the tap seen after frame N goes into the frame after it.
                if (options.AutoplayFrame == i + 1)
                    Autoplay.TapTheCreature(input, window, host.Run.Input, host.Run.LogBook);
            }
        }

        Console.WriteLine($"ran {frames} frames of scene \"{host.Scene.Name}\" in {started.Elapsed.TotalMilliseconds:F0} ms");
        if (options.BenchFrames != null)
            Console.WriteLine(times.Describe("update"));
        Console.WriteLine($"level in play: {GlobalDataScript.GameMode}");
        Console.WriteLine($"saved progress: level {GlobalDataScript.NowLevel}, stage {GlobalDataScript.StageNum}, coins {GlobalDataScript.CoinCount}, " +
                          $"stars {GlobalDataScript.StarCount}, progress {GlobalDataScript.GameProgress}, skin {GlobalDataScript.SelectItemKeyName}");
        Console.WriteLine($"language: {(LanguageScript.LanguageNo == LanguageScript.SYSTEM_LANGUAGE_JP ? "Japanese" : "English")}; " +
                          $"review prompt: {LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE).Replace('\n', ' ')}");
        host.Host.Shutdown();
        return code;
    }

    /// <summary>--check-image: 0 when the PNG shows a picture, 1 when it is blank or one colour (or unreadable).</summary>
    private static int CheckImage(string path)
    {
        if (!File.Exists(path))
        {
            Console.Error.WriteLine($"ReefBounce: no image at {path}");
            return 1;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var image = Raylib.LoadImage(path);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Console.Error.WriteLine($"ReefBounce: {path} is not an image");
            return 1;
        }
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            unsafe
            {
                Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
            }
            var verdict = ImageCheck.Judge(bytes, image.Width, image.Height);
            if (verdict != null)
            {
                Console.Error.WriteLine($"{path} ({image.Width}x{image.Height}): {verdict}");
                return 1;
            }
            Console.WriteLine($"{path} ({image.Width}x{image.Height}): a picture");
            return 0;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
