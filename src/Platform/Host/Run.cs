namespace ReefBounce.Platform;

/// <summary>
/// One run of the game: the services the scripts reach through the static facades
/// (<see cref="Log"/>, <see cref="Prefs"/>, <see cref="Resources"/>, <see cref="Rng"/>, ...)
/// and the class-wide state of the game's static classes. A process normally has one run;
/// tests start a fresh run for each case so every static class initialises again.
/// </summary>
public sealed class Run
{
    // Each thread has its own current run, so that tools (the stage solver) can play many runs side by side.
    [ThreadStatic] private static Run? _current;

    /// <summary>The run the scripts on this thread are in. Created on first use with in-memory services when no host made one.</summary>
    public static Run Current => _current ??= new Run(new RunOptions());

    /// <summary>Makes <paramref name="run"/> the current run; its static classes start fresh.</summary>
    public static Run Start(Run run)
    {
        _current = run;
        return run;
    }

    /// <summary>Starts a new run with the given options.</summary>
    public static Run Start(RunOptions options) => Start(new Run(options));

    public Run(RunOptions options)
    {
        Options = options;
        LogBook = options.LogBook ?? new LogBook();
        Preferences = options.Preferences ?? new MemoryPreferenceStore();
        Resources = options.Resources ?? new ResourceStore(options.AssetsRoot ?? AssetPaths.FindAssetsRoot(), LogBook);
        Random = new RandomSource(options.Seed);
        SystemLanguage = options.SystemLanguage ?? SystemLanguageDetector.FromEnvironment();
        UrlOpener = options.UrlOpener ?? new RecordingUrlOpener();
        Clock = options.Clock ?? (() => DateTime.Now);
        Audio = options.Audio ?? new RecordingAudioBackend(Time);
        Effects = options.Effects ?? new RecordingEffectsBackend(Time);
        // The game's types join the run's registry before any data is read.
        options.Game?.Register(Resources.Registry);
    }

    public RunOptions Options { get; }
    public LogBook LogBook { get; }
    public IPreferenceStore Preferences { get; }
    public ResourceStore Resources { get; }
    public RandomSource Random { get; }
    public string SystemLanguage { get; }
    public IUrlOpener UrlOpener { get; }
    public Func<DateTime> Clock { get; }
    public IAudioBackend Audio { get; }
    public IEffectsBackend Effects { get; }

    /// <summary>The loaded scene; an empty one until a host loads a scene.</summary>
    public Scene Scene { get; internal set; } = new("(empty)");

    /// <summary>The host whose frame loop is running, if any.</summary>
    public GameHost? Host { get; internal set; }

    /// <summary>Per-frame timing, input and screen size, written by the host.</summary>
    public FrameClock Time { get; } = new();
    public InputState Input { get; } = new();

    private readonly Dictionary<object, object> _statics = new();

    /// <summary>The scripts' hook methods by type and name, looked up once per run.</summary>
    internal Dictionary<(Type, string), System.Reflection.MethodInfo?> Methods { get; } = new();

    internal object GetStatic(IRunStatic key)
    {
        if (_statics.TryGetValue(key, out var value))
            return value;
        value = key.Create();
        _statics[key] = value; // stored before init so that the init may read the class it initialises
        key.Init(value);
        return value;
    }
}

/// <summary>What a run is made of. Anything left null gets the headless default.</summary>
public sealed class RunOptions
{
    public string? AssetsRoot { get; set; }
    public IPreferenceStore? Preferences { get; set; }
    public ResourceStore? Resources { get; set; }
    public LogBook? LogBook { get; set; }
    public int? Seed { get; set; }
    /// <summary>A language tag such as "ja-JP" or "en"; null takes it from the environment.</summary>
    public string? SystemLanguage { get; set; }
    public IUrlOpener? UrlOpener { get; set; }
    public Func<DateTime>? Clock { get; set; }
    /// <summary>Where sounds go; null records them (<see cref="RecordingAudioBackend"/>).</summary>
    public IAudioBackend? Audio { get; set; }
    /// <summary>Where particle effects go; null records them (<see cref="RecordingEffectsBackend"/>).</summary>
    public IEffectsBackend? Effects { get; set; }

    /// <summary>The game the run plays: its component types and its hooks into the host (<see cref="IGame"/>); null: the platform alone.</summary>
    public IGame? Game { get; set; }
}

/// <summary>
/// A value that lives once per run, like a static field, and starts again with every new run.
/// The init runs once, on first use, after the value is stored (as a static initialiser would).
/// </summary>
public sealed class RunLocal<T> : IRunStatic where T : class
{
    private readonly Func<T> _create;
    private readonly Action<T>? _init;

    public RunLocal(Func<T> create, Action<T>? init = null)
    {
        _create = create;
        _init = init;
    }

    /// <summary>The value of the current run, made (and initialised) on first use in that run.</summary>
    public T Value => (T)Run.Current.GetStatic(this);

    object IRunStatic.Create() => _create();

    void IRunStatic.Init(object value) => _init?.Invoke((T)value);
}

/// <summary>A per-run value's maker, as the run asks for it (read every frame, so it must not allocate).</summary>
internal interface IRunStatic
{
    object Create();

    void Init(object value);
}
