using System.Runtime;

namespace ReefBounce.Desktop;

/// <summary>
/// The runtime's record of the methods a start compiled (a small file in the data folder, one per way of starting):
/// the next start of the same kind compiles them ahead on another core while this one opens the window, instead of
/// each waiting for its compilation at its first call. Without the file (the first start, a read-only folder) the
/// start is only as slow as it would be anyway.
/// </summary>
public static class StartupProfile
{
    public const string FolderName = "startup";

    /// <summary>Starts using and recording the profile named <paramref name="kind"/> in the data folder's startup folder.</summary>
    public static void Start(string dataDir, string kind)
    {
        try
        {
            var folder = PrepareFolder(dataDir, kind);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(kind + ".jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost but the head start.
        }
    }

    /// <summary>
    /// Makes the startup folder ready and returns it. The runtime follows links when it writes the profile, so a link
    /// standing in the folder's place or the profile's would have it overwrite a file the game was never given: such a
    /// link itself is removed (what it led to is left alone) and a plain folder or file takes its place.
    /// </summary>
    internal static string PrepareFolder(string dataDir, string kind)
    {
        var folder = Path.Combine(dataDir, FolderName);
        if (new FileInfo(folder).LinkTarget != null)
            File.Delete(folder);
        Directory.CreateDirectory(folder);
        var profile = Path.Combine(folder, kind + ".jit");
        if (new FileInfo(profile).LinkTarget != null)
            File.Delete(profile);
        return folder;
    }
}
