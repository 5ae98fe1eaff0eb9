namespace ReefBounce.Platform;

/// <summary>
/// The resource store: templates, sprites, text assets and sounds by path under assets/Resources,
/// and scenes by name under assets/Scenes. Each file is read and parsed once and then cached.
/// A lookup that finds nothing returns null; a file that is there but does not fit logs an error
/// naming the file, the place and the problem, and also returns null. A file reached through a link that
/// leads out of the assets folder is refused like a file that does not fit.
/// Misses are remembered too, so a name asked for every frame costs no disk look-up, but only the last
/// <see cref="MissCapacity"/> of them: names made up at run time (a stage number past the last template) cannot grow the cache.
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = { ".csv", ".txt" };
    private static readonly string[] SpriteExtensions = { ".png" };
    private static readonly string[] SoundExtensions = { ".wav", ".ogg" };

    private readonly LogBook _log;
    private readonly Dictionary<Type, (string[] Extensions, Func<ResourceStore, string, string, Asset?> Load)> _loaders = new();

    /// <summary>
    /// Teaches this store another kind of asset: the file extensions to look for under Resources/ and how to
    /// read such a file (path, file) into an asset. A loader throws <see cref="SceneDataException"/> for a file that
    /// does not fit. Every store knows the platform's own kinds (animation controllers and clips) from the start.
    /// </summary>
    public void RegisterLoader<T>(string[] extensions, Func<ResourceStore, string, string, T?> load) where T : Asset
    {
        lock (_loaders)
            _loaders[typeof(T)] = (extensions, (store, path, file) => load(store, path, file));
    }
    // One store may serve runs on many threads (the stage solver shares its parsed assets): every cache is written
    // under this lock, and what is cached already is read without it. Parsed assets are not changed once made, so
    // they can be shared.
    private readonly object _gate = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), Asset?> _cache = new();
    private readonly HashSet<(Type, string)> _misses = new();
    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, SceneDef?> _scenes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sceneProblems = new(StringComparer.Ordinal);
    private string? _realAssetsRoot;

    /// <summary>How many names that found no file the store remembers at most.</summary>
    public const int MissCapacity = 256;

    private readonly List<string> _dataFiles = new();

    /// <summary>
    /// The data files read so far (scenes, templates, texts and the other parsed kinds, not pictures or sounds), by
    /// their path under the assets folder with "/" between names, such as "Resources/StagePrefab/Stage3.json"; a file
    /// looked for and not found is listed too (what a run did can depend on a file being absent).
    /// </summary>
    public IReadOnlyList<string> DataFiles
    {
        get
        {
            lock (_gate)
                return _dataFiles.ToArray();
        }
    }

    /// <summary>Told of each data file the first time it is read (after <see cref="DataFiles"/> has it).</summary>
    public event Action<string>? DataFileRead;

    /// <summary>Where the store (and the files it reads) report what is wrong.</summary>
    public LogBook LogBook => _log;

    public ResourceStore(string assetsRoot, LogBook log)
    {
        AssetsRoot = assetsRoot;
        _log = log;
        Registry = ComponentRegistry.WithPlatform();
        AnimationFiles.RegisterLoaders(this);
    }

    public string AssetsRoot { get; }
    public string ResourcesRoot => System.IO.Path.Combine(AssetsRoot, "Resources");
    public string ScenesRoot => System.IO.Path.Combine(AssetsRoot, "Scenes");

    /// <summary>The component types that scene data may name: the platform's, and those the run's game registers (<see cref="IGame"/>).</summary>
    public ComponentRegistry Registry { get; set; }

    /// <summary>Puts an asset made in code (a synthesised sound, a generated sprite) under a path.</summary>
    public void Register(Asset asset)
    {
        lock (_gate)
            _cache[(asset.GetType(), asset.Path)] = asset;
    }

    /// <summary>How many loads the store holds (found, or there and refused); it grows whenever another file is read.</summary>
    public int LoadedCount
    {
        get
        {
            lock (_gate)
                return _cache.Count;
        }
    }

    /// <summary>How many names that found no file are remembered (at most <see cref="MissCapacity"/>).</summary>
    public int MissCount
    {
        get
        {
            lock (_gate)
                return _misses.Count;
        }
    }

    /// <summary>The assets of one kind loaded so far, so a host can get them ready before they are first shown.</summary>
    public IEnumerable<T> Loaded<T>() where T : Asset
    {
        lock (_gate)
            return _cache.Values.OfType<T>().ToArray();
    }

    public T? Load<T>(string path) where T : Asset => (T?)Load(typeof(T), path);

    public Asset? Load(Type type, string path)
    {
        // What is parsed already is read without the lock (the caches take readers alongside one writer).
        if (path != null && _cache.TryGetValue((type, path), out var cached) && AssetPaths.IsSafeRelative(path))
            return cached;
        lock (_gate)
            return LoadLocked(type, path!);
    }

    private Asset? LoadLocked(Type type, string path)
    {
        if (path == null || !AssetPaths.IsSafeRelative(path))
            return null;
        var key = (type, path);
        if (_cache.TryGetValue(key, out var cached))
            return cached;
        if (_misses.Contains(key))
            return null;
        Asset? asset = null;
        try
        {
            var extensions = ExtensionsFor(type);
            var file = FindFile(path, extensions);
            if (file == null)
            {
                if (type != typeof(Sprite) && type != typeof(SoundClip))
                    NoteDataFile(System.IO.Path.Combine(ResourcesRoot, path + (extensions.Length > 0 ? extensions[0] : "")));
                if (_misses.Count >= MissCapacity)
                    _misses.Clear();
                _misses.Add(key);
                return null;
            }
            asset = LoadUncached(type, path, file);
        }
        catch (SceneDataException e)
        {
            _log.Write(LogLevel.Error, e.Message);
        }
        catch (IOException e)
        {
            _log.Write(LogLevel.Error, $"could not read resource {path}: {e.Message}");
        }
        catch (UnauthorizedAccessException e)
        {
            _log.Write(LogLevel.Error, $"could not read resource {path}: {e.Message}");
        }
        _cache[key] = asset;
        return asset;
    }

    /// <summary>True when a file for the asset exists (or one was registered), without loading it.</summary>
    public bool Exists(Type type, string path)
    {
        lock (_gate)
            return ExistsLocked(type, path);
    }

    /// <summary>
    /// True when a load of the asset found its file but refused it (the error naming the file and the problem is in the
    /// log), so a caller can tell a broken file from a missing one.
    /// </summary>
    public bool Refused(Type type, string path) => _cache.TryGetValue((type, path), out var cached) && cached == null;

    private bool ExistsLocked(Type type, string path)
    {
        if (!AssetPaths.IsSafeRelative(path))
            return false;
        if (_cache.TryGetValue((type, path), out var cached))
            return cached != null;
        try
        {
            return FindFile(path, ExtensionsFor(type)) != null;
        }
        catch (IOException)
        {
            return false; // there, but refused: the load says why
        }
    }

    /// <summary>The parsed scene of that name, or null (with an error line) when it is missing or does not fit.</summary>
    public SceneDef? LoadScene(string name) => LoadScene(name, out _);

    /// <summary>As <see cref="LoadScene(string)"/>, with what is wrong (the file, the place in it and the problem) when it gives null.</summary>
    public SceneDef? LoadScene(string name, out string? problem)
    {
        if (_scenes.TryGetValue(name, out var parsed) && parsed != null)
        {
            problem = null;
            return parsed;
        }
        lock (_gate)
            return LoadSceneLocked(name, out problem);
    }

    private SceneDef? LoadSceneLocked(string name, out string? problem)
    {
        if (_scenes.TryGetValue(name, out var cached))
        {
            problem = cached == null ? _sceneProblems.GetValueOrDefault(name) : null;
            return cached;
        }
        SceneDef? scene = null;
        problem = null;
        if (!AssetPaths.IsSafeRelative(name))
        {
            problem = $"no scene named \"{name}\"";
        }
        else
        {
            var file = System.IO.Path.Combine(ScenesRoot, name + ".json");
            if (!File.Exists(file))
            {
                NoteDataFile(file);
                problem = $"no scene named \"{name}\" ({file} is missing)";
            }
            else
            {
                try
                {
                    NoteDataFile(file);
                    scene = new TemplateParser(this).ParseScene(name, file, File.ReadAllText(Inside(file)));
                }
                catch (SceneDataException e)
                {
                    problem = e.Message;
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    problem = $"could not read scene {file}: {e.Message}";
                }
            }
        }
        if (problem != null)
        {
            _log.Write(LogLevel.Error, problem);
            _sceneProblems[name] = problem;
        }
        _scenes[name] = scene;
        return scene;
    }

    /// <summary>Forgets everything parsed, so files are read again (tools that edit assets use it).</summary>
    public void ClearCache()
    {
        lock (_gate)
            ClearLocked();
    }

    private void ClearLocked()
    {
        _cache.Clear();
        _misses.Clear();
        _scenes.Clear();
        _sceneProblems.Clear();
    }

    private Asset? LoadUncached(Type type, string path, string file)
    {
        if (type != typeof(Sprite) && type != typeof(SoundClip))
            NoteDataFile(file);
        if (type == typeof(Template))
            return new TemplateParser(this).ParseTemplate(path, file, File.ReadAllText(file));
        if (type == typeof(TextAsset))
            return new TextAsset(path, File.ReadAllText(file));
        if (type == typeof(Sprite))
            return new Sprite(path, file);
        if (type == typeof(SoundClip))
            return new SoundClip(path, file);
        lock (_loaders)
        {
            if (_loaders.TryGetValue(type, out var loader))
                return loader.Load(this, path, file);
        }
        return null;
    }

    private void NoteDataFile(string file)
    {
        var relative = System.IO.Path.GetRelativePath(AssetsRoot, file).Replace('\\', '/');
        if (_dataFiles.Contains(relative))
            return;
        _dataFiles.Add(relative);
        DataFileRead?.Invoke(relative);
    }

    private string[] ExtensionsFor(Type type)
    {
        if (type == typeof(Template))
            return new[] { ".json" };
        if (type == typeof(TextAsset))
            return TextExtensions;
        if (type == typeof(Sprite))
            return SpriteExtensions;
        if (type == typeof(SoundClip))
            return SoundExtensions;
        lock (_loaders)
            return _loaders.TryGetValue(type, out var loader) ? loader.Extensions : Array.Empty<string>();
    }

    /// <summary>The file for a resource path, as it really is on disk; null when there is none; IOException when a link leads it out of the assets folder.</summary>
    private string? FindFile(string path, string[] extensions)
    {
        foreach (var ext in extensions)
        {
            var file = System.IO.Path.Combine(ResourcesRoot, path + ext);
            if (File.Exists(file))
                return Inside(file);
        }
        return null;
    }

    /// <summary>Where a file of the assets folder really is; IOException when that is outside it.</summary>
    private string Inside(string file)
    {
        _realAssetsRoot ??= AssetPaths.RealPath(AssetsRoot) ?? System.IO.Path.GetFullPath(AssetsRoot);
        return AssetPaths.ResolveInside(_realAssetsRoot, file)
            ?? throw new IOException($"{file} is a link to a place outside the assets folder {AssetsRoot}; it is not read");
    }
}
