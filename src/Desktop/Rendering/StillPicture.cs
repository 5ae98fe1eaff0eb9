using System.Numerics;
using Raylib_cs;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// The picture of what stands still, kept while the camera rests: the sea floor, the merged still meshes and the
/// things that have not moved, drawn once into a layer of whole numbers (scene.fs with STILL_LAYERS: the colour
/// without the caustics, the tint the caustic light falls on and their two weights) and a depth texture. Each frame
/// after that one pass over the viewport (still.fs) works out each pixel's world place from its kept depth and the
/// camera, puts the colour back together with the frame's caustics read there and writes the kept depth into the
/// window's, so the caustics keep moving and what moves is drawn into the picture as before, for a fraction of the
/// work. Where the picture holds nothing it paints the open water as the backdrop would, at the backdrop's depth: the
/// pass covers the viewport whole, so the frame needs neither the viewport's clear nor the backdrop's pass. (The GL's own depth copy between framebuffers would do the depth, but a software renderer builds its programs
/// for it on first use, a stall of tens of milliseconds.)
/// </summary>
/// <remarks>
/// Only for a window without multisampling: the pass writes one colour a pixel, which would lose the edges' samples.
/// </remarks>
internal sealed class StillPicture : IDisposable
{
    private readonly Shader _shader;
    private readonly int _causticsLoc, _depthLoc, _viewportLoc, _timeLoc, _depthToDistanceLoc, _rayXLoc, _rayYLoc, _rayZLoc, _openWaterDepthLoc;
    private PlaceTerms _place;
    private uint _framebuffer;
    private Texture2D _layer;
    private Texture2D _depth;
    private int _width, _height;

    public StillPicture(string vertex, string fragment)
    {
        _shader = Raylib.LoadShaderFromMemory(vertex, fragment);
        _causticsLoc = Raylib.GetShaderLocation(_shader, "caustics");
        _depthLoc = Raylib.GetShaderLocation(_shader, "depth");
        _viewportLoc = Raylib.GetShaderLocation(_shader, "viewport");
        _timeLoc = Raylib.GetShaderLocation(_shader, "time");
        _depthToDistanceLoc = Raylib.GetShaderLocation(_shader, "depthToDistance");
        _rayXLoc = Raylib.GetShaderLocation(_shader, "rayX");
        _rayYLoc = Raylib.GetShaderLocation(_shader, "rayY");
        _rayZLoc = Raylib.GetShaderLocation(_shader, "rayZ");
        _openWaterDepthLoc = Raylib.GetShaderLocation(_shader, "openWaterDepth");
        // The pass writes every depth whatever was there only where the GL lets the depth test's comparison be set.
        CoversViewport = GlDriver.DepthFunction() != 0 && GlDriver.SetDepthFunction(0);
    }

    /// <summary>
    /// Does <see cref="Draw"/> write every colour and depth of the viewport whatever was there before? Then the
    /// viewport needs no clear first, and no backdrop after.
    /// </summary>
    public bool CoversViewport { get; }

    /// <summary>
    /// The camera the picture is drawn and put back together with (the same while the picture is kept), for a viewport
    /// of this aspect (width ÷ height): the pass finds each pixel's world place again from its depth with it. The
    /// backdrop's quad stands <paramref name="openWaterReach"/> of the way to the far plane.
    /// </summary>
    public void Aim(Platform.Camera camera, float aspect, float openWaterReach) => _place = PlaceTerms.Of(camera, aspect, openWaterReach);

    /// <summary>
    /// What still.fs finds a pixel's world x and z from, with its depth d (0..1) and its place n in the viewport (−1..1
    /// across and up): distance = <see cref="DepthToDistance"/>.X / (<see cref="DepthToDistance"/>.Y + (1 − d)), and
    /// x = RayX.W + distance · (RayX.X + n.x · RayX.Y + n.y · RayX.Z), z the same with <see cref="RayZ"/>; the view's
    /// direction there has the parts (RayX, RayY, RayZ).X + n.x · (…).Y + n.y · (…).Z. The backdrop's quad, at a
    /// distance of the far plane's times the reach, lies at the window depth <see cref="OpenWaterDepth"/>.
    /// </summary>
    internal readonly record struct PlaceTerms(Vector2 DepthToDistance, Vector4 RayX, Vector4 RayY, Vector4 RayZ, float OpenWaterDepth)
    {
        public static PlaceTerms Of(Platform.Camera camera, float aspect, float openWaterReach)
        {
            var projection = camera.ProjectionMatrix(aspect);
            // The window's depth is a (1 - near / distance), a = far / (far - near): distance = near a / (a - d), and
            // a - d = (a - 1) + (1 - d), with a - 1 = near / (far - near) worked out here without the loss of a - 1.
            var near = camera.NearClipPlane;
            var far = camera.FarClipPlane;
            var t = camera.Transform;
            var forward = t.Forward;
            var right = t.Right / projection.M11;
            var up = t.Up / projection.M22;
            var eye = t.Position;
            // At the distance D: a (1 - near / D).
            var openWaterDepth = (float)(far / (double)(far - near) * (1.0 - near / ((double)far * openWaterReach)));
            return new PlaceTerms(new Vector2(-projection.M43, near / (far - near)),
                new Vector4(forward.X, right.X, up.X, eye.X), new Vector4(forward.Y, right.Y, up.Y, eye.Y),
                new Vector4(forward.Z, right.Z, up.Z, eye.Z), openWaterDepth);
        }
    }

    /// <summary>Did the program compile?</summary>
    public bool IsValid => Raylib.IsShaderValid(_shader);

    /// <summary>
    /// Makes the layer the framebuffer target, sized to the viewport (framebuffer pixels), cleared, with a viewport
    /// over all of it. False when the GL cannot render into it; then nothing has changed.
    /// </summary>
    public bool BeginLayers(int width, int height)
    {
        if (!Make(width, height, all: true))
            return false;
        GlDriver.FinishBeforeTargetChange();
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.ClearColor(0, 0, 0, 0);
        Rlgl.ClearScreenBuffers();
        return true;
    }

    /// <summary>Back to the window's framebuffer (the caller puts its viewport back).</summary>
    public void EndLayers()
    {
        GlDriver.FinishBeforeTargetChange();
        Rlgl.DisableFramebuffer();
    }

    /// <summary>
    /// Draws the kept picture into the current viewport (its corner in framebuffer pixels from the bottom left) with the
    /// caustics and the open water at <paramref name="time"/>, and puts its depth into the window's: with
    /// <see cref="CoversViewport"/> over whatever was there, else over a viewport whose depth has just been cleared.
    /// </summary>
    public void Draw(Texture2D caustics, int viewportX, int viewportY, float time) => Compose(caustics, viewportX, viewportY, time, 1f, 1f);

    // The first use of each piece costs the GL (llvmpipe) milliseconds to get ready (memory for the layers, this
    // program's code for the window), all in the one frame that first keeps a picture: a stutter of what moves. These
    // do each piece once, at one pixel, in earlier frames of the rest. The pixel they touch is drawn over by the world
    // (or the backdrop) in the same frame.

    /// <summary>
    /// Makes the layer of whole numbers for a viewport of this size, the larger half of the memory (the rest is made by
    /// <see cref="BeginLayers"/>). False when the GL cannot make it.
    /// </summary>
    public bool PrepareLayer(int width, int height) => Make(width, height, all: false);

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
        // Depth test and writes on, every fragment let through where the GL allows: the kept depth, or the open water's,
        // goes into the window whatever was there (on a cleared depth every one passes anyway).
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var depthFunction = CoversViewport ? GlDriver.DepthFunction() : 0;
        GlDriver.SetDepthFunction(CoversViewport ? GlDriver.DepthAlways : 0);
        Raylib.BeginShaderMode(_shader);
        Raylib.SetShaderValue(_shader, _viewportLoc, new Vector4(viewportX, viewportY, _width, _height), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _timeLoc, time, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_shader, _depthToDistanceLoc, _place.DepthToDistance, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _rayXLoc, _place.RayX, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _rayYLoc, _place.RayY, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _rayZLoc, _place.RayZ, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(_shader, _openWaterDepthLoc, _place.OpenWaterDepth, ShaderUniformDataType.Float);
        Raylib.SetShaderValueTexture(_shader, _causticsLoc, caustics);
        Raylib.SetShaderValueTexture(_shader, _depthLoc, _depth);
        Rlgl.SetTexture(_layer.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex2f(-1, top);
        Rlgl.Vertex2f(-1, -1);
        Rlgl.Vertex2f(right, -1);
        Rlgl.Vertex2f(right, top);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Raylib.EndShaderMode();
        GlDriver.SetDepthFunction(depthFunction);
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Makes what is missing for a viewport of this size: the layer, and with <paramref name="all"/> the depth and the
    /// framebuffer that joins them. A new size starts again. False when the GL cannot; then nothing is kept.
    /// </summary>
    private bool Make(int width, int height, bool all)
    {
        if (width != _layer.Width || height != _layer.Height)
            Release();
        if (_layer.Id == 0)
        {
            var layer = GlDriver.NewTextureRg32Ui(width, height);
            if (layer == 0)
                return false;
            _layer = new Texture2D { Id = layer, Width = width, Height = height, Mipmaps = 1 };
        }
        if (!all || _width == width && _height == height)
            return true;
        _framebuffer = Rlgl.LoadFramebuffer();
        _depth = new Texture2D { Id = _framebuffer == 0 ? 0 : GlDriver.NewTextureDepth24(width, height), Width = width, Height = height, Mipmaps = 1 };
        if (_depth.Id == 0)
        {
            Release();
            return false;
        }
        Rlgl.EnableFramebuffer(_framebuffer);
        Rlgl.FramebufferAttach(_framebuffer, _layer.Id, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(_framebuffer, _depth.Id, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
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
        // raylib's unload may take the attached depth with it; deleting a texture twice does nothing more.
        if (_framebuffer != 0)
            Rlgl.UnloadFramebuffer(_framebuffer);
        if (_layer.Id != 0)
            Rlgl.UnloadTexture(_layer.Id);
        if (_depth.Id != 0)
            Rlgl.UnloadTexture(_depth.Id);
        _framebuffer = 0;
        _layer = default;
        _depth = default;
        _width = _height = 0;
    }

    public void Dispose()
    {
        Release();
        Raylib.UnloadShader(_shader);
    }
}
