using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

/// <summary>
/// A fresh, empty data folder for one test, with the preferences file path in it, a log, and a way to
/// open the file store on it (optionally through <see cref="ProbeFiles"/>).
/// </summary>
internal sealed class PrefsFolder : IDisposable
{
    public PrefsFolder()
    {
        Root = Path.Combine(Path.GetTempPath(), "reefbounce-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Prefs = DataFolder.PreferencesPath(Root);
    }

    public string Root { get; }

    /// <summary>The preferences file.</summary>
    public string Prefs { get; }

    public LogBook Log { get; private set; } = new();

    public string Errors => string.Join("\n", Log.Lines(LogLevel.Error));

    /// <summary>Opens a store on the file with a fresh log.</summary>
    public FilePreferenceStore Open(IPreferenceFileSystem? files = null, DateTime? now = null)
    {
        Log = new LogBook();
        var clock = now ?? new DateTime(2026, 12, 23, 8, 30, 0);
        return new FilePreferenceStore(Prefs, Log, files ?? DiskFileSystem.Instance, () => clock);
    }

    /// <summary>The names of the files in the folder, sorted.</summary>
    public string[] FileNames() =>
        Directory.Exists(Root) ? Directory.GetFiles(Root).Select(f => Path.GetFileName(f)!).Order(StringComparer.Ordinal).ToArray() : [];

    public string[] TempFiles() => FileNames().Where(n => n.StartsWith("prefs.json.tmp-", StringComparison.Ordinal)).ToArray();

    public string[] KeptFiles() => FileNames().Where(n => n.StartsWith("prefs.json.corrupt-", StringComparison.Ordinal)).ToArray();

    public void Dispose()
    {
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

/// <summary>The real disk, with every call counted and any operation made to fail on demand.</summary>
internal sealed class ProbeFiles : IPreferenceFileSystem
{
    private readonly IPreferenceFileSystem _disk = DiskFileSystem.Instance;

    /// <summary>Every call as "Operation path", in order.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Set to make an operation ("WriteNew", "Replace", ...) throw before it touches the disk.</summary>
    public Func<string, string, Exception?> Fault { get; set; } = (_, _) => null;

    private void Touch(string operation, string path)
    {
        Calls.Add(operation + " " + Path.GetFileName(path));
        if (Fault(operation, path) is { } e)
            throw e;
    }

    public bool Exists(string path)
    {
        Touch(nameof(Exists), path);
        return _disk.Exists(path);
    }

    public PreferenceFileKind Kind(string path)
    {
        Touch(nameof(Kind), path);
        return _disk.Kind(path);
    }

    public string? LinkTarget(string path)
    {
        Touch(nameof(LinkTarget), path);
        return _disk.LinkTarget(path);
    }

    public byte[] ReadAll(string path, int limit)
    {
        Touch(nameof(ReadAll), path);
        return _disk.ReadAll(path, limit);
    }

    public void SyncFolder(string folder)
    {
        Touch(nameof(SyncFolder), folder);
        _disk.SyncFolder(folder);
    }

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        Touch(nameof(WriteNew), path);
        _disk.WriteNew(path, bytes);
    }

    public void Replace(string source, string destination)
    {
        Touch(nameof(Replace), source);
        _disk.Replace(source, destination);
    }

    public void MoveNew(string source, string destination)
    {
        Touch(nameof(MoveNew), destination);
        _disk.MoveNew(source, destination);
    }

    public void Delete(string path)
    {
        Touch(nameof(Delete), path);
        _disk.Delete(path);
    }

    public IEnumerable<string> Files(string folder, string pattern)
    {
        Touch(nameof(Files), folder);
        return _disk.Files(folder, pattern);
    }
}
