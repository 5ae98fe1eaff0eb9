using System.Diagnostics;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

public static class Program
{
    /// <summary>The scene a new run starts in.</summary>
    public const string FirstScene = "GameMain";

    private const int HeadlessFrames = 60;

    public static int Main(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (error != null)
        {
            Console.Error.WriteLine("ReefBounce: " + error);
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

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
        using var logFile = OpenLog(DataFolder.LogPath(dataDir));
        if (logFile != null)
            log.AddSink(new TextLogSink(logFile));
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
        var host = new HeadlessHost(run, firstScene);
        log.Write(LogLevel.Info, $"ReefBounce {GlobalDataScript.FRAMEWORK_VER}: data in {dataDir}, assets in {assets}");

        var frames = options.Frames ?? HeadlessFrames;
        host.RunFrames(frames);

        Console.WriteLine($"ran {frames} frames of scene \"{host.Scene.Name}\" in {started.Elapsed.TotalMilliseconds:F0} ms");
        Console.WriteLine($"saved progress: level {GlobalDataScript.NowLevel}, stage {GlobalDataScript.StageNum}, coins {GlobalDataScript.CoinCount}, " +
                          $"stars {GlobalDataScript.StarCount}, progress {GlobalDataScript.GameProgress}, skin {GlobalDataScript.SelectItemKeyName}");
        Console.WriteLine($"language: {(LanguageScript.LanguageNo == LanguageScript.SYSTEM_LANGUAGE_JP ? "Japanese" : "English")}; " +
                          $"review prompt: {LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE).Replace('\n', ' ')}");
        host.Host.Shutdown();
        return 0;
    }

    private static StreamWriter? OpenLog(string path)
    {
        try
        {
            return new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ReefBounce: no log file ({e.Message})");
            return null;
        }
    }
}
