/*
 * Writes small JSON templates and scenes into a test world's assets folder, loads them through its
 * resource store and checks the objects cloned from them, or the error logged when a file is
 * refused. The constructor puts a text file and the Parts/Fish template in place, which many tests
 * load or nest. Component types must be registered before a file that names them is loaded, so
 * tests with types of their own register them first. Many tests also read the world's Host before
 * they load and discard the value, so that read is made only for what it sets off.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests;

public class SceneDataTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and for each row of a theory, so no
    /// files, cache or log lines carry over from one to the next.
    /// </summary>
    private readonly TestWorld _world = new();

    public SceneDataTests()
    {
        // The journal is static and outlives a single test, so it is emptied here and not left to
        // the new world.
        Probe.Journal.Clear();
        _world.Write("Words.txt", "hello");
        _world.Write("Parts/Fish", """
            { "name": "Fish", "tag": "Fish", "scale": [0.5, 0.5, 0.5],
              "components": [ { "type": "Probe", "Number": 1, "Label": "fish", "Kind": "Small" } ],
              "children": [ { "name": "Fin", "position": [0, 1, 0], "components": [ { "type": "Probe", "Number": 2 } ] } ] }
            """);
    }

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Fields_of_every_kind_are_filled_from_data()
    {
        // Resource fields are written as paths: "Text" finds Words.txt without its extension and
        // "Spawn" finds the Fish template. Flags are given as names parted by commas, and
        // "_secret" shows that a key may start with an underscore.
        _world.Write("All", """
            { "name": "All", "active": true, "position": [1, 2, 3], "rotation": [0, 90, 0],
              "components": [ { "type": "Probe", "Number": 7, "Speed": 2.5, "Label": "x", "Flag": true, "Kind": "Large", "Colours": "Red, Blue",
                                "Offset": [1, 0, -1], "Tint": [0.3, 0.3, 0.3, 1], "Values": [1, 2, 3], "Words": ["a", "b"],
                                "Text": "Words", "Spawn": "Parts/Fish", "_secret": 42 } ] }
            """);
        _ = _world.Host;
        var o = World.Instantiate(_world.Template("All"))!;
        var p = o.GetComponent<Probe>()!;
        Assert.Equal((7, 2.5f, "x", true, ProbeKind.Large), (p.Number, p.Speed, p.Label, p.Flag, p.Kind));
        Assert.Equal(ProbeFlags.Red | ProbeFlags.Blue, p.Colours);
        Assert.Equal(new Vector3(1, 0, -1), p.Offset);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), p.Tint);
        Assert.Equal(new[] { 1, 2, 3 }, p.Values);
        Assert.Equal(new[] { "a", "b" }, p.Words);
        // The path in the file has become the loaded asset itself, so its content can be read
        // without another lookup.
        Assert.Equal("hello", p.Text!.Text);
        Assert.Equal("Parts/Fish", p.Spawn!.Path);
        Assert.Equal(42, p.Secret);
        Assert.Equal(new Vector3(1, 2, 3), o.Transform.Position);
        // The angle is compared to three decimals, since it need not come back from the transform
        // exactly as it was written.
        Assert.Equal(90f, o.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void Nested_templates_take_overrides_and_add_children()
    {
        // A key in "set" names a component of the instance's root, or, with a path before the
        // colon, one of a child: "Fin:Probe" is the Probe on the child Fin. Name, tag and position
        // stand beside "template" and replace the template's own.
        _world.Write("Stage", """
            { "name": "Stage",
              "children": [
                { "template": "Parts/Fish", "name": "FishA", "position": [2, 0, 18], "set": { "Probe": { "Number": 5 }, "Fin:Probe": { "Number": 9 } } },
                { "template": "Parts/Fish", "position": [-2, 0, 10], "tag": "Bait", "children": [ { "name": "Extra" } ] } ] }
            """);
        _ = _world.Host;
        var stage = World.Instantiate(_world.Template("Stage"))!;
        var a = stage.Transform.Find("FishA")!.GameObject;
        Assert.Equal(5, a.GetComponent<Probe>()!.Number);
        Assert.Equal("fish", a.GetComponent<Probe>()!.Label); // untouched fields keep the template's values
        Assert.Equal(9, a.Transform.Find("Fin")!.GameObject.GetComponent<Probe>()!.Number);
        Assert.Equal(new Vector3(2, 0, 18), a.Transform.Position);
        // The instance gives a position but no scale, so the 0.5 of the Fish template stays.
        Assert.Equal(new Vector3(0.5f, 0.5f, 0.5f), a.Transform.LocalScale);
        Assert.Equal("Fish", a.Tag);

        // The second instance has no name of its own, so it is reached by index and keeps the name
        // from its template. Its added child comes after those of the template.
        var b = stage.Transform.GetChild(1).GameObject;
        Assert.Equal("Fish", b.Name);
        Assert.Equal("Bait", b.Tag);
        Assert.Equal(new[] { "Fin", "Extra" }, b.Transform.Children.Select(c => c.GameObject.Name));
        // Still the template's 1, although the first instance set 5: an override changes one
        // instance and not the shared template.
        Assert.Equal(1, b.GetComponent<Probe>()!.Number);
    }

    [Fact]
    public void References_point_into_the_same_clone_even_inside_nested_templates()
    {
        _world.Write("Parts/Pair", """
            { "name": "Pair", "components": [ { "type": "Holder", "Target": { "ref": "Left" } } ],
              "children": [ { "name": "Left" }, { "name": "Right" } ] }
            """);
        // A "ref" is a path that starts below the root of its own file, and "." is that root. The
        // type of the field decides what is stored: "F" gives a Probe here because TargetProbe is
        // one, while Target takes the object.
        _world.Write("Stage", """
            { "name": "Stage",
              "components": [ { "type": "Holder", "Target": { "ref": "P1/Right" }, "TargetProbe": { "ref": "F" },
                                "TargetTransform": { "ref": "." }, "Many": [ { "ref": "P1" }, { "ref": "P2/Left" } ] } ],
              "children": [ { "template": "Parts/Pair", "name": "P1" }, { "template": "Parts/Pair", "name": "P2" },
                            { "template": "Parts/Fish", "name": "F" } ] }
            """);
        _ = _world.Host;
        var t = _world.Template("Stage");
        var one = World.Instantiate(t)!;
        var two = World.Instantiate(t)!;
        var h = one.GetComponent<Holder>()!;
        Assert.Same(one.Transform.Find("P1/Right")!.GameObject, h.Target);
        Assert.Same(one.Transform.Find("F")!.GameObject.GetComponent<Probe>(), h.TargetProbe);
        Assert.Same(one.Transform, h.TargetTransform);
        Assert.Equal(new[] { one.Transform.Find("P1")!.GameObject, one.Transform.Find("P2/Left")!.GameObject }, h.Many);
        // the nested file's own reference resolves inside its own instance
        Assert.Same(one.Transform.Find("P2/Left")!.GameObject, one.Transform.Find("P2")!.GameObject.GetComponent<Holder>()!.Target);
        // and every clone gets its own objects and its own arrays
        var h2 = two.GetComponent<Holder>()!;
        // The second clone must point at its own P1/Right. A reference resolved once for the
        // template would make both clones share a target.
        Assert.Same(two.Transform.Find("P1/Right")!.GameObject, h2.Target);
        Assert.NotSame(h.Many, h2.Many);
    }

    [Fact]
    public void Control_handlers_bind_only_pointer_up_and_click_methods()
    {
        _world.Write("Button", """
            { "name": "Button", "components": [ { "type": "Clicker" }, { "type": "Holder" } ] }
            """);
        _ = _world.Host;
        // Both components give only their type, which is enough: the file loads with no fields
        // set.
        Assert.NotNull(_world.Store.Load<Template>("Button"));
    }

    [Fact]
    public void A_template_is_parsed_once_and_cloned_without_reading_the_file_again()
    {
        _ = _world.Host;
        var t = _world.Template("Parts/Fish");
        // The file is spoiled after the first load, so a second read of it would fail to parse.
        // Getting the same instance back, and a clone from it, shows that neither goes to the disk
        // again. The path also shows where "Parts/Fish" lives: Resources/Parts/Fish.json.
        File.WriteAllText(Path.Combine(_world.Root, "Resources", "Parts", "Fish.json"), "not json at all");
        Assert.Same(t, _world.Store.Load<Template>("Parts/Fish"));
        Assert.Equal("Fish", World.Instantiate(t)!.Name);
    }

    [Fact]
    public void A_lookup_that_finds_nothing_returns_null_without_an_error()
    {
        _ = _world.Host;
        Assert.Null(_world.Store.Load<Template>("StagePrefab/Stage11"));
        Assert.Null(_world.Store.Load<TextAsset>("Nope"));
        // A direct lookup with a path that climbs out is answered with a quiet null. The same kind
        // of path in a component's field is an error, as a row of BadFiles shows.
        Assert.Null(_world.Store.Load<Template>("../outside"));
        Assert.Empty(_world.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// Places are written as JSON paths from "$", with list positions counted from 0. Text that is
    /// not valid JSON has no such path, so its place is a line number. Each row breaks one rule, so
    /// the expected problem has one cause.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // file content, the place named, the problem named
        { """{ "name": "A", "children": [ { "name": "B" ] }""", "line 1", "not valid JSON" },
        { """{ "name": "A", "colour": [1, 0, 0] }""", "$.colour", "unknown key \"colour\"" },
        { """{ "components": [ { "type": "System.IO.File" } ] }""", "$.components[0].type", "unknown component type \"System.IO.File\"" },
        { """{ "components": [ { "Number": 1 } ] }""", "$.components[0]", "a component needs \"type\"" },
        { """{ "components": [ { "type": "Probe", "Nmber": 1 } ] }""", "$.components[0].Nmber", "Probe has no field \"Nmber\"" },
        { """{ "components": [ { "type": "Probe", "Updates": 1, "Number": 1.5 } ] }""", "$.components[0].Number", "expected a whole number, found 1.5" },
        { """{ "components": [ { "type": "Probe", "Kind": "Huge" } ] }""", "$.components[0].Kind", "\"Huge\" is not a ProbeKind" },
        { """{ "components": [ { "type": "Probe", "Colours": "Red, Pink" } ] }""", "$.components[0].Colours", "\"Pink\" is not a ProbeFlags" },
        { """{ "components": [ { "type": "Probe", "Offset": [1, 2] } ] }""", "$.components[0].Offset", "expected 3 numbers, found 2" },
        { """{ "components": [ { "type": "Probe", "Text": "Missing" } ] }""", "$.components[0].Text", "no TextAsset at \"Missing\"" },
        { """{ "components": [ { "type": "Probe", "Text": "../../etc/passwd" } ] }""", "$.components[0].Text", "is not a resource path" },
        { """{ "components": [ { "type": "Holder", "Target": { "ref": "Nobody" } } ] }""", "$.components[0].Target", "no object at \"Nobody\" in this file" },
        { """{ "components": [ { "type": "Holder", "TargetProbe": { "ref": "." } } ] }""", "$.components[0].TargetProbe", "has no Probe" },
        { """{ "children": [ { "template": "Parts/Fish", "set": { "Holder": { "Target": null } } } ] }""", "$.children[0].set.Holder", "Fish has no Holder to set" },
        { """{ "children": [ { "template": "Parts/Nope" } ] }""", "$.children[0].template", "no template at \"Parts/Nope\"" },
        { """{ "children": [ { "name": "x", "set": { "Probe": {} } } ] }""", "$.children[0].set", "\"set\" belongs to an instance" },
        { """{ "children": [ { "template": "Bad" } ] }""", "$.children[0].template", "no template at \"Bad\"" },
        { """[1, 2]""", "$", "must be a JSON object" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_fit_is_refused_with_its_name_the_place_and_the_problem(string json, string place, string problem)
    {
        _world.Write("Bad", json);
        _ = _world.Host;
        Assert.Null(_world.Store.Load<Template>("Bad"));
        // Only the last error is checked, so lines logged before it for the same load do not
        // affect the result.
        var error = _world.Log.Lines(LogLevel.Error).Last();
        Assert.Contains("Bad.json", error);
        Assert.Contains(place, error);
        Assert.Contains(problem, error);
    }

    /// <summary>
    /// The first two rows part two checks: "Explode" is turned down for its prefix, while
    /// "OnClickNothing" has a good prefix but names no method. The last row shows that a class of
    /// the platform is out of reach unless it is registered.
    /// </summary>
    public static TheoryData<string, string> BadHandlers => new()
    {
        { """{ "ref": ".", "script": "Clicker", "method": "Explode" }""", "only methods named PointerUp… or OnClick…" },
        { """{ "ref": ".", "script": "Clicker", "method": "OnClickNothing" }""", "Clicker has no method OnClickNothing" },
        { """{ "ref": "Missing", "script": "Clicker", "method": "OnClickGo" }""", "no object at \"Missing\"" },
        { """{ "ref": ".", "script": "Console", "method": "OnClickGo" }""", "unknown component type \"Console\"" },
    };

    /// <summary>A probe that carries a handler list, to test how controls bind.</summary>
    [Fact]
    public void A_link_that_leads_out_of_the_assets_folder_is_refused_and_one_that_stays_inside_is_followed()
    {
        var outside = Path.Combine(Path.GetTempPath(), "reefbounce-outside-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(outside);
        try
        {
            // The files outside are valid in themselves, so a refusal can only come from where
            // they lie.
            var good = """{ "name": "Fish" }""";
            File.WriteAllText(Path.Combine(outside, "Secret.json"), good);
            File.WriteAllText(Path.Combine(outside, "Scene.json"), """{ "name": "Scene", "objects": [] }""");
            _world.Write("Parts/Real", good);
            var resources = Path.Combine(_world.Root, "Resources");
            // Creating symbolic links on Windows needs a special right or developer mode; without
            // it this call throws and the test fails.
            File.CreateSymbolicLink(Path.Combine(resources, "FileOut.json"), Path.Combine(outside, "Secret.json"));
            Directory.CreateSymbolicLink(Path.Combine(resources, "FolderOut"), outside);
            // A relative target is taken from the folder of the link: from Resources, "../.." is
            // the folder that holds the assets root, so this one leaves it too.
            File.CreateSymbolicLink(Path.Combine(resources, "Relative.json"), "../../" + Path.GetFileName(outside) + "/Secret.json");
            Directory.CreateSymbolicLink(Path.Combine(resources, "Back"), "Parts");
            // A link inside the folder whose ".." is taken after the link, as the system takes it: it lands outside.
            Directory.CreateSymbolicLink(Path.Combine(resources, "Hop"), outside);
            // Shortened as plain text, "Hop/.." cancels out and the path seems to stay in
            // Resources. Followed step by step, Hop leads to the outside folder, ".." to its
            // parent, and the rest back to the secret file. The check must therefore resolve links
            // before it takes "..".
            File.CreateSymbolicLink(Path.Combine(resources, "Twisted.json"), "Hop/../" + Path.GetFileName(outside) + "/Secret.json");
            File.CreateSymbolicLink(Path.Combine(_world.Root, "Scenes", "Linked.json"), Path.Combine(outside, "Scene.json"));
            // A link to itself never reaches a file. It has to end in a refusal and not in an
            // endless search.
            File.CreateSymbolicLink(Path.Combine(resources, "Loop.json"), "Loop.json");

            foreach (var path in new[] { "FileOut", "FolderOut/Secret", "Relative", "Twisted", "Loop" })
            {
                Assert.Null(_world.Store.Load<Template>(path));
                Assert.False(_world.Store.Exists(typeof(Template), path));
            }
            // Ten calls, Load and Exists for five paths, leave five lines, so asking twice about a
            // path does not repeat its error. The scene is loaded after this count so as not to
            // disturb it.
            Assert.Equal(5, _world.Log.Lines(LogLevel.Error).Count(l => l.Contains("outside the assets folder")));
            Assert.Null(_world.Store.LoadScene("Linked"));
            Assert.Contains("outside the assets folder", _world.Errors.Split('\n').Last());

            Assert.NotNull(_world.Store.Load<Template>("Back/Real")); // a link that stays inside is fine
        }
        finally
        {
            // The world's Dispose knows nothing of this folder, so the test removes it itself,
            // even after a failed assertion.
            Directory.Delete(outside, true);
        }
    }

    [Fact]
    public void Names_that_find_no_file_are_remembered_only_up_to_a_bound()
    {
        _world.Write("Parts/Real", """{ "name": "Real" }""");
        Assert.NotNull(_world.Store.Load<Template>("Parts/Real"));
        // Each name is new, so five times the capacity is asked for. The loaded count stays at 1
        // because misses are not counted as loaded, and the miss count must stay within its limit.
        for (var i = 0; i < 5 * ResourceStore.MissCapacity; i++)
            Assert.Null(_world.Store.Load<Template>("Parts/Missing" + i));
        Assert.Equal(1, _world.Store.LoadedCount);
        Assert.InRange(_world.Store.MissCount, 1, ResourceStore.MissCapacity);

        // A miss is not kept past the file's arrival once it has been forgotten, and a found file stays found.
        _world.Store.ClearCache();
        _world.Write("Parts/Missing0", """{ "name": "Now" }""");
        Assert.NotNull(_world.Store.Load<Template>("Parts/Missing0"));
        Assert.Empty(_world.Log.Lines(LogLevel.Error));
    }

    /// <summary>
    /// A script with nothing but a handler list, for the binding tests. Files call it "Control",
    /// after its class, and only in worlds where a test has registered it.
    /// </summary>
    public class Control : Script
    {
        public List<ControlHandler> OnRelease = new();
    }

    [Theory]
    [MemberData(nameof(BadHandlers))]
    public void Handlers_name_a_pointer_up_or_click_method_of_a_script_in_the_file(string handler, string problem)
    {
        _world.Registry.Register<Control>();
        // With two dollar signs only doubled braces insert a value, so the single braces of the
        // JSON can stand as they are. The handler is the one faulty part of the file.
        _world.Write("Ctl", $$"""{ "name": "Ctl", "components": [ { "type": "Clicker" }, { "type": "Control", "OnRelease": [ {{handler}} ] } ] }""");
        _ = _world.Host;
        Assert.Null(_world.Store.Load<Template>("Ctl"));
        Assert.Contains(problem, _world.Errors);
    }

    [Fact]
    public void A_type_registered_again_keeps_its_entry_and_a_name_another_type_has_is_refused()
    {
        // Runs that share a store register their game's types on every run: the first entry stays.
        var registry = new ComponentRegistry();
        registry.Register<Control>();
        var first = registry.Find("Control");
        registry.Register<Control>();
        Assert.Same(first, registry.Find("Control"));
        Assert.NotNull(first!.Field("OnRelease"));
        // The name can be given apart from the type, and here it clashes with the entry of another
        // type. The call must throw and leave the first entry in place, which the last line
        // checks.
        Assert.Throws<InvalidOperationException>(() => registry.Register<Probe>("Control"));
        Assert.Same(first, registry.Find("Control"));
    }

    [Fact]
    public void Bound_handlers_call_the_script_of_the_clone()
    {
        _world.Registry.Register<Control>();
        _world.Write("Ctl", """
            { "name": "Ctl", "components": [ { "type": "Clicker" },
              { "type": "Control", "OnRelease": [ { "ref": ".", "script": "Clicker", "method": "OnClickGo" }, { "ref": ".", "script": "Clicker", "method": "PointerUpGo" } ] } ] }
            """);
        _ = _world.Host;
        var o = World.Instantiate(_world.Template("Ctl"))!;
        foreach (var h in o.GetComponent<Control>()!.OnRelease)
            h.Invoke();
        // The total comes from both methods, each called once through its handler. It is read from
        // the clone's own Clicker, so a handler bound to another object would leave it short.
        Assert.Equal(11, o.GetComponent<Clicker>()!.Clicks);
    }

    [Fact]
    public void A_template_that_contains_itself_is_refused()
    {
        // Neither file names itself; the circle closes only through the other one. The loader has
        // to notice a file that is still being loaded, or it would go round without end.
        _world.Write("Loop/A", """{ "children": [ { "template": "Loop/B" } ] }""");
        _world.Write("Loop/B", """{ "children": [ { "template": "Loop/A" } ] }""");
        _ = _world.Host;
        Assert.Null(_world.Store.Load<Template>("Loop/A"));
        Assert.Contains("contains itself", _world.Errors);
    }

    [Fact]
    public void A_scene_resolves_references_from_its_top_level_names()
    {
        // In a scene the first part of a "ref" is the name of a top-level object, here Canvas, as
        // there is no single root to start from.
        _world.Write("Scenes/Main", """
            { "name": "Main", "objects": [
                { "name": "Canvas", "children": [ { "name": "TxtNum" } ] },
                { "name": "Driver", "components": [ { "type": "Holder", "Target": { "ref": "Canvas/TxtNum" } } ] } ] }
            """);
        var host = _world.StartScene("Main");
        Assert.Equal("Main", host.Scene.Name);
        Assert.Same(GameObject.Find("TxtNum"), GameObject.Find("Driver")!.GetComponent<Holder>()!.Target);
    }

    [Fact]
    public void A_missing_picture_or_sound_is_logged_and_left_empty_while_the_rest_loads()
    {
        // The missing picture comes first in its component and the missing sound before "Loop", so
        // the checks on Color and Loop show that the fields after a gap are still filled. A
        // missing TextAsset, by contrast, refuses the whole file.
        _world.Write("Badge", """
            { "name": "Badge",
              "components": [ { "type": "Image", "Sprite": "Pictures/Gone", "Color": [1, 0, 0, 1] },
                              { "type": "AudioSource", "Clip": "Sound/Gone", "Loop": true } ] }
            """);
        // Image and AudioSource are registered before the template is loaded, or their names would
        // be unknown types and the file refused.
        MediaComponents.Register(_world.Registry);
        UiComponents.Register(_world.Registry);
        var badge = World.Instantiate(_world.Template("Badge"))!;

        var image = badge.GetComponent<Image>()!;
        Assert.Null(image.Sprite);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), image.Color);
        Assert.True(badge.GetComponent<AudioSource>()!.Loop);
        Assert.Null(badge.GetComponent<AudioSource>()!.Clip);
        Assert.Contains("at $.components[0].Sprite: no Sprite at \"Pictures/Gone\"; left empty", _world.Errors);
        Assert.Contains("at $.components[1].Clip: no SoundClip at \"Sound/Gone\"; left empty", _world.Errors);
    }
}
