namespace ReefBounce.Platform;

/// <summary>Finds the game's assets folder (the one holding Resources/ and Scenes/).</summary>
public static class AssetPaths
{
    /// <summary>The names of the scenes shipped under the assets folder's Scenes/, in order.</summary>
    public static IReadOnlyList<string> SceneNames(string assetsRoot)
    {
        var folder = Path.Combine(assetsRoot, "Scenes");
        if (!Directory.Exists(folder))
            return Array.Empty<string>();
        return Directory.EnumerateFiles(folder, "*.json").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToArray();
    }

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

    /// <summary>
    /// Where <paramref name="file"/> really is, every link on the way followed, when that is inside
    /// <paramref name="realRoot"/> (itself a <see cref="RealPath"/>); null when it leads out of it or the links loop.
    /// The assets folder may hold links, but only to other places in it: data must not reach files elsewhere.
    /// </summary>
    public static string? ResolveInside(string realRoot, string file)
    {
        var real = RealPath(file);
        if (real == null)
            return null;
        var comparison = OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        var root = Path.TrimEndingDirectorySeparator(realRoot);
        return real.Length > root.Length && real.StartsWith(root, comparison) && IsSeparator(real[root.Length]) ? real : null;
    }

    /// <summary>
    /// The path with every link in it followed, from the root down, ".." taken after the link before it as the
    /// system does; null when links lead into each other more than 40 times. Parts that do not exist are kept as they are.
    /// </summary>
    public static string? RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var current = Path.GetPathRoot(full)!;
        var pending = new Stack<string>();
        Push(pending, full[current.Length..]);
        var links = 0;
        while (pending.Count > 0)
        {
            var part = pending.Pop();
            if (part == ".")
                continue;
            if (part == "..")
            {
                current = Path.GetDirectoryName(current) ?? current;
                continue;
            }
            var next = Path.Combine(current, part);
            var target = new FileInfo(next).LinkTarget;
            if (target == null)
            {
                current = next;
                continue;
            }
            if (++links > 40)
                return null;
            if (Path.IsPathRooted(target))
            {
                current = Path.GetPathRoot(target)!;
                target = target[current.Length..];
            }
            Push(pending, target);
        }
        return current;
    }

    private static void Push(Stack<string> pending, string relative)
    {
        var parts = relative.Split([Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        for (var i = parts.Length - 1; i >= 0; i--)
            pending.Push(parts[i]);
    }

    private static bool IsSeparator(char c) => c == Path.DirectorySeparatorChar || c == Path.AltDirectorySeparatorChar;
}
