using ReefBounce.Platform;

namespace ReefBounce.Game.Tests;

/// <summary>
/// A fresh run of the game for one test: a new memory store (optionally holding saved values from an
/// earlier session), a fixed seed and a chosen system language. The game's static classes start again
/// in every run. The preset values are not counted in <see cref="MemoryPreferenceStore.Writes"/>.
/// </summary>
internal sealed class GameRun
{
    private GameRun(Run run, MemoryPreferenceStore store)
    {
        Run = run;
        Store = store;
    }

    public Run Run { get; }
    public MemoryPreferenceStore Store { get; }
    public LogBook Log => Run.LogBook;

    public IReadOnlyList<string> Errors => Log.Lines(LogLevel.Error).ToList();

    /// <param name="preset">Values already saved when the run starts (int or string).</param>
    /// <param name="store">Continue with this store instead of a new one (a restart of the app).</param>
    public static GameRun Start(
        Dictionary<string, object>? preset = null,
        string language = "en-US",
        string? assetsRoot = null,
        int seed = 1,
        MemoryPreferenceStore? store = null)
    {
        store = Preset(store, preset);
        var run = Run.Start(new RunOptions
        {
            Game = new ReefBounceGame(),
            Preferences = store,
            SystemLanguage = language,
            Seed = seed,
            AssetsRoot = assetsRoot,
            LogBook = new LogBook(),
        });
        return new GameRun(run, store);
    }

    /// <summary>A store (new, or the given one) holding the preset values, with its write journal cleared.</summary>
    public static MemoryPreferenceStore Preset(MemoryPreferenceStore? store, Dictionary<string, object>? preset)
    {
        store ??= new MemoryPreferenceStore();
        foreach (var (key, value) in preset ?? new Dictionary<string, object>())
        {
            switch (value)
            {
                case int i: store.SetInt(key, i); break;
                case string s: store.SetString(key, s); break;
                default: throw new ArgumentException($"preset {key} must be int or string");
            }
        }
        store.Writes.Clear();
        return store;
    }

    public int? StoredInt(string key) => Store.Snapshot().TryGetValue(key, out var v) ? (int)v : null;

    public string? StoredString(string key) => Store.Snapshot().TryGetValue(key, out var v) ? (string)v : null;
}

/// <summary>A throw-away assets folder, for runs that need their own resource files.</summary>
internal sealed class TempAssets : IDisposable
{
    private TempAssets()
    {
        Root = Path.Combine(Path.GetTempPath(), "reefbounce-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "Resources"));
    }

    public string Root { get; }

    /// <summary>An assets folder with no resources at all.</summary>
    public static TempAssets Empty() => new();

    /// <summary>A copy of the game's real scenes and resources, for a run on a damaged version of one of its files.</summary>
    public static TempAssets CopyOfReal()
    {
        var assets = new TempAssets();
        var real = AssetPaths.FindAssetsRoot();
        foreach (var folder in new[] { "Resources", "Scenes" })
        {
            foreach (var file in Directory.EnumerateFiles(Path.Combine(real, folder), "*", SearchOption.AllDirectories))
            {
                var copy = Path.Combine(assets.Root, Path.GetRelativePath(real, file));
                Directory.CreateDirectory(Path.GetDirectoryName(copy)!);
                File.Copy(file, copy);
            }
        }
        return assets;
    }

    /// <summary>The full path of a resource file in this folder, such as "StagePrefab/Stage7.json".</summary>
    public string Resource(string relative) => Path.Combine(Root, "Resources", relative);

    /// <summary>An assets folder whose language table holds exactly <paramref name="text"/> (line ends as given).</summary>
    public static TempAssets WithLanguageCsv(string text)
    {
        var assets = new TempAssets();
        var dir = Path.Combine(assets.Root, "Resources", "Framework", "CSV");
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "Language.csv"), text, new System.Text.UTF8Encoding(false));
        return assets;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
