/*
 * Checks the coin fly-in that pays out a reward, and the counter that follows it. AnimStart takes
 * the current count and the amount to add; the animation then creates one coin a frame, spends a
 * frame switching to flight, moves the coins towards the counter's icon and ends in the frame
 * after the last landing. Both scripts share UICoinScript.TmpNum, the running count, where 0 means
 * that none is running. The FlyIn fixture builds the panel, payer and counter, and tests place
 * coins by hand to decide which of them land in the next frame.
 */
using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Outcome;

public class CoinFlyInTests
{
    private const string EndClip = "Sound/Fanfare";

    /// <summary>
    /// The clear panel moved off the canvas centre, the paying control inside it, and the coin counter with its
    /// icon in the top-left corner; the fly-in uses the game's own coin template.
    /// </summary>
    private sealed class FlyIn
    {
        public required UiFixture Ui;
        public required GameObject Panel;
        public required GameObject Payer;
        public required UiRect Goal;
        public required TextLabel Counter;
        public required UICoinScript CoinScript;
        public required CoinGetAnimScript Anim;

        public Vector3 GoalPos => Goal.Transform.Position;

        public static FlyIn Build(Dictionary<string, object>? preset = null)
        {
            var ui = UiFixture.Start(preset);
            var canvas = UiFixture.Element("Canvas");
            var panel = UiFixture.Element("PnlClear", canvas.Transform, 100f, -300f);
            var payer = UiFixture.Element("BtnClearBonus", panel.Transform, 200f, -200f);
            var counter = UiFixture.Label("TxtCoin", canvas.Transform);
            counter.Transform.LocalPosition = new Vector3(-300f, 850f, 0f);
            // The icon has a depth of 2, so the flight tests also notice whether coins move along
            // Z.
            var goal = UiFixture.Element("ImgCoinIcon", counter.Transform, -100f, 0f, 2f).GetComponent<UiRect>()!;
            var coinScript = counter.GameObject.AddComponent<UICoinScript>();
            var anim = payer.AddComponent<CoinGetAnimScript>();
            anim.ImgCoinPrefab = Resources.Load<Template>("Framework/Prefab/ImgCoin");
            anim.GoalObj = goal;
            anim.audioEnd = new SoundClip(EndClip, null);
            anim.CoinScript = coinScript;
            Assert.NotNull(anim.ImgCoinPrefab);
            // One frame runs before the tests begin, so the counter already shows its text when
            // Build returns.
            ui.Host.Step();
            Assert.Empty(ui.Errors);
            return new FlyIn { Ui = ui, Panel = panel, Payer = payer, Goal = goal, Counter = counter, CoinScript = coinScript, Anim = anim };
        }

        public void Step() => Ui.Host.Step();

        /// <summary>Runs the fly-in through its 15 creation frames and the switch to flight.</summary>
        public void Generate()
        {
            // Frames 1 to 15 create a coin each; the 16th only changes the mode and moves nothing.
            Ui.Host.RunFrames(CoinGetAnimScript.COIN_INSTANCE_NUM + 1);
            Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE, Anim.AnimMode);
        }

        /// <summary>Parks every coin in flight far below and to the right of the counter, where none lands for a long while.</summary>
        public void ParkAll()
        {
            // A normal frame covers 5/60, one twelfth, of the remaining way. After 60 frames a
            // parked coin is still about 540 units off on each axis, so it cannot disturb a test.
            foreach (var coin in Anim.ImgCoinList)
                coin.Transform.Position = GoalPos + new Vector3(100000f, -100000f, 0f);
        }

        public IEnumerable<AudioEvent> EndSounds => Ui.Audio.Events.Where(e => e.Clip == EndClip && e.Kind == AudioEventKind.Start);
    }

    [Fact]
    public void Coins_appear_one_per_frame_around_the_payer_and_fly_after_the_switch()
    {
        var f = FlyIn.Build();
        f.Anim.AnimStart(127, 28);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.GENERATE_COIN, f.Anim.AnimMode);
        // The running count is set at once, while the first coin waits for the next frame.
        Assert.Equal(127, f.CoinScript.TmpNum);
        Assert.Empty(f.Anim.ImgCoinList);

        // Coins become siblings of the payer, so their local positions can be compared directly
        // with its own.
        var home = f.Payer.Transform.LocalPosition;
        for (var n = 1; n <= CoinGetAnimScript.COIN_INSTANCE_NUM; n++)
        {
            f.Step();
            Assert.Equal(n, f.Anim.ImgCoinList.Count);
            Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.GENERATE_COIN, f.Anim.AnimMode);
            var coin = f.Anim.ImgCoinList[^1];
            Assert.Same(f.Panel.Transform, coin.Transform.Parent);
            Assert.Same(coin.Transform, f.Panel.Transform.GetChild(f.Panel.Transform.ChildCount - 1));
            Assert.NotNull(coin.GetComponent<Image>());
            Assert.NotNull(coin.GetComponent<AudioSource>());
            var offset = coin.Transform.LocalPosition - home;
            Assert.InRange(offset.X, -150f, 150f);
            Assert.InRange(offset.Y, -150f, 150f);
        }
        Assert.Equal("127", f.Counter.Text);
        // Scattered, not stacked: the draws differ between coins and between x and y.
        Assert.True(f.Anim.ImgCoinList.Select(c => c.Transform.LocalPosition.X).Distinct().Count() > 10);
        Assert.Contains(f.Anim.ImgCoinList, c => c.Transform.LocalPosition.X - home.X != c.Transform.LocalPosition.Y - home.Y);

        // Taken after the last creation frame, to show that the switching frame leaves the coins
        // in place.
        var before = f.Anim.ImgCoinList.Select(c => c.Transform.Position).ToList();
        f.Step();
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE, f.Anim.AnimMode);
        Assert.Equal(before, f.Anim.ImgCoinList.Select(c => c.Transform.Position));

        f.Step();
        var goal = f.GoalPos;
        for (var i = 0; i < before.Count; i++)
        {
            // Flight is a Lerp from the coin's present position with a factor of 5 × frame time,
            // so it covers a twelfth of what is left and slows down on approach.
            var expected = Vector3.Lerp(before[i], goal, 5f / 60f);
            var actual = f.Anim.ImgCoinList[i].Transform.Position;
            Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"coin {i}: {actual} instead of {expected}");
        }
        Assert.Equal(2f, goal.Z);
        Assert.True(f.Anim.ImgCoinList[0].Transform.Position.Z > 0f);
    }

    /// <summary>
    /// A landing adds the whole amount divided by the coins still in flight, the landing one
    /// included, in whole numbers, and the sum is capped at the total. For 0 + 10, the coin counts
    /// 15 to 11 give 0, 10 to 6 give 1, 5 and 4 give 2, and the 3 from the next landing would make
    /// 12, so it stops at 10.
    /// </summary>
    [Theory]
    // The worked example: one landing a frame, steps 6, 7, 7, 8, 9, 10, 11, 12, 14, 16, then at the total.
    [InlineData(500, 100, "506 513 520 528 537 547 558 570 584 600 600 600 600 600 600")]
    [InlineData(127, 28, "128 130 132 134 136 138 141 144 148 152 155 155 155 155 155")]
    // From nothing with fewer coins than there are images: the first five landings add 0.
    [InlineData(0, 10, "0 0 0 0 0 1 2 3 4 5 7 9 10 10 10")]
    public void One_landing_a_frame_counts_up_with_growing_steps_and_ends_at_the_total(int now, int add, string steps)
    {
        var f = FlyIn.Build();
        f.Anim.AnimStart(now, add);
        f.Generate();
        f.ParkAll();

        var seen = new List<int>();
        while (f.Anim.ImgCoinList.Count > 0)
        {
            // A coin already on the goal stays there when moved, so exactly this one lands in the
            // frame.
            f.Anim.ImgCoinList[0].Transform.Position = f.GoalPos;
            f.Step();
            seen.Add(f.CoinScript.TmpNum);
            // Holds even in the frame of the last landing: the empty list is acted on one frame
            // later.
            Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE, f.Anim.AnimMode);
            Assert.Empty(f.EndSounds);
        }
        Assert.Equal(steps, string.Join(" ", seen));

        // This frame finds no coin left, ends the animation, clears the running count and plays
        // the sound from a landed coin, which still exists because landed coins linger.
        f.Step();
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.Equal(0, f.CoinScript.TmpNum);
        var end = Assert.Single(f.EndSounds);
        Assert.Equal("ImgCoin", end.Source);
    }

    [Fact]
    public void Coins_landing_in_the_same_frame_each_divide_by_the_coins_left_at_their_landing()
    {
        var f = FlyIn.Build();
        // The three landings add 6, 7 and 7, taking 500 to 520; one shared divisor of 15 would
        // give 518.
        f.Anim.AnimStart(500, 100);
        f.Generate();
        f.ParkAll();
        for (var i = 0; i < 3; i++)
            f.Anim.ImgCoinList[i].Transform.Position = f.GoalPos;

        f.Step();

        // 100/15 + 100/14 + 100/13, not 3 × 100/15.
        Assert.Equal(520, f.CoinScript.TmpNum);
        Assert.Equal(12, f.Anim.ImgCoinList.Count);
    }

    [Theory]
    [InlineData(-500f, 500f, true)]   // above and to the left, however far: landed at once
    [InlineData(-2000f, 0f, true)]
    [InlineData(3.2f, 0f, true)]      // 2.9 to the right after the move
    [InlineData(4f, 0f, false)]       // 3.7 to the right after the move
    [InlineData(0f, -10f, false)]     // below
    [InlineData(2000f, 2000f, false)] // above but to the right
    public void The_landing_test_is_one_sided(float dx, float dy, bool landsInTheFirstFlightFrame)
    {
        var f = FlyIn.Build();
        // With 15 to add and 15 coins, the first landing is worth exactly 1, so the count itself
        // tells whether the coin landed.
        f.Anim.AnimStart(10, 15);
        f.Generate();
        f.ParkAll();
        var coin = f.Anim.ImgCoinList[7];
        // The -2 cancels the icon's depth, so the coin differs from it in depth as well, and that
        // must not keep it from landing.
        coin.Transform.Position = f.GoalPos + new Vector3(dx, dy, -2f);

        f.Step();

        Assert.Equal(!landsInTheFirstFlightFrame, f.Anim.ImgCoinList.Contains(coin));
        Assert.Equal(landsInTheFirstFlightFrame ? 11 : 10, f.CoinScript.TmpNum);
    }

    [Fact]
    public void Landed_coins_stay_where_they_landed_for_one_second_then_go()
    {
        var f = FlyIn.Build();
        f.Anim.AnimStart(0, 30);
        f.Generate();
        f.ParkAll();
        var coin = f.Anim.ImgCoinList[0];
        // Up and to the left counts as landed, but well away from the icon, which shows that the
        // coin is not snapped onto it.
        coin.Transform.Position = f.GoalPos + new Vector3(-50f, 50f, 0f);
        f.Step();
        Assert.DoesNotContain(coin, f.Anim.ImgCoinList);
        var landedAt = coin.Transform.Position;

        // 58 and 2 more frames make one second at 60 a second, leaving a small margin around the
        // exact frame of removal.
        f.Ui.Host.RunFrames(58);
        Assert.False(coin.IsDestroyed);
        Assert.Equal(landedAt, coin.Transform.Position);
        f.Ui.Host.RunFrames(2);
        Assert.True(coin.IsDestroyed);
        // The next coin is still flying, so the one-second limit must run from a coin's landing
        // and not from its creation.
        Assert.False(f.Anim.ImgCoinList[0].IsDestroyed);
    }

    [Fact]
    public void A_long_frame_lands_every_coin_at_once_and_the_end_waits_for_the_caller()
    {
        var f = FlyIn.Build(new() { ["CoinCount"] = 300 });
        GlobalDataScript.TempCoin = 4;
        f.Anim.AnimStart(127, 28);
        f.Generate();
        // Set after the creation frames, so that the long frame affects the flight alone.
        f.Ui.Host.FrameTime = 0.5f; // 0.5 × 5 is clamped to the whole way
        var coins = f.Anim.ImgCoinList.ToList();

        f.Step();
        Assert.Empty(f.Anim.ImgCoinList);
        Assert.All(coins, c => Assert.True(Vector3.Distance(f.GoalPos, c.Transform.Position) < 0.001f));
        // Fifteen landings in one frame must still stop at 127 + 28.
        Assert.Equal(155, f.CoinScript.TmpNum);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.COIN_MOVE, f.Anim.AnimMode);

        f.Step();
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.Equal(0, f.CoinScript.TmpNum);
        Assert.Single(f.EndSounds);

        // Ten frames of half a second pass well beyond a landed coin's second. The mode stays at
        // END and the sound is not repeated, since leaving END is up to the caller; the counter is
        // back to 300 saved plus 4 from the level.
        f.Ui.Host.RunFrames(10);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.Single(f.EndSounds);
        Assert.Equal("304", f.Counter.Text);
        // The end sound plays on the last coin, which is gone a second after landing, and the sound with it.
        Assert.All(coins, c => Assert.True(c.IsDestroyed));
        Assert.Contains(f.Ui.Audio.Events, e => e.Clip == EndClip && e.Kind == AudioEventKind.Stop);

        f.Anim.AnimMode = CoinGetAnimScript.E_ANIM_MODE.IDLE;
        f.Ui.Host.RunFrames(5);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.IDLE, f.Anim.AnimMode);
    }

    [Fact]
    public void Nothing_to_add_ends_at_once_without_coins_or_sound()
    {
        var f = FlyIn.Build(new() { ["CoinCount"] = 42 });
        f.Anim.AnimStart(42, 0);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        Assert.Equal(0, f.CoinScript.TmpNum);

        f.Ui.Host.RunFrames(30);
        Assert.Empty(f.Anim.ImgCoinList);
        // The payer is still the panel's one child, so no coin was created.
        Assert.Equal(1, f.Panel.Transform.ChildCount);
        Assert.Empty(f.EndSounds);
        Assert.Equal("42", f.Counter.Text);
    }

    [Fact]
    public void Counter_shows_the_saved_and_level_coins_and_the_running_count_while_one_runs()
    {
        var f = FlyIn.Build(new() { ["CoinCount"] = 1200 });
        Assert.Equal("1200", f.Counter.Text);
        GlobalDataScript.TempCoin = 34;
        f.Step();
        Assert.Equal("1234", f.Counter.Text);

        f.CoinScript.TmpNum = 1180;
        f.Step();
        Assert.Equal("1180", f.Counter.Text);
        // Any value but 0 counts as a running count, negative ones included.
        f.CoinScript.TmpNum = -5;
        f.Step();
        Assert.Equal("-5", f.Counter.Text);
        f.CoinScript.TmpNum = 0;
        f.Step();
        Assert.Equal("1234", f.Counter.Text);
    }

    [Fact]
    public void Counter_counts_past_the_saved_maximum_and_then_shows_the_clamped_total()
    {
        var f = FlyIn.Build(new() { ["CoinCount"] = 99990 });
        // 100040 is over the limit, so the saved value is cut to 99999 while the animation below
        // still counts to the full sum.
        GlobalDataScript.CoinCount = 99990 + 50;
        Assert.Equal(GlobalDataScript.COIN_MAX, GlobalDataScript.CoinCount);
        f.Anim.AnimStart(99990, 50);
        f.Generate();
        f.Step();
        Assert.Equal("99990", f.Counter.Text);

        f.Ui.Host.FrameTime = 1f;
        f.Step();
        Assert.Equal(100040, f.CoinScript.TmpNum);
        // The counter shows a running value one frame after it is set. In this frame it still
        // shows 100040 although the animation ends and clears the count, and the clamped total
        // follows in the next.
        f.Step();
        Assert.Equal("100040", f.Counter.Text);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.END, f.Anim.AnimMode);
        f.Step();
        Assert.Equal("99999", f.Counter.Text);
    }

    [Fact]
    public void From_no_coins_the_counter_shows_the_saved_total_until_the_first_landing()
    {
        var f = FlyIn.Build(new() { ["CoinCount"] = 50 });
        // A start value of 0 looks the same as no running count, so the counter keeps showing the
        // saved 50 until the first landing adds 50 / 15 = 3.
        f.Anim.AnimStart(0, 50);
        f.Generate();
        Assert.Equal("50", f.Counter.Text);
        f.ParkAll();
        f.Anim.ImgCoinList[0].Transform.Position = f.GoalPos;
        f.Step();
        Assert.Equal(3, f.CoinScript.TmpNum);
        f.Step();
        Assert.Equal("3", f.Counter.Text);
    }
}
