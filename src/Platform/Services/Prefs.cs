namespace ReefBounce.Platform;

/// <summary>
/// The preference store as the scripts see it. A saved value of the other kind than the one asked for (a text where a
/// number is read, or the other way round: a hand-edited save) reads as the default, as in the store, and the log says
/// so once per key and run.
/// </summary>
public static class Prefs
{
    private static readonly RunLocal<HashSet<string>> Reported = new(() => new HashSet<string>(StringComparer.Ordinal));

    // A default no stored text can be the same object as, so a second read tells a number from a matching text.
    private static readonly string NotAText = new('\0', 1);

    private static IPreferenceStore Store => Run.Current.Preferences;

    public static int GetInt(string key, int defaultValue = 0)
    {
        var store = Store;
        var value = store.GetInt(key, defaultValue);
        // Only a value that reads as the default can be a misfit: asking again with another default tells them apart.
        if (value == defaultValue && store.HasKey(key) && store.GetInt(key, unchecked(defaultValue + 1)) != defaultValue)
            ReportMisfit(key, $"a text (\"{store.GetString(key)}\"), not a whole number; {defaultValue} is used in its place");
        return value;
    }

    public static string GetString(string key, string defaultValue = "")
    {
        var store = Store;
        var value = store.GetString(key, defaultValue);
        if (value == defaultValue && store.HasKey(key) && ReferenceEquals(store.GetString(key, NotAText), NotAText))
            ReportMisfit(key, $"a number ({store.GetInt(key)}), not a text; \"{defaultValue}\" is used in its place");
        return value;
    }

    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void Save() => Store.Save();

    private static void ReportMisfit(string key, string what)
    {
        if (Reported.Value.Add(key))
            Log.Error($"the saved value \"{key}\" is {what}");
    }
}
