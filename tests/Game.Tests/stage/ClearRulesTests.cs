/*
 * Checks when a level counts as cleared, when it fails and what the fish gauge shows. Each test
 * starts a play scene, sends the creature off or sets values by hand, steps the host and then
 * reads the mode, the counters or the log. Mode and counters are static and describe the scene
 * started last, so a test with two scenes finishes its checks on the first before it starts the
 * second.
 */
using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

public class ClearRulesTests
{
    [Fact]
    public void Eating_the_required_fish_then_entering_the_goal_clears_the_level()
    {
        var play = PlayScene.Start();
        play.LaunchAt(0f);
        Assert.Equal(E_GAME_MODE.CLEAR, play.RunToOutcome());
        Assert.Equal(3, StageController.EatFishCount);
        Assert.True(StageController.GameClearFlg);
        Assert.Contains("クリア", play.Info);
        // One contact line per fish: a fish that counted twice would make more than three.
        Assert.Equal(3, play.Info.Count(l => l == "接触"));
        Assert.False(play.Body.IsKinematic, "a cleared creature keeps swimming");
        play.Host.Step();
        Assert.False(play.Player.SwimBGM!.ActiveSelf, "the swimming sound stops");
    }

    [Fact]
    public void Entering_the_goal_too_early_fails_and_freezes_the_creature()
    {
        var play = PlayScene.Start();
        play.LaunchAt(2.4f); // past the fish, still into the goal
        Assert.Equal(E_GAME_MODE.FAILED, play.RunToOutcome());
        Assert.Contains("ゲームオーバー", play.Info);
        Assert.True(play.Body.IsKinematic);
        var where = play.Player.Transform.Position;
        play.Host.RunFrames(30);
        Assert.Equal(where, play.Player.Transform.Position);
    }

    [Fact]
    public void Leaving_the_play_area_fails_only_while_playing()
    {
        var play = PlayScene.Start();
        play.LaunchAt(6.5f); // misses fish and goal, bounces off the far wall and swims back out
        Assert.Equal(E_GAME_MODE.FAILED, play.RunToOutcome(30));
        Assert.Contains("画面外", play.Info);
        Assert.True(play.Body.IsKinematic);

        var cleared = PlayScene.Start();
        cleared.Host.Tap(cleared.CreatureOnScreen);
        // The clear is set by hand once the tap has started the swim, so fish and goal play no
        // part in the way out of the area.
        GameMode = E_GAME_MODE.CLEAR;
        cleared.Player.Transform.Rotation = Rotation.Euler(-90, 180, 0);
        cleared.Body.Velocity = new Vector3(0, 0, -25);
        cleared.Host.RunFrames(90);
        Assert.Equal(E_GAME_MODE.CLEAR, GameMode);
        Assert.DoesNotContain("画面外", cleared.Info);
        Assert.False(cleared.Body.IsKinematic);
    }

    [Fact]
    public void The_gauge_is_scaled_to_the_stage_fish_and_its_fill_shows_from_the_first_fish()
    {
        var play = PlayScene.Start();
        var gauge = GameObject.Find("EatFishGage")!.GetComponent<Slider>()!;
        var mark = GameObject.Find("ClearEatFishGage")!.GetComponent<Slider>()!;
        var fill = GameObject.FindWithTag("EatFishGageFill")!.GetComponent<Image>()!;
        Assert.Equal(3f, gauge.MaxValue);
        Assert.Equal(3f, mark.MaxValue);
        Assert.Equal(3f, mark.Value);
        Assert.Equal("3", GameObject.Find("TxtClearFishAmount")!.GetComponent<TextLabel>()!.Text);
        Assert.False(fill.Enabled);
        // The count is written straight into the static field; the gauge takes it over during a
        // frame, hence the step before the checks.
        StageController.EatFishCount = 1;
        play.Host.Step();
        Assert.True(fill.Enabled);
        Assert.Equal(1f, gauge.Value);
        StageController.EatFishCount = 7;
        play.Host.Step();
        Assert.Equal(3f, gauge.Value); // the slider keeps within its maximum
    }

    [Fact]
    public void A_required_amount_of_zero_clears_at_once_and_one_above_the_fish_never_does()
    {
        var play = PlayScene.Start();
        var controller = play.Stage.GetComponent<StageController>()!;
        // Nothing has been eaten yet, and 0 already meets a requirement of 0.
        controller.ClearFishAmount = 0;
        play.Host.Step();
        Assert.True(StageController.GameClearFlg);

        var hard = PlayScene.Start();
        // A launch at 0 eats three fish, which clears the level when 3 are required. Against 4 the
        // same swim enters the goal with the flag still down and fails.
        hard.Stage.GetComponent<StageController>()!.ClearFishAmount = 4;
        hard.LaunchAt(0f);
        Assert.Equal(E_GAME_MODE.FAILED, hard.RunToOutcome());
        Assert.Equal(3, StageController.EatFishCount);
        Assert.False(StageController.GameClearFlg);
    }

    [Fact]
    public void The_per_frame_fish_count_line_is_written_only_at_the_verbose_level()
    {
        var play = PlayScene.Start();
        play.Host.RunFrames(3);
        Assert.DoesNotContain(play.Run.LogBook.Recent, l => l.Text.StartsWith("魚数"));
        play.Run.LogBook.VerboseEnabled = true;
        play.Host.Step();
        // The creature was not launched, so the 3 in this line cannot be fish eaten.
        Assert.True(play.Run.LogBook.Contains(LogLevel.Verbose, "魚数3"));
    }
}
