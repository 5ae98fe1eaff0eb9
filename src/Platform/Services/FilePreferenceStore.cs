using System.Buffers;
using System.Globalization;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace ReefBounce.Platform;

/// <summary>
/// The preference store of the desktop game: the value table of <see cref="MemoryPreferenceStore"/>,
/// kept in one JSON file (normally <c>prefs.json</c> in the <see cref="DataFolder"/>).
///
/// <para>The file is UTF-8 JSON, written indented with the keys in ordinal order:</para>
/// <code>
/// {
///   "version": 1,
///   "ints": { "sound.on": 1, "stage.best": 12 },
///   "strings": { "player.name": "Mori" }
/// }
/// </code>
/// <para>
/// <c>version</c> is the whole number 1. <c>ints</c> maps keys to whole numbers in the 32-bit range,
/// <c>strings</c> maps keys to strings; both must be there (empty is fine). A key appears once in the
/// whole file, and there are no other properties. A UTF-8 byte order mark in front is accepted, so a file
/// saved by a text editor still loads. A value of the wrong kind (a text among the numbers, a fraction, a number past
/// 32 bits, a number among the texts) costs only that value: it is left out and named in an error line, the rest of the
/// file loads, and the file as it was is kept as <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c>, since the next save no longer
/// holds it. Anything else is not a file this store wrote: when the store opens
/// such a file (or one it cannot read at all) it renames it to <c>prefs.json.corrupt-yyyyMMdd-HHmmss</c>
/// (with "-2", "-3", ... when that name is taken), logs an error naming the problem and the new name, and
/// starts from the defaults. Only a plain file of at most <see cref="MaxFileBytes"/> is read: a folder, a pipe,
/// a device (or a link to one) or a larger file is set aside the same way, unread, and the game starts from the defaults.
/// </para>
/// <para>
/// Saving writes the whole table to a fresh <c>prefs.json.tmp-*</c> beside the file, flushes it to the disk
/// and renames it over <c>prefs.json</c>, so a crash at any moment leaves either the old file or the new
/// one, never a mix; then the folder itself is flushed, so the rename survives a power cut too. Temporary files left behind by a killed process are removed when the store opens.
/// Nothing touches the disk unless a value changed since the last good save: a quiet frame costs no I/O.
/// A save that fails (disk full, folder gone, no permission) logs an error, keeps every value in memory and
/// stays dirty, so the next frame tries again; it never throws into the game. Only the first failure of a
/// run of failures is logged, and the save that finally works says so. A folder in the file's place that cannot
/// be set aside can never be saved over: the store says so once and stops trying, keeping the values in memory.
/// </para>
/// <para>Like the rest of the run's services, the store belongs to the main thread.</para>
/// </summary>
public sealed class FilePreferenceStore : MemoryPreferenceStore
{
    public const int FormatVersion = 1;

    /// <summary>The largest file the store reads: a real save is a few hundred bytes.</summary>
    public const int MaxFileBytes = 1024 * 1024;

    private const string TempMarker = ".tmp-";
    private const string CorruptMarker = ".corrupt-";

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = true,
        // Keep Japanese names and other non-ASCII text readable in the file; it is never embedded in HTML.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    private readonly IPreferenceFileSystem _files;
    private readonly LogBook _log;
    private readonly Func<DateTime> _clock;
    private int _failedSaves;
    private (Type, int)? _lastFailure;
    private bool _cannotSave;

    /// <summary>Opens the store on <paramref name="path"/>, loading the file if there is one.</summary>
    public FilePreferenceStore(string path, LogBook log)
        : this(path, log, DiskFileSystem.Instance, () => DateTime.Now)
    {
    }

    internal FilePreferenceStore(string path, LogBook log, IPreferenceFileSystem files, Func<DateTime> clock)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        RecordWrites = false;
        FilePath = Path.GetFullPath(path);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _files = files;
        _clock = clock;
        RemoveLeftoverTemporaries();
        Open();
    }

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath { get; }

    /// <summary>Where an unusable file (or one with values left out) found at open was kept; null when the file was good or missing.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>How many times the file was written out successfully.</summary>
    public int FileWrites { get; private set; }

    /// <summary>True once the store has given up saving for this run (a folder stands where the file goes).</summary>
    public bool CannotSave => _cannotSave;

    /// <summary>Puts every change on disk now; does nothing (and touches no file) when nothing changed.</summary>
    public override void Save()
    {
        if (!Dirty || _cannotSave)
            return;
        var bytes = Serialize(Snapshot());
        var temp = FilePath + TempMarker + Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N")[..12];
        try
        {
            _files.WriteNew(temp, bytes);
            _files.Replace(temp, FilePath);
        }
        catch (Exception e) when (IsFileError(e))
        {
            TryDelete(temp);
            if (IsFolderInTheWay())
                GiveUpSaving("a folder of that name is in the way");
            else
                SaveFailed(e);
            return;
        }
        Dirty = false;
        FileWrites++;
        try
        {
            _files.SyncFolder(Path.GetDirectoryName(FilePath)!);
        }
        catch (Exception e) when (IsFileError(e))
        {
            // The new file is in place; only its survival of a power cut is less sure. Nothing to tell the player.
        }
        if (_failedSaves > 0)
        {
            _log.Write(LogLevel.Info, $"preferences saved to {FilePath} again after {_failedSaves} failed attempt(s)");
            _failedSaves = 0;
            _lastFailure = null;
        }
    }

    private void SaveFailed(Exception e)
    {
        _failedSaves++;
        // The temporary file's name is in most messages, so tell repeats apart by the kind of failure.
        var kind = (e.GetType(), e.HResult);
        if (_lastFailure != kind)
            _log.Write(LogLevel.Error, $"could not save preferences to {FilePath}: {e.Message} (the values are kept and the save is tried again after the next frame)");
        _lastFailure = kind;
    }

    private bool IsFolderInTheWay()
    {
        try
        {
            return _files.Kind(FilePath) == PreferenceFileKind.Directory;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    private void GiveUpSaving(string why)
    {
        _cannotSave = true;
        _log.Write(LogLevel.Error, $"preferences cannot be saved to {FilePath}: {why}; this run keeps its values in memory only and does not try again");
    }

    private void Open()
    {
        byte[] bytes;
        try
        {
            // Look before opening: opening a pipe would wait for a writer, and a device never ends.
            switch (_files.Kind(FilePath))
            {
                case PreferenceFileKind.Missing:
                    _log.Write(LogLevel.Info, $"no preferences file at {FilePath} yet: starting from the defaults");
                    return;
                case PreferenceFileKind.Directory:
                    SetAside("it is a folder, not a file", null);
                    if (SetAsidePath == null && IsFolderInTheWay())
                        GiveUpSaving("a folder of that name is in the way and could not be moved");
                    return;
                case PreferenceFileKind.Other:
                    SetAside("it is not a plain file (a pipe, a device or a link to one)", null);
                    return;
            }
            // A link is read through, but never written through: a save renames a new file over the link itself.
            if (_files.LinkTarget(FilePath) is { } link)
                _log.Write(LogLevel.Info, $"preferences file {FilePath} is a link to {link}: the values are read from there, "
                    + $"the first save puts a plain file in the link's place, and {link} is never written");
            bytes = _files.ReadAll(FilePath, MaxFileBytes);
        }
        catch (Exception e) when (IsFileError(e))
        {
            SetAside("it could not be read: " + e.Message, null);
            return;
        }
        if (bytes.Length > MaxFileBytes)
        {
            SetAside($"it is larger than {MaxFileBytes / 1024} KB, far more than any save", null);
            return;
        }

        var problem = TryParse(bytes, out var values, out var leftOut);
        if (problem != null)
        {
            SetAside(problem, bytes);
            return;
        }
        Load(values);
        if (leftOut.Count == 0)
        {
            _log.Write(LogLevel.Info, $"preferences loaded from {FilePath} ({values.Count} values)");
            return;
        }
        // One value of the wrong kind costs only that value: the others load, and the file as it was is kept beside.
        var what = $"preferences file {FilePath} holds {leftOut.Count} value(s) that do not fit, left out: {string.Join("; ", leftOut)}; "
            + $"the other {values.Count} values are loaded";
        var kept = FreeKeptName();
        if (kept != null && TryWriteCopy(kept, bytes))
        {
            SetAsidePath = kept;
            _log.Write(LogLevel.Error, $"{what}, and the file as it was is kept as {kept}");
        }
        else
            _log.Write(LogLevel.Error, $"{what}; the file as it was could not be kept under another name");
        Dirty = true; // the file is written again without them at the end of the first frame
    }

    /// <summary>A name to keep an unusable file under that no earlier kept file has, or null when every one is taken.</summary>
    private string? FreeKeptName()
    {
        var stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (var attempt = 1; attempt <= 1000; attempt++)
        {
            var kept = FilePath + CorruptMarker + stamp + (attempt == 1 ? "" : "-" + attempt.ToString(CultureInfo.InvariantCulture));
            if (!SafeExists(kept))
                return kept;
        }
        return null;
    }

    /// <summary>Moves an unusable file out of the way, under a name that no earlier kept file has.</summary>
    private void SetAside(string problem, byte[]? content)
    {
        for (var attempt = 1; attempt <= 1000 && FreeKeptName() is { } kept; attempt++)
        {
            try
            {
                _files.MoveNew(FilePath, kept);
            }
            catch (Exception e) when (IsFileError(e))
            {
                if (SafeExists(kept))
                    continue; // taken since we looked
                // The rename was refused; a copy of what was read is still better than nothing.
                if (content != null && TryWriteCopy(kept, content))
                {
                    SetAsidePath = kept;
                    _log.Write(LogLevel.Error, $"preferences file {FilePath} is unusable ({problem}); it could not be renamed ({e.Message}), so a copy was kept as {kept}, "
                        + "and the game starts from the default preferences");
                    return;
                }
                _log.Write(LogLevel.Error, $"preferences file {FilePath} is unusable ({problem}) and could not be kept under another name ({e.Message}); "
                    + "the game starts from the default preferences and the file is replaced at the next save");
                return;
            }
            SetAsidePath = kept;
            _log.Write(LogLevel.Error, $"preferences file {FilePath} is unusable ({problem}); it was kept as {kept} and the game starts from the default preferences");
            return;
        }
        _log.Write(LogLevel.Error, $"preferences file {FilePath} is unusable ({problem}) and every name to keep it under is taken; "
            + "the game starts from the default preferences and the file is replaced at the next save");
    }

    private bool TryWriteCopy(string kept, byte[] content)
    {
        try
        {
            _files.WriteNew(kept, content);
            return true;
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    private void RemoveLeftoverTemporaries()
    {
        var folder = Path.GetDirectoryName(FilePath);
        if (folder == null)
            return;
        try
        {
            var leftovers = _files.Files(folder, Path.GetFileName(FilePath) + TempMarker + "*").ToList();
            foreach (var leftover in leftovers)
                TryDelete(leftover);
            if (leftovers.Count > 0)
                _log.Write(LogLevel.Info, $"removed {leftovers.Count} unfinished preference save(s) from {folder}");
        }
        catch (Exception e) when (IsFileError(e))
        {
            // A missing or unreadable folder shows up again, with a clearer message, at the first save.
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            _files.Delete(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
        }
    }

    private bool SafeExists(string path)
    {
        try
        {
            return _files.Exists(path);
        }
        catch (Exception e) when (IsFileError(e))
        {
            return false;
        }
    }

    private static bool IsFileError(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    internal static byte[] Serialize(IReadOnlyDictionary<string, object> values)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer, WriterOptions))
        {
            writer.WriteStartObject();
            writer.WriteNumber("version", FormatVersion);
            writer.WriteStartObject("ints");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is int i)
                    writer.WriteNumber(key, i);
            }
            writer.WriteEndObject();
            writer.WriteStartObject("strings");
            foreach (var (key, value) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
            {
                if (value is string s)
                    writer.WriteString(key, s);
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>Reads the file's bytes; returns what is wrong with them, or null when they are a good file.</summary>
    /// <param name="leftOut">Entries that are not of their section's kind (a text among the numbers, a fraction, a number
    /// past 32 bits): each is described and left out, and the rest of the file still loads.</param>
    internal static string? TryParse(byte[] bytes, out Dictionary<string, object> values, out List<string> leftOut)
    {
        values = new Dictionary<string, object>(StringComparer.Ordinal);
        leftOut = new List<string>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        ReadOnlyMemory<byte> data = bytes;
        if (data.Span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            data = data[3..];
        if (data.Span.Trim((ReadOnlySpan<byte>)" \t\r\n"u8).IsEmpty)
            return "the file is empty";
        try
        {
            using var document = JsonDocument.Parse(data);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                return $"the file holds {Describe(root.ValueKind)}, not an object";
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in root.EnumerateObject())
            {
                if (!seen.Add(property.Name))
                    return $"\"{property.Name}\" appears twice";
                var problem = property.Name switch
                {
                    "version" => ReadVersion(property.Value),
                    "ints" => ReadSection(property.Value, "ints", JsonValueKind.Number, values, leftOut, keys),
                    "strings" => ReadSection(property.Value, "strings", JsonValueKind.String, values, leftOut, keys),
                    _ => $"it has an unknown property \"{property.Name}\"",
                };
                if (problem != null)
                    return problem;
            }
            foreach (var required in (string[])["version", "ints", "strings"])
            {
                if (!seen.Contains(required))
                    return $"\"{required}\" is missing";
            }
            return null;
        }
        catch (JsonException e)
        {
            return "it is not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Text that does not decode (bad UTF-8, half a surrogate pair).
            return "it holds text that cannot be read: " + e.Message;
        }
    }

    private static string? ReadVersion(JsonElement value)
    {
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var version))
            return $"\"version\" is {Describe(value.ValueKind)}, not a whole number";
        return version == FormatVersion ? null : $"it is version {version}, and this game reads version {FormatVersion}";
    }

    private static string? ReadSection(JsonElement section, string name, JsonValueKind kind, Dictionary<string, object> values, List<string> leftOut, HashSet<string> keys)
    {
        if (section.ValueKind != JsonValueKind.Object)
            return $"\"{name}\" is {Describe(section.ValueKind)}, not an object";
        foreach (var entry in section.EnumerateObject())
        {
            // A key given twice, or in both sections, leaves no way to tell which value was meant: the whole file is refused.
            if (!keys.Add(entry.Name))
                return $"the key \"{entry.Name}\" appears twice";
            if (kind == JsonValueKind.Number)
            {
                if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var i))
                    leftOut.Add($"\"{name}\" holds {Describe(entry.Value.ValueKind)} {entry.Value.GetRawText()}, not a 32-bit whole number, under \"{entry.Name}\"");
                else
                    values.Add(entry.Name, i);
            }
            else
            {
                if (entry.Value.ValueKind != JsonValueKind.String)
                    leftOut.Add($"\"{name}\" holds {Describe(entry.Value.ValueKind)} {entry.Value.GetRawText()}, not a string, under \"{entry.Name}\"");
                else
                    values.Add(entry.Name, entry.Value.GetString()!);
            }
        }
        return null;
    }

    private static string Describe(JsonValueKind kind) => kind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => "a string",
        JsonValueKind.Number => "a number",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };
}
