/*
 * Checks the hint overlay: its caption and animation for the first two levels, and when it goes
 * away. The press decides, since it must land on the creature, while the release may happen
 * anywhere and removes the overlay together with the launch. Host pointer calls run a frame
 * themselves, so the results can be checked straight after them.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Stage;

public class TutorialTests
{
    /// <summary>
    /// Searches anew at each use and gives null when the object is gone or has no TutorialManager.
    /// </summary>
    private static TutorialManager? Tutorial => GameObject.Find("Tutorial")?.GetComponent<TutorialManager>();

    [Theory]
    [InlineData(1, "Tap here!", false)]
    [InlineData(2, "Slide and release!", true)]
    public void The_caption_and_hint_follow_the_level(int level, string caption, bool slide)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = level, ["StageNum"] = level });
        play.Host.Step();
        var tutorial = play.Stage.GetComponentInChildren<TutorialManager>()!;
        Assert.Equal(caption, tutorial.TutorialText!.Text);
        Assert.Equal(slide, tutorial.TutorialAnimator!.GetBool("Slide"));
        Assert.Equal(slide ? "slide" : "tap", tutorial.TutorialAnimator.CurrentState);
        Assert.Same(play.Stage.Transform.Find("Player")!.GameObject, tutorial.ObjPlayer);
    }

    [Fact]
    public void A_press_on_water_and_a_release_leave_the_overlay()
    {
        var play = PlayScene.Start();
        play.Host.PointerDown(new Vector2(900, 1800));
        play.Host.PointerUp(new Vector2(900, 1800));
        play.Host.Step();
        Assert.NotNull(Tutorial);
    }

    [Fact]
    public void A_press_on_the_creature_and_a_release_anywhere_remove_it_with_the_launch()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 2, ["StageNum"] = 2 });
        var tutorial = play.Stage.GetComponentInChildren<TutorialManager>()!;
        play.Host.PointerDown(play.CreatureOnScreen);
        play.Host.Step();
        // Grabbing alone must keep the hint, as the player may still be sliding.
        Assert.False(tutorial.IsDestroyed);
        // This point is away from the creature, which shows that the place of the release does not
        // matter.
        play.Host.PointerUp(new Vector2(100, 100));
        Assert.True(tutorial.IsDestroyed);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
    }

    [Fact]
    public void A_quick_tap_on_the_creature_removes_it_in_that_frame()
    {
        var play = PlayScene.Start();
        var tutorial = play.Stage.GetComponentInChildren<TutorialManager>()!;
        play.Host.Tap(play.CreatureOnScreen);
        Assert.True(tutorial.IsDestroyed);
    }
}
