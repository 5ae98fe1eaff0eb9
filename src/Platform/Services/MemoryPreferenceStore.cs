namespace ReefBounce.Platform;

/// <summary>
/// A preference store that lives in memory: the headless default, and the value table that the
/// file store keeps in front of its file. Every write is counted, so tests can see that nothing was written.
/// </summary>
public class MemoryPreferenceStore : IPreferenceStore
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);

    /// <summary>Every write and delete, in order, as "key=value" or "-key", while <see cref="RecordWrites"/> is on.</summary>
    public List<string> Writes { get; } = new();

    /// <summary>Keep the <see cref="Writes"/> journal (tests do; the game's file store does not, so it cannot grow for ever).</summary>
    public bool RecordWrites { get; set; } = true;

    /// <summary>True when a value changed since the last time the store was written out.</summary>
    public bool Dirty { get; protected set; }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value ?? "");

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (RecordWrites)
            Writes.Add("-" + key);
        if (_values.Remove(key))
            Dirty = true;
    }

    public virtual void Save() => Dirty = false;

    public virtual void EndOfFrame()
    {
        if (Dirty)
            Save();
    }

    public IReadOnlyDictionary<string, object> Snapshot() => new Dictionary<string, object>(_values, StringComparer.Ordinal);

    /// <summary>Replaces the whole table, as when a file is loaded; not counted as a write.</summary>
    protected void Load(IEnumerable<KeyValuePair<string, object>> values)
    {
        _values.Clear();
        foreach (var (key, value) in values)
            _values[key] = value;
        Dirty = false;
    }

    private void Set(string key, object value)
    {
        if (RecordWrites)
            Writes.Add(key + "=" + Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        if (_values.TryGetValue(key, out var old) && old.Equals(value))
            return;
        _values[key] = value;
        Dirty = true;
    }
}
