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
        log.Write(LogLevel.Info, $"ReefBounce {GlobalDataScript.FRAMEWORK_VER}: data in {dataDir}, assets in {assets}");

        if (!options.Headless)
            return new WindowHost(options, run, log, assets, FirstScene).Run();
        try
        {
            return RunHeadless(options, run, started);
        }
        catch (FirstSceneException e)
        {
            Console.Error.WriteLine("ReefBounce: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// No window, no sound: a fixed frame time, then a summary of the saved progress (CI and tools use it).
    /// --autoplay taps as the window does, through a window of the default size.
    /// </summary>
    private static int RunHeadless(CommandLine options, RunOptions run, Stopwatch started)
    {
        var host = new HeadlessHost(run, FirstScene);
        options.Switches.Apply();
        var frames = options.FramesToRun ?? CommandLine.DefaultHeadlessFrames;
        var times = new FrameStats();
        var input = new InputCollector();
        var window = Letterbox.Fit(CommandLine.DefaultWindowWidth, CommandLine.DefaultWindowHeight);
        for (var i = 0; i < frames; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Step(input.TakeFrame());
            options.Switches.AfterFrame();
            times.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // As in the window: the tap seen after frame N goes into the frame after it.
            if (options.AutoplayFrame == i + 1)
                Autoplay.TapTheCreature(input, window, host.Run.Input, host.Run.LogBook);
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
