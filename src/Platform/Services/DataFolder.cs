namespace ReefBounce.Platform;

/// <summary>
/// The user's data folder, where the preferences and the log live:
/// the folder given with <c>--data-dir</c> if there is one, else
/// <c>$XDG_DATA_HOME/ReefBounce</c> (or <c>~/.local/share/ReefBounce</c>) on Linux,
/// <c>%APPDATA%/ReefBounce</c> on Windows and <c>~/Library/Application Support/ReefBounce</c> on macOS.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "ReefBounce";
    public const string PreferencesFileName = "prefs.json";
    public const string LogFileName = "reefbounce.log";

    internal enum OsFamily
    {
        Linux,
        Windows,
        MacOS,
    }

    /// <summary>
    /// Finds the data folder and creates it if it is missing. <paramref name="dataDirOverride"/> is the
    /// <c>--data-dir</c> value (null or empty when none was given); a relative one is taken from the
    /// current folder. Throws <see cref="IOException"/> when the folder cannot be made.
    /// </summary>
    public static string Resolve(string? dataDirOverride = null)
    {
        var os = OperatingSystem.IsWindows() ? OsFamily.Windows : OperatingSystem.IsMacOS() ? OsFamily.MacOS : OsFamily.Linux;
        var folder = Locate(dataDirOverride, os, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (UnauthorizedAccessException e)
        {
            throw new IOException($"cannot create the data folder {folder}: {e.Message}", e);
        }
        return folder;
    }

    /// <summary>The preferences file in a data folder.</summary>
    public static string PreferencesPath(string folder) => Path.Combine(folder, PreferencesFileName);

    /// <summary>The log file in a data folder.</summary>
    public static string LogPath(string folder) => Path.Combine(folder, LogFileName);

    /// <summary>Where the data folder is, without touching the disk.</summary>
    internal static string Locate(string? dataDirOverride, OsFamily os, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOverride))
            return Path.GetFullPath(dataDirOverride);

        string? root = os switch
        {
            // The XDG rules say a relative value is to be ignored.
            OsFamily.Linux => Absolute(environment("XDG_DATA_HOME")) ?? UnderHome(home, ".local", "share"),
            OsFamily.Windows => Absolute(environment("APPDATA")) ?? UnderHome(home, "AppData", "Roaming"),
            _ => UnderHome(home, "Library", "Application Support"),
        };
        if (root == null)
            throw new IOException("cannot find the user's home folder to keep the game's data in; start the game with --data-dir DIR");
        return Path.Combine(root, AppFolderName);
    }

    private static string? Absolute(string? path) =>
        !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path) ? path : null;

    private static string? UnderHome(string home, string first, string second) =>
        Absolute(home) is { } h ? Path.Combine(h, first, second) : null;
}
