using System.Runtime.InteropServices;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The two OpenGL calls raylib does not hand on: waiting until everything sent has been drawn (so a benchmark times
/// the rasterising, not only the calls), and the renderer's name (to tell a software renderer from a graphics card).
/// Both are plain OpenGL 1.0 entry points of the system's GL library, looked up once; without them they do nothing.
/// </summary>
public static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;

    private static bool _looked;
    private static delegate* unmanaged[Cdecl]<void> _finish;
    private static delegate* unmanaged[Cdecl]<uint, byte*> _getString;

    /// <summary>Blocks until the GL has drawn everything it was sent (glFinish). Needs the window's context.</summary>
    public static void Finish()
    {
        Look();
        if (_finish != null)
            _finish();
    }

    /// <summary>The GL_RENDERER string of the current context ("llvmpipe (LLVM 19.1.7, 256 bits)", a card's name), or null.</summary>
    public static string? RendererName()
    {
        Look();
        if (_getString == null)
            return null;
        var text = _getString(GlRenderer);
        return text == null ? null : Marshal.PtrToStringUTF8((nint)text);
    }

    /// <summary>Is this renderer one that draws on the processor (Mesa's llvmpipe, softpipe, swrast; Microsoft's GDI)?</summary>
    public static bool IsSoftware(string? renderer)
    {
        if (string.IsNullOrEmpty(renderer))
            return false;
        foreach (var word in SoftwareNames)
        {
            if (renderer.Contains(word, StringComparison.OrdinalIgnoreCase))
                return true;
        }
        return false;
    }

    private static readonly string[] SoftwareNames = { "llvmpipe", "softpipe", "swrast", "software rasterizer", "GDI Generic", "SwiftShader", "lavapipe" };

    private static void Look()
    {
        if (_looked)
            return;
        _looked = true;
        foreach (var name in LibraryNames())
        {
            if (!NativeLibrary.TryLoad(name, out var gl))
                continue;
            if (NativeLibrary.TryGetExport(gl, "glFinish", out var finish))
                _finish = (delegate* unmanaged[Cdecl]<void>)finish;
            if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
                _getString = (delegate* unmanaged[Cdecl]<uint, byte*>)getString;
            if (_finish != null)
                return;
        }
    }

    private static IEnumerable<string> LibraryNames()
    {
        if (OperatingSystem.IsWindows())
            return new[] { "opengl32.dll" };
        if (OperatingSystem.IsMacOS())
            return new[] { "/System/Library/Frameworks/OpenGL.framework/OpenGL" };
        return new[] { "libGL.so.1", "libGL.so", "libOpenGL.so.0" };
    }
}
