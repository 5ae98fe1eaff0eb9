/*
 * Checks how the result, skip, bonus, reward and vibration controls change the static state of
 * GlobalDataScript, the stored preferences and the pending scene. A test starts a headless run
 * with preset saved values, builds the control by hand and steps one frame to let its script
 * begin. It then sets level gains, GameMode or a reward claim, and usually calls PointerUpUI
 * directly. Some effects are complete when the press returns; rewards claimed through RewardID are
 * granted in a later frame, so those tests step again before asserting. Because the state is
 * static, Start has to run before values are set by hand.
 */
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Outcome;

public class ResultControlTests
{
    /// <summary>
    /// Puts the script on a new top-level element. The name given here is also the key under which
    /// the sound test looks up audio events, so controls within one test need distinct names.
    /// </summary>
    private static T Control<T>(string name) where T : Script, new() => UiFixture.Element(name).AddComponent<T>();

    /// <summary>
    /// The rows sit on both sides of each threshold after the gains are added: progress 95 + 5 =
    /// 100 loads a scene while 90 + 5 = 95 does not, and stars 2 + 1 = 3 load one while 1 + 1 = 2
    /// do not.
    /// </summary>
    [Theory]
    // progress before, stars before, stars collected -> the scene loaded (progress wins over stars)
    [InlineData(95, 2, 1, "ProgressResult")]
    [InlineData(95, 0, 0, "ProgressResult")]
    [InlineData(60, 2, 1, "StarRoulette")]
    [InlineData(60, 3, 0, "StarRoulette")]
    [InlineData(60, 1, 1, null)]
    [InlineData(90, 2, 0, null)]
    public void Next_level_banks_the_level_then_picks_the_next_scene(int progress, int stars, int tempStar, string? scene)
    {
        var ui = UiFixture.Start(new() { ["GameProgress"] = progress, ["StarCount"] = stars, ["CoinCount"] = 10, ["NowLevel"] = 4 });
        var next = Control<BtnNextLvScript>("ClearNext");
        ui.Host.Step();
        TempCoin = 7;
        TempStar = tempStar;
        GameMode = E_GAME_MODE.CLEAR;

        next.PointerUpUI();

        // Read before any further step, because the pending scene is loaded at the start of the
        // next frame.
        Assert.Equal(scene, ui.PendingScene);
        Assert.Equal(E_GAME_MODE.NEXT, GameMode);
        // The level coins are added once, 10 + 7 = 17, progress grows by a fixed 5, and both
        // temporary counters return to zero so that the gains cannot be banked again.
        Assert.Equal((17, stars + tempStar, progress + 5, 0, 0), (CoinCount, StarCount, GameProgress, TempCoin, TempStar));
        // StageNum was not preset, yet it must end equal to the new NowLevel.
        Assert.Equal((5, 5), (NowLevel, StageNum));
        Assert.Equal((17, 5, 5), (ui.StoredInt("CoinCount"), ui.StoredInt("NowLevel"), ui.StoredInt("StageNum")));
    }

    [Fact]
    public void Retry_and_collection_drop_the_level_gains_and_bank_nothing()
    {
        var ui = UiFixture.Start(new() { ["CoinCount"] = 10, ["NowLevel"] = 4, ["StageNum"] = 4, ["StarCount"] = 1, ["GameProgress"] = 30 });
        var retry = Control<BtnRetryScript>("ClearRetry");
        var collection = Control<BtnNextCollectionScript>("BtnSkins");
        ui.Host.Step();

        TempCoin = 7;
        TempStar = 2;
        GameMode = E_GAME_MODE.FAILED;
        retry.PointerUpUI();
        // Retry clears the gains and moves to NEXT, the same mode as the next-level control, but
        // the level number stays at 4.
        Assert.Equal((0, 0, E_GAME_MODE.NEXT), (TempCoin, TempStar, GameMode));
        Assert.Equal((10, 1, 30, 4, 4), (CoinCount, StarCount, GameProgress, NowLevel, StageNum));
        Assert.Null(ui.PendingScene);

        // The gains are filled in again because the retry press has just zeroed them; otherwise
        // the collection press would have nothing to drop.
        TempCoin = 3;
        TempStar = 1;
        GameMode = E_GAME_MODE.PLAY;
        collection.PointerUpUI();
        // Unlike retry, opening the collection leaves GameMode as it was.
        Assert.Equal((0, 0, E_GAME_MODE.PLAY), (TempCoin, TempStar, GameMode));
        Assert.Equal((10, 1, 30, 4), (CoinCount, StarCount, GameProgress, NowLevel));
        Assert.Equal("ItemCollection", ui.PendingScene);
    }

    [Fact]
    public void Back_loads_the_play_scene_by_its_stored_name()
    {
        var ui = UiFixture.Start();
        var back = Control<BtnGameBackScript>("BtnBack");
        ui.Host.Step();
        // The destination is taken from this static name, which is set by hand since no play scene
        // has been loaded in this run.
        GameSceneName = "GameMain";
        back.PointerUpUI();
        Assert.Equal("GameMain", ui.PendingScene);
    }

    [Fact]
    public void The_four_plain_controls_sound_their_own_click_and_are_silent_without_one()
    {
        var ui = UiFixture.Start();
        var click = Resources.Load<SoundClip>("Sound/Click");
        Assert.NotNull(click);
        var back = Control<BtnGameBackScript>("BtnBack");
        var collection = Control<BtnNextCollectionScript>("BtnCollection");
        var retry = Control<BtnRetryScript>("BtnRetry");
        var next = Control<BtnNextLvScript>("BtnNext");
        var controls = new (Script Control, Action Press)[]
        {
            (back, back.PointerUpUI), (collection, collection.PointerUpUI), (retry, retry.PointerUpUI), (next, next.PointerUpUI),
        };
        // Each of the four gets its own AudioSource before the first frame; the fifth control
        // below gets none, and its press must still complete without throwing.
        foreach (var (c, _) in controls)
            c.GameObject.AddComponent<AudioSource>().Clip = click;
        var silent = Control<BtnRetryScript>("BtnRetrySilent");
        ui.Host.Step();

        // No frame runs between these presses, so the scenes some of them request are not loaded
        // and every control still exists when its turn comes.
        foreach (var (_, press) in controls)
            press();
        silent.PointerUpUI();

        foreach (var (c, _) in controls)
            Assert.Contains(ui.Audio.EventsOf(c.Name), e => e.Kind == AudioEventKind.Start);
        Assert.Empty(ui.Audio.EventsOf(silent.Name));
    }

    [Fact]
    public void Skip_through_its_button_moves_on_one_level_with_nothing_banked_once()
    {
        // Progress 95 and two stars are one step short of both result scenes. Had skip banked the
        // level, 100 progress or 2 + 1 = 3 stars would have requested a scene, so the null
        // PendingScene below confirms that nothing was banked.
        var ui = UiFixture.Start(new() { ["CoinCount"] = 10, ["NowLevel"] = 4, ["StageNum"] = 4, ["StarCount"] = 2, ["GameProgress"] = 95 });
        var skipObj = UiFixture.Element("GameBtnSkip", x: 0f, y: -600f);
        var skip = skipObj.AddComponent<BtnSkipScript>();
        // Wires the release to PointerUpUI, so that the tap below goes through hit testing instead
        // of calling the method. The tap must hit the element's position, canvas (0, -600), which
        // is screen (540, 360).
        UiFixture.BindRelease(skipObj, skip);
        ui.Host.Step();
        TempCoin = 7;
        TempStar = 1;

        ui.Host.Tap(UiFixture.Screen(0f, -600f));

        Assert.Equal((5, 5), (NowLevel, StageNum));
        Assert.Equal(5, ui.StoredInt("NowLevel"));
        Assert.Equal((10, 2, 95, 0, 0), (CoinCount, StarCount, GameProgress, TempCoin, TempStar));
        Assert.Equal(E_GAME_MODE.NEXT, GameMode);
        // The claim has to be cleared once served; if it stayed set, the three extra frames below
        // could advance the level again.
        Assert.Equal(E_REWARD_ID.NONE, RewardID);
        Assert.Null(ui.PendingScene);

        ui.Host.RunFrames(3);
        Assert.Equal(5, NowLevel);
    }

    [Fact]
    public void Skip_at_the_largest_level_number_stays_there()
    {
        // Adding one to int.MaxValue would wrap to a negative level in unchecked arithmetic, so
        // the level must be held at the limit.
        var ui = UiFixture.Start(new() { ["NowLevel"] = int.MaxValue });
        Control<BtnSkipScript>("GameBtnSkip");
        ui.Host.Step();
        // Sets the claim directly in place of a press; the next frame is where the skip script
        // looks at it.
        RewardID = E_REWARD_ID.SKIP;
        ui.Host.Step();
        Assert.Equal((int.MaxValue, int.MaxValue), (NowLevel, ui.StoredInt("NowLevel")));
    }

    [Fact]
    public void Skip_leaves_a_claim_for_another_reward_alone()
    {
        var ui = UiFixture.Start(new() { ["NowLevel"] = 4 });
        Control<BtnSkipScript>("GameBtnSkip");
        ui.Host.Step();
        // RewardID is one slot shared by the reward controls. The skip script must act on SKIP
        // alone and leave other values for the control that owns them.
        RewardID = E_REWARD_ID.COINT_GET;
        ui.Host.Step();
        Assert.Equal((4, E_REWARD_ID.COINT_GET), (NowLevel, RewardID));
    }

    // ---- clear bonus ----

    [Theory]
    // saved coins, level coins, rate -> saved coins after, where the counter starts
    [InlineData(120, 7, 5, 155, 127)]
    [InlineData(99990, 5, 5, 99999, 99995)]
    public void Clear_bonus_multiplies_the_level_coins_and_moves_on_when_they_have_landed(int coins, int temp, int rate, int after, int counterFrom)
    {
        // First row: 120 + 7 × 5 = 155 saved, with the counter starting at 120 + 7 = 127. Second
        // row: 99990 + 25 = 100015 is capped at 99999, with the counter starting at 99995.
        var ui = UiFixture.Start(new() { ["CoinCount"] = coins, ["NowLevel"] = 3, ["GameProgress"] = 40, ["StarCount"] = 1 });
        var (control, anim, counter) = UiFixture.CoinControl("ClearBonusBtn");
        var label = UiFixture.Element("TxtNum", control.Transform).AddComponent<TextLabel>();
        var bonus = control.AddComponent<BtnGameClearBonusScript>();
        bonus.TxtNum = label;
        // The rate must be set before the first step, since the label is checked right after it.
        BonusUpGameCoinRate = rate;
        ui.Host.Step();
        Assert.Equal("x" + rate, label.Text);
        // The test never assigns CoinAnim; the script finds the animation on its own object.
        Assert.Same(anim, bonus.CoinAnim);

        TempCoin = temp;
        TempStar = 1;
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        bonus.PointerUpUI();
        ui.Host.Step();

        // The whole payout and the level are banked before the coins land, so the animation
        // affects only the display and the moment GameMode changes.
        Assert.Equal((after, 0, 2, 45, 4), (CoinCount, TempCoin, StarCount, GameProgress, NowLevel));
        Assert.Equal(counterFrom, counter.TmpNum);
        Assert.NotEqual(CoinGetAnimScript.E_ANIM_MODE.IDLE, anim.AnimMode);
        Assert.Equal(E_GAME_MODE.BONUS_CLEAR, GameMode);

        // Presses while the coins fly are not a second bonus.
        bonus.PointerUpUI();
        // Up to 600 frames, 10 s at the fixed 1/60 s step; RunUntil returning false would mean the
        // flight never finished.
        Assert.True(ui.Host.RunUntil(() => GameMode == E_GAME_MODE.NEXT, 600));
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.IDLE, anim.AnimMode);
        Assert.Equal((after, 4, 45), (CoinCount, NowLevel, GameProgress));
        Assert.Null(ui.PendingScene);
    }

    [Fact]
    public void Clear_bonus_without_level_coins_finishes_in_the_frame_of_the_grant_and_goes_to_the_roulette()
    {
        var ui = UiFixture.Start(new() { ["CoinCount"] = 50, ["NowLevel"] = 3, ["StarCount"] = 2, ["GameProgress"] = 40 });
        var (control, anim, _) = UiFixture.CoinControl("ClearBonusBtn");
        var bonus = control.AddComponent<BtnGameClearBonusScript>();
        ui.Host.Step();
        TempStar = 1;
        // TempCoin is left at zero, so there are no coins to fly and one step has to cover grant,
        // finish and scene choice. Stars reach 2 + 1 = 3, hence the roulette.
        GameMode = E_GAME_MODE.BONUS_CLEAR;

        bonus.PointerUpUI();
        ui.Host.Step();

        Assert.Equal(E_GAME_MODE.NEXT, GameMode);
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.IDLE, anim.AnimMode);
        Assert.Equal("StarRoulette", ui.PendingScene);
        Assert.Equal((50, 3, 45, 4), (CoinCount, StarCount, GameProgress, NowLevel));
    }

    [Fact]
    public void Clear_bonus_pressed_again_after_it_finished_does_not_bank_the_level_twice()
    {
        var ui = UiFixture.Start(new() { ["CoinCount"] = 50, ["NowLevel"] = 3, ["GameProgress"] = 40 });
        var panel = UiFixture.Element("GameClearUI");
        var (control, _, _) = UiFixture.CoinControl("ClearBonusBtn");
        // Placed under the panel so that hiding and showing the panel also deactivates and
        // reactivates the bonus control.
        control.Transform.SetParent(panel.Transform, worldPositionStays: true);
        var bonus = control.AddComponent<BtnGameClearBonusScript>();
        ui.Host.Step();
        TempCoin = 4;
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        bonus.PointerUpUI();
        Assert.True(ui.Host.RunUntil(() => GameMode == E_GAME_MODE.NEXT, 600));
        // The rate is not set here; 50 + 4 × 5 = 70 relies on it being 5 after Start.
        Assert.Equal((70, 4, 45), (CoinCount, NowLevel, GameProgress));

        // The panel is still up for a moment: further presses do nothing.
        bonus.PointerUpUI();
        // A refused press must not even raise a claim, because a later frame would grant it.
        Assert.Equal(E_REWARD_ID.NONE, RewardID);
        ui.Host.RunFrames(5);
        bonus.PointerUpUI();
        ui.Host.RunFrames(5);
        Assert.Equal((70, 4, 45), (CoinCount, NowLevel, GameProgress));

        // The clear panel shown for a later level offers the bonus again.
        panel.SetActive(false);
        ui.Host.Step();
        panel.SetActive(true);
        TempCoin = 2;
        GameMode = E_GAME_MODE.BONUS_CLEAR;
        bonus.PointerUpUI();
        Assert.True(ui.Host.RunUntil(() => GameMode == E_GAME_MODE.NEXT, 600));
        // Reactivation alone makes the same control usable again: 70 + 2 × 5 = 80 coins, and level
        // and progress advance once more.
        Assert.Equal((80, 5, 50), (CoinCount, NowLevel, GameProgress));
    }

    // ---- reward coins ----

    [Fact]
    public void Reward_coin_is_hidden_while_it_pays_nothing()
    {
        // CollectionCoinNum is left as Start leaves it, and the control hides itself during its
        // first frame.
        var ui = UiFixture.Start();
        var (control, _, _) = UiFixture.CoinControl("BtnRewardCoin");
        control.AddComponent<BtnRewardCoinScript>();
        ui.Host.Step();
        Assert.False(control.ActiveSelf);
    }

    [Fact]
    public void Reward_coin_pays_at_once_ignores_presses_while_coins_fly_and_pays_again_once_idle()
    {
        var ui = UiFixture.Start(new() { ["CoinCount"] = 100 });
        var (control, anim, counter) = UiFixture.CoinControl("BtnRewardCoin");
        var label = UiFixture.Element("TxtNum", control.Transform).AddComponent<TextLabel>();
        var reward = control.AddComponent<BtnRewardCoinScript>();
        reward.TxtNum = label;
        CollectionCoinNum = 50;
        ui.Host.Step();
        Assert.True(control.ActiveSelf);
        Assert.Equal("+50", label.Text);

        reward.PointerUpUI();
        ui.Host.Step();
        Assert.Equal(150, CoinCount);
        Assert.Equal(150, ui.StoredInt("CoinCount"));
        // The counter starts from the old balance of 100, whereas the clear bonus starts its
        // counter with the level coins already included.
        Assert.Equal(100, counter.TmpNum);
        Assert.NotEqual(CoinGetAnimScript.E_ANIM_MODE.IDLE, anim.AnimMode);

        reward.PointerUpUI();
        Assert.Equal(E_REWARD_ID.NONE, RewardID);
        Assert.True(ui.Host.RunUntil(() => anim.AnimMode == CoinGetAnimScript.E_ANIM_MODE.IDLE, 600));
        Assert.Equal(150, CoinCount);

        // Being idle is enough for another payment, 150 + 50 = 200; unlike the clear bonus, the
        // control need not be hidden and shown first.
        reward.PointerUpUI();
        ui.Host.Step();
        Assert.Equal(200, CoinCount);
        Assert.True(control.ActiveSelf);
    }

    // ---- vibration ----

    private static TempAssets VibeSprites()
    {
        var assets = TempAssets.Empty();
        var dir = Path.Combine(assets.Root, "Resources", "Framework", "Graphics");
        Directory.CreateDirectory(dir);
        // Empty files suffice because the tests compare sprite paths and not pixels. The caller
        // disposes the returned assets.
        File.WriteAllBytes(Path.Combine(dir, "vibe_on.png"), Array.Empty<byte>());
        File.WriteAllBytes(Path.Combine(dir, "vibe_off.png"), Array.Empty<byte>());
        return assets;
    }

    /// <summary>
    /// Settings 1 and 2 swap on each press. A missing key reads as 0, and 0 hides the control; an
    /// unknown value such as 7 shows it without a sprite, and presses leave both values unchanged.
    /// </summary>
    [Theory]
    // stored setting (null: no key) -> shown?, sprite after the begin hook, settings after each of two presses
    [InlineData(null, false, null, 0, 0)]
    [InlineData(0, false, null, 0, 0)]
    [InlineData(1, true, "vibe_on", 2, 1)]
    [InlineData(2, true, "vibe_off", 1, 2)]
    [InlineData(7, true, null, 7, 7)]
    public void Vibration_toggle_shows_once_a_setting_is_stored_and_alternates_it(int? stored, bool shown, string? sprite, int afterOne, int afterTwo)
    {
        using var assets = VibeSprites();
        var preset = stored is int s ? new Dictionary<string, object> { ["VibeSelect"] = s } : null;
        var ui = UiFixture.Start(preset, assetsRoot: assets.Root);
        var obj = UiFixture.Element("BtnVibe");
        var image = obj.AddComponent<Image>();
        var vibe = obj.AddComponent<BtnSelectVibeScript>();
        vibe.ImgVibe = image;
        ui.Host.Step();

        Assert.Equal(shown, obj.ActiveSelf);
        Assert.Equal(sprite, SpriteName(image));

        // Called directly, so it runs even in the rows where the control is hidden, and must then
        // change nothing.
        vibe.PointerUpUI();
        Assert.Equal(afterOne, VibeSelectFlg);
        Assert.Equal(Shows(afterOne, sprite), SpriteName(image));
        vibe.PointerUpUI();
        Assert.Equal(afterTwo, VibeSelectFlg);
        Assert.Equal(Shows(afterTwo, sprite), SpriteName(image));

        // Only a real switch is saved; a fresh install keeps no key.
        Assert.Equal(stored is 1 or 2 ? afterTwo : stored, ui.StoredInt("VibeSelect"));
    }

    /// <summary>
    /// For a setting that is neither on nor off, the sprite is expected to stay what it was before
    /// the press.
    /// </summary>
    private static string? Shows(int setting, string? otherwise) =>
        setting == VIBE_SELECT_FLG_ON ? "vibe_on" : setting == VIBE_SELECT_FLG_OFF ? "vibe_off" : otherwise;

    /// <summary>
    /// GetFileName strips only the folders, so the expected names match because Sprite.Path has no
    /// extension.
    /// </summary>
    private static string? SpriteName(Image image) => image.Sprite == null ? null : Path.GetFileName(image.Sprite.Path);
}
