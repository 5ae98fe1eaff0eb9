/*
 * Checks how controller and clip files are read: what is refused, with which place and problem,
 * and which defaults fill the gaps. Two tests hand JSON text straight to AnimationFiles.Reader,
 * which uses the store only to find clips named by path. The other two write files and load them
 * through the store, where a fault becomes an error line and a null result, and where data naming
 * the faulty file is refused in turn. The constructor registers the media components and writes
 * Anim/Swim, the good clip that other texts refer to.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

public class AnimationFileTests : IDisposable
{
    private readonly TestWorld _world = new();

    public AnimationFileTests()
    {
        // Templates below name AnimationPlayer by its type name, so it has to be in the registry
        // before they are loaded.
        MediaComponents.Register(_world.Registry);
        _world.Write("Anim/Swim.clip.json", """{ "length": 1, "tracks": [ { "path": "", "property": "scale", "keys": [ { "time": 0, "value": [1, 1, 1] } ] } ] }""");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// A small clip that is accepted as it stands, for rows whose fault lies elsewhere in the
    /// controller.
    /// </summary>
    private const string Clip = """{ "length": 1, "tracks": [] }""";

    /// <summary>
    /// Wraps one track in an otherwise good controller, so its faults are reported under
    /// $.states.swim.clip. The length is fixed at 1, which is what makes a key at time 2 fall after
    /// the end. With $$ only doubled braces are filled in, so the single braces of the JSON stay as
    /// text.
    /// </summary>
    private static string Track(string property, string keys) =>
        $$"""{ "states": { "swim": { "clip": { "length": 1, "tracks": [ { "path": "Body", "property": "{{property}}", "keys": {{keys}} } ] } } } }""";

    /// <summary>A controller text, the place the problem is reported at, and a piece of the problem.</summary>
    public static TheoryData<string, string, string> Refused => new()
    {
        { """{ "states": { "swim": """, "line", "not valid JSON" },
        { """[1, 2]""", "$", "must hold an object" },
        { """{ }""", "$", "needs \"states\"" },
        { """{ "states": { } }""", "$.states", "at least one state" },
        { $$"""{ "states": { "swim": { "clip": {{Clip}} } }, "speeed": 2 }""", "$.speeed", "unknown key" },
        { $$"""{ "states": { "swim": { "clip": {{Clip}} }, "swim": { "clip": {{Clip}} } } }""", "$.states.swim", "there twice" },
        { """{ "states": { "swim": { "loop": true } } }""", "$.states.swim", "needs \"clip\"" },
        { """{ "states": { "swim": { "clip": "Anim/Missing" } } }""", "$.states.swim.clip", "no clip at \"Anim/Missing\"" },
        { """{ "states": { "swim": { "clip": "../Anim/Swim" } } }""", "$.states.swim.clip", "not a resource path" },
        { $$"""{ "states": { "swim": { "clip": {{Clip}}, "speed": -1 } } }""", "$.states.swim.speed", "below 0" },
        { $$"""{ "states": { "swim": { "clip": {{Clip}}, "loop": "yes" } } }""", "$.states.swim.loop", "true or false" },
        { $$"""{ "default": "kami", "states": { "swim": { "clip": {{Clip}} } } }""", "$.default", "no state \"kami\"" },
        { """{ "states": { "swim": { "clip": { "tracks": [] } } } }""", "$.states.swim.clip", "needs \"length\"" },
        { """{ "states": { "swim": { "clip": { "length": 0, "tracks": [] } } } }""", "$.states.swim.clip.length", "longer than 0" },
        { Track("position", """[ { "time": 2, "value": [0, 0, 0] } ]"""), "$.states.swim.clip.length", "after the end" },
        { Track("colour", """[ { "time": 0, "value": [1, 1, 1] } ]"""), "$.states.swim.clip.tracks[0].property", "not a property" },
        { Track("position", """[ ]"""), "$.states.swim.clip.tracks[0].keys", "at least one" },
        { Track("position", """[ { "time": 0.5, "value": [0, 0, 0] }, { "time": 0.25, "value": [0, 0, 0] } ]"""), "$.states.swim.clip.tracks[0].keys[1].time", "time order" },
        { Track("position", """[ { "time": -1, "value": [0, 0, 0] } ]"""), "$.states.swim.clip.tracks[0].keys[0].time", "before 0" },
        { Track("position", """[ { "time": 0, "value": [0, 0] } ]"""), "$.states.swim.clip.tracks[0].keys[0].value", "expected 3 numbers" },
        { Track("color", """[ { "time": 0, "value": [1, 1] } ]"""), "$.states.swim.clip.tracks[0].keys[0].value", "expected 3 or 4 numbers" },
        { Track("active", """[ { "time": 0, "value": 1 } ]"""), "$.states.swim.clip.tracks[0].keys[0].value", "true or false" },
        { Track("scale", """[ { "t": 0, "value": [1, 1, 1] } ]"""), "$.states.swim.clip.tracks[0].keys[0].t", "unknown key" },
        {
            """
            { "states": { "swim": { "clip": { "length": 1, "tracks": [
                { "path": "Body", "property": "scale", "keys": [ { "time": 0, "value": [1, 1, 1] } ] },
                { "path": "Body", "property": "scale", "keys": [ { "time": 1, "value": [2, 2, 2] } ] } ] } } } }
            """,
            "$.states.swim.clip.tracks[1]", "a second scale track for \"Body\""
        },
        { $$"""{ "states": { "swim": { "clip": {{Clip}} } }, "transitions": [ { "from": "swim", "to": "kami", "atEnd": true } ] }""", "$.transitions[0].to", "no state \"kami\"" },
        { $$"""{ "states": { "swim": { "clip": {{Clip}} } }, "transitions": [ { "from": "kami", "to": "swim", "atEnd": true } ] }""", "$.transitions[0].from", "no state \"kami\"" },
        { $$"""{ "states": { "swim": { "clip": {{Clip}} } }, "transitions": [ { "from": "*", "to": "swim" } ] }""", "$.transitions[0]", "needs \"atEnd\": true, a \"when\" condition" },
        {
            $$"""{ "parameters": { "Slide": false }, "states": { "swim": { "clip": {{Clip}} } }, "transitions": [ { "from": "*", "to": "swim", "when": { "Slid": true } } ] }""",
            "$.transitions[0].when.Slid", "no parameter \"Slid\""
        },
        { $$"""{ "parameters": { "Slide": 0 }, "states": { "swim": { "clip": {{Clip}} } } }""", "$.parameters.Slide", "true or false" },
    };

    /// <summary>
    /// Each row of Refused breaks one rule. The place is compared by its start, because text that
    /// is not JSON is reported by line and the row gives only the word "line"; the problem is
    /// compared by a piece, so its wording may grow around that piece.
    /// </summary>
    [Theory]
    [MemberData(nameof(Refused))]
    public void A_controller_that_does_not_fit_is_refused_with_its_place_and_problem(string json, string place, string problem)
    {
        _ = _world.Host;
        // The first argument is the file name used in reports and the one passed to Controller is
        // the resource path. The text is given directly, so no such file has to exist.
        var e = Assert.Throws<SceneDataException>(() => new AnimationFiles.Reader("Anim/Bad.controller.json", _world.Store).Controller("Anim/Bad", json));
        Assert.Equal("Anim/Bad.controller.json", e.File);
        Assert.StartsWith(place, e.Place);
        Assert.Contains(problem, e.Problem);
    }

    /// <summary>
    /// Between them the two states cover both ways to give a clip, by path and written in place,
    /// and both ways to settle loop and speed, left out and set.
    /// </summary>
    [Fact]
    public void A_good_controller_reads_with_its_defaults()
    {
        _ = _world.Host;
        var c = new AnimationFiles.Reader("Anim/Ok.controller.json", _world.Store).Controller("Anim/Ok", """
            // comments and trailing commas are fine, as in templates
            { "parameters": { "Slide": true },
              "states": { "idle": { "clip": "Anim/Swim" }, "slide": { "clip": { "tracks": [ { "property": "active", "keys": [ { "time": 0.5, "value": false } ] } ] }, "loop": true, "speed": 2 }, },
              "transitions": [ { "from": "*", "to": "slide", "when": { "Slide": true } }, { "from": "slide", "to": "idle", "atEnd": true, "when": { "Slide": false } } ] }
            """);
        Assert.Equal("idle", c.DefaultState.Name); // the first state when "default" is left out
        Assert.Equal((false, 1f), (c.DefaultState.Loop, c.DefaultState.Speed));
        // A clip named by path is the very object the store hands out, so controllers naming the
        // same path share it.
        Assert.Same(_world.Store.Load<AnimationClip>("Anim/Swim"), c.DefaultState.Clip);
        var slide = c.FindState("slide")!;
        // The clip in place gives no length, so it takes the time of its last key, 0.5.
        Assert.Equal((true, 2f, 0.5f), (slide.Loop, slide.Speed, slide.Clip.Length));
        // A track without a path gets the empty path, which drives the object that holds the
        // player.
        Assert.Equal("", slide.Clip.Tracks[0].Path);
        Assert.True(c.Parameters["Slide"]);
        // "*" is read as a null From, meaning that the transition may leave any state.
        Assert.Null(c.Transitions[0].From);
        Assert.True(c.Transitions[1].AtEnd);
    }

    [Fact]
    public void Through_the_store_a_bad_file_is_logged_with_file_place_and_problem_and_data_naming_it_is_refused()
    {
        // A chain of three files: the clip has a bad property, the controller names that clip, and
        // the template names that controller. Each is good apart from what it takes from the one
        // before.
        _world.Write("Anim/Broken.clip.json", """{ "length": 1, "tracks": [ { "property": "spin", "keys": [ { "time": 0, "value": 1 } ] } ] }""");
        _world.Write("Anim/Bad.controller.json", """{ "states": { "swim": { "clip": "Anim/Broken" } } }""");
        _world.Write("Stage", """{ "name": "Stage", "components": [ { "type": "AnimationPlayer", "Controller": "Anim/Bad" } ] }""");
        _ = _world.Host;

        Assert.Null(_world.Store.Load<AnimationController>("Anim/Bad"));
        var errors = _world.Log.Lines(LogLevel.Error).ToArray();
        // The whole end of the message is compared, including the list of properties, so a new
        // property that clips can drive changes this line too.
        Assert.Contains(errors, l => l.EndsWith("Broken.clip.json: at $.tracks[0].property: \"spin\" is not a property a clip can drive (one of position, rotation, scale, active, color, angle)"));
        Assert.Contains(errors, l => l.Contains("Bad.controller.json: at $.states.swim.clip: no clip at \"Anim/Broken\""));
        // The template is refused as a whole; it does not load with an empty Controller.
        Assert.Null(_world.Store.Load<Template>("Stage"));
        Assert.Contains("at $.components[0].Controller: no AnimationController at \"Anim/Bad\"", _world.Errors);
    }

    /// <summary>
    /// Both files answer to "Anim/Fish". The store tells them apart by the type asked for, so the
    /// template can name a controller of its own path.
    /// </summary>
    [Fact]
    public void A_controller_and_a_template_of_the_same_path_live_side_by_side()
    {
        _world.Write("Anim/Fish.controller.json", """{ "states": { "swim": { "clip": "Anim/Swim", "loop": true } } }""");
        _world.Write("Anim/Fish", """{ "name": "Fish", "components": [ { "type": "AnimationPlayer", "Controller": "Anim/Fish" } ] }""");
        _ = _world.Host;
        var fish = World.Instantiate(_world.Template("Anim/Fish"))!;
        // No frame has been stepped, so the player takes up its default state as soon as it is
        // instantiated.
        Assert.Equal("swim", fish.GetComponent<AnimationPlayer>()!.CurrentState);
        Assert.Same(_world.Store.Load<AnimationController>("Anim/Fish"), fish.GetComponent<AnimationPlayer>()!.Controller);
    }
}
