using System.Numerics;
using ReefBounce.Platform;
using Mode = ReefBounce.Game.RouletteControlScript.ROULETTE_MODE;

namespace ReefBounce.Game.Tests.Rewards;

/// <summary>
/// The star roulette on the real scene, reached from a play scene that starts with three stars: the dial, the timing
/// of the spin, the stop control, both kinds of payout, the saved layout and the one-more spin.
/// </summary>
public class StarRouletteTests
{
    private const string Tick = "Sound/RouletteTick";
    private const string Win = "Sound/Prize";
    private const string Coin = GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN;

    private static Dictionary<string, object> ThreeStars(int coins = 120) => new() { ["StarCount"] = 3, ["CoinCount"] = coins };

    private static RouletteControlScript Control => RewardScene.Ui("RouletteControl").GetComponent<RouletteControlScript>()!;

    private static Transform Arrow => RewardScene.Ui("Dial/ImgArrow").Transform;

    private static float ArrowAngle => Arrow.LocalEulerAngles.Z;

    private static RouletteItemScript Slot(int k) => RewardScene.Ui("Dial/Slot" + k).GetComponent<RouletteItemScript>()!;

    /// <summary>What each slot of the dial shows: its label and picture.</summary>
    private static string[] Dial() => Enumerable.Range(0, 6)
        .Select(k => RewardScene.Text($"Dial/Slot{k}/TxtNum") + " " + RewardScene.SpriteOf($"Dial/Slot{k}/ImgItem")).ToArray();

    private static int[] StoredLayout(RewardScene r) => Enumerable.Range(0, 6).Select(k => r.StoredInt("RoulettePosition" + k) ?? -1).ToArray();

    /// <summary>Runs until the stop control is up (full speed).</summary>
    private static void RunToFullSpeed(RewardScene r)
    {
        Assert.True(r.Host.RunUntil(() => Control.RouletteMode == Mode.SPEED_MAX, 600), "full speed not reached");
    }

    /// <summary>Presses stop with the arrow at <paramref name="angle"/> and runs until the arrow rests.</summary>
    private static void StopAt(RewardScene r, float angle)
    {
        RunToFullSpeed(r);
        Arrow.LocalEulerAngles = new Vector3(0, 0, angle);
        r.Press("ImgStopBtn");
        Assert.True(r.Host.RunUntil(() => Control.RouletteMode == Mode.STOP, 600), "the arrow did not come to rest");
    }

    // How far the arrow turns after the stop press at 60 frames a second (it decreases): the same in every run.
    private static readonly Lazy<float> TurnAfterStop = new(() =>
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars());
        RunToFullSpeed(r);
        r.Press("ImgStopBtn"); // the press frame turns the arrow at full speed once more
        var from = ArrowAngle;
        r.Host.RunUntil(() => Control.RouletteMode == Mode.STOP, 600);
        return Rotation.Wrap(from - ArrowAngle);
    });

    /// <summary>Stops so that the arrow comes to rest in the middle of slot <paramref name="slot"/>.</summary>
    private static void StopOnSlot(RewardScene r, int slot)
    {
        // The press frame turns once more at full speed before the slow-down begins.
        StopAt(r, 60f * slot + TurnAfterStop.Value - RouletteControlScript.ROTATE_SPEED_MAX * r.Host.FrameTime);
        Assert.Equal(slot, Control.SelectIndex);
    }

    private static int SkinSlot() => Array.IndexOf(Control.ItemNum, 0);

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(30f, 0)]
    [InlineData(30.01f, 1)]
    [InlineData(90f, 1)]
    [InlineData(90.01f, 2)]
    [InlineData(150f, 2)]
    [InlineData(150.01f, 3)]
    [InlineData(210f, 3)]
    [InlineData(210.01f, 4)]
    [InlineData(270f, 4)]
    [InlineData(270.01f, 5)]
    [InlineData(330f, 5)]
    [InlineData(330.01f, 0)]
    [InlineData(359.9f, 0)]
    [InlineData(-45f, 5)]
    [InlineData(780f, 1)]
    public void The_arrows_angle_picks_the_slot_and_a_boundary_belongs_to_the_sector_that_ends_there(float angle, int slot)
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars());
        // Start from the slot opposite the expected one, so that the highlight has to move.
        Control.SelectIndex = (slot + 3) % 6;
        Arrow.LocalEulerAngles = new Vector3(0, 0, angle);
        var ticks = r.Played(Tick).Count();

        Control.UpdateSelectItem();

        Assert.Equal(slot, Control.SelectIndex);
        Assert.Equal(Enumerable.Range(0, 6).Select(k => k == slot).ToArray(),
            Enumerable.Range(0, 6).Select(k => RewardScene.Shown($"Dial/Slot{k}/ImgFrame")).ToArray());
        Assert.Equal(ticks + 1, r.Played(Tick).Count());
        Assert.Equal("Slot" + slot, r.Played(Tick).Last().Source);
    }

    [Fact]
    public void The_slots_sit_where_their_sectors_are_and_the_highlight_moves_only_when_the_slot_changes()
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars());
        var centre = RewardScene.Ui("Dial").Transform.Position;
        for (var k = 0; k < 6; k++)
        {
            var at = RewardScene.Ui("Dial/Slot" + k).Transform.Position - centre;
            var angle = Rotation.Wrap(MathF.Atan2(-at.X, at.Y) * Rotation.Rad2Deg);
            Assert.Equal(60f * k, angle, 0.01f);
        }
        // At the start nothing is lit: slot 0 is taken as selected, and the arrow is in its sector.
        Assert.All(Enumerable.Range(0, 6), k => Assert.False(RewardScene.Shown($"Dial/Slot{k}/ImgFrame")));

        var ticks = r.Played(Tick).Count();
        foreach (var angle in new[] { 10f, 350f, 25f })
        {
            Arrow.LocalEulerAngles = new Vector3(0, 0, angle);
            Control.UpdateSelectItem();
        }
        Assert.Equal(ticks, r.Played(Tick).Count());
        Arrow.LocalEulerAngles = new Vector3(0, 0, 300f);
        Control.UpdateSelectItem();
        Control.UpdateSelectItem();
        Assert.Equal(ticks + 1, r.Played(Tick).Count());
    }

    [Fact]
    public void The_start_label_shows_for_one_second_then_the_arrow_spins_up_and_the_stop_control_comes_at_full_speed()
    {
        // Quarter-second frames fall exactly on the state boundaries.
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars(), frameTime: 0.25f);
        var start = ArrowAngle;
        // The first frame ran at e = 0; four more reach e = 1.0, still the start.
        for (var e = 0.25f; e <= 1.0f; e += 0.25f)
        {
            r.Host.Step();
            Assert.Equal(Mode.START, Control.RouletteMode);
            RewardScene.AssertLayout("TxtRouletteStart", "ImgStopBtn Effect ImgSelectItem ImgBackBtn TxtNoThanks ImgOnemoreBtn");
        }
        Assert.Equal(start, ArrowAngle);

        r.Host.Step(); // e = 1.25: the label goes, the spin begins, the arrow has not moved yet
        Assert.Equal(Mode.SPEED_UP, Control.RouletteMode);
        Assert.False(RewardScene.Shown("TxtRouletteStart"));
        Assert.Equal(start, ArrowAngle);

        r.Host.Step(); // 0.25 s into the spin-up: -1000 x 0.25 / 2 degrees a second, for a quarter second
        Assert.Equal(Rotation.Wrap(start - 31.25f), ArrowAngle, 0.01f);

        r.Host.RunFrames(7); // up to 2.0 s into the spin-up: still no stop control
        Assert.Equal(Mode.SPEED_UP, Control.RouletteMode);
        Assert.False(RewardScene.Shown("ImgStopBtn"));

        var before = ArrowAngle;
        r.Host.Step(); // 2.25 s: full speed, the stop control comes up
        Assert.Equal(Mode.SPEED_MAX, Control.RouletteMode);
        Assert.Equal(Rotation.Wrap(before - 250f), ArrowAngle, 0.01f);
        RewardScene.AssertLayout("ImgStopBtn", "TxtRouletteStart Effect ImgSelectItem ImgBackBtn TxtNoThanks ImgOnemoreBtn");

        r.Host.RunFrames(20); // it stays at full speed until stop is pressed
        Assert.Equal(Mode.SPEED_MAX, Control.RouletteMode);

        r.Press("ImgStopBtn");
        Assert.Equal(Mode.SPEED_DOWN, Control.RouletteMode);
        Assert.False(RewardScene.Shown("ImgStopBtn"));
        // The slow-down: 2 s falling from -1050 to -50 degrees a second, then 2 s from -50 to 0, then rest.
        r.Host.RunFrames(8);
        Assert.Equal(Mode.SPEED_DOWN, Control.RouletteMode);
        r.Host.Step();
        Assert.Equal(Mode.SPEED_DOWN_2, Control.RouletteMode);
        r.Host.RunFrames(8);
        Assert.Equal(Mode.SPEED_DOWN_2, Control.RouletteMode);
        var resting = ArrowAngle;
        r.Host.Step();
        Assert.Equal(Mode.STOP, Control.RouletteMode);
        Assert.Equal(resting, ArrowAngle);
        Assert.True(RewardScene.Shown("Effect") && RewardScene.Shown("ImgSelectItem"));
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void A_skin_win_is_shown_and_paid_in_the_stop_frame_without_a_fly_in_and_the_skin_is_owned_not_worn()
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars(coins: 40));
        var skin = SkinSlot();
        Assert.Equal("x1 Icon/Player_2", Dial()[skin]);

        StopOnSlot(r, skin);

        Assert.Equal("x1", RewardScene.Text("ImgSelectItem/TxtSelectNum"));
        Assert.Equal("Icon/Player_2", RewardScene.SpriteOf("ImgSelectItem"));
        RewardScene.AssertLayout("Effect ImgSelectItem ImgBackBtn TxtNoThanks", "ImgOnemoreBtn ImgStopBtn TxtRouletteStart");
        Assert.Equal(1, r.StoredInt("ItemObj2"));
        Assert.Equal("ItemObj1", r.StoredString("SelectObj"));
        Assert.Equal(0, r.StoredInt("StarCount"));
        Assert.Null(r.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));
        Assert.Equal(40, r.StoredInt("CoinCount"));
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.IDLE, Control.CoinAnim!.AnimMode);
        Assert.Single(r.Played(Win));

        r.Host.RunFrames(30);
        Assert.Empty(Control.CoinAnim.ImgCoinList);
        Assert.Equal(40, r.StoredInt("CoinCount"));
    }

    [Theory]
    [InlineData(120, 0)]
    [InlineData(99950, 5)]
    public void A_coin_win_flies_in_and_the_coins_are_added_when_the_last_coin_lands_never_above_the_maximum(int coins, int slot)
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, RewardScene.AllSkins(ThreeStars(coins)));
        StopOnSlot(r, slot);
        var amount = Slot(slot).GetNum();

        Assert.Equal("x" + amount, RewardScene.Text("ImgSelectItem/TxtSelectNum"));
        Assert.Equal(Coin, RewardScene.SpriteOf("ImgSelectItem"));
        RewardScene.AssertLayout("Effect ImgSelectItem", "ImgBackBtn TxtNoThanks ImgOnemoreBtn");
        var counter = RewardScene.Ui("TopBar/TxtCoin").GetComponent<TextLabel>()!;
        var shown = new List<int>();
        while (Control.CoinAnim!.AnimMode != CoinGetAnimScript.E_ANIM_MODE.IDLE || !RewardScene.Shown("ImgBackBtn"))
        {
            Assert.Equal(coins, r.StoredInt("CoinCount"));
            Assert.Equal(3, r.StoredInt("StarCount"));
            Assert.False(RewardScene.Shown("ImgBackBtn"));
            r.Host.Step();
            shown.Add(int.Parse(counter.Text));
            Assert.True(shown.Count < 600, "the fly-in did not end");
        }

        Assert.Equal(Math.Min(coins + amount, GlobalDataScript.COIN_MAX), r.StoredInt("CoinCount"));
        Assert.Equal(0, r.StoredInt("StarCount"));
        Assert.Null(r.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));
        RewardScene.AssertLayout("Effect ImgSelectItem ImgBackBtn TxtNoThanks", "ImgOnemoreBtn");
        // The counter counted up from the old total to the sum, in steps, and then shows the saved total.
        var top = shown.LastIndexOf(coins + amount);
        Assert.True(top >= 0);
        Assert.True(shown.Take(top).Distinct().Count() >= 2);
        Assert.Equal(shown.Take(top).OrderBy(x => x), shown.Take(top));
        // No frame falls back to the old total between the end of the fly-in and the payout.
        Assert.All(shown.Skip(top + 1), x => Assert.Equal(r.StoredInt("CoinCount"), x));
        Assert.Single(r.Played(Win));
        Assert.Empty(r.Errors);
    }

    [Fact]
    public void With_every_skin_owned_the_dial_holds_six_coin_slots()
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, RewardScene.AllSkins(ThreeStars()));
        var dial = Dial();
        Assert.All(dial, d => Assert.EndsWith(" " + Coin, d));
        Assert.Equal(new[] { "x10", "x100", "x150", "x200", "x300", "x500" }, dial.Select(d => d.Split(' ')[0]).OrderBy(s => int.Parse(s[1..])));
        // The saved layout still marks the skin slot: a skin given back later would show there.
        Assert.Contains(0, StoredLayout(r));
    }

    [Fact]
    public void Leaving_during_a_spin_shows_the_same_layout_again_with_nothing_paid_and_a_payout_draws_a_new_one()
    {
        var first = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars(), seed: 1);
        var dial = Dial();
        var layout = StoredLayout(first);
        Assert.Equal(layout, Control.ItemNum);
        Assert.Equal(0, first.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));
        RunToFullSpeed(first);
        first.Press("ImgStopBtn");
        first.Host.RunFrames(30); // the app is closed while the arrow slows down

        // The next start, with other random numbers: the play scene sends the player back to the same dial.
        var again = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, store: first.Store, seed: 2);
        Assert.Equal(dial, Dial());
        Assert.Equal(3, again.StoredInt("StarCount"));
        Assert.Equal(120, again.StoredInt("CoinCount"));
        Assert.Null(again.StoredInt("ItemObj2"));

        StopOnSlot(again, SkinSlot());
        Assert.Null(again.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));

        // Three stars again later: a new draw (the seed decides it), saved at once.
        var next = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, new() { ["StarCount"] = 3 }, store: again.Store, seed: 3);
        Assert.NotEqual(layout, Control.ItemNum);
        Assert.Equal(Control.ItemNum, StoredLayout(next));
        Assert.Equal(0, next.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));
        // The skin slot now offers the next skin not owned.
        Assert.Equal("x1 Icon/Player_3", Dial()[SkinSlot()]);
    }

    [Fact]
    public void A_stored_layout_is_used_as_it_stands_and_a_missing_slot_reads_as_the_skin_slot()
    {
        var save = ThreeStars();
        save[RouletteControlScript.SAVE_ROULETTE_STATUS] = 0;
        foreach (var (k, v) in new[] { (0, 500), (1, 7), (2, 100), (4, 150), (5, 200) })
            save["RoulettePosition" + k] = v;
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, save);
        Assert.Equal(new[] { 500, 7, 100, 0, 150, 200 }, Control.ItemNum);
        Assert.Equal(new[] { "x500", "x7", "x100", "x1", "x150", "x200" }, Dial().Select(d => d.Split(' ')[0]));
        Assert.Null(r.StoredInt("RoulettePosition3")); // nothing is written for a restored layout
    }

    [Theory]
    [InlineData(2147483647)] // paid, it used to wrap the coin total round to about minus two thousand million
    [InlineData(100000)]
    [InlineData(-100)]
    public void A_stored_layout_with_an_amount_no_prize_can_have_is_logged_and_drawn_afresh(int amount)
    {
        var save = ThreeStars(coins: 50);
        save[RouletteControlScript.SAVE_ROULETTE_STATUS] = 0;
        for (var k = 0; k < 6; k++)
            save["RoulettePosition" + k] = k == 4 ? amount : 100;
        var r = RewardScene.EnterLogging(GlobalDataScript.SCENE_STAR_ROULETTE, save);

        var error = Assert.Single(r.Errors);
        Assert.Contains($"{amount} coins in slot 4", error);
        Assert.Equal(GlobalDataScript.RouletteItemNum.Order(), Control.ItemNum.Order());
        Assert.Equal(Control.ItemNum, StoredLayout(r));
        Assert.Equal(0, r.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));

        // Whatever the fresh layout pays, the coins end up in the purse's range.
        StopAt(r, 30f);
        Assert.True(r.Host.RunUntil(() => r.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS) == null, 900), "no payout");
        Assert.InRange(GlobalDataScript.CoinCount, 50, 50 + 500);
    }

    [Fact]
    public void The_back_control_and_the_no_thanks_label_return_to_the_play_scene_which_then_stays()
    {
        foreach (var way in new[] { "ImgBackBtn", "TxtNoThanks" })
        {
            var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars());
            StopOnSlot(r, SkinSlot());
            r.Press(way);
            Assert.Equal("GameMain", r.PendingScene);
            r.AssertBackInPlay();
        }
    }

    [Fact]
    public void The_one_more_switch_offers_a_second_spin_that_blanks_the_won_slot_and_brings_the_stars_back()
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_STAR_ROULETTE, ThreeStars(coins: 0), switches: "one-more");
        var skin = SkinSlot();
        StopOnSlot(r, skin);
        RewardScene.AssertLayout("ImgOnemoreBtn ImgBackBtn TxtNoThanks", "");
        Assert.Equal(0, r.StoredInt("StarCount"));

        r.Press("ImgOnemoreBtn"); // the claim is granted in the frame of the release
        Assert.Equal(Mode.START, Control.RouletteMode);
        r.Host.Step();

        Assert.Equal(3, r.StoredInt("StarCount"));
        Assert.Equal($"x{GlobalDataScript.RouletteBlank} {Coin}", Dial()[skin]);
        Assert.Equal(GlobalDataScript.RouletteBlank, r.StoredInt("RoulettePosition" + skin));
        Assert.Equal(0, r.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));
        RewardScene.AssertLayout("TxtRouletteStart", "ImgOnemoreBtn ImgBackBtn TxtNoThanks Effect ImgSelectItem ImgStopBtn");
        Assert.Equal(GlobalDataScript.E_REWARD_ID.NONE, GlobalDataScript.RewardID);

        // The second spin, stopped on the blank slot: ten coins, the stars gone again.
        StopOnSlot(r, skin);
        r.Host.RunUntil(() => RewardScene.Shown("ImgBackBtn"), 600);
        Assert.Equal(GlobalDataScript.RouletteBlank, r.StoredInt("CoinCount"));
        Assert.Equal(0, r.StoredInt("StarCount"));
        Assert.Equal(1, r.StoredInt("ItemObj2"));
        Assert.Null(r.StoredInt(RouletteControlScript.SAVE_ROULETTE_STATUS));
    }
}
