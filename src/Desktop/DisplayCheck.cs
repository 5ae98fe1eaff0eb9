using System.Runtime.InteropServices;

namespace ReefBounce.Desktop;

/// <summary>
/// On Linux the window library cannot recover from a missing X display: it brings the process down inside
/// window creation. So before the window is made, the display is opened once here, and its absence is a plain error.
/// </summary>
public static unsafe class DisplayCheck
{
    /// <summary>Null when a window can be opened (or the system is not Linux), else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux())
            return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
            return "there is no display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return "the X11 library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return "the X11 library has no XOpenDisplay";
            var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0)
                return $"the display {name} cannot be opened";
            ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
