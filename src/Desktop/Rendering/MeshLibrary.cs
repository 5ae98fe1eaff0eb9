using System.Numerics;
using Raylib_cs;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// How the renderer treats a mesh: the detail texture's grain, cracks and blotches on it, an outline, whether it is
/// built to size, whether it stands on its origin (plants), how it sways (0 bending from its foot, 1 wagging its
/// tail), how much caustic light plays on it, and whether it is lit as flat facets (its normals then come from its
/// triangles, pixel by pixel, so that it can share its vertices and cost a third of them).
/// </summary>
internal readonly record struct MeshTraits(float Grain, float Cracks, float Blotches, bool Outline, bool Sized, bool StandsOnOrigin, float SwayKind, float Caustics = 1f, bool Faceted = false);

/// <summary>
/// The meshes by name, built from <see cref="Models"/> and uploaded once: the stretchable ones per name and
/// variant, the ones built to size per name, variant and size (to 5 cm). Nothing is uploaded again while drawing
/// a stage that has been seen once. They are built in the detail of play (<see cref="Models.Detail.Play"/>); the big
/// pictures of the skins are made from <see cref="Build"/> in full.
/// </summary>
/// <remarks>
/// A mesh is uploaded the first time it is drawn on its own (<see cref="GetBoth"/>, <see cref="GetSized"/>): the still
/// things are drawn merged, from their data alone (<see cref="GetData"/>, <see cref="GetSizedData"/>), and the skins
/// and props a stage does not show are never drawn. Each upload holds the GL's copy of the vertices for the whole run.
/// </remarks>
internal sealed class MeshLibrary : IDisposable
{
    /// <summary>Variants built before the first frame; others are built the first time they are drawn.</summary>
    public const int PreloadedVariants = 4;

    private readonly Dictionary<(string, int), (Mesh Gpu, MeshData Data)> _unit = new();
    private readonly Dictionary<(string, int, int, int, int), (Mesh Gpu, MeshData Data)> _sized = new();

    private static readonly MeshTraits Plain = new(0f, 0f, 0f, false, false, false, 0f);

    public static MeshTraits Traits(string name) => name switch
    {
        "Rock" => new(0.8f, 0.35f, 0.5f, false, false, false, 0f, Faceted: true),
        "StoneWall" => new(0.8f, 0.35f, 0.5f, false, true, false, 0f, Faceted: true),
        "SeaFloor" => new(0f, 0f, 0f, false, true, false, 0f),
        "GoalGate" => new(0.4f, 0f, 0.3f, false, true, false, 0f),
        "GoalPortal" => new(0f, 0f, 0f, false, true, false, 0f, 0f),
        "Fish" => new(0f, 0f, 0f, true, false, false, 1f),
        "Creature1" or "Creature2" or "Creature3" or "Creature4" or "Creature5" => new(0f, 0f, 0f, true, false, false, 1f),
        "Hand" => new(0f, 0f, 0f, true, false, false, 0f),
        "Seaweed" or "Kelp" or "FanCoral" => new(0f, 0f, 0f, false, false, true, 0f),
        "Coral" => new(0.3f, 0f, 0.3f, false, false, true, 0f),
        "Shell" or "Starfish" => new(0.25f, 0f, 0f, false, false, true, 0f),
        "Bubble" => new(0f, 0f, 0f, false, false, false, 0f, 0f),
        _ => Plain,
    };

    /// <summary>Does the mesh come in variants (its <c>Variant</c> changes its shape)?</summary>
    public static bool HasVariants(string name) => name is "Rock" or "StoneWall" or "Seaweed" or "Kelp" or "Coral" or "FanCoral" or "Shell" or "Starfish";

    /// <summary>Builds a stretchable mesh (the unit-cube ones) in the given detail; an unknown name gives a box.</summary>
    public static MeshData Build(string name, int variant, Models.Detail detail = Models.Detail.Full) => name switch
    {
        "Sphere" => Models.Sphere(),
        "Capsule" => Models.Capsule(),
        "Cylinder" => Models.Cylinder(),
        "Cone" => Models.Cone(),
        "Plane" => Models.Plane(),
        "Torus" => Models.Torus(),
        "Net" => Models.Net(),
        "Bubble" => Models.Bubble(),
        "Rock" => Models.Rock(variant),
        "Fish" => Models.Fish(detail),
        "Creature1" => Models.Shark(detail),
        "Creature2" => Models.Turtle(detail),
        "Creature3" => Models.Octopus(detail),
        "Creature4" => Models.Puffer(detail),
        "Creature5" => Models.Whale(detail),
        "Hand" => Models.Hand(),
        "Seaweed" => Models.Seaweed(variant),
        "Kelp" => Models.Kelp(variant),
        "Coral" => Models.Coral(variant),
        "FanCoral" => Models.FanCoral(variant),
        "Shell" => Models.Shell(variant),
        "Starfish" => Models.Starfish(variant),
        _ => Models.Box(),
    };

    /// <summary>Builds a mesh that fits a box of the given size in world units.</summary>
    public static MeshData BuildSized(string name, Vector3 size, int variant) => name switch
    {
        "StoneWall" => Models.StoneWall(size, variant),
        "SeaFloor" => Models.SeaFloor(size),
        "GoalGate" => Models.GoalGate(size),
        "GoalPortal" => Models.GoalPortal(size),
        _ => Models.Box().Transform(Matrix4x4.CreateScale(size)),
    };

    /// <summary>
    /// Starts building every stretchable mesh and its first variants on another thread (only memory work, so it
    /// needs no window): the start-up makes them while the window opens. Nothing else may build meshes until
    /// <see cref="Preload"/> has taken them.
    /// </summary>
    public void StartBuilding() => _building ??= Task.Run(BuildPreloaded);

    /// <summary>Takes every stretchable mesh and its first variants (built by <see cref="StartBuilding"/>, or now); each is uploaded when first drawn.</summary>
    public void Preload()
    {
        StartBuilding();
        foreach (var (key, data) in _building!.GetAwaiter().GetResult())
        {
            _unit.TryAdd(key, (default, data));
        }
        _building = Task.FromResult(new List<((string, int), MeshData)>());
    }

    private Task<List<((string, int) Key, MeshData Data)>>? _building;

    private static List<((string, int) Key, MeshData Data)> BuildPreloaded()
    {
        var built = new List<((string, int), MeshData)>();
        foreach (var name in ReefBounce.Platform.MeshRenderer.KnownMeshes)
        {
            if (Traits(name).Sized)
                continue;
            var variants = HasVariants(name) ? PreloadedVariants : 1;
            for (var v = 0; v < variants; v++)
                built.Add(((name, v), Build(name, v, Models.Detail.Play).Kept()));
        }
        return built;
    }

    public Mesh Get(string name, int variant) => GetBoth(name, variant).Gpu;

    /// <summary>The mesh, uploaded, and the data it was built from (which still meshes are merged from).</summary>
    public (Mesh Gpu, MeshData Data) GetBoth(string name, int variant) => Uploaded(_unit, UnitKey(name, variant), BuildUnit);

    /// <summary>The data a mesh is built from, without uploading it.</summary>
    public MeshData GetData(string name, int variant) => Entry(_unit, UnitKey(name, variant), BuildUnit).Data;

    /// <summary>The mesh built for a box of this size (rounded to 5 cm), uploaded, and its data.</summary>
    public (Mesh Gpu, MeshData Data) GetSized(string name, Vector3 size, int variant) => Uploaded(_sized, SizedKey(name, size, variant), BuildSizedOf);

    /// <summary>The data of the mesh built for a box of this size, without uploading it.</summary>
    public MeshData GetSizedData(string name, Vector3 size, int variant) => Entry(_sized, SizedKey(name, size, variant), BuildSizedOf).Data;

    private static readonly Func<(string, int), MeshData> BuildUnit = static key => Build(key.Item1, key.Item2, Models.Detail.Play);
    private static readonly Func<(string, int, int, int, int), MeshData> BuildSizedOf = BuildSized;

    /// <summary>The key of a stretchable mesh: a box for an unknown name, variant 0 for a mesh that has none.</summary>
    private static (string, int) UnitKey(string name, int variant) =>
        (ReefBounce.Platform.MeshRenderer.KnownMeshes.Contains(name) ? name : "Box", HasVariants(name) ? variant : 0);

    /// <summary>The entry of a mesh, its data built now if it was not (not uploaded).</summary>
    private static (Mesh Gpu, MeshData Data) Entry<TKey>(Dictionary<TKey, (Mesh Gpu, MeshData Data)> meshes, TKey key, Func<TKey, MeshData> build) where TKey : notnull
    {
        if (!meshes.TryGetValue(key, out var both))
            meshes[key] = both = (default, build(key).Kept());
        return both;
    }

    /// <summary>The entry of a mesh, uploaded now if it was not.</summary>
    private static (Mesh Gpu, MeshData Data) Uploaded<TKey>(Dictionary<TKey, (Mesh Gpu, MeshData Data)> meshes, TKey key, Func<TKey, MeshData> build) where TKey : notnull
    {
        var both = Entry(meshes, key, build);
        if (both.Gpu.VaoId == 0)
            meshes[key] = both = (Upload(both.Data, keepIndices: false), both.Data);
        return both;
    }

    /// <summary>
    /// Builds the meshes made to size that these renderers will ask for and are not built yet, on every core at once
    /// (each is uploaded when first drawn): a new stage's walls cost one core's share of the work instead of all of it.
    /// </summary>
    public void PrepareSized(List<(string Name, Vector3 Size, int Variant)> wanted)
    {
        _missing.Clear();
        foreach (var (name, size, variant) in wanted)
        {
            var key = SizedKey(name, size, variant);
            if (!_sized.ContainsKey(key) && !_missing.Contains(key))
                _missing.Add(key);
        }
        if (_missing.Count == 0)
            return;
        var keys = _missing.ToArray();
        var built = new MeshData[keys.Length];
        Parallel.For(0, keys.Length, i => built[i] = BuildSized(keys[i]).Kept());
        for (var i = 0; i < keys.Length; i++)
            _sized[keys[i]] = (default, built[i]);
        _missing.Clear();
    }

    private readonly List<(string, int, int, int, int)> _missing = new();

    /// <summary>The key of a mesh built to size: its name, its variant (0 for a mesh that has none) and its size in steps of 0.05.</summary>
    private static (string, int, int, int, int) SizedKey(string name, Vector3 size, int variant) =>
        (name, HasVariants(name) ? variant : 0, Quantize(size.X), Quantize(size.Y), Quantize(size.Z));

    private static MeshData BuildSized((string Name, int Variant, int X, int Y, int Z) key) =>
        BuildSized(key.Name, new Vector3(key.X, key.Y, key.Z) * 0.05f, key.Variant);

    private static int Quantize(float v) => (int)MathF.Round(MathF.Abs(v) / 0.05f);

    /// <summary>
    /// Copies a built mesh into raylib's buffers and uploads it. Drawing needs only the uploaded buffers, but raylib's
    /// own DrawMesh draws a mesh indexed only while it holds its copy of the indices: <paramref name="keepIndices"/>
    /// false for a mesh the scene's draws send themselves, whose indices then are the GL's alone.
    /// </summary>
    public static Mesh Upload(MeshData data, bool keepIndices = true)
    {
        if (data.VertexCount > ushort.MaxValue)
            throw new InvalidOperationException($"a mesh of {data.VertexCount} vertices is too big for 16-bit indices");
        var mesh = new Mesh { VertexCount = data.VertexCount, TriangleCount = data.Indices.Count / 3 };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        if (data.Uvs2 != null)
            mesh.AllocTexCoords2();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var colors = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < data.VertexCount; i++)
        {
            positions[i] = data.Positions[i];
            normals[i] = data.Normals[i];
            uvs[i] = data.Uvs[i];
            var p = data.Paints[i];
            colors[i] = new Color(p.R, p.G, p.B, p.A);
        }
        for (var i = 0; i < data.Indices.Count; i++)
            indices[i] = (ushort)data.Indices[i];
        if (data.Uvs2 != null)
        {
            var uvs2 = mesh.TexCoords2As<Vector2>();
            for (var i = 0; i < data.VertexCount; i++)
                uvs2[i] = data.Uvs2[i];
        }
        Raylib.UploadMesh(ref mesh, false);
        // raylib's copy of the vertices goes (the data it came from is kept by the caller).
        FreeCopy(ref mesh, keepIndices);
        return mesh;
    }

    private static unsafe void FreeCopy(ref Mesh mesh, bool keepIndices)
    {
        if (!keepIndices)
        {
            Raylib.MemFree(mesh.Indices);
            mesh.Indices = null;
        }
        Raylib.MemFree(mesh.Vertices);
        Raylib.MemFree(mesh.Normals);
        Raylib.MemFree(mesh.TexCoords);
        Raylib.MemFree(mesh.TexCoords2);
        Raylib.MemFree(mesh.Colors);
        mesh.Vertices = null;
        mesh.Normals = null;
        mesh.TexCoords = null;
        mesh.TexCoords2 = null;
        mesh.Colors = null;
    }

    public void Dispose()
    {
        foreach (var mesh in _unit.Values)
        {
            if (mesh.Gpu.VaoId != 0)
                Raylib.UnloadMesh(mesh.Gpu);
        }
        foreach (var mesh in _sized.Values)
        {
            if (mesh.Gpu.VaoId != 0)
                Raylib.UnloadMesh(mesh.Gpu);
        }
        _unit.Clear();
        _sized.Clear();
    }
}
