namespace ReefBounce.Platform;

/// <summary>The debug log as the scripts see it.</summary>
public static class Log
{
    public static void Info(string text) => Run.Current.LogBook.Write(LogLevel.Info, text);

    public static void Error(string text) => Run.Current.LogBook.Write(LogLevel.Error, text);

    /// <summary>A line written every frame; off unless the run's verbose level is on.</summary>
    public static void Verbose(string text) => Run.Current.LogBook.Write(LogLevel.Verbose, text);

    public static bool VerboseEnabled => Run.Current.LogBook.VerboseEnabled;
}
