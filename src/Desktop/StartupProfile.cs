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
            var folder = Path.Combine(dataDir, FolderName);
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(kind + ".jit");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Nothing is lost but the head start.
        }
    }
}
