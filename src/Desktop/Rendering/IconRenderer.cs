using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace ReefBounce.Desktop.Rendering;

/// <summary>How a skin's creature looks, as its template's <c>MeshRenderer</c> says.</summary>
public readonly record struct SkinLook(string Mesh, Vector4 Main, Vector4 Second, float Gloss);

/// <summary>
/// <c>--render-icons DIR</c>: draws each skin's creature, with the game's own meshes and shader, from a three-quarter
/// view over a light round backdrop, and saves them as <c>Player_1.png</c> … <c>Player_5.png</c> (256 × 256) for the
/// skins list. The creatures are drawn four times larger into an offscreen texture and averaged down, which gives
/// smooth edges without multisampling.
/// </summary>
public static unsafe class IconRenderer
{
    public const int Skins = Game.SkinList.Count;
    public const int Size = 256;
    private const int Supersample = 4;
    private const int RenderSize = Size * Supersample;

    /// <summary>How far from the icon's middle the creature's farthest point comes (1 the edge), inside the disc's rim.</summary>
    private const float Reach = 0.8f;

    /// <summary>The outline round the creature, in pixels of the icon.</summary>
    private const float OutlinePixels = 2.4f;

    private const float FieldOfView = 30f;

    /// <summary>A little of the creature's own colour on top of the light: icons sit in bright menus, not in the deep.</summary>
    private const float Emissive = 0.15f;

    private static readonly Vector4 OutlineColour = new(0.06f, 0.09f, 0.18f, 1f);

    /// <summary>Renders the five icons into <paramref name="folder"/>; 0 when all were written, 1 otherwise (with the reasons on stderr).</summary>
    public static int Run(string assetsRoot, string folder)
    {
        var looks = new List<(int Index, SkinLook Look)>();
        var failed = false;
        for (var i = 1; i <= Skins; i++)
        {
            var file = Path.Combine(assetsRoot, "Resources", Game.SkinList.Prefab(i) + ".json");
            try
            {
                looks.Add((i, ReadLook(File.ReadAllText(file), assetsRoot)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"ReefBounce: no icon for skin {i}: {file}: {e.Message}");
                failed = true;
            }
        }
        if (looks.Count == 0)
            return 1;
        using var display = DisplayCheck.Hold(out var problem);
        if (display == null)
        {
            Console.Error.WriteLine($"ReefBounce: the icons need a window (xvfb-run works): {problem}");
            return 1;
        }
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Console.Error.WriteLine($"ReefBounce: cannot make the folder {folder}: {e.Message}");
            return 1;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Size, Size, "ReefBounce icons");
        display.Dispose(); // the window holds the display now
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("ReefBounce: no window could be opened for the icons");
            return 1;
        }
        try
        {
            using var studio = new Studio(assetsRoot);
            foreach (var (index, look) in looks)
            {
                var pixels = studio.Render(look);
                var icon = Compose(Downsample(pixels, RenderSize, Supersample));
                var path = Path.Combine(folder, Path.GetFileName(Game.SkinList.Icon(index)) + ".png");
                if (Save(icon, Size, path))
                    Console.WriteLine($"{path}: {look.Mesh}, {Size}x{Size}");
                else
                    failed = true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"ReefBounce: no icons drawn: {e.Message}");
            failed = true;
        }
        finally
        {
            Raylib.CloseWindow();
        }
        return failed ? 1 : 0;
    }

    /// <summary>
    /// Builds a skin template with the game's own loader (so nested templates and overrides count as in the game) and
    /// reads the mesh, colours and gloss of its creature's <c>MeshRenderer</c> (the first in its tree whose mesh is a
    /// creature). A template that does not load, or has no creature, is a <see cref="FormatException"/> with the reason.
    /// </summary>
    public static SkinLook ReadLook(string json, string? assetsRoot = null)
    {
        var host = new Platform.HeadlessHost(new Platform.RunOptions
        {
            Game = new ReefBounce.Game.ReefBounceGame(),
            AssetsRoot = assetsRoot ?? Platform.AssetPaths.FindAssetsRoot(),
            LogBook = new Platform.LogBook(),
        });
        Platform.Template template;
        try
        {
            template = new Platform.TemplateParser(host.Run.Resources).ParseTemplate("Player/Icon", "the skin template", json);
        }
        catch (Platform.SceneDataException e)
        {
            throw new FormatException(e.Message, e);
        }
        var creature = Platform.World.Instantiate(template)?
            .GetComponentsInChildren<Platform.MeshRenderer>(includeInactive: true)
            .FirstOrDefault(r => r.Mesh.StartsWith("Creature", StringComparison.Ordinal) && r.HasKnownMesh)
            ?? throw new FormatException("it has no MeshRenderer with a creature mesh (Creature1 … Creature5)");
        return new SkinLook(creature.Mesh, Colour(creature.Color), Colour(creature.SecondColor), creature.Gloss);
    }

    private static Vector4 Colour(Platform.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Averages each <paramref name="factor"/> × <paramref name="factor"/> block of straight RGBA bytes into one
    /// pixel, weighting the colours by their alpha (so that the transparent background adds no dark fringe);
    /// gives premultiplied floats, four a pixel.
    /// </summary>
    public static float[] Downsample(byte[] rgba, int side, int factor)
    {
        if (side % factor != 0 || rgba.Length != side * side * 4)
            throw new ArgumentException($"{rgba.Length} bytes are not a {side}x{side} image that {factor} divides");
        var small = side / factor;
        var result = new float[small * small * 4];
        var n = factor * factor * 255f;
        for (var y = 0; y < small; y++)
        {
            for (var x = 0; x < small; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < factor; sy++)
                {
                    var row = ((y * factor + sy) * side + x * factor) * 4;
                    for (var sx = 0; sx < factor; sx++)
                    {
                        var i = row + sx * 4;
                        var alpha = rgba[i + 3] / 255f;
                        r += rgba[i] * alpha;
                        g += rgba[i + 1] * alpha;
                        b += rgba[i + 2] * alpha;
                        a += rgba[i + 3];
                    }
                }
                var o = (y * small + x) * 4;
                result[o] = r / n;
                result[o + 1] = g / n;
                result[o + 2] = b / n;
                result[o + 3] = a / n;
            }
        }
        return result;
    }

    // ----- the backdrop -----

    private const float DiscRadius = 0.9f;
    private const float RimWidth = 0.06f;
    private static readonly Vector3 DiscCentreColour = new(0.93f, 0.99f, 1f);
    private static readonly Vector3 DiscEdgeColour = new(0.62f, 0.86f, 0.95f);
    private static readonly Vector3 RimColour = new(1f, 1f, 1f);
    private static readonly Vector3 RimInk = new(0.12f, 0.3f, 0.48f);

    /// <summary>
    /// Puts the creature (premultiplied floats, <see cref="Size"/> square) over the backdrop: a soft shadow, a rim of
    /// white with a dark edge, a light disc brighter towards its upper left, and a soft patch of shade under the
    /// creature. Gives straight RGBA bytes.
    /// </summary>
    public static byte[] Compose(float[] creature)
    {
        var bytes = new byte[Size * Size * 4];
        const int samples = 4;
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                // The backdrop, supersampled on its own (it is a few circles).
                Vector4 back = Vector4.Zero;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / samples) / Size * 2f - 1f, 1f - (y + (sy + 0.5f) / samples) / Size * 2f);
                        back += Backdrop(p);
                    }
                }
                back /= samples * samples;
                var i = (y * Size + x) * 4;
                var front = new Vector4(creature[i], creature[i + 1], creature[i + 2], creature[i + 3]);
                var c = front + back * (1f - front.W);
                if (c.W > 1e-5f)
                {
                    bytes[i] = ToByte(c.X / c.W);
                    bytes[i + 1] = ToByte(c.Y / c.W);
                    bytes[i + 2] = ToByte(c.Z / c.W);
                }
                else
                {
                    // Unseen, but the mipmaps average it in: the rim's dark edge, not black.
                    bytes[i] = ToByte(RimInk.X);
                    bytes[i + 1] = ToByte(RimInk.Y);
                    bytes[i + 2] = ToByte(RimInk.Z);
                }
                bytes[i + 3] = ToByte(c.W);
            }
        }
        return bytes;
    }

    /// <summary>The backdrop at a point (−1..1, y up), premultiplied.</summary>
    private static Vector4 Backdrop(Vector2 p)
    {
        var r = p.Length();
        var aa = 2f / Size / 4f;
        var result = Vector4.Zero;
        void Over(Vector3 colour, float alpha)
        {
            alpha = Math.Clamp(alpha, 0f, 1f);
            result = new Vector4(colour * alpha, alpha) + result * (1f - alpha);
        }
        static float Cover(float d, float aa) => Math.Clamp(0.5f - d / aa, 0f, 1f);
        static float Smooth(float e0, float e1, float v)
        {
            var t = Math.Clamp((v - e0) / (e1 - e0), 0f, 1f);
            return t * t * (3f - 2f * t);
        }

        var shadowR = Vector2.Distance(p, new Vector2(0f, -0.04f));
        Over(new Vector3(0.02f, 0.08f, 0.16f), 0.35f * (1f - Smooth(DiscRadius - 0.05f, DiscRadius + 0.08f, shadowR)));
        Over(RimInk, Cover(r - DiscRadius, aa));
        Over(RimColour, Cover(r - (DiscRadius - 0.025f), aa));
        var inner = DiscRadius - RimWidth;
        var light = Vector2.Distance(p, new Vector2(-0.3f, 0.35f));
        var disc = Vector3.Lerp(DiscCentreColour, DiscEdgeColour, Smooth(0.1f, 1.3f, light));
        // A faint inner shade just inside the rim, as if the disc were a shallow dish.
        disc = Vector3.Lerp(disc, DiscEdgeColour * 0.85f, 0.6f * Smooth(inner - 0.12f, inner, r) * Smooth(-0.2f, -0.9f, p.Y - p.X * 0.3f + 0.5f));
        Over(disc, Cover(r - inner, aa));
        // Where the creature rests: a soft oval of shade low on the disc.
        var pool = new Vector2(p.X / 0.55f, (p.Y + 0.6f) / 0.12f).Length();
        Over(new Vector3(0.25f, 0.45f, 0.6f), 0.3f * (1f - Smooth(0.3f, 1f, pool)) * Cover(r - inner, aa));
        return result;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0f, 255f);

    private static bool Save(byte[] rgba, int side, string path)
    {
        var image = Raylib.GenImageColor(side, side, Color.Blank);
        try
        {
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            Marshal.Copy(rgba, 0, (nint)image.Data, rgba.Length);
            if (Raylib.ExportImage(image, path))
                return true;
            Console.Error.WriteLine($"ReefBounce: cannot write {path}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>The shader, its textures and the offscreen target the creatures are drawn into.</summary>
    private sealed class Studio : IDisposable
    {
        private readonly Shader _shader;
        private readonly Material _material;
        private readonly RenderTexture2D _target;
        private readonly int _tintMain, _tintSecond, _surface, _detail, _effects, _viewPos, _time, _lightDir, _fogRange, _sway, _outline;

        public Studio(string assetsRoot)
        {
            var dir = Path.Combine(assetsRoot, "shaders");
            _shader = Raylib.LoadShaderFromMemory(SceneRenderer.ReadShader(dir, "scene.vs"), SceneRenderer.ReadShader(dir, "scene.fs"));
            if (!Raylib.IsShaderValid(_shader))
                throw new InvalidOperationException($"the scene shader in {dir} did not compile (see raylib's log)");
            _tintMain = Raylib.GetShaderLocation(_shader, "tintMain");
            _tintSecond = Raylib.GetShaderLocation(_shader, "tintSecond");
            _surface = Raylib.GetShaderLocation(_shader, "surface");
            _detail = Raylib.GetShaderLocation(_shader, "detail");
            _effects = Raylib.GetShaderLocation(_shader, "effects");
            _viewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _time = Raylib.GetShaderLocation(_shader, "time");
            _lightDir = Raylib.GetShaderLocation(_shader, "lightDir");
            _fogRange = Raylib.GetShaderLocation(_shader, "fogRange");
            _sway = Raylib.GetShaderLocation(_shader, "sway");
            _outline = Raylib.GetShaderLocation(_shader, "outline");

            _material = Raylib.LoadMaterialDefault();
            _material.Shader = _shader;
            Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Albedo, MakeTexture(TexturePixels.Detail(), TexturePixels.DetailSize));
            Raylib.SetMaterialTexture(ref _material, MaterialMapIndex.Metalness, MakeTexture(TexturePixels.Caustics(), TexturePixels.CausticSize));
            _target = Raylib.LoadRenderTexture(RenderSize, RenderSize);
            if (!Raylib.IsRenderTextureValid(_target))
                throw new InvalidOperationException($"no {RenderSize}x{RenderSize} offscreen texture could be made for the icons");
        }

        /// <summary>Draws one creature on a transparent background; straight RGBA bytes, rows from the top.</summary>
        public byte[] Render(SkinLook look)
        {
            var data = MeshLibrary.Build(look.Mesh, 0);
            var mesh = MeshLibrary.Upload(data);
            try
            {
                return Draw(look, data, mesh);
            }
            finally
            {
                Raylib.UnloadMesh(mesh);
            }
        }

        private byte[] Draw(SkinLook look, MeshData data, Mesh mesh)
        {
            // A three-quarter view: from the creature's front right, a little above.
            var (min, max) = data.Bounds();
            var centre = (min + max) * 0.5f;
            var radius = (max - min).Length() * 0.5f;
            var toEye = Vector3.Normalize(new Vector3(1f, 0.32f, 0.75f));
            var distance = radius / MathF.Sin(FieldOfView * MathF.PI / 360f) * 1.1f;
            var eye = centre + toEye * distance;
            var view = Matrix4x4.CreateLookAtLeftHanded(eye, centre, Vector3.UnitY);
            var projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(FieldOfView * MathF.PI / 180f, 1f, distance * 0.2f, distance * 3f);
            var fit = FitMatrix(data, view * projection, out var zoom);
            var glView = view * RaylibCamera.MirrorZ;
            var glProjection = RaylibCamera.MirrorZ * projection * fit * RaylibCamera.DepthToGl;

            // The key light from over the viewer's left shoulder, so that the face is lit.
            var right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, toEye));
            var light = Vector3.Normalize(Vector3.UnitY * 1.0f + toEye * 0.7f + right * 0.45f);
            var unitsPerPixel = 2f * MathF.Tan(FieldOfView * MathF.PI / 360f) * distance / (zoom * RenderSize);
            var outline = OutlinePixels * Supersample * unitsPerPixel;

            Raylib.BeginTextureMode(_target);
            Rlgl.ClearColor(0, 0, 0, 0);
            Rlgl.ClearScreenBuffers();
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(glProjection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(glView));
            Rlgl.EnableDepthTest();
            Rlgl.EnableBackfaceCulling();
            Rlgl.SetCullFace(0); // the mirrored view shows outsides clockwise: cull what OpenGL calls front

            Raylib.SetShaderValue(_shader, _viewPos, eye, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _time, 0f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(_shader, _lightDir, light, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(_shader, _fogRange, new Vector2(1e4f, 0f), ShaderUniformDataType.Vec2);
            Raylib.SetShaderValue(_shader, _tintMain, look.Main with { W = 1f }, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _tintSecond, look.Second with { W = 1f }, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _surface, new Vector4(Emissive, 1f, 0f, Math.Clamp(look.Gloss, 0f, 1f)), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _detail, Vector4.Zero, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _effects, new Vector4(0.35f, 0f, 0f, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _sway, Vector4.Zero, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _outline, 0f, ShaderUniformDataType.Float);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);

            // The outline: the back faces pushed out along their normals, in one dark colour, as in the game.
            Raylib.SetShaderValue(_shader, _tintMain, OutlineColour, ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _effects, new Vector4(0f, 0f, 1f, 0f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValue(_shader, _outline, outline, ShaderUniformDataType.Float);
            Rlgl.SetCullFace(1);
            Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(1);
            Rlgl.DisableDepthTest();
            Raylib.EndTextureMode();

            var image = Raylib.LoadImageFromTexture(_target.Texture);
            try
            {
                Raylib.ImageFlipVertical(ref image);
                Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
                var bytes = new byte[RenderSize * RenderSize * 4];
                Marshal.Copy((nint)image.Data, bytes, 0, bytes.Length);
                return bytes;
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }

        /// <summary>
        /// A change of the clip space that centres the mesh's silhouette and scales it so that its farthest point from
        /// the middle is at <see cref="Reach"/> (inside the backdrop's rim); <paramref name="zoom"/> is that scale.
        /// </summary>
        private static Matrix4x4 FitMatrix(MeshData data, Matrix4x4 viewProjection, out float zoom)
        {
            var lo = new Vector2(float.MaxValue);
            var hi = new Vector2(float.MinValue);
            var points = new Vector2[data.Positions.Count];
            for (var i = 0; i < points.Length; i++)
            {
                var clip = Vector4.Transform(new Vector4(data.Positions[i], 1f), viewProjection);
                points[i] = new Vector2(clip.X, clip.Y) / clip.W;
                lo = Vector2.Min(lo, points[i]);
                hi = Vector2.Max(hi, points[i]);
            }
            var middle = (lo + hi) * 0.5f;
            var farthest = points.Max(p => Vector2.Distance(p, middle));
            zoom = Reach / MathF.Max(farthest, 1e-4f);
            // x' = zoom (x − cx w), y' = zoom (y − cy w): the same in clip space, before the divide by w.
            return new Matrix4x4(
                zoom, 0, 0, 0,
                0, zoom, 0, 0,
                0, 0, 1, 0,
                -zoom * middle.X, -zoom * middle.Y, 0, 1);
        }

        public void Dispose()
        {
            Raylib.UnloadRenderTexture(_target);
            Raylib.UnloadMaterial(_material);
        }

        private static Texture2D MakeTexture(byte[] pixels, int side)
        {
            var image = Raylib.GenImageColor(side, side, Color.White);
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.UnloadImage(image);
            Raylib.UpdateTexture(texture, pixels);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Repeat);
            return texture;
        }
    }
}
