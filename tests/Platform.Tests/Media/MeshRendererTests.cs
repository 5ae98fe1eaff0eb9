/*
 * Checks what a mesh renderer takes from template data, how its matrix is built, how animation
 * recolours it, and which renderers the scene's system lists for drawing. Most tests write a small
 * template, instantiate it after a first host step and read the component or the error log. The
 * last test leaves the test world aside and scans the game's real resource files, so a misspelt
 * mesh name in the data fails here.
 */
using System.Numerics;
using System.Text.Json;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

public class MeshRendererTests : IDisposable
{
    private readonly TestWorld _world = new();

    public MeshRendererTests()
    {
        MediaComponents.Register(_world.Registry);
        _world.Registry.Register<TintedMesh>();
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Looked up anew at each use, so it follows the scene. A scene without the renderer system
    /// counts as an empty list, so callers need no null check.
    /// </summary>
    private IReadOnlyList<MeshRenderer> Live => (IReadOnlyList<MeshRenderer>?)Host.Scene.FindSystem<MeshRendererSystem>()?.Live ?? Array.Empty<MeshRenderer>();

    [Fact]
    public void A_template_sets_every_look_of_its_mesh_and_the_mesh_is_sized_then_turned_then_placed()
    {
        _world.Write("Gate", """
            { "name": "Gate", "components": [ { "type": "MeshRenderer", "Mesh": "GoalGate", "Size": [2, 4, 6], "Offset": [0, 1, 0],
                "Rotation": [0, 90, 0], "Color": [1, 0.5, 0.25, 0.75], "SecondColor": [0, 1, 0, 1], "Emissive": 0.4, "Shaded": false,
                "Gloss": 0.9, "Shadow": 1.5, "Sway": 0.2, "Variant": 3, "Static": true } ] }
            """);
        Host.Step();
        var r = World.Instantiate(_world.Template("Gate"))!.GetComponent<MeshRenderer>()!;

        Assert.Equal(("GoalGate", new Vector3(2, 4, 6), new Vector3(0, 1, 0), new Vector3(0, 90, 0)), (r.Mesh, r.Size, r.Offset, r.Rotation));
        Assert.Equal((new Color(1, 0.5f, 0.25f, 0.75f), new Color(0, 1, 0, 1)), (r.Color, r.SecondColor));
        Assert.Equal((0.4f, false, 0.9f, 1.5f, 0.2f, 3, true), (r.Emissive, r.Shaded, r.Gloss, r.Shadow, r.Sway, r.Variant, r.Static));
        Assert.True(r.HasKnownMesh);
        // The unit cube's +x corner: stretched to 2 wide (x = 1), turned a quarter about y (+x goes to −z), lifted by 1.
        var corner = Vector3.Transform(new Vector3(0.5f, 0.5f, 0), r.MeshMatrix);
        // Step by step the corner (0.5, 0.5, 0) becomes (1, 2, 0) by size, (0, 2, −1) by the turn
        // and (0, 3, −1) by the offset. Turning before sizing would end at (0, 3, −3). The
        // tolerance takes up the rounding of the quarter turn.
        Assert.True(Vector3.Distance(new Vector3(0, 3, -1), corner) < 1e-5f, corner.ToString());
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void Defaults_draw_a_white_lit_unit_box()
    {
        Host.Step();
        var r = new GameObject("Thing").AddComponent<MeshRenderer>();
        Assert.Equal(("Box", Vector3.One, Color.White, true, false), (r.Mesh, r.Size, r.Color, r.Shaded, r.Static));
        // Size one, no turn and no offset must give exactly the identity, so no tolerance is used.
        Assert.Equal(Matrix4x4.Identity, r.MeshMatrix);
    }

    [Fact]
    public void A_colour_track_recolours_the_mesh_it_names()
    {
        _world.Write("Anim/Blink.controller.json", """{ "states": { "blink": { "clip": "Anim/Blink" } } }""");
        // The track's path starts at the object that carries the player, so "Body/Model" finds the
        // renderer two levels below "Creature".
        _world.Write("Anim/Blink.clip.json", """
            { "tracks": [ { "path": "Body/Model", "property": "color", "keys": [ { "time": 0, "value": [1, 1, 1, 1] }, { "time": 1, "value": [1, 0, 0, 0.5] } ] } ] }
            """);
        _world.Write("Creature", """
            { "name": "Creature", "components": [ { "type": "AnimationPlayer", "Controller": "Anim/Blink" } ],
              "children": [ { "name": "Body", "children": [ { "name": "Model", "components": [
                { "type": "MeshRenderer", "Mesh": "Creature3", "SecondColor": [0, 0, 1, 1] } ] } ] } ] }
            """);
        Host.FrameTime = 0.5f;
        Host.Step();
        var root = World.Instantiate(_world.Template("Creature"))!;
        var r = root.Transform.Find("Body/Model")!.GameObject.GetComponent<MeshRenderer>()!;
        Host.RunFrames(2);
        // Two frames of 0.5 s bring the track to 0.5 s and not to 1 s, since the first one shows
        // time 0. Halfway from (1, 1, 1, 1) to (1, 0, 0, 0.5) is (1, 0.5, 0.5, 0.75).
        Assert.Equal(new Color(1f, 0.5f, 0.5f, 0.75f), r.Color);
        Host.RunFrames(2);
        // Two more frames run past the last key at 1 s, and the colour stays on that key's value.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), r.Color);
        Assert.Equal(new Color(0, 0, 1, 1), r.SecondColor); // the second tint is the mesh's own
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void An_unknown_mesh_is_reported_once_per_name_and_drawn_as_a_box()
    {
        _world.Write("Odd", """
            { "name": "Odd", "children": [
                { "name": "A", "components": [ { "type": "MeshRenderer", "Mesh": "Dolphin" } ] },
                { "name": "B", "components": [ { "type": "MeshRenderer", "Mesh": "Dolphin" } ] },
                { "name": "C", "components": [ { "type": "MeshRenderer", "Mesh": "Kraken" } ] },
                { "name": "D", "components": [ { "type": "MeshRenderer", "Mesh": "Rock" } ] } ] }
            """);
        Host.Step();
        World.Instantiate(_world.Template("Odd"));
        World.Instantiate(_world.Template("Odd"));

        var errors = _world.Log.Lines(LogLevel.Error).ToArray();
        // Two copies of the template hold six renderers with unknown meshes but only two different
        // names, hence two errors.
        Assert.Equal(2, errors.Length);
        Assert.Contains(errors, e => e.Contains("\"Dolphin\"") && e.Contains("box"));
        Assert.Contains(errors, e => e.Contains("\"Kraken\""));
        // The first four are A to D of the first copy. Those with an unknown mesh stay in the
        // list, which is what lets them be drawn as boxes.
        Assert.Equal(new[] { false, false, false, true }, Live.Take(4).Select(r => r.HasKnownMesh).ToArray());
    }

    [Fact]
    public void Only_live_renderers_are_listed_for_drawing_in_the_order_they_went_live()
    {
        _world.Write("Pair", """
            { "name": "Pair", "children": [
                { "name": "Shown", "components": [ { "type": "MeshRenderer", "Mesh": "Sphere" } ] },
                { "name": "Hidden", "active": false, "components": [ { "type": "MeshRenderer", "Mesh": "Cone" } ] } ] }
            """);
        Host.Step();
        var pair = World.Instantiate(_world.Template("Pair"))!;
        var shown = pair.Transform.Find("Shown")!.GameObject;
        var hidden = pair.Transform.Find("Hidden")!.GameObject;
        // Reads the list anew at each call, so the asserts below see each change at once, without
        // a host step between.
        string Names() => string.Join(",", Live.Select(r => r.Name));

        Assert.Equal("Shown", Names());
        hidden.SetActive(true);
        Assert.Equal("Shown,Hidden", Names());
        shown.GetComponent<MeshRenderer>()!.Enabled = false;
        Assert.Equal("Hidden", Names());
        pair.SetActive(false);
        Assert.Equal("", Names());
        // Shown is still disabled here, so only Hidden goes live with the parent. Shown joins when
        // it is enabled on the next line and therefore comes last: the order is that of going
        // live, not of the hierarchy.
        pair.SetActive(true);
        shown.GetComponent<MeshRenderer>()!.Enabled = true;
        Assert.Equal("Hidden,Shown", Names());
        World.Destroy(hidden);
        // A destroyed object's renderer leaves the list right away, before the step that follows;
        // the step must not change the list again.
        Assert.Equal("Shown", Names());
        Host.Step();
        Assert.Equal("Shown", Names());
    }

    [Fact]
    public void Every_mesh_the_game_data_names_is_one_the_renderer_knows()
    {
        // Relative to the resources folder a path has no drive letter, so the first colon in
        // "file:name" is the separator that the check below splits at.
        var resources = Path.Combine(AssetPaths.FindAssetsRoot(), "Resources");
        var named = new List<string>();
        foreach (var file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            Collect(doc.RootElement, Path.GetRelativePath(resources, file), named);
        }
        // Without this, a scan that found no names would pass the check below with nothing
        // checked.
        Assert.NotEmpty(named);
        var unknown = named.Where(n => !MeshRenderer.KnownMeshes.Contains(n.Split(':')[1])).ToArray();
        Assert.True(unknown.Length == 0, "unknown meshes: " + string.Join(", ", unknown));
    }

    /// <summary>Every "Mesh" of a MeshRenderer, and every "Mesh" a "set" gives one, as "file:name".</summary>
    private static void Collect(JsonElement e, string file, List<string> named)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // The kind is tested before GetString, which throws on a number or an object; a "type"
            // used for something else in the data must not end the scan.
            var isRenderer = e.TryGetProperty("type", out var type) && type.ValueKind == JsonValueKind.String && type.GetString() == "MeshRenderer";
            if (e.TryGetProperty("set", out var set) && set.ValueKind == JsonValueKind.Object)
            {
                foreach (var entry in set.EnumerateObject())
                {
                    // The key only has to end with the component's name, so one with something in
                    // front of it, such as a path to a child, counts too.
                    if (entry.Name.EndsWith("MeshRenderer") && entry.Value.TryGetProperty("Mesh", out var setMesh))
                        named.Add(file + ":" + setMesh.GetString());
                }
            }
            if (isRenderer && e.TryGetProperty("Mesh", out var mesh))
                named.Add(file + ":" + mesh.GetString());
            // Goes down into each property whether or not this object gave a name, so renderers
            // nested in children, components or other data are reached. Strings, numbers and other
            // plain values end the descent.
            foreach (var p in e.EnumerateObject())
                Collect(p.Value, file, named);
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in e.EnumerateArray())
                Collect(item, file, named);
        }
    }
}
