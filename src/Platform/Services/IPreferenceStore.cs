namespace ReefBounce.Platform;

/// <summary>
/// The persistent key-value store of saved progress: integers and strings under string keys.
/// A key holds one value at a time; writing an integer over a string replaces it.
/// </summary>
public interface IPreferenceStore
{
    int GetInt(string key, int defaultValue = 0);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);

    /// <summary>Puts every change on disk now.</summary>
    void Save();

    /// <summary>Called by the host at the end of every frame: puts the frame's changes on disk, if there were any.</summary>
    void EndOfFrame();

    /// <summary>The stored keys and values (int or string), for tools and tests.</summary>
    IReadOnlyDictionary<string, object> Snapshot();
}
