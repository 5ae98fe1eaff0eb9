/*
 * Plays whole gacha draws on the collection scene and checks their timing, prize, charge and saved
 * state. A press moves AnimMode from idle to start, hops then run through the skins not owned, and
 * the award grants the prize, charges the coins and returns to idle; RunDraw runs the frames up to
 * that point. Each hop makes its candidate the selected skin and raises Hopped, which the tests
 * use to record the walk. Coins and the price step change only at the award, so a draw that is cut
 * short costs nothing. The repeat gacha runs the same draw but is started by a claim in
 * GlobalDataScript.RewardID and has no price.
 */
using ReefBounce.Game.Tests.Stage;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Rewards;

/// <summary>The gacha on the collection's real scene: the draw, the prize, the charge and the price ladder.</summary>
public class GachaTests
{
    /// <summary>
    /// The tint of the large picture during a draw. It is as dark as a dimmed list frame but fully
    /// opaque, so the two colours are not interchangeable.
    /// </summary>
    private static readonly Color Unowned = new(0.3f, 0.3f, 0.3f, 1f);

    private static int[] Skins(params int[] numbers) => numbers;

    [Fact]
    public void Coins_equal_to_the_price_buy_a_draw_that_runs_to_its_award_and_leaves_no_coin()
    {
        // Exactly the first price, the lowest amount that may start a draw.
        var scene = CollectionScene.Start(5, Skins(1), new() { ["CoinCount"] = 100 });
        Assert.Equal("100", scene.PriceLabel);

        scene.Press("ImgGacha/BtnGacha");
        var gacha = scene.PaidGacha;
        Assert.Equal(ItemGachaScript.ANIME_START, gacha.AnimMode);
        Assert.True(CollectionScene.Shown("PnlFilter"));
        Assert.Equal(Unowned, scene.LargePicture.Color);
        // AnimeStartTime is the length of the fast phase in seconds; the length of the whole draw
        // below is worked out from it.
        Assert.InRange(gacha.AnimeStartTime, 2.5f, 3.5f);

        var frames = scene.RunDraw();
        // The fast phase, then 2 s of slow hops, then the award frame.
        Assert.InRange(frames * HeadlessHost.DefaultFrameTime, gacha.AnimeStartTime + 2f - 0.05f, gacha.AnimeStartTime + 2f + 0.1f);
        Assert.Equal(0, GlobalDataScript.CoinCount);
        Assert.Equal(0, scene.Store.GetInt("CoinCount"));
        // The award leaves the prize selected, so the selected item is the prize. Skin 1 was owned
        // already and must not come up.
        var prize = GlobalDataScript.GetSelectItemObj()!;
        Assert.NotEqual("ItemObj1", prize.KeyName);
        Assert.Equal(1, scene.Store.GetInt(prize.KeyName));
        Assert.Equal(Color.White, scene.LargePicture.Color);
        Assert.Equal(prize.IconFile, scene.LargePicture.Sprite!.Path);
        Assert.False(CollectionScene.Shown("PnlFilter"));
        Assert.True(CollectionScene.Shown("Picture/EffectRay"));
        Assert.Contains(scene.Audio.EventsOf("ImgGacha"), e => e.Kind == AudioEventKind.Start && e.Clip == "Sound/GachaGet");
        Assert.Equal("200", scene.PriceLabel);

        // The prize turns bright in the list at once (it is worn), the rays go after 2 s.
        scene.Host.Step();
        // List frames stand in the order of ItemObjList, so the item's index is also its frame's
        // index.
        var index = GlobalDataScript.ItemObjList.IndexOf(prize);
        Assert.Equal(Color.White, scene.Frame(index).ImgItem!.Color);
        Assert.True(scene.Frame(index).ImgSelect!.ActiveSelf);
        // Just past the 2 s the rays are shown, so rounding of the frame time cannot leave them
        // on.
        scene.Host.RunSeconds(2.05f);
        Assert.False(CollectionScene.Shown("Picture/EffectRay"));
        Assert.Equal("0", scene.CoinLabel);
    }

    [Fact]
    public void Too_few_coins_or_a_press_during_a_draw_start_nothing()
    {
        // One coin below the first price.
        var scene = CollectionScene.Start(5, Skins(1), new() { ["CoinCount"] = 99 });
        scene.Press("ImgGacha/BtnGacha");
        Assert.Equal(ItemGachaScript.ANIME_IDLE, scene.PaidGacha.AnimMode);
        Assert.Empty(scene.Audio.EventsOf("ImgGacha"));

        GlobalDataScript.CoinCount = 1000;
        // The handler is called directly, without a pointer, so its own guards are tested and not
        // just whether the button can be reached.
        scene.PaidGacha.PointerUpGacha();
        var started = scene.PaidGacha.AnimeStartTime;
        scene.Host.RunFrames(30);
        scene.PaidGacha.PointerUpGacha(); // the filter covers the button; the handler ignores it too
        // The start time of the running draw is untouched, and after the award 1000 - 100 = 900
        // coins are left, so the second press neither restarted nor charged anything.
        Assert.Equal(started, scene.PaidGacha.AnimeStartTime);
        scene.RunDraw();
        Assert.Equal(900, GlobalDataScript.CoinCount);
    }

    [Fact]
    public void The_last_skin_not_owned_is_shown_by_every_hop_awarded_and_the_gacha_hides()
    {
        // Only skin 4 is missing, so the round of candidates has length one and every hop lands on
        // it again.
        var scene = CollectionScene.Start(5, Skins(1, 2, 3, 5), new() { ["CoinCount"] = 500 });
        var shown = new List<string>();
        // Records picture and selection together at each hop, so a hop that changed one without
        // the other shows up.
        scene.PaidGacha.Hopped += g => shown.Add(g.ImgGachaItemSelect!.Sprite!.Path + " " + GlobalDataScript.SelectItemKeyName);

        scene.Press("ImgGacha/BtnGacha");
        scene.RunDraw();
        // Assert.All passes on an empty list, so the number of hops is checked first.
        Assert.True(shown.Count > 25, $"only {shown.Count} hops");
        Assert.All(shown, s => Assert.Equal("Icon/Player_4 ItemObj4", s));
        Assert.Equal(1, scene.Store.GetInt("ItemObj4"));
        Assert.Null(GlobalDataScript.GetNotHaveItem());
        // Only the button is hidden. Switching off the whole gacha object would also stop the
        // sound it plays.
        Assert.False(CollectionScene.Shown("ImgGacha/BtnGacha"));
        Assert.True(scene.PaidGacha.IsActiveAndEnabled, "the gacha itself stays, so its fanfare plays on");
        Assert.Equal(400, GlobalDataScript.CoinCount);
        // The prize was also every hop's candidate, so the award changed no selection; its frame brightens at once all the same.
        scene.Host.Step();
        Assert.Equal(Color.White, scene.Frame(3).ImgItem!.Color);
        Assert.True(scene.Frame(3).ImgSelect!.ActiveSelf);
        Assert.True(CollectionScene.Shown("TxtComplete"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(7)]
    public void After_k_hops_over_n_skins_the_prize_is_the_skin_at_k_mod_n(int seed)
    {
        // Different seeds give draws of different length, so k mod 4 is tried with more than one
        // k. Skins 1 and 3 are owned, which leaves four candidates with a gap in their numbers.
        var scene = CollectionScene.Start(6, Skins(1, 3), new() { ["CoinCount"] = 100 }, seed: seed);
        var candidates = new[] { "ItemObj2", "ItemObj4", "ItemObj5", "ItemObj6" };
        var hops = new List<string>();
        scene.PaidGacha.Hopped += _ => hops.Add(GlobalDataScript.SelectItemKeyName);

        scene.Press("ImgGacha/BtnGacha");
        scene.RunDraw();
        var k = hops.Count;
        // One tick for each hop.
        Assert.Equal(k, scene.Ticks());
        // The hops walk the skins not owned in catalogue order, round and round, from the first.
        Assert.Equal(Enumerable.Range(0, k).Select(i => candidates[i % 4]), hops);
        // The last hop showed candidate (k - 1) % 4, so the prize is the one after it. With k = 30
        // the last hop shows index 1, ItemObj4, and the prize is index 2, ItemObj5.
        Assert.Equal(candidates[k % 4], GlobalDataScript.SelectItemKeyName);
        Assert.Equal(1, scene.Store.GetInt(candidates[k % 4]));
        // Exactly one candidate is granted; the others were only worn for the length of a hop.
        Assert.Equal(1, candidates.Count(c => scene.Store.GetInt(c) == 1));
    }

    [Fact]
    public void The_next_draw_starts_at_the_skin_that_followed_the_prize()
    {
        var scene = CollectionScene.Start(8, Skins(1), new() { ["CoinCount"] = 300 });
        scene.Press("ImgGacha/BtnGacha");
        scene.RunDraw();
        // The index is kept after the award, while the prize has dropped out of the list of skins
        // not owned. The same index therefore points at the skin behind it: if ItemObj4 was won at
        // index 2 of skins 2 to 8, index 2 is now ItemObj5.
        var kept = scene.PaidGacha.SelectItemNum;
        var left = GlobalDataScript.ItemObjList.Where(i => i.GetFlg == 0).Select(i => i.KeyName).ToList();
        string? first = null;
        // Subscribed after the first draw, and ??= keeps the first value only, so this is the
        // opening hop of the second draw.
        scene.PaidGacha.Hopped += _ => first ??= GlobalDataScript.SelectItemKeyName;

        scene.Host.RunSeconds(0.6f); // the countdown of the last slow hop runs out first
        scene.Press("ImgGacha/BtnGacha");
        scene.RunDraw();
        // If the prize was the last of the list, the kept index equals the new count and the walk
        // starts again at 0.
        Assert.Equal(left[kept < left.Count ? kept : 0], first);
    }

    [Fact]
    public void Eleven_paid_draws_climb_the_price_ladder_and_the_label_changes_only_at_each_award()
    {
        // The price of each draw: up by 100 to 1000, where it stays.
        var prices = new[] { 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000, 1000 };
        // Twelve skins are missing and eleven are drawn, so one is left and the button must still
        // show. The prices add up to 6500, so 6550 coins leave 50 at the end.
        var scene = CollectionScene.Start(13, Skins(1), new() { ["CoinCount"] = prices.Sum() + 50 });
        var coins = GlobalDataScript.CoinCount;
        foreach (var (price, draw) in prices.Select((p, i) => (p, i + 1)))
        {
            Assert.Equal(price.ToString(), scene.PriceLabel);
            scene.Press("ImgGacha/BtnGacha");
            Assert.Equal(ItemGachaScript.ANIME_START, scene.PaidGacha.AnimMode);
            // The checks run before each step, so they see every frame of the draw up to the
            // award. The step that awards ends the loop, and the new amounts are checked behind
            // it.
            while (scene.PaidGacha.AnimMode != ItemGachaScript.ANIME_IDLE)
            {
                // While the picture hops nothing is charged and the label keeps the price of this draw.
                Assert.Equal(price.ToString(), scene.PriceLabel);
                Assert.Equal(coins, GlobalDataScript.CoinCount);
                scene.Host.Step();
            }
            coins -= price;
            Assert.Equal(coins, GlobalDataScript.CoinCount);
            Assert.Equal(draw + 1, GlobalDataScript.ItemObjList.Count(i => i.GetFlg == 1));
            // draw counts from 1, so prices[draw] is already the price of the next draw. The saved
            // index stops at 9: draws 9, 10 and 11 all store 9, the step that costs 1000.
            var next = draw < 10 ? prices[draw] : 1000;
            Assert.Equal(next.ToString(), scene.PriceLabel);
            Assert.Equal(Math.Min(draw, 9), scene.Store.GetInt("GachaPriceIndex"));
        }
        Assert.Equal(50, GlobalDataScript.CoinCount);
        Assert.True(CollectionScene.Shown("ImgGacha/BtnGacha"), "one skin is still to be drawn");
    }

    [Fact]
    public void The_repeat_control_draws_through_the_claim_and_a_gacha_without_a_price_never_charges()
    {
        // Without a single coin, a draw that asked for a price could not start.
        var scene = CollectionScene.Start(5, Skins(1), new() { ["CoinCount"] = 0 }, setup: () => GlobalDataScript.CollectionGachaFlg = true);
        Assert.True(CollectionScene.Shown("ImgGachaRe"));

        // Four draws win skins 2 to 5; after the last one nothing is missing and the button goes.
        for (var draw = 1; draw <= 4; draw++)
        {
            scene.Press("ImgGachaRe/BtnGachaRe");
            // The claim is taken by the repeat gacha's frame hook in the same frame.
            Assert.Equal(GlobalDataScript.E_REWARD_ID.NONE, GlobalDataScript.RewardID);
            Assert.Equal(ItemGachaScript.ANIME_START, scene.RepeatGacha.AnimMode);
            scene.RunDraw();
            Assert.Equal(draw + 1, GlobalDataScript.ItemObjList.Count(i => i.GetFlg == 1));
        }
        Assert.Equal(0, GlobalDataScript.CoinCount);
        // Not even an unchanged amount or price step may be written by this gacha.
        Assert.DoesNotContain(scene.Store.Writes, w => w.StartsWith("CoinCount") || w.StartsWith("GachaPriceIndex"));
        Assert.False(CollectionScene.Shown("ImgGachaRe/BtnGachaRe"));
        Assert.Contains(scene.Audio.EventsOf("ImgGachaRe"), e => e.Clip == "Sound/GachaGet");
    }

    [Fact]
    public void Quitting_during_a_draw_charges_nothing_grants_nothing_and_the_next_session_wears_a_skin_it_owns()
    {
        // Created here because the second session further down has to read what the first one left
        // behind.
        var store = new MemoryPreferenceStore();
        var scene = CollectionScene.Start(5, Skins(1), new() { ["CoinCount"] = 250 }, store: store);
        string? last = null;
        scene.PaidGacha.Hopped += _ => last = GlobalDataScript.SelectItemKeyName;
        scene.Press("ImgGacha/BtnGacha");
        // A draw lasts at least 2.5 + 2 = 4.5 s, so 3.2 s is inside it for any seed.
        scene.Host.RunSeconds(3.2f); // in the middle of the draw
        Assert.NotEqual(ItemGachaScript.ANIME_IDLE, scene.PaidGacha.AnimMode);
        // Ends the first session before the second one starts on the same store.
        scene.Host.Host.Shutdown();

        Assert.Equal(250, store.GetInt("CoinCount"));
        // Range takes a start and a count, so this covers skins 2 to 5.
        Assert.All(Enumerable.Range(2, 4), n => Assert.Equal(0, store.GetInt("ItemObj" + n)));
        // Each hop saves its candidate as the selection, so the store names a skin that was never
        // won. The next start has to cope with that.
        Assert.Equal(last, store.GetString("SelectObj"));
        Assert.False(store.HasKey("GachaPriceIndex"));

        // The next session starts in play with the coins and the skins as they were, wearing a skin it owns (the
        // candidate left worn was never won), and the price not stepped up.
        var play = PlayScene.Start(store: store);
        Assert.Equal(250, GlobalDataScript.CoinCount);
        Assert.Equal(4, GlobalDataScript.ItemObjList.Count(i => i.GetFlg == 0));
        Assert.Equal("ItemObj1", GlobalDataScript.SelectItemKeyName);
        Assert.Equal("ItemObj1", store.GetString("SelectObj"));
        Assert.Equal("Creature1", play.Stage.Transform.Find("Player")!.GameObject.GetComponentsInChildren<MeshRenderer>()
            .Select(m => m.Mesh).First(m => m.StartsWith("Creature")));
        // No price step was saved, so the ladder is still at its first price.
        Assert.Equal(100, GlobalDataScript.GetNowGachaPrice());
    }

    [Fact]
    public void The_draw_is_shown_the_filter_fades_in_the_picture_jumps_with_the_hops_and_the_prize_bursts_then_all_settles()
    {
        var scene = CollectionScene.Start(5, Skins(1), new() { ["CoinCount"] = 100 });
        var picture = scene.LargePicture.Transform;
        // Taken before the draw, since the hops move the picture and its heights are measured from
        // this place.
        var home = picture.LocalPosition;
        var filter = CollectionScene.Ui("PnlFilter").GetComponent<Image>()!;
        // The alpha the scene gives the filter, read before the press because the fade starts low
        // and climbs back to it.
        var fullDim = filter.Color.A;

        scene.Press("ImgGacha/BtnGacha");
        scene.Host.Step();
        // Early in the fade the filter must be visible but at most half as dark as it will be.
        Assert.InRange(filter.Color.A, 0.01f, fullDim * 0.5f);
        scene.Host.RunSeconds(0.4f);
        Assert.Equal(fullDim, filter.Color.A, 0.001f);
        var heights = new List<float>();
        while (scene.PaidGacha.AnimMode != ItemGachaScript.ANIME_IDLE)
        {
            // Height above the resting place in canvas units, once per frame until the award.
            heights.Add(picture.LocalPosition.Y - home.Y);
            scene.Host.Step();
        }
        Assert.True(heights.Max() > 50f, $"the slow hops jump only {heights.Max()}");
        // The jumps go upwards only; the picture must not dip below its place between them.
        Assert.True(heights.Min() >= 0f);

        // The award: a pop larger than the picture, a flash and a ring of sparkles; a moment later all is still.
        Assert.True(CollectionScene.Shown("Picture/Burst") && CollectionScene.Shown("Flash"));
        // The pop in scale shows from the frame after the award.
        scene.Host.Step();
        Assert.True(picture.LocalScale.X > 1.1f);
        scene.Host.RunSeconds(1.3f);
        Assert.False(CollectionScene.Shown("Picture/Burst") || CollectionScene.Shown("Flash"));
        // The position must return exactly, or each draw would shift the picture a little; the
        // scale may be off by rounding.
        Assert.Equal(home, picture.LocalPosition);
        Assert.Equal(1f, picture.LocalScale.X, 0.001f);
    }
}
