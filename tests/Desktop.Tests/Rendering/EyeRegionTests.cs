using System.Numerics;
using ReefBounce.Desktop.Rendering;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests.Rendering;

/// <summary>
/// The still meshes leave out the triangles no camera of the scene can ever draw: those that face away from every eye
/// of a view or lie outside it. A small box of eyes and a few triangles show the rule; the real stages show that the
/// views worked out from their data hold every camera of the play.
/// </summary>
public class EyeRegionTests
{
    /// <summary>Eyes anywhere in x −1..1, y 4..6, z −1..1 (grown by the margin), looking along +z, half angles of tangent 0.5.</summary>
    private static readonly EyeRegion.View Ahead = new(new Vector3(-1f, 4f, -1f), new Vector3(1f, 6f, 1f), Quaternion.Identity, 0.5f, 0.5f, 0.3f, 100f);

    private static readonly EyeRegion Eyes = new(new[] { Ahead });

    /// <summary>The grown box's largest x: an eye can stand there.</summary>
    private const float EdgeX = 1f + EyeRegion.Margin;

    public static TheoryData<string, Vector3, Vector3, Vector3, bool> Triangles => new()
    {
        // Counter-clockwise from the outside: (b − a) × (c − a) points out.
        { "ahead, facing the eyes", new(0, 5, 10), new(0, 6, 10), new(1, 5, 10), false },
        { "ahead, facing away", new(0, 5, 10), new(1, 5, 10), new(0, 6, 10), true },
        { "facing +x on the plane through the box's edge", new(EdgeX, 5, 10), new(EdgeX, 6, 10), new(EdgeX, 5, 11), false },
        { "facing +x just past the box's edge", new(EdgeX + 0.01f, 5, 10), new(EdgeX + 0.01f, 6, 10), new(EdgeX + 0.01f, 5, 11), true },
        { "behind every eye, facing them", new(0, 5, -5), new(1, 5, -5), new(0, 6, -5), true },
        { "far beside the view, facing the eyes", new(20, 5, 10), new(20, 6, 10), new(21, 5, 10), true },
        { "across the side of the view", new(5, 5, 10), new(5, 6, 10), new(9, 5, 10), false },
        { "beyond the far plane", new(0, 5, 150), new(0, 6, 150), new(1, 5, 150), true },
        { "no area", new(0, 5, 10), new(1, 5, 10), new(2, 5, 10), false },
    };

    [Theory]
    [MemberData(nameof(Triangles))]
    public void A_triangle_is_left_out_only_when_no_eye_of_the_view_can_draw_it(string name, Vector3 a, Vector3 b, Vector3 c, bool left)
    {
        Assert.True(Eyes.NeverSeen(a, b, c) == left, name);
        Assert.False(EyeRegion.Anywhere.NeverSeen(a, b, c), name + ", with no bound on the eyes");
    }

    [Fact]
    public void A_triangle_one_view_cannot_draw_but_another_can_is_kept()
    {
        var behind = new EyeRegion.View(new Vector3(-1f, 4f, 20f), new Vector3(1f, 6f, 22f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI), 0.5f, 0.5f, 0.3f, 100f);
        var both = new EyeRegion(new[] { Ahead, behind });
        // Faces +z, away from the eyes in front of it, towards the ones behind it that look back.
        Vector3 a = new(0, 5, 10), b = new(1, 5, 10), c = new(0, 6, 10);
        Assert.True(Eyes.NeverSeen(a, b, c));
        Assert.False(both.NeverSeen(a, b, c));
    }

    public static TheoryData<string, Vector3, Quaternion, float, float, bool> Cameras => new()
    {
        { "in the box", new(0.5f, 5f, 0f), Quaternion.Identity, 0.5f, 100f, true },
        { "on the grown edge", new(EdgeX, 5f, 0f), Quaternion.Identity, 0.5f, 100f, true },
        { "outside the box", new(EdgeX + 0.1f, 5f, 0f), Quaternion.Identity, 0.5f, 100f, false },
        { "turned", new(0f, 5f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f), 0.5f, 100f, false },
        { "wider", new(0f, 5f, 0f), Quaternion.Identity, 0.6f, 100f, false },
        { "farther", new(0f, 5f, 0f), Quaternion.Identity, 0.5f, 200f, false },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void A_camera_is_foreseen_only_inside_a_view_turned_the_same_way_and_seeing_no_more(string name, Vector3 eye, Quaternion rotation, float tan, float far, bool foreseen)
    {
        Assert.True(Eyes.Foresees(eye, rotation, tan, tan, 0.3f, far) == foreseen, name);
        Assert.True(EyeRegion.Anywhere.Foresees(eye, rotation, tan, tan, 0.3f, far), name + ", with no bound on the eyes");
    }

    [Fact]
    public void A_merged_mesh_leaves_out_what_no_eye_sees_and_the_vertices_only_that_used()
    {
        // A unit box 10 ahead of the eyes, below them: its far face (+z) and its bottom (−y) face away from every eye.
        var box = Models.Box();
        var model = Matrix4x4.CreateTranslation(0f, 0f, 10f);
        var merged = new MeshData { Uvs2 = new List<Vector2>() };
        var (dropped, kept) = StaticBatcher.Bake(merged, box, model, MeshLibrary.Traits("Box"), new MeshRenderer(), 0f, Eyes);

        Assert.Equal((4, 8), (dropped, kept));
        Assert.Equal(16, merged.VertexCount);
        Assert.Equal(16, merged.Uvs2!.Count);
        Assert.Equal(24, merged.Indices.Count);
        Assert.All(merged.Indices, i => Assert.InRange(i, 0, merged.VertexCount - 1));
        for (var i = 0; i < merged.Indices.Count; i += 3)
        {
            var n = Vector3.Cross(merged.Positions[merged.Indices[i + 1]] - merged.Positions[merged.Indices[i]], merged.Positions[merged.Indices[i + 2]] - merged.Positions[merged.Indices[i]]);
            Assert.False(n.Z > 0.5f * n.Length() || n.Y < -0.5f * n.Length(), "a face turned away from every eye is left out");
        }

        var whole = new MeshData { Uvs2 = new List<Vector2>() };
        Assert.Equal((0, 12), StaticBatcher.Bake(whole, box, model, MeshLibrary.Traits("Box"), new MeshRenderer(), 0f, EyeRegion.Anywhere));
        Assert.Equal(box.VertexCount, whole.VertexCount);
    }

    [Fact]
    public void What_a_merged_mesh_leaves_out_is_kept_apart_so_that_both_together_draw_the_whole_mesh()
    {
        // Turned and mirrored, so that the windings are flipped in the world: both parts must keep the world's winding.
        var box = Models.Box();
        var model = Matrix4x4.CreateScale(-1f, 1f, 1f) * Matrix4x4.CreateRotationY(0.3f) * Matrix4x4.CreateTranslation(0.5f, 0f, 10f);
        var traits = MeshLibrary.Traits("Box");
        var renderer = new MeshRenderer { Color = new Platform.Color(0.8f, 0.5f, 0.2f, 1f) };
        var kept = new MeshData { Uvs2 = new List<Vector2>() };
        var left = new MeshData { Uvs2 = new List<Vector2>() };
        var (dropped, added) = StaticBatcher.Bake(kept, box, model, traits, renderer, 0f, Eyes, left);
        var whole = new MeshData { Uvs2 = new List<Vector2>() };
        StaticBatcher.Bake(whole, box, model, traits, renderer, 0f, EyeRegion.Anywhere);

        Assert.True(dropped > 0 && added > 0, $"{dropped} left out, {added} kept");
        Assert.Equal((added, dropped), (kept.Indices.Count / 3, left.Indices.Count / 3));
        Assert.Equal(left.VertexCount, left.Uvs2!.Count);
        // Each triangle of the whole mesh, with its corners' values in its winding's order, is in exactly one of the parts,
        // and each part keeps the whole's order.
        var all = Triangles(whole);
        var mine = Triangles(kept);
        var theirs = Triangles(left);
        Assert.Equal(all.Count, mine.Count + theirs.Count);
        Assert.Equal(all.Where(mine.Contains), mine);
        Assert.Equal(all.Where(theirs.Contains), theirs);
        Assert.Empty(mine.Intersect(theirs));
        Assert.All(theirs, t => Assert.True(Eyes.NeverSeen(t.A.Position, t.B.Position, t.C.Position)));
        Assert.All(mine, t => Assert.False(Eyes.NeverSeen(t.A.Position, t.B.Position, t.C.Position)));

        static List<(Corner A, Corner B, Corner C)> Triangles(MeshData m) =>
            Enumerable.Range(0, m.Indices.Count / 3).Select(t => (Of(m, m.Indices[t * 3]), Of(m, m.Indices[t * 3 + 1]), Of(m, m.Indices[t * 3 + 2]))).ToList();

        static Corner Of(MeshData m, int i) => new(m.Positions[i], m.Normals[i], m.Uvs[i], m.Paints[i], m.Uvs2![i]);
    }

    private readonly record struct Corner(Vector3 Position, Vector3 Normal, Vector2 Uv, Paint Paint, Vector2 Sway);

    [Fact]
    public void A_swaying_mesh_keeps_every_triangle()
    {
        var weed = MeshLibrary.Build("Seaweed", 0);
        var model = Matrix4x4.CreateTranslation(0f, 0f, 10f);
        var merged = new MeshData { Uvs2 = new List<Vector2>() };
        var (dropped, kept) = StaticBatcher.Bake(merged, weed, model, MeshLibrary.Traits("Seaweed"), new MeshRenderer { Sway = 0.3f }, 0f, Eyes);
        Assert.Equal((0, weed.Indices.Count / 3), (dropped, kept));
    }

    [Fact]
    public void A_cut_huge_mesh_keeps_its_vertices_as_they_were_and_its_triangles_in_order()
    {
        // Four quads facing up along z: the first lies behind every eye, the others ahead, in the view.
        var strip = new MeshData();
        foreach (var z in new[] { -20f, 10f, 20f, 30f })
        {
            var k = strip.VertexCount;
            strip.Add(new Vector3(-1f, 0f, z), Vector3.UnitY, new Vector2(0, z), Paint.Main);
            strip.Add(new Vector3(-1f, 0f, z + 10f), Vector3.UnitY, new Vector2(0, z + 10f), Paint.Second);
            strip.Add(new Vector3(1f, 0f, z + 10f), Vector3.UnitY, new Vector2(1, z + 10f), Paint.Main);
            strip.Add(new Vector3(1f, 0f, z), Vector3.UnitY, new Vector2(1, z), Paint.Second);
            strip.Quad(k, k + 1, k + 2, k + 3);
        }
        var down = new EyeRegion(new[] { Ahead with { Rotation = Platform.Rotation.Euler(10f, 0f, 0f) } });

        var cut = StaticBatcher.Cut(strip, Matrix4x4.Identity, down);

        Assert.NotNull(cut);
        Assert.Equal(strip.Indices.Count - 6, cut!.Indices.Count);
        for (var i = 0; i < cut.Indices.Count; i++)
        {
            var from = strip.Indices[i + 6];
            var to = cut.Indices[i];
            Assert.Equal((strip.Positions[from], strip.Normals[from], strip.Uvs[from], strip.Paints[from]), (cut.Positions[to], cut.Normals[to], cut.Uvs[to], cut.Paints[to]));
        }
        Assert.Equal(strip.VertexCount - 4, cut.VertexCount);
        Assert.Null(StaticBatcher.Cut(strip, Matrix4x4.CreateTranslation(0f, 0f, 30f), down));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(9)]
    [InlineData(10)]
    public void Every_camera_of_a_stage_played_to_its_end_and_on_behind_a_failure_is_one_its_views_foresee(int stage)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt("NowLevel", stage);
        store.SetInt("StageNum", stage);
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook(), Preferences = store }, Program.FirstScene);
        host.RunFrames(2);
        var input = host.Run.Input;
        var aspect = input.ScreenWidth / input.ScreenHeight;
        var eyes = EyeRegion.Of(host.Scene, aspect);
        Assert.True(eyes.Bounded, eyes.ToString());

        var tracker = new InputCollector();
        Assert.True(Autoplay.TapTheCreature(tracker, Letterbox.Fit(540, 960), input, host.Run.LogBook));
        host.Step(tracker.TakeFrame());
        var frames = 0;
        var ended = -1;
        // Through the play and on behind the result panel for as long again: only a creature that cleared the level
        // swims out of the stage (its camera then draws what the views leave out, see StaticBatcher).
        for (; frames < 1200 && (ended < 0 || frames < ended + 600); frames++)
        {
            var mode = GlobalDataScript.GameMode;
            if (ended < 0 && mode != GlobalDataScript.E_GAME_MODE.PLAY)
                ended = frames;
            if (mode == GlobalDataScript.E_GAME_MODE.CLEAR)
                break;
            var camera = Camera.Current!;
            var tan = MathF.Tan(camera.FieldOfView * Platform.Rotation.Deg2Rad * 0.5f);
            Assert.True(eyes.Foresees(camera.Transform.Position, camera.Transform.Rotation, tan * aspect, tan, camera.NearClipPlane, camera.FarClipPlane),
                $"frame {frames} ({mode}): the camera at {camera.Transform.Position} is outside {eyes}");
            host.Step();
        }
        Assert.True(ended > 30, "the creature swam");
        Assert.Empty(host.Run.LogBook.Lines(LogLevel.Error));
    }
}
