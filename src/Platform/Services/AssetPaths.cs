namespace ReefBounce.Platform;

/// <summary>Finds the game's assets folder (the one holding Resources/ and Scenes/).</summary>
public static class AssetPaths
{
    /// <summary>REEFBOUNCE_ASSETS, else "assets" beside the program, else the nearest "assets" folder above it.</summary>
    public static string FindAssetsRoot()
    {
        var fromEnv = Environment.GetEnvironmentVariable("REEFBOUNCE_ASSETS");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv))
            return Path.GetFullPath(fromEnv);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "assets");
            if (Directory.Exists(Path.Combine(candidate, "Resources")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "assets");
    }

    /// <summary>
    /// True for a relative resource path made of plain names ("StagePrefab/Stage3"): no "..", no root,
    /// no drive, so data can never reach outside the assets folder.
    /// </summary>
    public static bool IsSafeRelative(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 260)
            return false;
        if (path.StartsWith('/') || path.StartsWith('\\') || path.Contains(':') || path.Contains('\0'))
            return false;
        foreach (var part in path.Split('/', '\\'))
        {
            if (part.Length == 0 || part == "." || part == "..")
                return false;
        }
        return true;
    }
}
