using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using ReefBounce.Platform;
using Camera = ReefBounce.Platform.Camera;
using Color = Raylib_cs.Color;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// Draws the 3D world of a scene into a viewport of the window: the open water behind, every live
/// <see cref="MeshRenderer"/> lit and fogged, soft shadows on the sea floor, and the particle effects.
/// </summary>
/// <remarks>
/// Call <see cref="Load"/> once the window exists, <see cref="Draw"/> every frame between BeginDrawing and the UI, and
/// <see cref="Unload"/> before the window closes. Draw leaves raylib's state as it found it: the full-window viewport,
/// the 2D matrices, depth test off, back-face culling, alpha blending, no scissor.
/// </remarks>
public sealed class SceneRenderer
{
    /// <summary>Fog: how far from the camera it starts, and how quickly it thickens past there.</summary>
    private const float FogStart = 16f;
    private const float FogDensity = 0.018f;

    /// <summary>How far the open water's quad stands, as a share of the way to the far plane.</summary>
    private const float OpenWaterReach = 0.97f;

    /// <summary>The outline of the creatures and the fish, in pixels.</summary>
    private const float OutlinePixels = 1.6f;

    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.35f, 1f, -0.45f));
    private static readonly Vector4 OutlineColour = new(0.06f, 0.09f, 0.18f, 1f);

    private readonly string _assetsRoot;
    private readonly MeshLibrary _meshes = new();
    private readonly List<DrawItem> _opaque = new();
    private readonly List<DrawItem> _transparent = new();
    private readonly List<DrawItem> _huge = new();
    private readonly List<StaticBatcher.Batch> _visibleBatches = new();
    private readonly StaticBatcher _batcher = new();
    private readonly Func<MeshRenderer, (MeshData, Matrix4x4, MeshTraits)> _resolveForBatch;
    private readonly Func<MeshRenderer, float> _phase;
    private static readonly List<MeshRenderer> NoRenderers = new();
    private readonly List<(string Name, Vector3 Size, int Variant)> _wantedSizes = new();
    private int _sizedFor = -1;
    private static readonly Comparison<DrawItem> OpaqueOrder = ProgramThenNear.Instance.Compare;
    private static readonly Comparison<DrawItem> FarFirstOrder = FarFirst.Instance.Compare;
    private readonly List<Shadow> _shadows = new();
    private readonly HashSet<string> _reportedEffects = new(StringComparer.Ordinal);
    private readonly ParticleDrawer _particles = new();
    private readonly Dictionary<int, Variant> _variants = new();
    private string _sceneVertex = "";
    private string _sceneFragment = "";
    private Vector3 _eye;
    private float _time;
    private int _frame;
    private Shader _backdrop;
    private Texture2D _atlas;
    private BackdropLocations _backdropLocs;
    private Texture2D _detail;
    private Texture2D _caustics;
    private bool _loaded;
    private bool _software;

    // The still picture (see StillPicture): whether this window may keep one, the view of the last frame and of the
    // picture, and the state of each drawn thing in the last frame, in this one, and in the picture.
    private StillPicture? _still;
    private bool _stillAllowed;
    private bool _stillValid;
    private ViewKey _lastView;
    private ViewKey _stillView;
    private int _stillVersion;
    private int _stillBuiltFrame = -1000;
    private int _stillWarmSteps;
    private int _passLook;
    private Dictionary<MeshRenderer, ItemState> _seenLast = new();
    private Dictionary<MeshRenderer, ItemState> _seenNow = new();
    private readonly Dictionary<MeshRenderer, ItemState> _kept = new();

    /// <summary>Frames a new still picture waits after the last one, so that a scene that keeps changing does not pay for one every frame.</summary>
    private const int StillRebuildGap = 8;

    /// <summary>Frames the camera rests before a still picture is drawn: making one costs about a frame and a half.</summary>
    private const int StillRestFrames = 20;
    private int _restingFrames;

    /// <summary>What the last <see cref="Draw"/> sent: meshes drawn (outlines count twice), their vertices and triangles.</summary>
    public (int Meshes, int Vertices, int Triangles) LastFrameStats => (_drawnMeshes, _drawnVertices, _drawnTriangles);

    private int _drawnMeshes;
    private int _drawnVertices;
    private int _drawnTriangles;

    /// <param name="assetsRoot">The assets folder; the shaders are read from its <c>shaders/</c>.</param>
    public SceneRenderer(string assetsRoot)
    {
        _assetsRoot = assetsRoot;
        _resolveForBatch = ResolveForBatch;
        _phase = Phase;
    }

    /// <summary>
    /// Starts making the textures' pixels and the meshes on another thread; they need no window, so the start-up
    /// makes them while the window opens. <see cref="Load"/> waits for them and uploads them.
    /// </summary>
    public void StartPreparing()
    {
        _meshes.StartBuilding();
        // With their smaller levels made here too: a software renderer would compile a program on the window's thread to make them.
        _pixels ??= Task.Run(() => (
            MipChain.Build(TexturePixels.Detail(), TexturePixels.DetailSize, TexturePixels.DetailSize),
            MipChain.Build(TexturePixels.Caustics(), TexturePixels.CausticSize, TexturePixels.CausticSize),
            MipChain.Build(TexturePixels.ParticleAtlas(), TexturePixels.SpriteCell * TexturePixels.SpriteCount, TexturePixels.SpriteCell)));
    }

    private Task<(byte[] Detail, byte[] Caustics, byte[] Atlas)>? _pixels;

    /// <summary>Compiles the shaders, makes the textures and builds the meshes. Needs the window (an OpenGL context).</summary>
    public void Load()
    {
        if (_loaded)
            return;
        StartPreparing();
        var dir = Path.Combine(_assetsRoot, "shaders");
        _sceneVertex = ReadShader(dir, "scene.vs");
        _sceneFragment = ReadShader(dir, "scene.fs");
        _backdrop = Raylib.LoadShaderFromMemory(ReadShader(dir, "backdrop.vs"), ReadShader(dir, "backdrop.fs"));
        // A kept picture writes one colour a pixel, so only a window without multisampling keeps one.
        if (GlDriver.Samples() <= 1)
        {
            _still = new StillPicture(ReadShader(dir, "still.vs"), ReadShader(dir, "still.fs"));
            _stillAllowed = _still.IsValid;
            if (!_stillAllowed)
                Log.Error($"the still picture's shaders in {dir} did not compile (see raylib's log); the world is drawn in full every frame");
        }
        // One look's program is linked to find a fault in the scene's shaders now, and let go again: each look's program
        // is linked when it is first drawn, and each holds a software renderer's compiled code for the whole run.
        var check = VariantOf(LookLit);
        var compiled = Raylib.IsShaderValid(check.Shader);
        _variants.Remove(LookLit);
        Raylib.UnloadShader(check.Shader);
        if (!compiled || !Raylib.IsShaderValid(_backdrop))
            throw new InvalidOperationException($"the scene shaders in {dir} did not compile (see raylib's log)");
        _backdropLocs = new BackdropLocations(_backdrop);
        _software = GlDriver.IsSoftware(GlDriver.RendererName());

        var pixels = _pixels!.GetAwaiter().GetResult();
        _pixels = null;
        _detail = MakeTexture(pixels.Detail, TexturePixels.DetailSize, TexturePixels.DetailSize);
        _caustics = MakeTexture(pixels.Caustics, TexturePixels.CausticSize, TexturePixels.CausticSize);
        _atlas = MakeTexture(pixels.Atlas, TexturePixels.SpriteCell * TexturePixels.SpriteCount, TexturePixels.SpriteCell);
        Raylib.SetTextureWrap(_atlas, TextureWrap.Clamp);

        _meshes.Preload();
        _loaded = true;
    }

    /// <summary>
    /// Draws the scene as <paramref name="camera"/> sees it into the viewport (window pixels from the top left, as
    /// raylib's 2D drawing counts them), which should have the platform screen's aspect. Without a camera only the
    /// open water is drawn. <paramref name="time"/> (seconds) drives the water, the caustics, the swaying and the
    /// ambient bubbles.
    /// </summary>
    public void Draw(Scene scene, Camera? camera, int viewportX, int viewportY, int viewportWidth, int viewportHeight, float time)
    {
        if (!_loaded)
            throw new InvalidOperationException("SceneRenderer.Load must run before Draw");
        if (viewportWidth <= 0 || viewportHeight <= 0)
            return;
        var aspect = viewportWidth / (float)viewportHeight;

        // Only the viewport is cleared (colour and depth): what the window drew round it stays.
        Raylib.BeginScissorMode(viewportX, viewportY, viewportWidth, viewportHeight);
        if (camera != null)
            DrawWorld(scene, camera, viewportX, viewportY, viewportWidth, viewportHeight, aspect, time);
        else
        {
            ClearViewport();
            Raylib.DrawRectangleGradientV(viewportX, viewportY, viewportWidth, viewportHeight, new Color(60, 170, 190, 255), new Color(4, 43, 70, 255));
        }
        Raylib.EndScissorMode();
    }

    /// <summary>Clears the colour and depth inside the scissor's box.</summary>
    private static void ClearViewport()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(4, 43, 70, 255);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>How many times the still meshes have been merged (once for each stage).</summary>
    public int Merges => _batcher.Merges;

    public void Unload()
    {
        if (!_loaded)
            return;
        _batcher.Dispose();
        _meshes.Dispose();
        _still?.Dispose();
        _still = null;
        _stillAllowed = _stillValid = false;
        foreach (var variant in _variants.Values)
            Raylib.UnloadShader(variant.Shader);
        _variants.Clear();
        Raylib.UnloadShader(_backdrop);
        Raylib.UnloadTexture(_detail);
        Raylib.UnloadTexture(_caustics);
        Raylib.UnloadTexture(_atlas);
        _loaded = false;
    }

    // ----- the open water -----

    /// <summary>
    /// The water behind the world: a quad filling the view just before the far plane, drawn after the opaque world
    /// so that the depth test skips every pixel something already covers.
    /// </summary>
    private void DrawBackdrop(Camera camera, float aspect, float time)
    {
        var t = camera.Transform;
        var tan = MathF.Tan(camera.FieldOfView * Platform.Rotation.Deg2Rad * 0.5f);
        var d = camera.FarClipPlane * OpenWaterReach;
        var centre = t.Position + t.Forward * d;
        var across = t.Right * (d * tan * aspect * 1.05f);
        var up = t.Up * (d * tan * 1.05f);
        Raylib.SetShaderValue(_backdrop, _backdropLocs.ViewPos, t.Position, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_backdrop, _backdropLocs.Time, time, ShaderUniformDataType.Float);
        Rlgl.DisableBackfaceCulling();
        Raylib.BeginShaderMode(_backdrop);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Corner(centre - across + up);
        Corner(centre - across - up);
        Corner(centre + across - up);
        Corner(centre + across + up);
        Rlgl.End();
        Raylib.EndShaderMode();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Corner(Vector3 p)
    {
        Rlgl.TexCoord2f(0, 0);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ----- the world -----

    private void DrawWorld(Scene scene, Camera camera, int x, int y, int width, int height, float aspect, float time)
    {
        var scale = FramebufferScale();
        var (view, projection) = RaylibCamera.ForRaylib(camera, aspect);
        var eye = camera.Transform.Position;
        var worldToCamera = camera.ViewMatrix;
        var tan = MathF.Tan(camera.FieldOfView * Platform.Rotation.Deg2Rad * 0.5f);
        var frustum = new Frustum(worldToCamera, tan * aspect, tan, camera.NearClipPlane, camera.FarClipPlane);
        var unitsPerPixel = 2f * tan / height;

        Collect(scene, camera, aspect, frustum);
        _drawnMeshes = 0;
        _drawnVertices = 0;
        _drawnTriangles = 0;

        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelView = Rlgl.GetMatrixModelview();
        Rlgl.Viewport((int)(x * scale.X), (int)(Raylib.GetRenderHeight() - (y + height) * scale.Y), (int)(width * scale.X), (int)(height * scale.Y));
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(view);
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        // The view mirrors z (see RaylibCamera): the outsides of the meshes show clockwise, which OpenGL calls back.
        Rlgl.SetCullFace(CullFront);

        // Each program gets the frame's eye and time when it is first used in the frame.
        _eye = eye;
        _time = time;
        _frame++;

        var viewportX = (int)(x * scale.X);
        var viewportY = (int)(Raylib.GetRenderHeight() - (y + height) * scale.Y);
        var viewKey = new ViewKey(worldToCamera, camera.FieldOfView, camera.NearClipPlane, camera.FarClipPlane, viewportX, viewportY, (int)(width * scale.X), (int)(height * scale.Y));
        if (_stillAllowed)
            _still!.Aim(camera, aspect, OpenWaterReach);
        var kept = _stillAllowed && KeepStillPicture(viewKey, unitsPerPixel);
        // A kept picture that covers the viewport whole needs no clear before it.
        if (!kept || !_still!.CoversViewport)
            ClearViewport();
        // With a kept picture the still things come from it, and only what moves is drawn into it.
        if (kept)
        {
            _still!.Draw(_caustics, viewportX, viewportY, time);
            // The open water now rather than after what moves: it covers the same pixels either way (what lies beyond
            // it is hidden by it), and a software renderer draws it with the picture while what moves is set up. A
            // pass that covers the viewport has painted it already, where the picture holds nothing.
            if (!_still.CoversViewport)
                DrawBackdrop(camera, aspect, time);
            HandOver();
            _drawnMeshes++;
        }
        DrawOpaqueWorld(kept ? WorldPart.Moving : WorldPart.All, unitsPerPixel);
        if (_stillAllowed)
            (_seenLast, _seenNow) = (_seenNow, _seenLast);
        if (!kept)
            DrawBackdrop(camera, aspect, time);

        // Soft shadows on the floor, then see-through meshes from far to near, then the particles; none writes depth.
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        _particles.Begin(camera, _atlas, eye, FogStart, FogDensity);
        foreach (var s in _shadows)
            _particles.Shadow(s.Position, s.Radius, s.Strength);
        _particles.Flush();
        Rlgl.EnableBackfaceCulling();
        foreach (var item in _transparent)
            DrawItemNow(item);
        Settle();
        Rlgl.DisableBackfaceCulling();
        DrawEffects(scene, time);
        _particles.Flush();

        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.DisableDepthTest();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelView);
    }

    /// <summary>
    /// On a software renderer, hands what was sent so far on to be rasterised: its other threads draw it while this
    /// one sets up the rest of the frame's triangles, where otherwise they would wait for the whole frame.
    /// </summary>
    private void HandOver()
    {
        Settle();
        if (!_software)
            return;
        Rlgl.DrawRenderBatchActive();
        GlDriver.Flush();
    }

    /// <summary>What of the opaque world a pass draws: all of it, what the still picture leaves out, or what it keeps.</summary>
    private enum WorldPart { All, Moving, Still }

    /// <summary>The opaque things, the merged meshes and the huge things of one part, each group handed over when sent.</summary>
    private void DrawOpaqueWorld(WorldPart part, float unitsPerPixel)
    {
        foreach (var item in _opaque)
        {
            if (part == WorldPart.All || _kept.ContainsKey(item.Renderer) == (part == WorldPart.Still))
                DrawItemNow(item);
        }
        if (part != WorldPart.Still)
        {
            Rlgl.SetCullFace(CullBack);
            foreach (var item in _opaque)
            {
                if (part == WorldPart.All || !_kept.ContainsKey(item.Renderer))
                    DrawOutline(item, unitsPerPixel);
            }
            Rlgl.SetCullFace(CullFront);
        }
        HandOver();
        foreach (var batch in _visibleBatches)
        {
            if (part == WorldPart.All || batch.Sways == (part == WorldPart.Moving))
                DrawBatch(batch);
        }
        HandOver();
        foreach (var item in _huge)
        {
            if (part == WorldPart.All || _kept.ContainsKey(item.Renderer) == (part == WorldPart.Still))
                DrawItemNow(item);
        }
        HandOver();
    }

    /// <summary>
    /// Is the kept still picture good for this frame? Notes each opaque thing's state; while the camera rests, a
    /// picture that is out of date (the view, the merge or a kept thing changed) is drawn again from the things that
    /// stood still since the last frame. False draws the frame in full.
    /// </summary>
    private bool KeepStillPicture(in ViewKey view, float unitsPerPixel)
    {
        _seenNow.Clear();
        var unchanged = _stillValid && view == _stillView && _stillVersion == _batcher.Version;
        var keptSeen = 0;
        for (var l = 0; l < 2; l++)
        {
            var list = l == 0 ? _opaque : _huge;
            foreach (var item in list)
            {
                var state = ItemState.Of(item);
                _seenNow[item.Renderer] = state;
                if (unchanged && _kept.TryGetValue(item.Renderer, out var kept))
                {
                    if (kept == state)
                        keptSeen++;
                    else
                        unchanged = false;
                }
            }
        }
        if (unchanged && keptSeen == _kept.Count)
            return true;
        _stillValid = false;
        // Only a camera that has rested a while (a pause of a few frames is not worth a picture), and not again
        // straight after the last picture.
        _restingFrames = view == _lastView ? _restingFrames + 1 : 0;
        _lastView = view;
        if (_restingFrames < StillRestFrames)
        {
            WarmStillPicture(view, unitsPerPixel);
            return false;
        }
        if (_frame - _stillBuiltFrame < StillRebuildGap)
            return false;
        return DrawStillPicture(view, unitsPerPixel);
    }

    /// <summary>
    /// Before the first picture, each piece of it once, in its own frame of the rest, so that the GL's first-use work
    /// does not all fall into one frame: the layer made; its depth and framebuffer made and the layers' program drawn
    /// at one pixel; the pass at one pixel.
    /// </summary>
    private void WarmStillPicture(in ViewKey view, float unitsPerPixel)
    {
        if (_stillWarmSteps >= 3 || _restingFrames != StillRestFrames - 12 + 4 * _stillWarmSteps)
            return;
        var step = _stillWarmSteps++;
        if (step == 0)
        {
            if (!_still!.PrepareLayer(view.Width, view.Height))
                LayersRefused();
        }
        else if (step == 1)
            DrawLayers(view, unitsPerPixel, warm: true);
        else
            _still!.WarmCompose(_caustics, view.X, view.Y, _time);
    }

    private bool DrawStillPicture(in ViewKey view, float unitsPerPixel)
    {
        _kept.Clear();
        for (var l = 0; l < 2; l++)
        {
            var list = l == 0 ? _opaque : _huge;
            foreach (var item in list)
            {
                var r = item.Renderer;
                if (Keepable(item) && _seenLast.TryGetValue(r, out var last) && last == _seenNow[r])
                    _kept[r] = last;
            }
        }
        if (!DrawLayers(view, unitsPerPixel, warm: false))
            return false;
        _stillView = view;
        _stillVersion = _batcher.Version;
        _stillBuiltFrame = _frame;
        _stillValid = true;
        return true;
    }

    /// <summary>Outlined, swaying and shimmering things change from frame to frame even where they stand.</summary>
    private static bool Keepable(in DrawItem item) => item.Renderer.Sway == 0f && !item.Traits.Outline && item.Renderer.Mesh != "GoalPortal";

    /// <summary>
    /// Draws the kept things into the still picture's layers; <paramref name="warm"/> draws only one still thing, into one
    /// pixel of them, for the GL's first use. False (logged, the picture switched off) when the GL cannot draw into them.
    /// </summary>
    private bool DrawLayers(in ViewKey view, float unitsPerPixel, bool warm)
    {
        Rlgl.DisableScissorTest();
        if (!_still!.BeginLayers(view.Width, view.Height))
        {
            Rlgl.EnableScissorTest();
            _kept.Clear();
            LayersRefused();
            return false;
        }
        // Written as they are: blending would mix the layers' weights into their colours.
        Rlgl.DisableColorBlend();
        _passLook = LookStill;
        if (warm)
        {
            Rlgl.Viewport(0, 0, 1, 1);
            if (_huge.Count > 0 && Keepable(_huge[0]))
                DrawItemNow(_huge[0]);
            else if (_visibleBatches.Count > 0)
                DrawBatch(_visibleBatches[0]);
        }
        else
            DrawOpaqueWorld(WorldPart.Still, unitsPerPixel);
        Settle();
        _passLook = 0;
        _still.EndLayers();
        Rlgl.EnableColorBlend();
        Rlgl.EnableScissorTest();
        Rlgl.Viewport(view.X, view.Y, view.Width, view.Height);
        return true;
    }

    private void LayersRefused()
    {
        _stillAllowed = false;
        Log.Error("the still picture's layers cannot be drawn into on this GL; the world is drawn in full every frame");
    }

    /// <summary>Where the camera looks from and how, and where the picture goes: a still picture holds while this does not change.</summary>
    private readonly record struct ViewKey(Matrix4x4 WorldToCamera, float FieldOfView, float Near, float Far, int X, int Y, int Width, int Height);

    /// <summary>What an opaque thing is drawn with this frame: a kept picture of it holds while this does not change.</summary>
    private readonly record struct ItemState(uint Vao, Matrix4x4 Model, Platform.Color Main, Platform.Color Second, float Emissive, float Gloss, bool Shaded, float Sway)
    {
        public static ItemState Of(in DrawItem item)
        {
            var r = item.Renderer;
            return new ItemState(item.Mesh.VaoId, item.Model, r.Color, r.SecondColor, r.Emissive, r.Gloss, r.Shaded, r.Sway);
        }
    }

    /// <summary>rlgl's face names for <see cref="Rlgl.SetCullFace"/>.</summary>
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>
    /// Sorts the live renderers into what is drawn opaque (by program, each near first; the huge things apart), see-through (far first)
    /// and the shadows they cast; still ones go into the merged meshes instead.
    /// </summary>
    private void Collect(Scene scene, Camera camera, float aspect, Frustum frustum)
    {
        var eye = camera.Transform.Position;
        _opaque.Clear();
        _huge.Clear();
        _transparent.Clear();
        _shadows.Clear();
        _visibleBatches.Clear();
        var system = scene.FindSystem<MeshRendererSystem>();
        if (system == null)
        {
            _batcher.Update(new ListView<MeshRenderer>(NoRenderers), _resolveForBatch, _phase, null, camera, aspect);
            return;
        }
        // The list's own view, walked without garbage.
        var live = system.Live;
        if (live.Count != _sizedFor)
        {
            // Renderers came or went (a new stage): the meshes they need built to size are made all at once.
            _sizedFor = live.Count;
            _wantedSizes.Clear();
            foreach (var r in live)
            {
                if (!r.IsDestroyed && MeshLibrary.Traits(r.Mesh).Sized)
                    _wantedSizes.Add((r.Mesh, Dimensions(r.MeshMatrix * WorldMatrix(r.Transform)), r.Variant));
            }
            _meshes.PrepareSized(_wantedSizes);
        }
        _batcher.Update(live, _resolveForBatch, _phase, scene, camera, aspect);
        var batches = _batcher.Batches;
        for (var i = 0; i < batches.Count; i++)
        {
            if (frustum.MayShow(batches[i].Centre, batches[i].Radius))
                _visibleBatches.Add(batches[i]);
        }
        float? floorY = null;
        foreach (var r in live)
        {
            if (r.Mesh == "SeaFloor")
            {
                floorY = WorldMatrix(r.Transform).Translation.Y + r.Offset.Y;
                break;
            }
        }
        foreach (var r in live)
        {
            if (r.IsDestroyed || !r.IsActiveAndEnabled)
                continue;
            var batched = _batcher.Contains(r);
            if (batched && r.Shadow <= 0f)
                continue;
            var resolved = Resolve(r, upload: !batched);
            var traits = resolved.Traits;
            var full = resolved.Full;
            var dims = resolved.Dims;
            var localCentre = traits.StandsOnOrigin ? new Vector3(0, 0.5f, 0) : Vector3.Zero;
            var centre = Vector3.Transform(localCentre, full);
            var radius = 0.5f * dims.Length() * (r.Mesh == "SeaFloor" ? 1.2f : 1f) + (traits.Sized ? 0.6f : 0.1f) + MathF.Abs(r.Sway) * dims.Y;
            if (!frustum.MayShow(centre, radius))
                continue;
            if (!batched)
            {
                var distance = Vector3.Distance(eye, centre);
                var item = new DrawItem(r, resolved.Mesh, Matrix4x4.Transpose(resolved.Model), traits, distance, radius, (dims.X + dims.Y + dims.Z) / 3f, ProgramOf(SurfaceLook(r, traits)));
                if (r.Color.A < 0.995f)
                    _transparent.Add(item);
                else if (radius > 40f)
                    _huge.Add(item with { Mesh = _batcher.Trimmed(r, resolved.Mesh, resolved.Data, resolved.Model, traits) });
                else
                    _opaque.Add(item);
            }
            if (r.Shadow > 0f && floorY.HasValue)
            {
                var height = centre.Y - floorY.Value;
                if (height > -0.5f)
                {
                    var fade = Math.Clamp(1f - height / 9f, 0.25f, 1f);
                    _shadows.Add(new Shadow(new Vector3(centre.X, floorY.Value + 0.06f, centre.Z), r.Shadow * (1.15f - 0.35f * fade), fade * r.Color.A));
                }
            }
        }
        // Sorted with comparisons made once: a sort given a comparer object makes a new delegate every time.
        _opaque.Sort(OpaqueOrder);
        _transparent.Sort(FarFirstOrder);
    }

    /// <summary>
    /// The mesh a renderer draws, its data and its matrices (row vectors, world); the mesh is uploaded only for a
    /// renderer drawn on its own (<paramref name="upload"/>), one drawn merged needs only its data.
    /// </summary>
    private Resolved Resolve(MeshRenderer r, bool upload)
    {
        var traits = MeshLibrary.Traits(r.Mesh);
        var full = r.MeshMatrix * WorldMatrix(r.Transform);
        var dims = Dimensions(full);
        var (axisX, axisY, axisZ) = (dims.X, dims.Y, dims.Z);
        if (traits.Sized)
        {
            var (gpu, data) = upload ? _meshes.GetSized(r.Mesh, dims, r.Variant) : (default, _meshes.GetSizedData(r.Mesh, dims, r.Variant));
            // Built in world units: keep only the turn and the place.
            var unscale = Matrix4x4.CreateScale(new Vector3(Inverse(axisX), Inverse(axisY), Inverse(axisZ)));
            return new Resolved(gpu, data, unscale * full, full, dims, traits);
        }
        var (mesh, meshData) = upload ? _meshes.GetBoth(r.Mesh, r.Variant) : (default, _meshes.GetData(r.Mesh, r.Variant));
        return new Resolved(mesh, meshData, full, full, dims, traits);
    }

    private (MeshData, Matrix4x4, MeshTraits) ResolveForBatch(MeshRenderer r)
    {
        var resolved = Resolve(r, upload: false);
        return (resolved.Data, resolved.Model, resolved.Traits);
    }

    /// <summary>A renderer's own phase for swaying, so that neighbours do not sway in step.</summary>
    private static float Phase(MeshRenderer r) => (RuntimeHelpers.GetHashCode(r) % 997) * 0.37f;

    private readonly record struct Resolved(Mesh Mesh, MeshData Data, Matrix4x4 Model, Matrix4x4 Full, Vector3 Dims, MeshTraits Traits);

    /// <summary>How long the matrix's axes are: the size of the unit box it takes the mesh to.</summary>
    private static Vector3 Dimensions(in Matrix4x4 full) => new(
        new Vector3(full.M11, full.M12, full.M13).Length(),
        new Vector3(full.M21, full.M22, full.M23).Length(),
        new Vector3(full.M31, full.M32, full.M33).Length());

    private static float Inverse(float v) => v > 1e-6f ? 1f / v : 1f;

    private void DrawBatch(in StaticBatcher.Batch batch)
    {
        var look = batch.Look;
        var v = Use(LookOf(look.Grain + look.Cracks + look.Blotches, look.Shaded, look.Faceted, look.Gloss, look.Emissive));
        var locs = v.Locs;
        Set(locs.TintMain, Vector4.One);
        Set(locs.TintSecond, Vector4.One);
        Set(locs.Surface, new Vector4(look.Emissive, look.Shaded ? 1f : 0f, 0f, look.Gloss));
        Set(locs.Detail, new Vector4(look.Grain, look.Cracks, look.Blotches, look.Faceted ? 1f : 0f));
        Set(locs.Effects, new Vector4(look.Caustics, 0f, 0f, 1f));
        // Kind 2: the sway is baked into the second texture coordinates, in world units.
        Set(locs.Sway, new Vector4(batch.Sways ? 1f : 0f, 2f, 0f, 0f));
        Set(locs.Outline, 0f);
        Submit(batch.Mesh, Matrix4x4.Identity);
        _drawnMeshes++;
        _drawnVertices += batch.Mesh.VertexCount;
        _drawnTriangles += batch.Mesh.TriangleCount;
    }

    /// <summary>The parts of the shading a renderer's surface needs.</summary>
    private static int SurfaceLook(MeshRenderer r, in MeshTraits traits) =>
        LookOf(traits.Grain + traits.Cracks + traits.Blotches, r.Shaded, traits.Faceted, Math.Clamp(r.Gloss, 0f, 1f), Math.Clamp(r.Emissive, 0f, 1f));

    /// <summary>Draws a thing's surface (its outline is drawn by <see cref="DrawOutline"/>, after every surface).</summary>
    private void DrawItemNow(in DrawItem item)
    {
        var r = item.Renderer;
        var main = r.Color;
        var second = r.SecondColor;
        var emissive = Math.Clamp(r.Emissive, 0f, 1f);
        var gloss = Math.Clamp(r.Gloss, 0f, 1f);
        var traits = item.Traits;
        var v = Use(item.Program);
        var locs = v.Locs;
        Set(locs.TintMain, new Vector4(main.R, main.G, main.B, main.A));
        Set(locs.TintSecond, new Vector4(second.R, second.G, second.B, second.A));
        var shimmer = r.Mesh == "GoalPortal" ? 1f : 0f;
        Set(locs.Surface, new Vector4(emissive, r.Shaded ? 1f : 0f, 0f, gloss));
        Set(locs.Detail, new Vector4(traits.Grain, traits.Cracks, traits.Blotches, traits.Faceted ? 1f : 0f));
        Set(locs.Effects, new Vector4(traits.Caustics, shimmer, 0f, 1f));
        Set(locs.Sway, new Vector4(r.Sway, traits.SwayKind, Phase(r), 0f));
        Set(locs.Outline, 0f);
        Submit(item.Mesh, item.Model);
        _drawnMeshes++;
        _drawnVertices += item.Mesh.VertexCount;
        _drawnTriangles += item.Mesh.TriangleCount;
    }

    /// <summary>
    /// The outline of an outlined opaque thing: the inverted hull, its back faces pushed out along their normals in one
    /// dark colour (the culled face must be <see cref="CullBack"/>). Drawn after all the surfaces, so that the outlines
    /// share one program and their hidden parts fail the depth test.
    /// </summary>
    private void DrawOutline(in DrawItem item, float unitsPerPixel)
    {
        var r = item.Renderer;
        var traits = item.Traits;
        if (traits.Outline && r.Color.A >= 0.995f)
        {
            var width = OutlinePixels * unitsPerPixel * item.Distance / MathF.Max(item.MeanScale, 1e-3f);
            // The outline's own program: it needs nothing of the surface but the sway, the push and the fog.
            var hull = Use(LookOutline);
            Set(hull.Locs.TintMain, OutlineColour);
            Set(hull.Locs.Effects, new Vector4(0f, 0f, 1f, 1f));
            Set(hull.Locs.Sway, new Vector4(r.Sway, traits.SwayKind, Phase(r), 0f));
            Set(hull.Locs.Outline, width);
            Submit(item.Mesh, item.Model);
            _drawnMeshes++;
            _drawnVertices += item.Mesh.VertexCount;
            _drawnTriangles += item.Mesh.TriangleCount;
        }
    }

    private void DrawEffects(Scene scene, float time)
    {
        _particles.AmbientBubbles(time);
        var effects = scene.FindSystem<ParticleEffectSystem>();
        if (effects == null)
            return;
        foreach (var effect in effects.Playing)
        {
            if (effect.IsDestroyed || !effect.IsActiveAndEnabled)
                continue;
            var at = effect.Transform.Position;
            switch (effect.Effect)
            {
                case "Bubbles":
                    _particles.Bubbles(at, effect.PlayTime, RuntimeHelpers.GetHashCode(effect));
                    break;
                case "Sparkle":
                    _particles.Sparkle(at, effect.PlayTime, effect.Transform.LossyScale, RuntimeHelpers.GetHashCode(effect));
                    break;
                case "Splash":
                    _particles.Splash(at, effect.PlayTime, effect.Duration, RuntimeHelpers.GetHashCode(effect));
                    break;
                default:
                    if (_reportedEffects.Add(effect.Effect))
                        Log.Error($"{effect}: no particle effect named \"{effect.Effect}\"; it is drawn as sparkles");
                    _particles.Sparkle(at, effect.PlayTime, effect.Transform.LossyScale, RuntimeHelpers.GetHashCode(effect));
                    break;
            }
        }
    }

    /// <summary>The object's matrix from its own pose up through its parents (row vectors, as the world counts).</summary>
    private static Matrix4x4 WorldMatrix(Platform.Transform t)
    {
        var m = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? m : m * WorldMatrix(t.Parent);
    }

    private static Vector2 FramebufferScale()
    {
        var sw = Raylib.GetScreenWidth();
        var sh = Raylib.GetScreenHeight();
        return new Vector2(sw > 0 ? Raylib.GetRenderWidth() / (float)sw : 1f, sh > 0 ? Raylib.GetRenderHeight() / (float)sh : 1f);
    }

    /// <summary>A shader's source with the shared water code put in place of its include line.</summary>
    internal static string ReadShader(string dir, string file)
    {
        var text = File.ReadAllText(Path.Combine(dir, file));
        const string include = "#include \"water.glsl\"";
        return text.Contains(include) ? text.Replace(include, File.ReadAllText(Path.Combine(dir, "water.glsl"))) : text;
    }

    /// <summary>A repeating, filtered texture from a chain of levels made by <see cref="MipChain.Build"/>.</summary>
    private static Texture2D MakeTexture(byte[] chain, int width, int height)
    {
        var texture = MipChain.Upload(chain, width, height);
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
        return texture;
    }

    private readonly record struct DrawItem(MeshRenderer Renderer, Mesh Mesh, Matrix4x4 Model, MeshTraits Traits, float Distance, float Radius, float MeanScale, int Program);

    private readonly record struct Shadow(Vector3 Position, float Radius, float Strength);

    /// <summary>
    /// The opaque things by program, each program's near first: a change of program costs a software renderer a few
    /// microseconds of checking at the next draw, and opaque surfaces come out the same in any order.
    /// </summary>
    private sealed class ProgramThenNear : IComparer<DrawItem>
    {
        public static readonly ProgramThenNear Instance = new();

        public int Compare(DrawItem a, DrawItem b)
        {
            var byProgram = a.Program.CompareTo(b.Program);
            return byProgram != 0 ? byProgram : a.Distance.CompareTo(b.Distance);
        }
    }

    private sealed class FarFirst : IComparer<DrawItem>
    {
        public static readonly FarFirst Instance = new();

        public int Compare(DrawItem a, DrawItem b) => b.Distance.CompareTo(a.Distance);
    }

    // ----- the scene shader's programs -----

    // The parts of the shading a look needs (the names the scene shader's VARIANTS build tests).
    private const int LookOutline = 1;
    private const int LookDetailed = 2;
    private const int LookLit = 4;
    private const int LookFaceted = 8;
    private const int LookGlossy = 16;
    private const int LookGlowing = 32;
    /// <summary>Not a test: the program writes the still picture's layers (STILL_LAYERS) in place of a colour.</summary>
    private const int LookStill = 64;

    private static readonly (int Bit, string Name)[] LookNames =
    {
        (LookOutline, "OUTLINE_PASS"), (LookDetailed, "DETAILED"), (LookLit, "LIT"), (LookFaceted, "FACETED"), (LookGlossy, "GLOSSY"), (LookGlowing, "GLOWING"),
    };

    /// <summary>The parts a surface needs, from the very values its uniforms get (so the program's tests would come out the same).</summary>
    private static int LookOf(float detailSum, bool lit, bool faceted, float gloss, float emissive) =>
        (detailSum > 0f ? LookDetailed : 0) |
        (lit ? LookLit : 0) |
        (lit && faceted ? LookFaceted : 0) |
        (lit && gloss > 0.1f ? LookGlossy : 0) |
        (emissive > 0f ? LookGlowing : 0);

    /// <summary>
    /// The program a look is drawn with. Each program costs a software renderer its compiled code for the whole run
    /// (0.7–1.5 MB), so a glossy surface without detail takes the detailed glossy program: its three weights 0 multiply
    /// the colour by exactly 1, the same pixels to the bit, for one texture read over the few pixels of the small
    /// glossy things (the creature, fish, coins). The sea floor and the plants, over much of the picture, keep their
    /// program without the read. (Leaving the glow out the same way changes how the rest of a program is compiled and
    /// moves a few pixels by a level, so it keeps programs of its own.)
    /// </summary>
    private static int ProgramOf(int look) => (look & LookGlossy) != 0 ? look | LookDetailed : look;

    /// <summary>The program for a look, built the first time it is needed, made current with the frame's eye and time.</summary>
    private Variant Use(int look)
    {
        // The still picture's layers are drawn rarely: one program for every look, its parts chosen from the uniforms,
        // costs that pass a little and saves the memory of a compiled program for each look.
        var v = VariantOf(_passLook != 0 ? _passLook : ProgramOf(look));
        Bind(v);
        if (v.Frame != _frame)
        {
            v.Frame = _frame;
            Set(v.Locs.ViewPos, _eye);
            Set(v.Locs.Time, _time);
        }
        return v;
    }

    /// <summary>The program of a look, built the first time it is asked for, with what stays the same for the whole run.</summary>
    private Variant VariantOf(int look)
    {
        if (_variants.TryGetValue(look, out var v))
            return v;
        v = new Variant(Raylib.LoadShaderFromMemory(_sceneVertex, VariantSource(_sceneFragment, look)));
        Raylib.SetShaderValue(v.Shader, v.Locs.LightDir, LightDirection, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(v.Shader, v.Locs.FogRange, new Vector2(FogStart, FogDensity), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(v.Shader, v.Locs.Detail0, 0, ShaderUniformDataType.Int);
        Raylib.SetShaderValue(v.Shader, v.Locs.Caustics1, 1, ShaderUniformDataType.Int);
        _variants[look] = v;
        // Setting those made the new program current, under whatever the draws had bound.
        _bound = null;
        return v;
    }

    // ----- sending the draws -----
    // The scene's meshes are sent with the GL state they share left bound from one draw to the next (the program while
    // it stays the same, the two textures, the mesh's vertex array), where raylib's DrawMesh binds and unbinds all of it
    // around every draw: each change makes the GL check its state again before it draws.

    /// <summary>Whether the draws' textures are bound, and the program the draws left current (null: none of ours).</summary>
    private bool _sending;
    private Variant? _bound;

    private void Bind(Variant v)
    {
        if (!_sending)
        {
            Rlgl.ActiveTextureSlot(1);
            Rlgl.EnableTexture(_caustics.Id);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(_detail.Id);
            _sending = true;
        }
        if (_bound != v)
        {
            Rlgl.EnableShader(v.Shader.Id);
            _bound = v;
        }
    }

    /// <summary>Leaves the GL as raylib's own drawing expects it: no program, vertex array or texture of the draws bound.</summary>
    private void Settle()
    {
        if (!_sending)
            return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(1);
        Rlgl.DisableTexture();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _sending = false;
        _bound = null;
    }

    private static unsafe void Set(int location, Vector4 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec4, 1);

    private static unsafe void Set(int location, Vector3 value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Vec3, 1);

    private static unsafe void Set(int location, float value) => Rlgl.SetUniform(location, &value, (int)ShaderUniformDataType.Float, 1);

    /// <summary>
    /// Draws a mesh (every mesh of the scene has a vertex array and 16-bit indices) with the program <see cref="Use"/>
    /// bound and a model matrix in raylib's layout. Its matrices are made by the same functions and in the same order as
    /// raylib's DrawMesh makes them, so the GL gets the same numbers to the bit.
    /// </summary>
    private void Submit(Mesh mesh, Matrix4x4 model)
    {
        var locs = _bound!.Locs;
        var full = Raymath.MatrixMultiply(model, Rlgl.GetMatrixTransform());
        Rlgl.SetUniformMatrix(locs.Model, full);
        Rlgl.SetUniformMatrix(locs.Normal, Raymath.MatrixTranspose(Raymath.MatrixInvert(full)));
        var modelView = Raymath.MatrixMultiply(full, Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(locs.Mvp, Raymath.MatrixMultiply(modelView, Rlgl.GetMatrixProjection()));
        Rlgl.EnableVertexArray(mesh.VaoId);
        unsafe
        {
            Rlgl.DrawVertexArrayElements(0, mesh.TriangleCount * 3, null);
        }
    }

    /// <summary>
    /// The fragment shader with each part of the look defined as true or false, after its version line; for the still
    /// picture's layers (<see cref="LookStill"/>) the parts are left to the uniforms.
    /// </summary>
    internal static string VariantSource(string fragment, int look)
    {
        var defines = new System.Text.StringBuilder();
        if ((look & LookStill) != 0)
        {
            defines.Append("#define STILL_LAYERS\n");
        }
        else
        {
            defines.Append("#define VARIANTS\n");
            foreach (var (bit, name) in LookNames)
                defines.Append("#define ").Append(name).Append((look & bit) != 0 ? " true\n" : " false\n");
        }
        var end = fragment.IndexOf('\n');
        return end < 0 ? defines + fragment : fragment[..(end + 1)] + defines + fragment[(end + 1)..];
    }

    private sealed class Variant
    {
        public Variant(Shader shader)
        {
            Shader = shader;
            Locs = new SceneLocations(shader);
        }

        public Shader Shader { get; }
        public SceneLocations Locs { get; }
        public int Frame { get; set; } = -1;
    }

    /// <summary>The uniforms of the scene shader.</summary>
    private readonly struct SceneLocations
    {
        public SceneLocations(Shader s)
        {
            TintMain = Raylib.GetShaderLocation(s, "tintMain");
            TintSecond = Raylib.GetShaderLocation(s, "tintSecond");
            Surface = Raylib.GetShaderLocation(s, "surface");
            Detail = Raylib.GetShaderLocation(s, "detail");
            Effects = Raylib.GetShaderLocation(s, "effects");
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            Time = Raylib.GetShaderLocation(s, "time");
            LightDir = Raylib.GetShaderLocation(s, "lightDir");
            FogRange = Raylib.GetShaderLocation(s, "fogRange");
            Sway = Raylib.GetShaderLocation(s, "sway");
            Outline = Raylib.GetShaderLocation(s, "outline");
            Mvp = Raylib.GetShaderLocation(s, "mvp");
            Model = Raylib.GetShaderLocation(s, "matModel");
            Normal = Raylib.GetShaderLocation(s, "matNormal");
            Detail0 = Raylib.GetShaderLocation(s, "texture0");
            Caustics1 = Raylib.GetShaderLocation(s, "texture1");
        }

        public int Mvp { get; }
        public int Model { get; }
        public int Normal { get; }
        public int Detail0 { get; }
        public int Caustics1 { get; }

        public int TintMain { get; }
        public int TintSecond { get; }
        public int Surface { get; }
        public int Detail { get; }
        public int Effects { get; }
        public int ViewPos { get; }
        public int Time { get; }
        public int LightDir { get; }
        public int FogRange { get; }
        public int Sway { get; }
        public int Outline { get; }
    }

    private readonly struct BackdropLocations
    {
        public BackdropLocations(Shader s)
        {
            ViewPos = Raylib.GetShaderLocation(s, "viewPos");
            Time = Raylib.GetShaderLocation(s, "time");
        }

        public int ViewPos { get; }
        public int Time { get; }
    }

    /// <summary>A quick test against the camera's view: is a sphere possibly on screen?</summary>
    private readonly struct Frustum
    {
        private readonly Matrix4x4 _view;
        private readonly float _tanX, _tanY, _near, _far;

        public Frustum(Matrix4x4 view, float tanX, float tanY, float near, float far)
        {
            _view = view;
            _tanX = tanX;
            _tanY = tanY;
            _near = near;
            _far = far;
        }

        public bool MayShow(Vector3 centre, float radius)
        {
            var c = Vector3.Transform(centre, _view);
            if (c.Z + radius < _near || c.Z - radius > _far)
                return false;
            // Distance to the side planes, whose normals lean by the half angles.
            var kx = 1f / MathF.Sqrt(1 + _tanX * _tanX);
            var ky = 1f / MathF.Sqrt(1 + _tanY * _tanY);
            if ((MathF.Abs(c.X) - c.Z * _tanX) * kx > radius)
                return false;
            if ((MathF.Abs(c.Y) - c.Z * _tanY) * ky > radius)
                return false;
            return true;
        }
    }
}
