namespace ReefBounce.Platform;

/// <summary>Reads the user's language from the environment the way POSIX programs do.</summary>
public static class SystemLanguageDetector
{
    /// <summary>LC_ALL, then LC_MESSAGES, then LANG, then LANGUAGE; else the current UI culture.</summary>
    public static string FromEnvironment()
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" })
        {
            var value = Environment.GetEnvironmentVariable(name);
            if (!string.IsNullOrWhiteSpace(value) && value != "C" && value != "POSIX")
                return value.Split(':')[0];
        }
        return System.Globalization.CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>True for "ja", "ja_JP.UTF-8", "ja-JP" and the like.</summary>
    public static bool IsJapanese(string language) =>
        language.Equals("ja", StringComparison.OrdinalIgnoreCase)
        || language.StartsWith("ja_", StringComparison.OrdinalIgnoreCase)
        || language.StartsWith("ja-", StringComparison.OrdinalIgnoreCase)
        || language.StartsWith("ja.", StringComparison.OrdinalIgnoreCase)
        || language.Equals("Japanese", StringComparison.OrdinalIgnoreCase);
}
