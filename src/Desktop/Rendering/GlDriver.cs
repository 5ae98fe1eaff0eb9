using System.Runtime.InteropServices;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The OpenGL calls raylib does not hand on: waiting until everything sent has been drawn (so a benchmark times the
/// rasterising, not only the calls), the renderer's name (to tell a software renderer from a graphics card), how many
/// samples a pixel of the current framebuffer has, the last error, textures of whole numbers and of 24-bit depth
/// (formats raylib does not make), a one-channel texture read as white coverage, the depth test's comparison, and
/// textures given all their levels at once. All but the last are plain OpenGL 1.0/1.1 entry points of the system's GL library, looked up once; without
/// them they do nothing.
/// </summary>
public static unsafe class GlDriver
{
    private const uint GlRenderer = 0x1F01;
    private const uint GlSamples = 0x80A9;
    private const uint GlDepthFunc = 0x0B74;

    /// <summary>The depth test's comparison that lets every fragment through (GL_ALWAYS).</summary>
    public const int DepthAlways = 0x0207;

    private static bool _looked;
    private static delegate* unmanaged[Cdecl]<void> _finish;
    private static delegate* unmanaged[Cdecl]<void> _flush;
    private static delegate* unmanaged[Cdecl]<uint, byte*> _getString;
    private static delegate* unmanaged[Cdecl]<uint, int*, void> _getIntegerv;
    private static delegate* unmanaged[Cdecl]<uint> _getError;
    private static delegate* unmanaged[Cdecl]<int, uint*, void> _genTextures;
    private static delegate* unmanaged[Cdecl]<uint, uint, void> _bindTexture;
    private static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> _texImage2D;
    private static delegate* unmanaged[Cdecl]<uint, uint, int, void> _texParameteri;
    private static delegate* unmanaged[Cdecl]<uint, void> _depthFunc;
    private static delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void> _texStorage2D;
    private static delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void> _texSubImage2D;
    private static delegate* unmanaged[Cdecl]<uint, int, void> _pixelStorei;

    private const uint Texture2D = 0x0DE1;
    private const uint TextureMinFilter = 0x2801;
    private const uint TextureMagFilter = 0x2800;
    private const int Nearest = 0x2600;
    private const int Rg32Ui = 0x823C;
    private const uint RgInteger = 0x8228;
    private const uint UnsignedInt = 0x1405;
    private const int DepthComponent24 = 0x81A6;
    private const uint DepthComponent = 0x1902;
    private const uint SwizzleR = 0x8E42, SwizzleG = 0x8E43, SwizzleB = 0x8E44, SwizzleA = 0x8E45;
    private const int One = 1;
    private const int Red = 0x1903;
    private const uint TextureWrapS = 0x2802, TextureWrapT = 0x2803;
    private const int Repeat = 0x2901, Linear = 0x2601, LinearMipmapLinear = 0x2703;
    private const uint UnpackAlignment = 0x0CF5;
    private const uint UnsignedByte = 0x1401;
    private const int Rgba8 = 0x8058, R8 = 0x8229;
    private const uint Rgba = 0x1908;

    /// <summary>Takes the GL's error flags (glGetError until it reports none): true if there was an error.</summary>
    public static bool TakeError()
    {
        Look();
        if (_getError == null)
            return false;
        var any = false;
        for (var i = 0; i < 16 && _getError() != 0; i++)
            any = true;
        return any;
    }

    /// <summary>
    /// A new texture of two 32-bit whole numbers a texel (GL_RG32UI), read texel by texel (nearest, no mipmaps), or 0
    /// when the GL cannot make one. Leaves texture unit's 2D binding at none.
    /// </summary>
    public static uint NewTextureRg32Ui(int width, int height) => NewTexture(width, height, Rg32Ui, RgInteger, UnsignedInt);

    /// <summary>
    /// A new depth texture of 24 bits a texel (GL_DEPTH_COMPONENT24, the window's own depth), read texel by texel, or 0
    /// when the GL cannot make one. Leaves texture unit's 2D binding at none.
    /// </summary>
    public static uint NewTextureDepth24(int width, int height) => NewTexture(width, height, DepthComponent24, DepthComponent, UnsignedInt);

    private static uint NewTexture(int width, int height, int internalFormat, uint format, uint type)
    {
        Look();
        if (_genTextures == null || _bindTexture == null || _texImage2D == null || _texParameteri == null)
            return 0;
        TakeError();
        uint id = 0;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _texImage2D(Texture2D, 0, internalFormat, width, height, 0, format, type, null);
        _texParameteri(Texture2D, TextureMinFilter, Nearest);
        _texParameteri(Texture2D, TextureMagFilter, Nearest);
        _bindTexture(Texture2D, 0);
        return TakeError() ? 0 : id;
    }

    /// <summary>
    /// A texture of RGBA bytes (or of one byte a texel with <paramref name="oneChannel"/>) with all its levels, each half
    /// the one before down to 1 × 1 and laid one after the other in <paramref name="levels"/>' bytes: its storage made
    /// once for exactly those levels, then each level written into it; filtered, repeating (and a one-channel one read
    /// as grey) as raylib's own upload leaves a texture. raylib hands the GL one level at a time, and the software GL
    /// then held a second copy of the largest level until the texture was first drawn (a 512 × 512 picture took 2.4 MB
    /// instead of 1.4). 0 when the GL cannot (no glTexStorage2D: the system library of an older GL, or Windows' and
    /// macOS's GL 1.1 exports).
    /// Leaves texture unit's 2D binding at none.
    /// </summary>
    public static uint NewTextureWithLevels(byte* levels, int width, int height, int count, bool oneChannel)
    {
        Look();
        if (_texStorage2D == null || _texSubImage2D == null || _pixelStorei == null || _genTextures == null ||
            _bindTexture == null || _texParameteri == null || _getIntegerv == null || levels == null || count < 1)
            return 0;
        TakeError();
        var texel = oneChannel ? 1 : 4;
        uint id = 0;
        _genTextures(1, &id);
        _bindTexture(Texture2D, id);
        _texStorage2D(Texture2D, count, (uint)(oneChannel ? R8 : Rgba8), width, height);
        var alignment = 4;
        _getIntegerv(UnpackAlignment, &alignment);
        _pixelStorei(UnpackAlignment, 1);
        var at = levels;
        for (int level = 0, w = width, h = height; level < count; level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
        {
            _texSubImage2D(Texture2D, level, 0, 0, w, h, oneChannel ? (uint)Red : Rgba, UnsignedByte, at);
            at += w * h * texel;
        }
        _pixelStorei(UnpackAlignment, alignment);
        _texParameteri(Texture2D, TextureWrapS, Repeat);
        _texParameteri(Texture2D, TextureWrapT, Repeat);
        _texParameteri(Texture2D, TextureMinFilter, count > 1 ? LinearMipmapLinear : Linear);
        _texParameteri(Texture2D, TextureMagFilter, Linear);
        if (oneChannel)
        {
            // Read as grey, as raylib's own upload of a one-channel picture reads it (not as red).
            _texParameteri(Texture2D, SwizzleR, Red);
            _texParameteri(Texture2D, SwizzleG, Red);
            _texParameteri(Texture2D, SwizzleB, Red);
            _texParameteri(Texture2D, SwizzleA, One);
        }
        _bindTexture(Texture2D, 0);
        if (!TakeError())
            return id;
        Raylib_cs.Rlgl.UnloadTexture(id);
        return 0;
    }

    /// <summary>
    /// Makes a one-channel texture read as white with its channel as the alpha (coverage pictures: the font's glyphs),
    /// what a two-channel picture of white and coverage reads as, at half the memory. False when the GL would not.
    /// Leaves texture unit's 2D binding at none.
    /// </summary>
    public static bool ReadAsWhiteCoverage(uint texture)
    {
        Look();
        if (_bindTexture == null || _texParameteri == null || texture == 0)
            return false;
        TakeError();
        _bindTexture(Texture2D, texture);
        _texParameteri(Texture2D, SwizzleR, One);
        _texParameteri(Texture2D, SwizzleG, One);
        _texParameteri(Texture2D, SwizzleB, One);
        _texParameteri(Texture2D, SwizzleA, Red);
        _bindTexture(Texture2D, 0);
        return !TakeError();
    }

    /// <summary>
    /// Hands what the GL was sent so far on to be drawn, without waiting for it (glFlush): a software renderer then
    /// rasterises it on its other threads while this one goes on sending the rest. Needs the window's context.
    /// </summary>
    public static void Flush()
    {
        Look();
        if (_flush != null)
            _flush();
    }

    /// <summary>Blocks until the GL has drawn everything it was sent (glFinish). Needs the window's context.</summary>
    public static void Finish()
    {
        Look();
        if (_finish != null)
            _finish();
    }

    /// <summary>
    /// Before drawing goes into another target (a picture, or back to the window): raylib's batch is sent and drawn to
    /// the end. A software GL (llvmpipe) still drawing into one target when drawing into another begins takes the
    /// memory of a second scene of triangles, about 10-13 MB, and keeps it for the rest of the run.
    /// </summary>
    public static void FinishBeforeTargetChange()
    {
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Finish();
    }

    /// <summary>The depth test's comparison (GL_DEPTH_FUNC, such as GL_LEQUAL), or 0 when unknown.</summary>
    public static int DepthFunction() => Integer(GlDepthFunc);

    /// <summary>Sets the depth test's comparison (glDepthFunc); 0 does nothing. False when the GL lacks the call.</summary>
    public static bool SetDepthFunction(int function)
    {
        Look();
        if (_depthFunc == null)
            return false;
        if (function != 0)
            _depthFunc((uint)function);
        return true;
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

    /// <summary>Samples a pixel of the current framebuffer has (GL_SAMPLES): 0 without multisampling, or when unknown.</summary>
    public static int Samples() => Integer(GlSamples);

    /// <summary>One whole number of the GL's state (glGetIntegerv), or 0 without the call.</summary>
    private static int Integer(uint name)
    {
        Look();
        if (_getIntegerv == null)
            return 0;
        var value = 0;
        _getIntegerv(name, &value);
        return value;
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
            if (NativeLibrary.TryGetExport(gl, "glFlush", out var flush))
                _flush = (delegate* unmanaged[Cdecl]<void>)flush;
            if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
                _getString = (delegate* unmanaged[Cdecl]<uint, byte*>)getString;
            if (NativeLibrary.TryGetExport(gl, "glGetIntegerv", out var getIntegerv))
                _getIntegerv = (delegate* unmanaged[Cdecl]<uint, int*, void>)getIntegerv;
            if (NativeLibrary.TryGetExport(gl, "glGetError", out var getError))
                _getError = (delegate* unmanaged[Cdecl]<uint>)getError;
            if (NativeLibrary.TryGetExport(gl, "glGenTextures", out var genTextures))
                _genTextures = (delegate* unmanaged[Cdecl]<int, uint*, void>)genTextures;
            if (NativeLibrary.TryGetExport(gl, "glBindTexture", out var bindTexture))
                _bindTexture = (delegate* unmanaged[Cdecl]<uint, uint, void>)bindTexture;
            if (NativeLibrary.TryGetExport(gl, "glTexImage2D", out var texImage2D))
                _texImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)texImage2D;
            if (NativeLibrary.TryGetExport(gl, "glTexParameteri", out var texParameteri))
                _texParameteri = (delegate* unmanaged[Cdecl]<uint, uint, int, void>)texParameteri;
            if (NativeLibrary.TryGetExport(gl, "glDepthFunc", out var depthFunc))
                _depthFunc = (delegate* unmanaged[Cdecl]<uint, void>)depthFunc;
            // OpenGL 4.2, not 1.1: exported by the Linux GL library (its dispatch carries every entry point), not by Windows' or macOS's.
            if (NativeLibrary.TryGetExport(gl, "glTexStorage2D", out var texStorage2D))
                _texStorage2D = (delegate* unmanaged[Cdecl]<uint, int, uint, int, int, void>)texStorage2D;
            if (NativeLibrary.TryGetExport(gl, "glTexSubImage2D", out var texSubImage2D))
                _texSubImage2D = (delegate* unmanaged[Cdecl]<uint, int, int, int, int, int, uint, uint, void*, void>)texSubImage2D;
            if (NativeLibrary.TryGetExport(gl, "glPixelStorei", out var pixelStorei))
                _pixelStorei = (delegate* unmanaged[Cdecl]<uint, int, void>)pixelStorei;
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
