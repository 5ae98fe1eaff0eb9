using System.Numerics;
using Raylib_cs;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Rendering;

/// <summary>
/// Merges the still meshes of a scene (<see cref="MeshRenderer.Static"/>: reef dressing, the stage's walls) into a
/// few big meshes in world space, one per look (detail, gloss, glow, light), so that a stage costs a handful of
/// draws rather than one per stone and weed. The merge is made again only when the set of still meshes changes
/// (a new stage); a still mesh that moves or is recoloured anyway leaves the merge and is drawn on its own.
/// What no view of the stage's cameras ever shows is left out of the merged meshes and kept in meshes of its own,
/// drawn only in the frames of a camera those views do not hold (the creature swimming out of the stage after a
/// clear), so that such a frame draws everything without a merge.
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

    /// <summary>The merged meshes with, after each look's own, what the views never show of it: what a camera outside them draws.</summary>
    private readonly List<Batch> _everything = new();

    /// <summary>What the views never show, merged, until it is sent to the GL (then null).</summary>
    private List<(int After, MeshData Merged, Look Look, bool Sways)>? _unsent;

    /// <summary>The looks a merged mesh is drawn with: everything of a renderer that is not baked into its vertices.</summary>
    public readonly record struct Look(float Grain, float Cracks, float Blotches, float Caustics, float Emissive, bool Shaded, float Gloss, bool Faceted);

    public readonly record struct Batch(Mesh Mesh, Look Look, bool Sways, Vector3 Centre, float Radius);

    /// <summary>The merged meshes this frame's camera draws: those of the views, and what they leave out when the camera is outside them.</summary>
    public IReadOnlyList<Batch> Batches => Beyond ? _everything : _batches;

    /// <summary>Is this frame's camera outside the views the merge was made for (so that it draws what they leave out too)?</summary>
    public bool Beyond { get; private set; }

    /// <summary>Changes whenever what <see cref="Batches"/> and <see cref="Trimmed"/> give changes: a kept picture of them holds while this does not.</summary>
    public int Version { get; private set; }

    /// <summary>Is the renderer drawn as part of a merged mesh (so not on its own)?</summary>
    public bool Contains(MeshRenderer r) => _memberSet.Contains(r);

    /// <summary>How many times the merge has been made (for tests and the log).</summary>
    public int Merges { get; private set; }

    /// <summary>Brings the merge up to date with the scene's live renderers.</summary>
    /// <param name="resolve">The mesh data a renderer draws and its model matrix (row vectors, world).</param>
    /// <param name="scene">The views the merge is made for are worked out from it (<see cref="EyeRegion.Of"/>); null keeps every triangle.</param>
    /// <param name="camera">The camera about to draw: one the merge's views did not foresee draws what they leave out as well.</param>
    /// <param name="aspect">The picture's width over its height.</param>
    public void Update(ListView<MeshRenderer> live, Func<MeshRenderer, (MeshData Data, Matrix4x4 Model, MeshTraits Traits)> resolve, Func<MeshRenderer, float> phase, Scene? scene, Camera camera, float aspect)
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
        {
            Rebuild(resolve, phase, scene, aspect);
            Version++;
        }
        // A camera the views did not foresee draws what they leave out as well, for as long as it stands outside them.
        var beyond = !Foresees(Eyes, camera, aspect);
        if (beyond == Beyond)
            return;
        Beyond = beyond;
        Version++;
        if (beyond)
        {
            SendLeftOut();
            var eye = camera.Transform.Position;
            Log.Info(FormattableString.Invariant($"a camera at ({eye.X:F1}, {eye.Y:F1}, {eye.Z:F1}) outside the views the still meshes were merged for ({Eyes}): drawn with what they leave out"));
        }
    }

    /// <summary>
    /// Sends what the views leave out to the GL when a camera first needs it (about a millisecond; sent ahead in every
    /// level it would hold llvmpipe's memory for it in the many that never need it).
    /// </summary>
    private void SendLeftOut()
    {
        if (_unsent == null)
            return;
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        var triangles = 0;
        // Each after the last of its look's own meshes, as a merge of everything would have them.
        for (var i = _unsent.Count - 1; i >= 0; i--)
        {
            var (after, merged, look, sways) = _unsent[i];
            _everything.Insert(after, Upload(merged, look, sways));
            triangles += merged.Indices.Count / 3;
        }
        _unsent = null;
        Log.Info(FormattableString.Invariant($"the {triangles} still triangles the views leave out sent in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms"));
    }

    /// <summary>The views the merge was made for: what none of them ever shows is left out.</summary>
    public EyeRegion Eyes { get; private set; } = EyeRegion.Anywhere;

    private static bool Foresees(EyeRegion eyes, Camera camera, float aspect)
    {
        var tan = MathF.Tan(camera.FieldOfView * Platform.Rotation.Deg2Rad * 0.5f);
        return eyes.Foresees(camera.Transform.Position, camera.Transform.Rotation, tan * aspect, tan, camera.NearClipPlane, camera.FarClipPlane);
    }

    private void Rebuild(Func<MeshRenderer, (MeshData Data, Matrix4x4 Model, MeshTraits Traits)> resolve, Func<MeshRenderer, float> phase, Scene? scene, float aspect)
    {
        var started = System.Diagnostics.Stopwatch.GetTimestamp();
        Release();
        // Worked out from the scene as it stands.
        Eyes = scene == null ? EyeRegion.Anywhere : EyeRegion.Of(scene, aspect);
        var dropped = 0;
        var kept = 0;
        _loose.RemoveWhere(r => r.IsDestroyed);
        _moved.RemoveWhere(r => r.IsDestroyed);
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
        // Baked on every core (only memory work), then uploaded in the groups' order.
        var lists = groups.ToArray();
        var chunks = new List<(MeshData Merged, bool Sways)>[lists.Length];
        var leftOut = new List<MeshData>[lists.Length];
        var counts = new (int Dropped, int Kept)[lists.Length];
        var views = Eyes;
        Parallel.For(0, lists.Length, g =>
        {
            var made = chunks[g] = new();
            var unseen = leftOut[g] = new();
            var merged = NewMerged();
            var hidden = NewMerged();
            var sways = false;
            foreach (var (r, data, model, traits) in lists[g].Value)
            {
                if (merged.VertexCount + data.VertexCount > MaxVertices && merged.VertexCount > 0)
                {
                    made.Add((merged, sways));
                    merged = NewMerged();
                    sways = false;
                }
                if (hidden.VertexCount + data.VertexCount > MaxVertices && hidden.VertexCount > 0)
                {
                    unseen.Add(hidden);
                    hidden = NewMerged();
                }
                var (d, k) = Bake(merged, data, model, traits, r, phase(r), views, hidden);
                counts[g].Dropped += d;
                counts[g].Kept += k;
                sways |= Sways(r, traits);
            }
            made.Add((merged, sways));
            unseen.Add(hidden);
        });
        _unsent = new();
        for (var g = 0; g < lists.Length; g++)
        {
            var look = lists[g].Key.Item1;
            foreach (var (merged, sways) in chunks[g])
            {
                if (merged.VertexCount > 0)
                    _batches.Add(Upload(merged, look, sways));
            }
            for (var i = _everything.Count; i < _batches.Count; i++)
                _everything.Add(_batches[i]);
            // What is left out of a group never sways (a swaying mesh keeps everything).
            foreach (var hidden in leftOut[g])
            {
                if (hidden.VertexCount > 0)
                    _unsent.Add((_everything.Count, hidden, look, false));
            }
            dropped += counts[g].Dropped;
            kept += counts[g].Kept;
        }
        Log.Info(FormattableString.Invariant($"still meshes merged into {_batches.Count} meshes in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:F1} ms: {kept} triangles, {dropped} left out as never seen from the views {Eyes}"));
    }

    private static MeshData NewMerged() => new() { Uvs2 = new List<Vector2>() };

    /// <summary>
    /// Adds a renderer's mesh in world space with its tints baked in. Of a mesh that stands still, the triangles that
    /// no view of <paramref name="eyes"/> ever shows are left out, and the vertices only they used (they go into
    /// <paramref name="leftOut"/> instead, when it is given); a swaying one keeps everything (its triangles turn as it
    /// sways). Gives the triangles left out and those added.
    /// </summary>
    internal static (int Dropped, int Kept) Bake(MeshData merged, MeshData data, Matrix4x4 model, MeshTraits traits, MeshRenderer r, float phase, EyeRegion eyes, MeshData? leftOut = null)
    {
        Matrix4x4.Invert(model, out var inverse);
        var normalMatrix = Matrix4x4.Transpose(inverse);
        var flip = model.GetDeterminant() < 0;
        var main = r.Color;
        var second = r.SecondColor;
        var sways = Sways(r, traits);
        var swayScale = new Vector3(model.M11, model.M12, model.M13).Length();
        var hidden = sways ? null : Hidden(data, model, eyes);
        // Each vertex's index in the merged mesh (and in the one of what is left out), made when a triangle there first uses it.
        var map = new int[data.VertexCount];
        Array.Fill(map, -1);
        var leftMap = leftOut == null || hidden == null ? null : new int[data.VertexCount];
        if (leftMap != null)
            Array.Fill(leftMap, -1);
        var dropped = 0;
        for (var t = 0; t < data.Indices.Count; t += 3)
        {
            var a = data.Indices[t];
            var b = flip ? data.Indices[t + 2] : data.Indices[t + 1];
            var c = flip ? data.Indices[t + 1] : data.Indices[t + 2];
            if (hidden != null && hidden[t / 3])
            {
                dropped++;
                if (leftMap != null)
                    leftOut!.Triangle(Place(a, leftOut, leftMap), Place(b, leftOut, leftMap), Place(c, leftOut, leftMap));
                continue;
            }
            merged.Triangle(Place(a, merged, map), Place(b, merged, map), Place(c, merged, map));
        }
        return (dropped, data.Indices.Count / 3 - dropped);

        int Place(int i, MeshData into, int[] map)
        {
            if (map[i] >= 0)
                return map[i];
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
            map[i] = into.Add(Vector3.Transform(p, model), n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY, data.Uvs[i], Paint.Fixed(rgb.X, rgb.Y, rgb.Z));
            var h = MathF.Max(p.Y, 0f);
            into.Uvs2!.Add(sways ? new Vector2(r.Sway * h * h * swayScale, phase + p.Y * 2.2f) : Vector2.Zero);
            return map[i];
        }
    }

    /// <summary>
    /// The mesh a huge opaque thing drawn on its own (the sea floor) is drawn with: its own mesh less the triangles no
    /// view of <see cref="Eyes"/> ever shows, made the first time and kept while the thing stays where it is. Its
    /// vertices keep their values and its triangles their order, so what shows is drawn exactly as before. One that
    /// sways or is outlined (the outline draws the back faces) is drawn whole.
    /// </summary>
    public Mesh Trimmed(MeshRenderer r, Mesh whole, MeshData data, Matrix4x4 model, MeshTraits traits)
    {
        if (Beyond || !Eyes.Bounded || r.Sway != 0f || traits.Outline || _moved.Contains(r))
            return whole;
        var known = _trimmed.TryGetValue(r, out var kept);
        if (known && kept.Whole == whole.VaoId && kept.Model == model && ReferenceEquals(kept.Eyes, Eyes))
            return kept.Mesh ?? whole;
        if (kept.Mesh is { } old)
            Raylib.UnloadMesh(old);
        // One that has moved since it was cut may go on moving: drawn whole from then on, rather than cut again every frame.
        if (known && kept.Model != model)
        {
            _trimmed.Remove(r);
            _moved.Add(r);
            return whole;
        }
        var cut = Cut(data, model, Eyes);
        Mesh? mesh = cut == null ? null : MeshLibrary.Upload(cut, keepIndices: false);
        _trimmed[r] = (whole.VaoId, model, Eyes, mesh);
        if (cut != null)
            Log.Info(FormattableString.Invariant($"{r}: {cut.Indices.Count / 3} of its {data.Indices.Count / 3} triangles drawn, the rest never seen from the views {Eyes}"));
        return mesh ?? whole;
    }

    private readonly Dictionary<MeshRenderer, (uint Whole, Matrix4x4 Model, EyeRegion Eyes, Mesh? Mesh)> _trimmed = new();
    private readonly HashSet<MeshRenderer> _moved = new();

    /// <summary>The mesh less the triangles no view ever shows (placed by <paramref name="model"/>, row vectors), its vertices as they were; null when every triangle may show.</summary>
    internal static MeshData? Cut(MeshData data, Matrix4x4 model, EyeRegion eyes)
    {
        var hidden = Hidden(data, model, eyes);
        if (hidden == null || Array.IndexOf(hidden, true) < 0)
            return null;
        var map = new int[data.VertexCount];
        Array.Fill(map, -1);
        var cut = new MeshData();
        for (var t = 0; t < data.Indices.Count; t += 3)
        {
            if (!hidden[t / 3])
                cut.Triangle(Place(data.Indices[t]), Place(data.Indices[t + 1]), Place(data.Indices[t + 2]));
        }
        return cut;

        int Place(int i)
        {
            if (map[i] < 0)
                map[i] = cut.Add(data.Positions[i], data.Normals[i], data.Uvs[i], data.Paints[i]);
            return map[i];
        }
    }

    /// <summary>
    /// For each triangle of the mesh placed by <paramref name="model"/> (row vectors, world): does no view of
    /// <paramref name="eyes"/> ever show it (seen with the winding it has in the world)? Null when the views bound nothing.
    /// </summary>
    private static bool[]? Hidden(MeshData data, Matrix4x4 model, EyeRegion eyes)
    {
        if (!eyes.Bounded)
            return null;
        var flip = model.GetDeterminant() < 0;
        var world = new Vector3[data.VertexCount];
        for (var i = 0; i < world.Length; i++)
            world[i] = Vector3.Transform(data.Positions[i], model);
        var hidden = new bool[data.Indices.Count / 3];
        for (var t = 0; t < data.Indices.Count; t += 3)
        {
            int a = data.Indices[t], b = data.Indices[t + 1], c = data.Indices[t + 2];
            hidden[t / 3] = flip ? eyes.NeverSeen(world[a], world[c], world[b]) : eyes.NeverSeen(world[a], world[b], world[c]);
        }
        return hidden;
    }

    /// <summary>Does the renderer's mesh sway once merged (the sway of a mesh that stands on its foot)?</summary>
    private static bool Sways(MeshRenderer r, MeshTraits traits) => r.Sway != 0f && traits.StandsOnOrigin;

    private static Batch Upload(MeshData merged, Look look, bool sways)
    {
        var (min, max) = merged.Bounds();
        return new Batch(MeshLibrary.Upload(merged, keepIndices: false), look, sways, (min + max) * 0.5f, Vector3.Distance(min, max) * 0.5f + 1f);
    }

    private void Release()
    {
        // Every merged mesh is in the list of everything, once sent.
        foreach (var b in _everything)
            Raylib.UnloadMesh(b.Mesh);
        _everything.Clear();
        _unsent = null;
        Beyond = false;
        foreach (var (_, _, _, mesh) in _trimmed.Values)
        {
            if (mesh is { } m)
                Raylib.UnloadMesh(m);
        }
        _trimmed.Clear();
        _batches.Clear();
        _members.Clear();
        _memberSet.Clear();
        _seen.Clear();
    }

    public void Dispose()
    {
        Release();
        _loose.Clear();
        _moved.Clear();
    }
}
