/*
 * Checks how AnimationPlayer moves through the states of a controller and writes clip poses to
 * objects. Most tests spawn the Fish template, whose tracks drive the child "Body", step frames of
 * a fixed length and compare the state, its time and the pose. Play, SetBool and a new Controller
 * act on the player at once, while time, transitions and poses move on only in a step. The first
 * step in a state entered by its start, by Play or by a condition shows time 0, so after n steps
 * at normal speed the state time is (n - 1) frame times.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Media;

/// <summary>A colour target of the kind a later renderer adds: a tinted mesh.</summary>
public sealed class TintedMesh : Component, IColorTarget
{
    /// <summary>
    /// Clips reach a colour through the component that carries it; this one joins Image and
    /// TextLabel as a third kind of target.
    /// </summary>
    public Color Color { get; set; } = Color.White;
}

public class AnimationPlayerTests : IDisposable
{
    private readonly TestWorld _world = new();

    // The creature: it swims (a loop that lifts its body), bites (a short clip that swells it, then back to swimming),
    // waves (a clip of its own file, with no way out), and slides while "Slide" is on (at half speed).
    private const string FishController = """
        { "default": "swim",
          "parameters": { "Slide": false },
          "states": {
            "swim": { "loop": true, "clip": { "length": 1, "tracks": [
                { "path": "Body", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 4, 0] } ] } ] } },
            "kami": { "clip": { "length": 0.5, "tracks": [
                { "path": "Body", "property": "scale", "keys": [ { "time": 0, "value": [1, 1, 1] }, { "time": 0.5, "value": [2, 2, 2] } ] } ] } },
            "wave": { "clip": "Anim/Wave" },
            "slide": { "loop": true, "speed": 0.5, "clip": { "length": 1, "tracks": [
                { "path": "Body", "property": "position", "keys": [ { "time": 0, "value": [-1, 0, 0] }, { "time": 1, "value": [1, 0, 0] } ] } ] } } },
          "transitions": [
            { "from": "kami", "to": "swim", "atEnd": true },
            { "from": "*", "to": "slide", "when": { "Slide": true } },
            { "from": "slide", "to": "swim", "when": { "Slide": false } } ] }
        """;

    public AnimationPlayerTests()
    {
        MediaComponents.Register(_world.Registry);
        UiComponents.Register(_world.Registry);
        // Registered so that template text can name "TintedMesh" as a component type.
        _world.Registry.Register<TintedMesh>();
        _world.Write("Anim/Fish.controller.json", FishController);
        _world.Write("Anim/Wave.clip.json", """
            { "length": 0.5, "tracks": [ { "path": "Body", "property": "rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 0.5, "value": [0, 0, 90] } ] } ] }
            """);
        _world.Write("Fish", """
            { "name": "Fish", "components": [ { "type": "AnimationPlayer", "Controller": "Anim/Fish" } ], "children": [ { "name": "Body" } ] }
            """);
        // A quarter of a second is exact in binary, so state times add up without rounding: five
        // steps of a state show 0, 0.25, 0.5, 0.75 and 1.
        _world.Host.FrameTime = 0.25f;
    }

    public void Dispose() => _world.Dispose();

    private HeadlessHost Host => _world.Host;

    /// <summary>
    /// Returns the player together with the transform its tracks write to. The template names the
    /// child "Body" to match the track paths in FishController; a different name would leave the
    /// poses without a target.
    /// </summary>
    private (AnimationPlayer Player, Transform Body) SpawnFish(Transform? parent = null)
    {
        var template = _world.Template("Fish");
        var fish = parent == null ? World.Instantiate(template)! : World.Instantiate(template, parent)!;
        return (fish.GetComponent<AnimationPlayer>()!, fish.Transform.Find("Body")!);
    }

    /// <summary>
    /// The time is that of the state, in clip seconds: frame time multiplied by the state's speed
    /// and the player's.
    /// </summary>
    private static void AssertState(AnimationPlayer player, string state, float time)
    {
        Assert.Equal(state, player.CurrentState);
        Assert.Equal(time, player.StateTime, 4);
    }

    [Fact]
    public void Play_starts_a_state_from_its_start_but_leaves_the_state_already_playing_alone()
    {
        var (player, body) = SpawnFish();
        Assert.True(player.HasState("kami"));
        // State names are matched with their case.
        Assert.False(player.HasState("Kami"));
        Host.Step(); // the default state shows its first pose first
        AssertState(player, "swim", 0f);
        Host.RunFrames(2);
        AssertState(player, "swim", 0.5f);
        // Halfway through a lift from 0 to 4, so the height is 2.
        Assert.Equal(2f, body.LocalPosition.Y, 4);

        // The loop is already playing, so this changes nothing: the time goes on from 0.5 to 0.75
        // and does not fall back to 0.
        player.Play("swim");
        Host.Step();
        AssertState(player, "swim", 0.75f);

        player.Play("kami");
        AssertState(player, "kami", 0f);
        // The first step after Play shows the start pose and does not add the frame's time.
        Host.Step();
        AssertState(player, "kami", 0f);
        Assert.Equal(Vector3.One, body.LocalScale);
        Host.Step();
        // The bite has reached 0.25 of its 0.5 s, so playing it again must not send it back to the
        // start.
        player.Play("kami");
        AssertState(player, "kami", 0.25f);

        // A clip that has played out is over: playing its state again starts it again.
        player.Play("wave");
        // The wave lasts 0.5 s and has no way out, so the four steps show 0, 0.25, 0.5 and 0.5
        // again.
        Host.RunFrames(4);
        AssertState(player, "wave", 0.5f);
        Assert.True(player.IsFinished);
        Assert.Equal(1f, player.NormalizedTime, 4);
        player.Play("wave");
        AssertState(player, "wave", 0f);

        // An unknown name is logged and leaves the current state as it was.
        player.Play("jump");
        Assert.Equal("wave", player.CurrentState);
        Assert.Contains("no state \"jump\"", _world.Errors);
    }

    [Fact]
    public void The_bite_goes_back_to_swimming_at_its_end_with_its_end_pose_and_the_rest_of_the_frame()
    {
        // 0.2 does not divide the bite's 0.5 s, so the end falls inside a frame: the fourth step
        // reaches 0.6 and leaves 0.1 s over for the next state.
        Host.FrameTime = 0.2f;
        var (player, body) = SpawnFish();
        Host.Step();
        player.Play("kami");
        var seen = new List<(string?, float, float)>();
        for (var i = 0; i < 5; i++)
        {
            Host.Step();
            // Sums of 0.2 are not exact in floats, so the values are rounded before they are
            // compared as whole tuples.
            seen.Add((player.CurrentState, MathF.Round(player.StateTime, 3), MathF.Round(body.LocalScale.X, 3)));
        }
        Assert.Equal(new (string?, float, float)[]
        {
            ("kami", 0f, 1f),
            ("kami", 0.2f, 1.4f),
            ("kami", 0.4f, 1.8f),
            ("swim", 0.1f, 2f), // 0.6 s of bite: its end pose is left in place, and 0.1 s of swimming follows
            ("swim", 0.3f, 2f),
        }, seen);
        // Swimming drives the position only: 0.3 s into a lift of 4 gives 1.2, while the scale
        // keeps the 2 that the bite left.
        Assert.Equal(1.2f, body.LocalPosition.Y, 3);
    }

    [Fact]
    public void A_boolean_parameter_moves_to_its_state_while_it_holds_and_back_when_it_is_cleared()
    {
        var (player, body) = SpawnFish();
        Host.RunFrames(2);
        Assert.False(player.GetBool("Slide"));

        // The value can be read back at once, but the transition is taken in the next step.
        player.SetBool("Slide", true);
        Assert.True(player.GetBool("Slide"));
        Host.Step();
        // A state entered through a condition starts at 0. Only a transition at the end of a clip
        // carries leftover time over.
        AssertState(player, "slide", 0f);
        Assert.Equal(new Vector3(-1, 0, 0), body.LocalPosition);
        Host.RunFrames(2); // the condition still holds: the state goes on rather than starting again
        // The slide runs at half speed: two frames of 0.25 s add 0.125 each.
        AssertState(player, "slide", 0.25f);

        player.SetBool("Slide", false);
        Host.Step();
        AssertState(player, "swim", 0f);

        // "from": "*" leaves any state, the bite too.
        player.Play("kami");
        Host.Step();
        player.SetBool("Slide", true);
        Host.Step();
        AssertState(player, "slide", 0f);

        // A parameter that the controller does not declare is not created: the call is logged and
        // the value reads false.
        player.SetBool("Jump", true);
        Assert.False(player.GetBool("Jump"));
        Assert.Contains("no parameter \"Jump\"", _world.Errors);
    }

    [Fact]
    public void The_players_speed_stays_in_force_through_later_states_on_top_of_their_own()
    {
        var (player, _) = SpawnFish();
        player.Speed = 2f;
        Host.RunFrames(2);
        // The first step shows 0 and the second adds 0.25 * 2.
        AssertState(player, "swim", 0.5f);

        player.Play("kami"); // 0.5 s of bite at double speed is over in one 0.25 s frame
        Host.RunFrames(2);
        // The bite reaches its end at exactly 0.5, so nothing is left over and swimming starts at
        // 0.
        AssertState(player, "swim", 0f);
        Host.Step();
        AssertState(player, "swim", 0.5f);

        player.SetBool("Slide", true); // the slide's own half speed times the player's double
        Host.RunFrames(3);
        // A frame adds 0.25 * 0.5 * 2 = 0.25, so the three steps show 0, 0.25 and 0.5.
        AssertState(player, "slide", 0.5f);
    }

    [Fact]
    public void Tracks_drive_children_by_path_with_keys_interpolated_and_active_flags_stepped()
    {
        _world.Write("Anim/Hand.controller.json", """{ "states": { "show": { "clip": "Anim/Show" } } }""");
        // No "length": the clip ends at its last key, 1 s.
        _world.Write("Anim/Show.clip.json", """
            { "tracks": [
                { "path": "Arm/Hand", "property": "position", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [4, 0, 0] } ] },
                { "path": "Arm/Hand", "property": "rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 0, 240] } ] },
                { "path": "Arm/Hand", "property": "color", "keys": [ { "time": 0, "value": [1, 0, 0, 1] }, { "time": 1, "value": [0, 0, 1, 0] } ] },
                { "path": "Arm/Hand/Glow", "property": "active", "keys": [ { "time": 0, "value": true }, { "time": 0.5, "value": false }, { "time": 0.75, "value": true } ] },
                { "path": "", "property": "scale", "keys": [ { "time": 0.5, "value": [1, 1, 1] }, { "time": 1, "value": [3, 3, 3] } ] },
                { "path": "Arm/Label", "property": "color", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [1, 1, 1] } ] },
                { "path": "Arm/Mesh", "property": "color", "keys": [ { "time": 0, "value": [0, 1, 0, 1] }, { "time": 1, "value": [0, 1, 0, 0] } ] } ] }
            """);
        _world.Write("TutorialHand", """
            { "name": "TutorialHand", "components": [ { "type": "AnimationPlayer", "Controller": "Anim/Hand" } ],
              "children": [ { "name": "Arm", "children": [
                { "name": "Hand", "components": [ { "type": "Image" } ], "children": [ { "name": "Glow" } ] },
                { "name": "Label", "components": [ { "type": "TextLabel" } ] },
                { "name": "Mesh", "components": [ { "type": "TintedMesh" } ] } ] } ] }
            """);
        // An eighth of a second is exact in binary and divides the row times, so each row falls on
        // a whole frame.
        Host.FrameTime = 0.125f;
        var root = World.Instantiate(_world.Template("TutorialHand"))!;
        var hand = root.Transform.Find("Arm/Hand")!;
        var glow = hand.Find("Glow")!.GameObject;

        // time, hand x, hand turn about z (degrees, the long way round), glow on, own scale
        var rows = new (float T, float X, float Turn, bool Glow, float Scale)[]
        {
            (0f, 0f, 0f, true, 1f),
            (0.125f, 0.5f, 30f, true, 1f),
            (0.25f, 1f, 60f, true, 1f),
            (0.5f, 2f, 120f, false, 1f),
            (0.625f, 2.5f, 150f, false, 1.5f),
            (0.75f, 3f, 180f, true, 2f),
            (1f, 4f, 240f, true, 3f),
            (1.25f, 4f, 240f, true, 3f), // played out: the last pose holds
        };
        // Counts the steps made so far and runs on across the rows, since one playback serves them
        // all.
        var frame = 0;
        foreach (var row in rows)
        {
            // The first step shows time 0, so a row at T needs T / 0.125 + 1 steps. The row at
            // 0.25 s is checked after three.
            for (; frame <= (int)(row.T / 0.125f); frame++)
                Host.Step();
            // The rows share one test, so each failure message has to say which time it belongs
            // to.
            var place = $"at {row.T} s";
            Assert.True(Math.Abs(hand.LocalPosition.X - row.X) < 1e-4, $"{place}: x {hand.LocalPosition.X}");
            // A quaternion and its negative are the same turn, hence the absolute value. Halfway
            // to 240 degrees must be 120; blending along the shorter arc would give -60.
            Assert.True(MathF.Abs(Quaternion.Dot(hand.LocalRotation, Rotation.Euler(0, 0, row.Turn))) > 0.99999f, $"{place}: turn {hand.LocalEulerAngles.Z}");
            // Flags jump at their keys: the one at 0.5 s already counts in the row at 0.5 s.
            Assert.True(glow.ActiveSelf == row.Glow, $"{place}: glow {glow.ActiveSelf}");
            // The first scale key is at 0.5 s. Before it the first value, 1, holds; after it the
            // scale is 1.5 at 0.625 s and 2 at 0.75 s.
            Assert.True(Math.Abs(root.Transform.LocalScale.Y - row.Scale) < 1e-4, $"{place}: scale {root.Transform.LocalScale.Y}");
        }

        Assert.Equal(new Color(0f, 0f, 1f, 0f), hand.GameObject.GetComponent<Image>()!.Color);
        // The label's keys give three numbers, and the alpha left out reads as 1.
        Assert.Equal(new Color(1f, 1f, 1f, 1f), root.Transform.Find("Arm/Label")!.GameObject.GetComponent<TextLabel>()!.Color);
        Assert.Equal(new Color(0f, 1f, 0f, 0f), root.Transform.Find("Arm/Mesh")!.GameObject.GetComponent<TintedMesh>()!.Color);
        // A clean log shows that the tracks found their targets and that the clip was accepted
        // without a length.
        Assert.Equal("", _world.Errors);
    }

    [Fact]
    public void Colours_are_blended_between_keys()
    {
        _world.Write("Anim/Fade.controller.json", """
            { "states": { "fade": { "clip": { "length": 1, "tracks": [
                { "path": "", "property": "color", "keys": [ { "time": 0, "value": [1, 0, 0, 1] }, { "time": 1, "value": [0, 0, 1, 0] } ] } ] } } } }
            """);
        var star = new GameObject("Star");
        var image = star.AddComponent<Image>();
        // The player is built in code here, without a template, so it starts once Controller is
        // set.
        star.AddComponent<AnimationPlayer>().Controller = _world.Store.Load<AnimationController>("Anim/Fade");
        Host.RunFrames(2);
        // The second step is at 0.25 s, a quarter of the way: red and alpha fall to 0.75 and blue
        // rises to 0.25.
        Assert.Equal(new Color(0.75f, 0f, 0.25f, 0.75f), image.Color);
    }

    /// <summary>A pickup's script: its begin hook stops the picture's player until the pickup is taken.</summary>
    private sealed class HeldUntilTaken : Script
    {
        /// <summary>
        /// Looks the coin up by name, so the child must be in place when the begin hook runs. It
        /// is, because the pickup is completed in one frame hook and begins in a later frame.
        /// </summary>
        public override void Start() => Transform.Find("Coin")!.GameObject.GetComponent<AnimationPlayer>()!.Enabled = false;
    }

    /// <summary>Makes a pickup in its frame hook, as a level driver clones the next stage.</summary>
    private sealed class MakesAPickup : Script
    {
        public AnimationController? Fade;
        public TintedMesh? Made;

        public override void Update()
        {
            // Made doubles as the mark that the pickup exists, so later frames do not make
            // another.
            if (Made != null)
                return;
            var pickup = new GameObject("Pickup");
            pickup.AddComponent<HeldUntilTaken>();
            var coin = new GameObject("Coin");
            coin.Transform.SetParent(pickup.Transform, false);
            Made = coin.AddComponent<TintedMesh>();
            // Unlike the clip's first key, which is white, so a pose written too early would show
            // in the colour.
            Made.Color = new Color(1f, 0.8f, 0.2f, 1f);
            // The player is ready to play from here on, though its parent's begin hook has not run
            // yet; that gap is what the test is about.
            coin.AddComponent<AnimationPlayer>().Controller = Fade;
        }
    }

    [Fact]
    public void A_player_made_in_a_frame_hook_waits_for_the_begin_hooks_of_its_object_before_its_first_pose()
    {
        _world.Write("Anim/Taken.controller.json", """
            { "states": { "get": { "clip": { "length": 1, "tracks": [
                { "path": "", "property": "color", "keys": [ { "time": 0, "value": [1, 1, 1, 1] }, { "time": 1, "value": [1, 1, 1, 0] } ] } ] } } } }
            """);
        var maker = new GameObject("Driver").AddComponent<MakesAPickup>();
        maker.Fade = _world.Store.Load<AnimationController>("Anim/Taken");
        // The pickup is made in the first frame and begins in the second, which leaves two more in
        // which an unwanted pose could appear.
        Host.RunFrames(4);
        // The begin hook stopped the player before it drew anything: the coin keeps its own colour.
        Assert.Equal(new Color(1f, 0.8f, 0.2f, 1f), maker.Made!.Color);

        // A player whose object has begun already starts in the frame it is made, as before.
        var star = new GameObject("Star");
        var tint = star.AddComponent<TintedMesh>();
        star.AddComponent<AnimationPlayer>().Controller = maker.Fade;
        Host.Step();
        Assert.Equal(new Color(1f, 1f, 1f, 1f), tint.Color);
        Assert.Equal("", _world.Errors);
    }

    /// <summary>
    /// These strings are matched by the switch in the test. One without a case of its own ends up
    /// in the default branch, which disables the player.
    /// </summary>
    public static TheoryData<string> PauseWays => new() { "parent inactive", "own object inactive", "player disabled" };

    [Theory]
    [MemberData(nameof(PauseWays))]
    public void A_player_that_is_not_live_is_paused_where_it_was_and_goes_on_from_there(string way)
    {
        var parent = new GameObject("Net");
        // The fish hangs under a parent so that it can be made inactive from above as well as by
        // its own flag.
        var (player, body) = SpawnFish(parent.Transform);
        Host.RunFrames(2);
        AssertState(player, "swim", 0.25f);

        void Pause(bool paused)
        {
            switch (way)
            {
                case "parent inactive": parent.SetActive(!paused); break;
                case "own object inactive": player.GameObject.SetActive(!paused); break;
                default: player.Enabled = !paused; break;
            }
        }

        Pause(true);
        // A position that the swim never gives, so any write during the pause would replace it.
        body.LocalPosition = new Vector3(9, 9, 9);
        Host.RunFrames(3);
        AssertState(player, "swim", 0.25f);
        Assert.Equal(new Vector3(9, 9, 9), body.LocalPosition); // nothing was written while paused

        Pause(false);
        Host.Step();
        // The three paused frames are not made up for, and the state does not start over: one step
        // leads from 0.25 to 0.5.
        AssertState(player, "swim", 0.5f);
        Assert.Equal(2f, body.LocalPosition.Y, 4);
    }

    [Fact]
    public void A_new_controller_starts_again_from_its_default_state_with_fresh_parameters()
    {
        var (player, _) = SpawnFish();
        Host.RunFrames(3);
        player.SetBool("Slide", true);
        Host.Step();
        Assert.Equal("slide", player.CurrentState);

        // Only the default state differs. Replace needs this exact spelling in FishController; if
        // it found no match, the copy would still start in "swim".
        _world.Write("Anim/Other.controller.json", FishController.Replace("\"default\": \"swim\"", "\"default\": \"kami\""));
        player.Controller = _world.Store.Load<AnimationController>("Anim/Other");
        // The change takes effect before any step: the running slide is dropped and Slide is back
        // at the false that the file gives.
        AssertState(player, "kami", 0f);
        Assert.False(player.GetBool("Slide"));
        // Taking the controller away leaves the player without a state.
        player.Controller = null;
        Assert.Null(player.CurrentState);
        Host.Step(); // nothing to play, nothing breaks
    }
}
