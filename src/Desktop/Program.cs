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
    public const string FirstScene = "GameMain";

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

        var log = new LogBook { VerboseEnabled = options.Verbose };
        using var logFile = FileLogSink.Open(DataFolder.LogPath(dataDir), out var logProblem);
        if (logFile != null)
            log.AddSink(logFile);
        else
            Console.Error.WriteLine($"ReefBounce: no log file ({logProblem})");
        log.AddSink(new TextLogSink(Console.Out));

        GameSetup.RegisterDefaults();
        var prefs = new FilePreferenceStore(DataFolder.PreferencesPath(dataDir), log);
        var run = new RunOptions
        {
            Preferences = prefs,
            LogBook = log,
            Seed = options.Seed,
            SystemLanguage = options.SystemLanguageTag,
            UrlOpener = new SystemUrlOpener(),
        };
        var assets = AssetPaths.FindAssetsRoot();
        var firstScene = File.Exists(Path.Combine(assets, "Scenes", FirstScene + ".json")) ? FirstScene : null;
        log.Write(LogLevel.Info, $"ReefBounce {GlobalDataScript.FRAMEWORK_VER}: data in {dataDir}, assets in {assets}");

        if (!options.Headless)
            return new WindowHost(options, run, log, assets, firstScene).Run();
        return RunHeadless(options, run, firstScene, started);
    }

    /// <summary>No window, no sound: a fixed frame time, then a summary of the saved progress (CI and tools use it).</summary>
    private static int RunHeadless(CommandLine options, RunOptions run, string? firstScene, Stopwatch started)
    {
        var host = new HeadlessHost(run, firstScene);
        options.Switches.Apply();
        var frames = options.FramesToRun ?? CommandLine.DefaultHeadlessFrames;
        var times = new FrameStats();
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step();
            options.Switches.AfterFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        Console.WriteLine($"ran {frames} frames of scene \"{host.Scene.Name}\" in {started.Elapsed.TotalMilliseconds:F0} ms");
        if (options.BenchFrames != null)
            Console.WriteLine(times.Describe("update"));
        Console.WriteLine($"saved progress: level {GlobalDataScript.NowLevel}, stage {GlobalDataScript.StageNum}, coins {GlobalDataScript.CoinCount}, " +
                          $"stars {GlobalDataScript.StarCount}, progress {GlobalDataScript.GameProgress}, skin {GlobalDataScript.SelectItemKeyName}");
        Console.WriteLine($"language: {(LanguageScript.LanguageNo == LanguageScript.SYSTEM_LANGUAGE_JP ? "Japanese" : "English")}; " +
                          $"review prompt: {LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE).Replace('\n', ' ')}");
        host.Host.Shutdown();
        return 0;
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
