using System.Globalization;

namespace ReefBounce.Platform;

/// <summary>
/// The replays of the last few runs, kept in the data folder's "replays" folder when every run is recorded: one file
/// per run, named by the time it started ("run-20261224-081502-123.replay"); making a new one removes all but the
/// newest <see cref="Keep"/>.
/// </summary>
public static class ReplayArchive
{
    public const string FolderName = "replays";
    public const string Extension = ".replay";
    public const int Keep = 10;

    public static string FolderIn(string dataFolder) => Path.Combine(dataFolder, FolderName);

    /// <summary>The file for a run starting at <paramref name="now"/>, after the older ones beyond the newest few were removed.</summary>
    public static string NewRunFile(string dataFolder, DateTime now, LogBook? log = null)
    {
        var folder = FolderIn(dataFolder);
        Directory.CreateDirectory(folder);
        var name = "run-" + now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        var path = Path.Combine(folder, name + Extension);
        for (var n = 2; File.Exists(path); n++)
            path = Path.Combine(folder, $"{name}-{n}{Extension}");

        // The names sort by time; the new run's file is one of the newest Keep.
        var old = Directory.EnumerateFiles(folder, "run-*" + Extension).Order(StringComparer.Ordinal).ToList();
        foreach (var file in old.Take(Math.Max(0, old.Count - (Keep - 1))))
        {
            try
            {
                File.Delete(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log?.Write(LogLevel.Error, $"could not remove the old replay {file}: {e.Message}");
            }
        }
        return path;
    }
}
