using System.Runtime.InteropServices;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// Guesses, before the window exists, whether OpenGL will be drawn on the processor: multisampling has to be asked
/// for when the window is made, and on a software renderer it costs more than the whole rest of the frame. The guess
/// is checked against the renderer's own name once the window is up (see <see cref="WindowSetup"/>).
/// </summary>
public static unsafe class SoftwareGlProbe
{
    /// <summary>
    /// True when the environment forces Mesa's software renderer, or when the X server offers no way to a graphics
    /// card (none of DRI3, DRI2 or NVIDIA's GLX: a virtual screen such as Xvfb). Off Linux, false.
    /// </summary>
    public static bool LikelySoftware()
    {
        if (!OperatingSystem.IsLinux())
            return false;
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced is not ("0" or "false"))
            return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is "llvmpipe" or "softpipe" or "swrast")
            return true;
        return !XServerReachesACard();
    }

    private static bool XServerReachesACard()
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
            return true; // no way to tell: assume a card, and let the renderer's name decide
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close) ||
                !NativeLibrary.TryGetExport(x11, "XQueryExtension", out var query))
                return true;
            var display = ((delegate* unmanaged[Cdecl]<byte*, nint>)open)(null);
            if (display == 0)
                return true;
            try
            {
                foreach (var name in CardExtensions)
                {
                    var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
                    int major, firstEvent, firstError;
                    fixed (byte* p = bytes)
                    {
                        if (((delegate* unmanaged[Cdecl]<nint, byte*, int*, int*, int*, int>)query)(display, p, &major, &firstEvent, &firstError) != 0)
                            return true;
                    }
                }
                return false;
            }
            finally
            {
                ((delegate* unmanaged[Cdecl]<nint, int>)close)(display);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    private static readonly string[] CardExtensions = { "DRI3", "DRI2", "NV-GLX" };
}
