/*
 * Checks what nets, divers, coins and stars do to the creature, to the outcome and to the running
 * counts. The tests in a play scene clone a part into it, then let the creature swim into it, call
 * its trigger handler directly or set the shared mode by hand. The flat pickups are built piece by
 * piece on a bare host instead. Net mode, game mode, failure reason and the two counts are static,
 * so one catch moves the other nets too.
 */
using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

public class HazardAndPickupTests
{
    private static GameObject Clone(string template, Vector3 position) =>
        World.Instantiate(Resources.Load<Template>(template)!, position, Quaternion.Identity)!;

    [Fact]
    public void A_net_catches_the_creature_by_its_sensor_fails_the_level_and_rises_with_it_to_ten()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var net = Clone("Parts/FishingNet", new Vector3(0, 0, 16));
        // This net stands off the creature's path and catches nothing, so when it rises later,
        // only the shared mode can have moved it.
        var other = Clone("Parts/FishingNet", new Vector3(-6, 0, 30));
        var anim = net.GetComponent<FishingNetScript>()!.MyAnim!;
        play.Host.Step();
        Assert.False(anim.Enabled);
        play.Host.Tap(play.CreatureOnScreen);
        Assert.True(play.Host.RunUntil(() => FishingNetScript.FishingNetMode == FishingNetScript.E_FishingNetMode.INVASION, 240));
        Assert.Contains("捕獲", play.Info);
        Assert.Equal(E_GAME_MODE.FAILED, GameMode);
        Assert.True(play.Body.IsKinematic);
        // The creature becomes a child of the net, which is how it gets lifted although its own
        // body is frozen.
        Assert.Same(net.Transform, play.Player.Transform.Parent);
        Assert.True(anim.Enabled);
        Assert.Equal("swim", play.Player.PlayerAnimator!.CurrentState);
        Assert.Equal(5f, play.Player.PlayerAnimator.Speed);

        var camera = play.Player.InsPlayerCamera!;
        var still = camera.Transform.Position;
        // Read after the catch and right before the step, so the check below covers exactly one
        // frame of rising.
        var y = net.Transform.Position.Y;
        play.Host.Step();
        var f = play.Host.FrameTime * FishingNetScript.RAISE_SPEED;
        // With a share f per frame, a net at 0 rises by 10f and a net at 5 by only 5f. The steps
        // shrink towards ten, which is why the final height is accepted from 9.9 up.
        Assert.Equal(y + (10f - y) * f, net.Transform.Position.Y, 3); // an easing: a share of the distance left
        Assert.True(play.Host.RunUntil(() => FishingNetScript.FishingNetMode == FishingNetScript.E_FishingNetMode.MOVE_END, 600));
        Assert.InRange(net.Transform.Position.Y, 9.9f, 10f);
        Assert.True(play.Player.Transform.Position.Y > 9f, "the creature went up with the net");
        Assert.True(other.Transform.Position.Y > 9f, "every net rises while the mode is shared");
        Assert.Equal(still, camera.Transform.Position);
        // The caught creature keeps swimming fast inside the net: its model is still driven by its own animation.
        Assert.Empty(play.Errors);
        var model = play.Player.Transform.Find("Model")!;
        var pose = model.LocalRotation;
        play.Host.RunFrames(5);
        Assert.NotEqual(pose, model.LocalRotation);
        Assert.Empty(play.Errors);

        // risen: no net catches again
        other.GetComponent<FishingNetScript>()!.OnTriggerEnter(GameObject.FindWithTag("PlayerFishingNet")!.GetComponent<Collider>()!);
        Assert.Equal(FishingNetScript.E_FishingNetMode.MOVE_END, FishingNetScript.FishingNetMode);
    }

    /// <summary>
    /// A diver's touch freezes the creature and the diver lunges (it sets no outcome itself); its catch then fails the
    /// level within a second, with the diver as the reason. After a clear the same touch changes nothing.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_diver_that_caught_the_creature_fails_the_level_within_a_second(bool clearedBefore)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var diver = Clone("Parts/Diver", new Vector3(0, 0, 14)).GetComponent<DiverScript>()!;
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        Assert.True(play.Host.RunUntil(() => diver.MoveStop, 240), "the creature swam into the diver");
        Assert.True(play.Body.IsKinematic);
        Assert.Contains("接触", play.Info);
        // The clear falls between the touch and the catch, while the lunge is already under way.
        if (clearedBefore)
            GameMode = E_GAME_MODE.CLEAR;
        else
            Assert.Equal(E_GAME_MODE.PLAY, GameMode); // the lunge itself decides nothing

        var frames = 0;
        // The predicate also serves as the frame counter. It accepts neither PLAY nor CLEAR: a
        // failure ends the run early, while a level that stays cleared uses up all 120 frames, two
        // seconds, and so leaves the catch ample time to do harm.
        play.Host.RunUntil(() => { frames++; return GameMode != E_GAME_MODE.PLAY && GameMode != E_GAME_MODE.CLEAR; }, 120);
        if (clearedBefore)
        {
            Assert.Equal(E_GAME_MODE.CLEAR, GameMode);
            Assert.Equal(StageController.E_FAIL_REASON.NONE, StageController.FailReason);
            return;
        }
        Assert.Equal(E_GAME_MODE.FAILED, GameMode);
        // At 60 frames a second this spans a third of a second to one second, so a catch in the
        // very frame of the touch would fail here.
        Assert.InRange(frames, 20, 60);
        Assert.Equal(StageController.E_FAIL_REASON.DIVER, StageController.FailReason);
        play.Host.Step();
        Assert.True(GameObject.Find("Canvas")!.Transform.Find("GameFailedUI")!.GameObject.ActiveInHierarchy, "the failure panel shows");
    }

    [Fact]
    public void A_net_ignores_the_body_itself_and_fails_a_level_even_after_a_clear()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var net = Clone("Parts/FishingNet", new Vector3(0, 0, 30)).GetComponent<FishingNetScript>()!;
        play.Host.Step();
        net.OnTriggerEnter(play.Player.GetComponent<Collider>()!);
        Assert.Equal(FishingNetScript.E_FishingNetMode.NO_INVASION, FishingNetScript.FishingNetMode);
        // No frame runs between this line and the handler call, so the sensor can still be found.
        // The handler fails the level even in CLEAR; in a level that was really won, the net
        // catches nothing because the sensor is away.
        GameMode = E_GAME_MODE.CLEAR;
        net.OnTriggerEnter(GameObject.FindWithTag("PlayerFishingNet")!.GetComponent<Collider>()!);
        Assert.Equal(E_GAME_MODE.FAILED, GameMode);
    }

    [Fact]
    public void With_a_long_frame_the_net_jumps_to_ten_at_once()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var net = Clone("Parts/FishingNet", new Vector3(0, 0, 30));
        play.Host.Step();
        FishingNetScript.FishingNetMode = FishingNetScript.E_FishingNetMode.INVASION;
        // The share of the way is now 0.4 x RAISE_SPEED and must count as 1 at most: an uncapped
        // share of 1.2, say, would carry the net from 0 to 12 instead of 10.
        play.Host.FrameTime = 0.4f;
        play.Host.Step();
        Assert.Equal(10f, net.Transform.Position.Y, 4);
    }

    [Theory]
    [InlineData("Parts/Coin", "coin")]
    [InlineData("Parts/Star", "star")]
    public void A_pickup_counts_once_for_any_collider_sparkles_sounds_and_goes_a_second_later(string template, string kind)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var pickup = Clone(template, new Vector3(0, 0, 20));
        play.Host.Step();
        var visible = pickup.Transform.GetChild(0).GameObject;
        var before = visible.Transform.LocalRotation;
        play.Host.Step();
        Assert.NotEqual(before, visible.Transform.LocalRotation); // it spins while waiting

        var sensor = GameObject.FindWithTag("PlayerFishingNet")!.GetComponent<Collider>()!;
        // Coin and star have separate script classes, so the script is fetched as their common
        // base to call one handler for both. Single fails if the clone carries neither or both.
        var script = pickup.GetComponents<Script>().Single(s => s is CoinControllerScript or StarControllerScript);
        script.OnTriggerEnter(sensor); // the net sensor counts too: there is no tag test
        // A second contact in the same frame must add nothing, so the count below stays at 1.
        script.OnTriggerEnter(play.Player.GetComponent<Collider>()!);
        Assert.Equal(kind == "coin" ? 1 : 0, TempCoin);
        Assert.Equal(kind == "star" ? 1 : 0, TempStar);
        Assert.True(pickup.GetComponentInChildren<ParticleEffect>()!.IsPlaying);
        Assert.True(visible.GetComponent<AnimationPlayer>()!.Enabled);
        Assert.True(pickup.GetComponent<AudioSource>()!.IsPlaying);

        var spun = visible.Transform.LocalRotation;
        // The contact came between two frames: 59 frames are 0.983 s, just short of the second,
        // and the two after them make 1.017 s.
        play.Host.RunFrames(59);
        Assert.False(pickup.IsDestroyed);
        play.Host.RunFrames(2);
        Assert.True(pickup.IsDestroyed);
        _ = spun;
    }

    [Fact]
    public void The_creature_swimming_through_a_coin_picks_it_up()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = 3 });
        var coin = Clone("Parts/Coin", new Vector3(0, 0, 12)).GetComponent<CoinControllerScript>()!;
        var star = Clone("Parts/Star", new Vector3(0, 0, 18)).GetComponent<StarControllerScript>()!;
        play.Host.Step();
        play.Host.Tap(play.CreatureOnScreen);
        // Here the physics reports the contacts. 70 frames are about 1.17 s, enough to swim past
        // both 12 and 18.
        play.Host.RunFrames(70);
        Assert.True(coin.GetFlg);
        Assert.True(star.GetFlg);
        Assert.Equal(1, TempCoin);
        Assert.Equal(1, TempStar);
    }

    [Fact]
    public void Flat_pickups_count_once_when_a_2D_area_enters_and_drop_their_picture_after_a_fifth_of_a_second()
    {
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), SystemLanguage = "en" });
        var coin = new GameObject("Coin2DPickup");
        coin.AddComponent<BoxCollider2D>().IsTrigger = true;
        coin.AddComponent<AudioSource>();
        var picture = new GameObject("Coin2D");
        picture.Transform.SetParent(coin.Transform);
        var kira = new GameObject("kirakira");
        kira.Transform.SetParent(coin.Transform);
        kira.AddComponent<ParticleEffect>();
        // Added last, when the area, the sound, the picture and the effect it may look for already
        // exist.
        var script = coin.AddComponent<Coin2dControlScript>();
        // The mover carries no tag and starts 5 away, so the first step sees no overlap and the
        // count stays 0.
        var mover = new GameObject("mover");
        mover.AddComponent<CircleCollider2D>().Radius = 0.3f;
        mover.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        Assert.Equal(0, TempCoin);

        mover.Transform.Position = new Vector3(0.2f, 0.1f, 0);
        host.Step();
        Assert.Equal(1, TempCoin);
        Assert.True(script.GetFlg);
        // It has to leave first, because an enter event comes only when an overlap begins.
        mover.Transform.Position = new Vector3(5, 0, 0);
        host.Step();
        mover.Transform.Position = Vector3.Zero; // entering again in its last second counts nothing
        host.Step();
        Assert.Equal(1, TempCoin);
        // Two steps have passed since the pickup, so these ten make 12 frames, or 0.2 s: the
        // picture is gone, the coin is not. The 50 below bring it to 62 frames, past the full
        // second.
        host.RunFrames(10);
        Assert.True(picture.IsDestroyed);
        Assert.False(coin.IsDestroyed);
        host.RunFrames(50);
        Assert.True(coin.IsDestroyed);
    }

    [Fact]
    public void A_star_with_a_flat_area_counts_into_the_stars_without_a_limit()
    {
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), SystemLanguage = "en" });
        // Starting from 3 shows that the next star is still added rather than held at three.
        TempStar = 3;
        var star = new GameObject("Star2DPickup");
        star.AddComponent<CircleCollider2D>().IsTrigger = true;
        new GameObject("Star2D").Transform.SetParent(star.Transform);
        var script = star.AddComponent<Star2dControlScript>();
        host.Step();
        // The star's own area is passed in: the handler does not ask whose collider entered. Sound
        // and effect are left out of this star, and the count must work without them.
        script.OnTriggerEnter2D(star.GetComponent<Collider2D>()!);
        Assert.Equal(4, TempStar);
    }
}
