using Raylib_cs;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// Opens the window the same way for the game and for its floor benchmark: the flags, the size and the
/// anti-aliasing. By default (<c>--msaa auto</c>) a graphics card draws with 4x multisampling and a software renderer
/// without it, since there it would cost more than the rest of the frame; the choice and the renderer go to the log.
/// </summary>
public static class WindowSetup
{
    /// <summary>Opens the window; false (with the reason on stderr) when none could be opened.</summary>
    public static bool Open(CommandLine options, LogBook log, bool bench, out bool multisampled)
    {
        var guessedSoftware = options.Msaa == null && SoftwareGlProbe.LikelySoftware();
        multisampled = options.Msaa ?? !guessedSoftware;
        if (!OpenOnce(options, bench, multisampled))
            return false;
        var renderer = GlDriver.RendererName();
        var software = GlDriver.IsSoftware(renderer);
        var why = options.Msaa != null ? "as asked (--msaa)" : software ? "a software renderer" : "a graphics card";
        if (options.Msaa == null && multisampled && software)
        {
            // The guess missed a software renderer: the window is made again without multisampling.
            Raylib.CloseWindow();
            multisampled = false;
            if (!OpenOnce(options, bench, multisampled))
                return false;
            renderer = GlDriver.RendererName();
            why = "a software renderer (the window was made again)";
        }
        FitWindowToMonitor(options, log);
        log.Write(LogLevel.Info, $"anti-aliasing: {(multisampled ? "4x multisampling" : "none")}, for {why}; OpenGL renderer {renderer ?? "unknown"}");
        return true;
    }

    private static bool OpenOnce(CommandLine options, bool bench, bool multisampled)
    {
        // Multisampling must be asked for before the window exists. A benchmark runs unpaced, as fast as frames go.
        var flags = (multisampled ? ConfigFlags.Msaa4xHint : 0) | ConfigFlags.ResizableWindow;
        if (!bench)
            flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        var width = options.WindowWidth ?? CommandLine.DefaultWindowWidth;
        var height = options.WindowHeight ?? CommandLine.DefaultWindowHeight;
        Raylib.InitWindow(width, height, "ReefBounce");
        if (Raylib.IsWindowReady())
            return true;
        Console.Error.WriteLine("ReefBounce: no window could be opened; --headless runs without one");
        return false;
    }

    /// <summary>A window (the default or the one asked for) larger than the screen's work area is shrunk to fit it, keeping its shape, and centred.</summary>
    private static void FitWindowToMonitor(CommandLine options, LogBook log)
    {
        var monitor = Raylib.GetCurrentMonitor();
        var monitorWidth = Raylib.GetMonitorWidth(monitor);
        var monitorHeight = Raylib.GetMonitorHeight(monitor);
        var asked = (Width: Raylib.GetScreenWidth(), Height: Raylib.GetScreenHeight());
        var (width, height) = WorkArea.Fit(asked.Width, asked.Height, monitorWidth, monitorHeight, CommandLine.MinWindowWidth, CommandLine.MinWindowHeight);
        if ((width, height) == asked)
            return;
        if (options.WindowWidth != null)
            log.Write(LogLevel.Info, FormattableString.Invariant(
                $"window {asked.Width}x{asked.Height} is larger than the screen's work area ({monitorWidth}x{monitorHeight} monitor); opened at {width}x{height}"));
        var drawnAt = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Raylib.SetWindowSize(width, height);
        var origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
        AwaitTheNewSize(drawnAt);
    }

    /// <summary>The longest the start waits for the window system to give the window its new size.</summary>
    private static readonly TimeSpan NewSizeWait = TimeSpan.FromMilliseconds(250);

    /// <summary>
    /// The window system gives a window its new size with an event, and until raylib has had it the picture is still
    /// drawn at the size the window was opened with: the first frame would be laid out for 540x960 and shown cropped
    /// in the smaller window, and the UI font built for that size. So the events are read here until it has come (or a
    /// window manager has kept the old size for longer than a start should wait).
    /// </summary>
    private static void AwaitTheNewSize((int Width, int Height) drawnAt)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while ((Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) == drawnAt && clock.Elapsed < NewSizeWait)
        {
            Thread.Sleep(1);
            Raylib.PollInputEvents();
        }
    }
}
