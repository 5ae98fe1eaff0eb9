namespace ReefBounce.Platform;

/// <summary>
/// How a reference in a file ({"ref": path}, a handler's "ref") finds its object. Paths are child names joined by "/":
/// <list type="bullet">
/// <item>"." is the object that holds the field; "./A/B" lies below it (and only there);</item>
/// <item>"A/B" lies below the object that holds the field when there is such a child, else below the root of the
/// file (in a scene file: "A" is a top-level object);</item>
/// <item>"" is the root of the file.</item>
/// </list>
/// A handler without "ref" calls a script on the control's own object (".").
/// </summary>
public static class References
{
    public const string Self = ".";

    /// <summary>Strictly below (or at) the holder: "." or "./…".</summary>
    public static bool IsOwnOnly(string path) => path == Self || path.StartsWith("./", StringComparison.Ordinal);

    /// <summary>The path with a leading "./" (or a lone ".") taken off.</summary>
    public static string WithoutDot(string path) =>
        path == Self ? "" : path.StartsWith("./", StringComparison.Ordinal) ? path[2..] : path;

    /// <summary>Resolves a path by the rules above, with the holder and the file's root found by the caller's own lookups.</summary>
    public static T? Resolve<T>(string path, T holder, Func<T, string, T?> below, Func<string, T?> fromRoot) where T : class
    {
        if (IsOwnOnly(path))
            return below(holder, WithoutDot(path));
        if (path.Length > 0 && below(holder, path) is { } own)
            return own;
        return fromRoot(path);
    }
}
