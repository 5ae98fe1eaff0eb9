using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

/// <summary>Playing with keys alone (a gamepad's buttons arrive as the same keys): Space takes and lets go, the arrows aim.</summary>
public class KeyboardPlayTests
{
    private static FrameInput Keys(string[] down, params string[] held)
    {
        var input = KeyInput.Hold(held);
        input.KeysDown.AddRange(down);
        return input;
    }

    private static FrameInput Press(string key) => KeyInput.Press(key);

    [Theory]
    [InlineData("Right", 30, 1.5f)]
    [InlineData("D", 60, 3.0f)]
    [InlineData("Left", 40, -2.0f)]
    [InlineData("A", 1, -0.05f)]
    public void Keys_place_the_creature_by_the_pointer_rule_at_the_aiming_pace(string key, int frames, float expectedX)
    {
        var play = PlayScene.Start();
        var grab = play.CreatureOnScreen;
        play.Host.Step(Press("Space"));
        Assert.True(play.Player.IsRay, "Space took hold of the creature");
        Assert.True(play.Run.Input.PointerHeld);
        for (var i = 0; i < frames; i++)
            play.Host.Step(i == 0 ? Press(key) : Keys(Array.Empty<string>(), key));
        play.Host.Step();
        var pointer = play.Run.Input.PointerPosition;
        var x = play.Player.Transform.Position.X;
        Assert.Equal(grab.Y, pointer.Y, 3);
        Assert.InRange(x, expectedX - 0.02f, expectedX + 0.02f);

        // The same rule as the mouse: a pointer put where the keys left theirs places the creature at the same x.
        var byMouse = PlayScene.Start();
        byMouse.Host.PointerDown(byMouse.CreatureOnScreen);
        byMouse.Host.PointerMove(pointer);
        Assert.Equal(x, byMouse.Player.Transform.Position.X, 4);

        play.Host.Step(Press("Space"));
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        Assert.Equal(x, play.Player.Transform.Position.X, 4);
    }

    [Fact]
    public void The_keys_go_no_further_than_the_pointer_could_the_screen_edge()
    {
        var play = PlayScene.Start();
        play.Host.Step(Press("Space"));
        for (var i = 0; i < 600; i++)
            play.Host.Step(Keys(Array.Empty<string>(), "Right"));
        var edge = play.MainCamera.ScreenToWorldPoint(new Vector3(play.Run.Input.ScreenWidth, play.CreatureOnScreen.Y, 10f)).X * PlayerScript.PLAYER_MOVE_AMO;
        Assert.Equal(play.Run.Input.ScreenWidth, play.Run.Input.PointerPosition.X, 3);
        Assert.Equal(edge, play.Player.Transform.Position.X, 3);
    }

    [Fact]
    public void A_key_launch_clears_level_one_and_removes_its_tutorial_like_a_mouse_launch()
    {
        var play = PlayScene.Start();
        Assert.NotNull(GameObject.Find("Tutorial"));
        play.Host.Step(Press("Space"));
        // The mouse wanders meanwhile: the keys hold the pointer, so it moves nothing.
        play.Host.PointerMove(new Vector2(50, 50));
        play.Host.Step(Press("Space"));
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        Assert.Equal(0f, play.Player.Transform.Position.X, 2);
        play.Host.Step();
        Assert.Null(GameObject.Find("Tutorial"));
        Assert.Equal(E_GAME_MODE.CLEAR, play.RunToOutcome());
    }

    [Fact]
    public void Space_takes_nothing_while_the_mouse_holds_the_creature_or_once_it_swims()
    {
        var play = PlayScene.Start();
        play.Host.PointerDown(play.CreatureOnScreen);
        play.Host.Step(Press("Space"));
        Assert.False(play.Run.Input.KeyPointerHeld);
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
        play.Host.PointerUp(play.CreatureOnScreen);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);

        play.Host.Step(Press("Space"));
        Assert.False(play.Run.Input.KeyPointerHeld);
        Assert.False(play.Run.Input.PointerHeld);
    }

    [Fact]
    public void A_pause_lets_the_keys_go_as_a_window_lets_go_of_a_held_button()
    {
        var play = PlayScene.Start();
        play.Host.Step(Press("Space"));
        play.Host.Host.Pause(true);
        play.Host.Host.Pause(false);
        play.Host.Step();
        Assert.False(play.Run.Input.KeyPointerHeld);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
    }
}

/// <summary>The play scene's controls with the keys alone: the focus ring's stops and presses on the real panels.</summary>
public class KeyboardPanelTests
{
    private static FrameInput Press(string key) => KeyInput.Press(key);

    private static KeyboardFocus Focus => Run.Current.Scene.FindSystem<UiControls>()!.Keys;

    private static IEnumerable<string> Stops => Focus.Stops.Select(c => c.Name);

    private static void Launch(PlayScene play, float x)
    {
        var grab = play.CreatureOnScreen;
        play.Host.PointerDown(grab);
        play.Host.PointerUp(new Vector2(play.ScreenXFor(x, grab.Y), grab.Y));
    }

    [Fact]
    public void Keys_alone_clear_a_level_go_next_fail_and_retry_with_the_ring_on_each_panel()
    {
        var play = PlayScene.Start();
        Assert.Equal(new[] { "BtnSkins" }, Stops);
        Assert.Null(Focus.Focused); // no key used yet: no ring

        // In play Space is the creature's, not the focused control's.
        play.Host.Step(Press("Space"));
        Assert.Null(Focus.Focused); // the keys hold the creature: no ring
        play.Host.Step(Press("Space"));
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        Assert.Equal("BtnSkins", Focus.Focused?.Name); // a player on the keys: the ring shows, and Space pressed nothing
        Assert.Null(play.Host.Host.PendingScene);
        Assert.Equal(E_GAME_MODE.CLEAR, play.RunToOutcome());
        play.Host.Step();

        // The clear panel: the ring has moved by itself to NEXT, above RETRY; the skins control is under the dimming.
        Assert.Equal(new[] { "ClearNext", "ClearRetry" }, Stops);
        Assert.Equal("ClearNext", Focus.Focused?.Name);
        play.Host.Step(Press("Down"));
        Assert.Equal("ClearRetry", Focus.Focused?.Name);
        play.Host.Step(Press("Up"));
        play.Host.Step(Press("Enter"));
        play.Host.Step();
        Assert.Equal((2, 2), (GlobalDataScript.NowLevel, play.Store.GetInt("NowLevel"))); // banked and saved

        // Back in play the ring is on the skins control again; a launch into the net side fails the level.
        Assert.Equal("BtnSkins", Focus.Focused?.Name);
        Launch(play, 7.5f);
        Assert.Equal(E_GAME_MODE.FAILED, play.RunToOutcome());
        play.Host.Step();
        Assert.Null(Focus.Focused); // the mouse launched it: the ring went with the press
        play.Host.Step(Press("Down"));
        // The failure panel: its RETRY button, not the "tap anywhere" area behind it.
        Assert.Equal(new[] { "BtnRetry2" }, Stops);
        Assert.Equal("BtnRetry2", Focus.Focused?.Name);
        play.Host.Step(Press("Space"));
        play.Host.Step();
        Assert.Equal(E_GAME_MODE.PLAY, GlobalDataScript.GameMode);
        Assert.Equal(2, GlobalDataScript.NowLevel);

        // Enter on the skins control opens the collection, and the ring follows into it.
        play.Host.Step(Press("Enter"));
        Assert.Equal("ItemCollection", play.Host.Host.PendingScene);
        play.Host.Step();
        Assert.Equal("ItemCollection", play.Run.Scene.Name);
        Assert.NotNull(Focus.Focused);
    }

    [Fact]
    public void Space_while_the_creature_swims_presses_no_control_and_on_the_clear_panel_presses_next()
    {
        var play = PlayScene.Start();
        play.Host.Step(Press("Space"));
        play.Host.Step(Press("Space"));
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        Assert.Equal("BtnSkins", Focus.Focused?.Name);

        // A player pressing Space again as the creature swims stays in the level: the ring's skins control is not pressed.
        for (var i = 0; i < 3; i++)
        {
            play.Host.Step(Press("Space"));
            Assert.Null(play.Host.Host.PendingScene);
        }
        Assert.Equal(E_GAME_MODE.CLEAR, play.RunToOutcome());
        play.Host.Step();
        Assert.Equal("ClearNext", Focus.Focused?.Name);
        play.Host.Step(Press("Space"));
        play.Host.Step();
        Assert.Equal(2, GlobalDataScript.NowLevel);
    }
}
