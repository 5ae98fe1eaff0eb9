using System.Runtime.InteropServices;

namespace ReefBounce.Desktop;

/// <summary>
/// On Linux the window library cannot recover from a missing X display: it brings the process down inside
/// window creation. So before the window is made, the display is opened here, and its absence is a plain error.
/// </summary>
/// <remarks>
/// The connection opened for the check is held until the window exists. An X server started without -noreset
/// (Xvfb as xvfb-run starts it) resets itself when its last client leaves, and refuses connections while it
/// does: closing the check's connection just before the window library opens its own would hit that moment now
/// and then. Held open, the check's connection keeps the server up; a server caught resetting (another program's
/// last window just closed) gets a few more tries.
/// </remarks>
public static unsafe class DisplayCheck
{
    /// <summary>How many times the display is tried, a short while apart, before it counts as unreachable.</summary>
    public const int Attempts = 10;

    private static readonly TimeSpan Pause = TimeSpan.FromMilliseconds(100);

    /// <summary>
    /// Opens the display and holds it until the result is disposed (after the window is made). Null when no window
    /// can be opened, with why not in <paramref name="problem"/>; on other systems than Linux, an empty hold.
    /// </summary>
    public static IDisposable? Hold(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux())
            return new Connection(0, 0, 0);
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            problem = "there is no display (DISPLAY is not set)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
        {
            NativeLibrary.Free(x11);
            problem = "the X11 library has no XOpenDisplay";
            return null;
        }
        var nameBytes = System.Text.Encoding.UTF8.GetBytes(name + "\0");
        for (var attempt = 1; attempt <= Attempts; attempt++)
        {
            nint display;
            fixed (byte* displayName = nameBytes)
                display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(displayName);
            if (display != 0)
                return new Connection(x11, close, display);
            if (attempt < Attempts)
                Thread.Sleep(Pause);
        }
        NativeLibrary.Free(x11);
        problem = $"the display {name} cannot be opened";
        return null;
    }

    /// <summary>The check's own connection to the display, closed once the window holds one of its own.</summary>
    private sealed class Connection(nint library, nint close, nint display) : IDisposable
    {
        private bool _closed;

        public void Dispose()
        {
            if (_closed || library == 0)
                return;
            _closed = true;
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            NativeLibrary.Free(library);
        }
    }
}
