using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// Merges the still meshes of a scene (<see cref="MeshRenderer.Static"/>: reef dressing, the stage's walls) into a
/// few big meshes in world space, one per look (detail, gloss, glow, light), so that a stage costs a handful of
/// draws rather than one per stone and weed. The merge is made again only when the set of still meshes changes
/// (a new stage); a still mesh that moves or is recoloured anyway leaves the merge and is drawn on its own.
/// </summary>
internal sealed class StaticBatcher : IDisposable
{
    /// <summary>The side of the square patches (world units, across x and z) that still meshes are merged by.</summary>
    public const float PatchSize = 12f;

    /// <summary>Room under the 16-bit index limit.</summary>
    private const int MaxVertices = 60000;

    private readonly List<MeshRenderer> _members = new();
    private readonly HashSet<MeshRenderer> _memberSet = new();
    private readonly List<(int Version, Platform.Color Main, Platform.Color Second)> _seen = new();
    private readonly HashSet<MeshRenderer> _loose = new();
    private readonly List<MeshRenderer> _candidates = new();
    private readonly List<Batch> _batches = new();

    /// <summary>The looks a merged mesh is drawn with: everything of a renderer that is not baked into its vertices.</summary>
    public readonly record struct Look(float Grain, float Cracks, float Blotches, float Caustics, float Emissive, bool Shaded, float Gloss, bool Faceted);

    public readonly record struct Batch(Mesh Mesh, Look Look, bool Sways, Vector3 Centre, float Radius);

    public IReadOnlyList<Batch> Batches => _batches;

    /// <summary>Is the renderer drawn as part of a merged mesh (so not on its own)?</summary>
    public bool Contains(MeshRenderer r) => _memberSet.Contains(r);

    /// <summary>How many times the merge has been made (for tests and the log).</summary>
    public int Merges { get; private set; }

    /// <summary>Brings the merge up to date with the scene's live renderers.</summary>
    /// <param name="resolve">The mesh data a renderer draws and its model matrix (row vectors, world).</param>
    public void Update(ListView<MeshRenderer> live, Func<MeshRenderer, (MeshData Data, Matrix4x4 Model, MeshTraits Traits)> resolve, Func<MeshRenderer, float> phase)
    {
        _candidates.Clear();
        foreach (var r in live)
        {
            if (r.Static && r.Color.A >= 0.995f && !_loose.Contains(r) && !r.IsDestroyed)
                _candidates.Add(r);
        }
        var changed = _candidates.Count != _members.Count;
        for (var i = 0; !changed && i < _candidates.Count; i++)
            changed = !ReferenceEquals(_candidates[i], _members[i]);
        if (!changed)
        {
            for (var i = 0; i < _members.Count; i++)
            {
                var r = _members[i];
                var (version, main, second) = _seen[i];
                if (r.Transform.Version != version || r.Color != main || r.SecondColor != second)
                {
                    _loose.Add(r);
                    _candidates.Remove(r);
                    changed = true;
                }
            }
        }
        if (changed)
            Rebuild(resolve, phase);
    }

    private void Rebuild(Func<MeshRenderer, (MeshData Data, Matrix4x4 Model, MeshTraits Traits)> resolve, Func<MeshRenderer, float> phase)
    {
        Release();
        _loose.RemoveWhere(r => r.IsDestroyed);
        _members.AddRange(_candidates);
        foreach (var r in _members)
        {
            _memberSet.Add(r);
            _seen.Add((r.Transform.Version, r.Color, r.SecondColor));
        }
        Merges++;
        if (_members.Count == 0)
            return;

        // One merged mesh per look and per patch of the sea floor, so that what is out of the view is left out of the
        // frame (a software renderer transforms every vertex it is sent, on one thread). What sways is kept apart from
        // what stands still, whose picture the renderer may keep from frame to frame while the camera rests.
        var groups = new Dictionary<(Look, int, int, bool), List<(MeshRenderer R, MeshData Data, Matrix4x4 Model, MeshTraits Traits)>>();
        foreach (var r in _members)
        {
            var traits = MeshLibrary.Traits(r.Mesh);
            var look = new Look(traits.Grain, traits.Cracks, traits.Blotches, traits.Caustics, Math.Clamp(r.Emissive, 0f, 1f), r.Shaded, Math.Clamp(r.Gloss, 0f, 1f), traits.Faceted);
            var (data, model, resolvedTraits) = resolve(r);
            var key = (look, (int)MathF.Floor(model.M41 / PatchSize), (int)MathF.Floor(model.M43 / PatchSize), Sways(r, traits));
            if (!groups.TryGetValue(key, out var list))
                groups[key] = list = new();
            list.Add((r, data, model, resolvedTraits));
        }
        foreach (var ((look, _, _, _), list) in groups)
        {
            var merged = NewMerged();
            var sways = false;
            foreach (var (r, data, model, traits) in list)
            {
                if (merged.VertexCount + data.VertexCount > MaxVertices && merged.VertexCount > 0)
                {
                    Flush(merged, look, sways);
                    merged = NewMerged();
                    sways = false;
                }
                sways |= Bake(merged, data, model, traits, r, phase(r));
            }
            Flush(merged, look, sways);
        }
    }

    private static MeshData NewMerged() => new() { Uvs2 = new List<Vector2>() };

    /// <summary>Adds a renderer's mesh in world space with its tints baked in; true when some of it sways.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Bake(MeshData merged, MeshData data, Matrix4x4 model, MeshTraits traits, MeshRenderer r, float phase)
    {
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var flip = model.GetDeterminant() < 0;
        var start = merged.VertexCount;
        var main = r.Color;
        var second = r.SecondColor;
        var sways = Sways(r, traits);
        var swayScale = new Vector3(model.M11, model.M12, model.M13).Length();
        for (var i = 0; i < data.VertexCount; i++)
        {
            var p = data.Positions[i];
            var n = Vector3.TransformNormal(data.Normals[i], normalMatrix);
            var paint = data.Paints[i];
            var pick = paint.A / 255f;
            Vector3 tint;
            if (pick > 0.5f)
                tint = Vector3.Lerp(new Vector3(second.R, second.G, second.B), new Vector3(main.R, main.G, main.B), (pick - 0.5f) * 2f);
            else
                tint = Vector3.Lerp(Vector3.One, new Vector3(second.R, second.G, second.B), pick * 2f);
            var rgb = new Vector3(paint.R, paint.G, paint.B) / 255f * tint;
            merged.Add(Vector3.Transform(p, model), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, data.Uvs[i], Paint.Fixed(rgb.X, rgb.Y, rgb.Z));
            var h = MathF.Max(p.Y, 0f);
            merged.Uvs2!.Add(sways ? new Vector2(r.Sway * h * h * swayScale, phase + p.Y * 2.2f) : Vector2.Zero);
        }
        for (var i = 0; i < data.Indices.Count; i += 3)
        {
            if (flip)
                merged.Triangle(start + data.Indices[i], start + data.Indices[i + 2], start + data.Indices[i + 1]);
            else
                merged.Triangle(start + data.Indices[i], start + data.Indices[i + 1], start + data.Indices[i + 2]);
        }
        return sways;
    }

    /// <summary>Does the renderer's mesh sway once merged (the sway of a mesh that stands on its foot)?</summary>
    private static bool Sways(MeshRenderer r, MeshTraits traits) => r.Sway != 0f && traits.StandsOnOrigin;

    private void Flush(MeshData merged, Look look, bool sways)
    {
        if (merged.VertexCount == 0)
            return;
        var (min, max) = merged.Bounds();
        _batches.Add(new Batch(MeshLibrary.Upload(merged), look, sways, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f + 1f));
    }

    private void Release()
    {
        foreach (var b in _batches)
            Raylib.UnloadMesh(b.Mesh);
        _batches.Clear();
        _members.Clear();
        _memberSet.Clear();
        _seen.Clear();
    }

    public void Dispose()
    {
        Release();
        _loose.Clear();
    }
}
