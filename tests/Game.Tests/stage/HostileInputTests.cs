using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests;

/// <summary>Pointer input that no real pointer gives: it must never break the physics or stop the game answering.</summary>
public class HostileInputTests
{
    public static TheoryData<float, float> BadPoints => new()
    {
        { float.NaN, 500f },
        { 500f, float.NaN },
        { float.PositiveInfinity, 500f },
        { float.NegativeInfinity, float.NegativeInfinity },
        { 1e30f, -1e30f },
        { float.MaxValue, float.MaxValue },
    };

    [Theory]
    [MemberData(nameof(BadPoints))]
    public void A_held_creature_dragged_to_a_point_that_is_not_a_number_stays_whole_and_the_game_goes_on(float x, float y)
    {
        var play = PlayScene.Start();
        var grab = play.CreatureOnScreen;
        play.Host.PointerDown(grab);
        play.Host.PointerMove(new Vector2(x, y));
        play.Host.PointerMove(new Vector2(x, y));
        play.Host.PointerUp(new Vector2(x, y));
        play.Host.RunFrames(120);

        var p = play.Body.Transform.Position;
        Assert.True(float.IsFinite(p.X + p.Y + p.Z), $"the creature is at {p}");
        Assert.True(float.IsFinite(play.Run.Input.PointerPosition.X + play.Run.Input.PointerPosition.Y));

        // The level still plays: it ends, and the next one can be launched by a plain tap.
        play.RunToOutcome(30f);
        GameMode = E_GAME_MODE.NEXT;
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
        play.Host.RunFrames(30);
        Assert.True(play.Body.Velocity.Length() > 1f);
    }
}
