using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests;

/// <summary>Playing with keys alone (a gamepad's buttons arrive as the same keys): Space takes and lets go, the arrows aim.</summary>
public class KeyboardPlayTests
{
    private static FrameInput Keys(string[] down, params string[] held)
    {
        var input = new FrameInput();
        input.KeysDown.AddRange(down);
        input.KeysHeld.AddRange(held);
        return input;
    }

    private static FrameInput Press(string key) => Keys(new[] { key }, key);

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
