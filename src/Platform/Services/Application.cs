using System.Diagnostics;

namespace ReefBounce.Platform;

/// <summary>Facts about the app and the one outside link it opens.</summary>
public static class Application
{
    /// <summary>The app's identifier, as the store knows it.</summary>
    public const string Identifier = "com.reefbounce.game";

    public static string SystemLanguage => Run.Current.SystemLanguage;

    public static bool SystemLanguageIsJapanese => SystemLanguageDetector.IsJapanese(Run.Current.SystemLanguage);

    /// <summary>Hands a URL to the system's opener. Returns false (and logs why) when it was refused.</summary>
    public static bool OpenUrl(string url) => Run.Current.UrlOpener.Open(url);

    /// <summary>Local date and time.</summary>
    public static DateTime Now => Run.Current.Clock();
}

public interface IUrlOpener
{
    bool Open(string url);
}

/// <summary>Accepts only an absolute URL with a scheme, never one that could pass for a command-line option.</summary>
public static class UrlCheck
{
    public static bool IsSafe(string url) =>
        !string.IsNullOrWhiteSpace(url)
        && !url.StartsWith('-')
        && url.All(c => !char.IsControl(c) && !char.IsWhiteSpace(c))
        && Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && !string.IsNullOrEmpty(uri.Scheme);
}

/// <summary>Keeps the URLs it was asked to open: the headless host's opener.</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<string> Opened { get; } = new();

    public bool Open(string url)
    {
        if (!UrlCheck.IsSafe(url))
        {
            Log.Error("refused to open a malformed URL: " + url);
            return false;
        }
        Opened.Add(url);
        return true;
    }
}

/// <summary>
/// Starts the system's opener (xdg-open, open, or the Windows URL handler) with the URL as its one
/// argument. No shell is involved, so nothing in the URL can become a command.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public bool Open(string url)
    {
        if (!UrlCheck.IsSafe(url))
        {
            Log.Error("refused to open a malformed URL: " + url);
            return false;
        }
        var start = new ProcessStartInfo { UseShellExecute = false };
        if (OperatingSystem.IsWindows())
        {
            start.FileName = "rundll32";
            start.ArgumentList.Add("url.dll,FileProtocolHandler");
        }
        else
        {
            start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        }
        start.ArgumentList.Add(url);
        try
        {
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"could not open {url}: {e.Message}");
            return false;
        }
    }
}
