using System.Numerics;
using Raylib_cs;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The picture of what stands still, kept while the camera rests: the sea floor, the merged still meshes and the
/// things that have not moved, drawn once into a layer of whole numbers (scene.fs with STILL_LAYERS: the colour
/// without the caustics, the tint the caustic light falls on, their two weights, and the world place on the floor's
/// plane the caustics are read at) and a depth buffer. Each frame after that, the depth is copied into the window and
/// one pass over the viewport (still.fs) puts the colour back together with the frame's caustics, so the caustics keep
/// moving and what moves is drawn into the picture as before, for a fraction of the work.
/// </summary>
/// <remarks>
/// Only for a window without multisampling: the pass writes one colour a pixel, which would lose the edges' samples.
/// </remarks>
internal sealed class StillPicture : IDisposable
{
    private readonly Shader _shader;
    private readonly int _causticsLoc, _viewportLoc, _timeLoc;
    private uint _framebuffer;
    private Texture2D _layer;
    private uint _depth;
    private int _width, _height;

    public StillPicture(string vertex, string fragment)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _causticsLoc = Raylib.GetShaderLocation(_shader, "caustics");
        _viewportLoc = Raylib.GetShaderLocation(_shader, "viewport");
        _timeLoc = Raylib.GetShaderLocation(_shader, "time");
    }

    /// <summary>Did the program compile?</summary>
    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>
    /// Makes the layer the framebuffer target, sized to the viewport (framebuffer pixels), cleared, with a viewport
    /// over all of it. False when the GL cannot render into it; then nothing has changed.
    /// </summary>
    public bool BeginLayers(int width, int height)
    {
        if ((width != _width || height != _height) && !Make(width, height))
            return false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Back to the window's framebuffer (the caller puts its viewport back).</summary>
    public void EndLayers()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Draws the kept picture into the current viewport (its corner in framebuffer pixels from the bottom left) with
    /// the caustics at <paramref name="time"/>, and puts its depth into the window's depth buffer. False when the GL
    /// would not copy the depth; then nothing is drawn.
    /// </summary>
    public bool Draw(Texture2D caustics, int viewportX, int viewportY, float time)
    {
        Rlgl.DrawRenderBatchActive();
        if (!GlDriver.CopyDepthToWindow(_framebuffer, _width, _height, viewportX, viewportY))
            return false;
        Compose(caustics, viewportX, viewportY, time, 1f, 1f);
        return true;
    }

    // The first use of each piece costs the GL (llvmpipe) tens of milliseconds to get ready (the blitter's own
    // programs, this program's code for the window), all in the one frame that first keeps a picture: a stutter of
    // what moves. These do each piece once, at one pixel, in earlier frames of the rest. The pixel they touch is
    // drawn over by the world (or the backdrop) in the same frame.

    /// <summary>Makes and clears the layers for a viewport of this size (see <see cref="BeginLayers"/>).</summary>
    public bool Prepare(int width, int height)
    {
        if (!BeginLayers(width, height))
            return false;
        EndLayers();
        return true;
    }

    /// <summary>Copies the (cleared) depth of one pixel into the viewport's bottom left pixel. False when the GL would not.</summary>
    public bool WarmDepthCopy(int viewportX, int viewportY)
    {
        Rlgl.DrawRenderBatchActive();
        return _framebuffer != 0 && GlDriver.CopyDepthToWindow(_framebuffer, 1, 1, viewportX, viewportY);
    }

    /// <summary>Puts the picture's colour together at the viewport's bottom left pixel only.</summary>
    public void WarmCompose(Texture2D caustics, int viewportX, int viewportY, float time)
    {
        if (_width > 0 && _height > 0)
            Compose(caustics, viewportX, viewportY, time, -1f + 2f / _width, -1f + 2f / _height);
    }

    /// <summary>The pass over the viewport from its bottom left corner to (<paramref name="right"/>, <paramref name="top"/>) in clip space.</summary>
    private void Compose(Texture2D caustics, int viewportX, int viewportY, float time, float right, float top)
    {
        Rlgl.DrawRenderBatchActive();
        // The colour only: the depth is in place already.
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _viewportLoc, new Vector4(viewportX, viewportY, _width, _height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _timeLoc, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_shader, _causticsLoc, caustics);
        Rlgl.SetTexture(_layer.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(-1, top);
        Rlgl.Vertex2f(-1, -1);
        Rlgl.Vertex2f(right, -1);
        Rlgl.Vertex2f(right, top);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthTest();
    }

    private bool Make(int width, int height)
    {
        Release();
        var layer = GlDriver.NewTextureRgba32Ui(width, height);
        _framebuffer = layer == 0 ? 0 : Rlgl.LoadFramebuffer();
        if (_framebuffer == 0)
        {
            if (layer != 0)
                Rlgl.UnloadTexture(layer);
            return false;
        }
        _layer = new Texture2D { Id = layer, Width = width, Height = height, Mipmaps = 1 };
        _depth = Rlgl.LoadTextureDepth(width, height, true);
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.FramebufferAttach(_framebuffer, _layer.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        var complete = Rlgl.FramebufferComplete(_framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Release();
            return false;
        }
        _width = width;
        _height = height;
        return true;
    }

    private void Release()
    {
        // raylib's unload takes the attached depth buffer with it; the layer goes by itself.
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        if (_layer.Id != 0)
            Rlgl.UnloadTexture(_layer.Id);
        _framebuffer = 0;
        _layer = default;
        _depth = 0;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_shader);
    }
}
