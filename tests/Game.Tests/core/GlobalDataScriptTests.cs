/*
 * Checks the game's saved and per-run progress: what loads from the preference store, how setters
 * cap and save values, how clearing a level banks its gains, and how reward claims, gacha prices
 * and random stages behave. Each test starts a run with GameRun.Start, optionally with preset
 * saved values, then uses the statically imported members of GlobalDataScript, which act on the
 * run just started. Loading waits for the first use of those members and itself writes to the
 * store. Tests that compare the exact list of writes therefore force the load first and clear the
 * list before the step they examine.
 */
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Core;

public class GlobalDataScriptTests
{
    [Fact]
    public void FreshStore_StartsAtLevelOneWithNothingSaved()
    {
        GameRun.Start();

        Assert.Equal(0, CoinCount);
        Assert.Equal(1, NowLevel);
        Assert.Equal(1, StageNum);
        Assert.Equal(0, StarCount);
        Assert.Equal(0, GameProgress);
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal(0, TutorialFlg);
        Assert.Equal(VIBE_SELECT_FLG_NULL, VibeSelectFlg);
        // With no saved GachaPriceIndex the step counts as 0, so the price is the ladder's first
        // entry, 100.
        Assert.Equal(100, GetNowGachaPrice());
        Assert.Equal(0, TempCoin);
        Assert.Equal(0, TempStar);
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.Equal(E_REWARD_ID.NONE, RewardID);
        Assert.Empty(ItemObjList);
    }

    /// <summary>
    /// Keys loaded through their setters are saved again at once, even when only the default was
    /// found. The three keys asserted null below are read without a write, so a fresh store still
    /// lacks them after loading.
    /// </summary>
    [Fact]
    public void FreshStore_FirstUseWritesBackExactlyTheSetterLoadedKeys()
    {
        var run = GameRun.Start();

        _ = CoinCount; // first use

        Assert.Equal(
            new[] { "CoinCount=0", "StageNum=1", "StarCount=0", "GameProgress=0", "SelectObj=ItemObj1", "TutorialFlg=0" },
            run.Store.Writes);
        Assert.Null(run.StoredInt("NowLevel"));
        Assert.Null(run.StoredInt("VibeSelect"));
        Assert.Null(run.StoredInt("GachaPriceIndex"));
    }

    /// <summary>
    /// The stage is saved apart from the level: level 14 with stage 6 must come back as that pair.
    /// The NowLevel setter resets StageNum to the level, so loading NowLevel must not go through
    /// it. Price step 4 gives 500, the ladder's fifth entry.
    /// </summary>
    [Fact]
    public void SavedProgress_LoadsWithoutRewritingTheDirectlyLoadedKeys()
    {
        var run = GameRun.Start(preset: new()
        {
            ["CoinCount"] = 1234, ["NowLevel"] = 14, ["StageNum"] = 6, ["StarCount"] = 2, ["GameProgress"] = 45,
            ["SelectObj"] = "ItemObj3", ["TutorialFlg"] = 1, ["VibeSelect"] = VIBE_SELECT_FLG_OFF, ["GachaPriceIndex"] = 4,
        });

        Assert.Equal(1234, CoinCount);
        Assert.Equal(14, NowLevel);
        Assert.Equal(6, StageNum); // the level's random stage survives the restart
        Assert.Equal(2, StarCount);
        Assert.Equal(45, GameProgress);
        Assert.Equal("ItemObj3", SelectItemKeyName);
        Assert.Equal(1, TutorialFlg);
        Assert.Equal(VIBE_SELECT_FLG_OFF, VibeSelectFlg);
        Assert.Equal(500, GetNowGachaPrice());
        Assert.DoesNotContain(run.Store.Writes, w => w.StartsWith("NowLevel=") || w.StartsWith("VibeSelect=") || w.StartsWith("GachaPriceIndex="));
    }

    [Fact]
    public void TuningValues_HoldTheirStartingValues()
    {
        GameRun.Start();

        Assert.Equal(5, GameUpProgress);
        Assert.Equal(5, BonusUpGameCoinRate);
        Assert.Equal(0, GameMaxLevel);
        Assert.Equal("", GameSceneName);
        Assert.Equal(new Color(0.3f, 0.3f, 0.3f, 1f), UnownedItemColor);
        Assert.Equal(new[] { 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000 }, GachaPrice);
        Assert.Equal(new[] { 0, 100, 150, 200, 300, 500 }, RouletteItemNum);
        // The constant and the table are declared separately, so adding a prize to one without the
        // other fails here.
        Assert.Equal(ROULETTE_NUM, RouletteItemNum.Length);
        Assert.Equal(10, RouletteBlank);
        Assert.Equal(100, ProgressCoinNum);
        Assert.Equal(0, CollectionCoinNum);
        // The flags are joined with ||, so a single one starting as true fails the assertion,
        // though the message won't say which.
        Assert.False(CollectionGachaFlg || DebugFlg || GameSkipFlg || FailedSkipFlg || OneMoreFlg || SkinsFlg || VideoRecordingFlg);
    }

    /// <summary>
    /// The second run shares the first one's store, so only what the setters saved can cross over.
    /// StageNum comes back as 4 because setting NowLevel saved it too, while the temporary coins,
    /// mode, claim and maximum level return to their starting values.
    /// </summary>
    [Fact]
    public void NewRun_ReloadsSavedValuesAndResetsTheLevelInPlay()
    {
        var first = GameRun.Start();
        CoinCount = 300;
        NowLevel = 4;
        TempCoin = 12;
        GameMode = E_GAME_MODE.FAILED;
        RewardID = E_REWARD_ID.SKIP;
        GameMaxLevel = 10;

        GameRun.Start(store: first.Store);

        Assert.Equal(300, CoinCount);
        Assert.Equal(4, NowLevel);
        Assert.Equal(4, StageNum);
        Assert.Equal(0, TempCoin);
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.Equal(E_REWARD_ID.NONE, RewardID);
        Assert.Equal(0, GameMaxLevel);
    }

    [Theory]
    [InlineData("CoinCount", 100000, 99999)]
    [InlineData("CoinCount", int.MaxValue, 99999)]
    [InlineData("StarCount", 4, 3)]
    [InlineData("GameProgress", 250, 100)]
    public void OverMaxSavedValue_LoadsClampedAndIsWrittenBackClamped(string key, int stored, int expected)
    {
        var run = GameRun.Start(preset: new() { [key] = stored });

        // Reading the property is the run's first use and triggers the load, so it has to come
        // before the checks on the store. An oversized 100000 coins is capped to 99999 by the
        // setter, which then saves the capped number.
        Assert.Equal(expected, Clamped(key));
        Assert.Equal(expected, run.StoredInt(key));
        Assert.Contains($"{key}={expected}", run.Store.Writes);
    }

    [Fact]
    public void SavedValueOfTheOtherKind_ReadsAsTheDefaultIsNamedOnceAndTheRestLoads()
    {
        // A hand-edited save: the stars written as text, the worn skin as a number.
        var run = GameRun.Start(preset: new() { ["StarCount"] = "2", ["SelectObj"] = 3, ["CoinCount"] = 40, ["NowLevel"] = 6, ["StageNum"] = 6 });

        // These reads trigger the load that logs the misfits, so the error list is taken only
        // after them.
        Assert.Equal(0, StarCount);
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal((40, 6, 6), (CoinCount, NowLevel, StageNum));
        var errors = run.Errors;
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, l => l.Contains("\"StarCount\"") && l.Contains("\"2\"") && l.Contains("not a whole number"));
        Assert.Contains(errors, l => l.Contains("\"SelectObj\"") && l.Contains("(3)") && l.Contains("not a text"));

        _ = Prefs.GetInt("StarCount"); // read again (the setter wrote it back as a number): nothing more to say
        run.Store.SetString("ItemObj4", "1");
        _ = Prefs.GetInt("ItemObj4");
        _ = Prefs.GetInt("ItemObj4");
        // ItemObj4 was read twice but is reported once, which brings the total to three with the
        // two errors from loading.
        Assert.Single(run.Errors, l => l.Contains("\"ItemObj4\""));
        Assert.Equal(3, run.Errors.Count);
        // A stored value that only equals the default is no misfit.
        run.Store.SetInt("GachaPriceIndex", 0);
        run.Store.SetString("Name", "");
        _ = Prefs.GetInt("GachaPriceIndex");
        _ = Prefs.GetString("Name");
        Assert.Equal(3, run.Errors.Count);
    }

    /// <summary>
    /// The cap works in one direction: 101 progress becomes 100, but -20 is kept and saved as it
    /// is. Code that subtracts from these totals gets no floor from the setter.
    /// </summary>
    [Theory]
    [InlineData("CoinCount", 99999, 99999)]
    [InlineData("CoinCount", 100000, 99999)]
    [InlineData("CoinCount", -50, -50)]
    [InlineData("StarCount", 3, 3)]
    [InlineData("StarCount", 4, 3)]
    [InlineData("StarCount", -1, -1)]
    [InlineData("GameProgress", 100, 100)]
    [InlineData("GameProgress", 101, 100)]
    [InlineData("GameProgress", -20, -20)]
    public void ClampingSetter_CapsFromAboveOnlyAndSavesTheStoredValue(string key, int value, int expected)
    {
        var run = GameRun.Start();
        // Forces the load so that its own write-backs are cleared on the next line; otherwise they
        // would appear beside the single write expected from the setter.
        _ = CoinCount;
        run.Store.Writes.Clear();

        SetClamped(key, value);

        Assert.Equal(expected, Clamped(key));
        Assert.Equal(new[] { $"{key}={expected}" }, run.Store.Writes);
    }

    /// <summary>
    /// Level 12 lies above the maximum of 10, yet the stage still becomes 12 rather than keeping 7
    /// or being limited. Picking a stage within the maximum is left to RandamLevel, so a caller
    /// that wants one must draw it after setting the level.
    /// </summary>
    [Fact]
    public void NowLevelSetter_SavesTheLevelThenResetsTheStageToIt()
    {
        var run = GameRun.Start();
        GameMaxLevel = 10;
        StageNum = 7;
        run.Store.Writes.Clear();

        NowLevel = 12;

        Assert.Equal(12, StageNum);
        Assert.Equal(new[] { "NowLevel=12", "StageNum=12" }, run.Store.Writes);
    }

    /// <summary>
    /// The step up saturates: int.MaxValue - 1 moves to int.MaxValue and then stays there, where a
    /// plain unchecked addition would turn negative. Negative levels still advance by one, and the
    /// stage follows the level in each case.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-5, -4)]
    public void ClearStage_AtTheLargestLevelNumberStaysThereInsteadOfWrappingRound(int level, int after)
    {
        var run = GameRun.Start(preset: new() { ["NowLevel"] = level, ["StageNum"] = 3 });

        ClearStage();

        Assert.Equal((after, after), (NowLevel, StageNum));
        Assert.Equal((after, after), (run.StoredInt("NowLevel"), run.StoredInt("StageNum")));
    }

    /// <summary>
    /// Gains are added to the saved totals before the level moves on: 40 + 15 coins, 1 + 1 stars,
    /// 20 + 7 progress, then level 3 to 4, whose setter also pulls the stage from 8 to 4. The
    /// temporary gains end at zero, so a later clear can't bank them twice.
    /// </summary>
    [Fact]
    public void ClearStage_BanksTheLevelsGainsInOrderAndAdvances()
    {
        var run = GameRun.Start(preset: new() { ["CoinCount"] = 40, ["StarCount"] = 1, ["GameProgress"] = 20, ["NowLevel"] = 3, ["StageNum"] = 8 });
        _ = CoinCount;
        run.Store.Writes.Clear();
        TempCoin = 15;
        TempStar = 1;
        GameUpProgress = 7;

        ClearStage();

        Assert.Equal(
            new[] { "CoinCount=55", "StarCount=2", "GameProgress=27", "NowLevel=4", "StageNum=4" },
            run.Store.Writes);
        Assert.Equal(0, TempCoin);
        Assert.Equal(0, TempStar);
        Assert.Equal(4, NowLevel);
    }

    /// <summary>
    /// Each sum overshoots its cap: 99990 + 20 coins stops at 99999, 2 + 2 stars at 3, and 100 plus
    /// the starting gain of 5 at 100. The surplus is dropped, and the level still advances.
    /// </summary>
    [Fact]
    public void ClearStage_ClampsEachTotal()
    {
        var run = GameRun.Start(preset: new() { ["CoinCount"] = 99990, ["StarCount"] = 2, ["GameProgress"] = 100, ["NowLevel"] = 10, ["StageNum"] = 10 });
        TempCoin = 20;
        TempStar = 2;

        ClearStage();

        Assert.Equal(99999, CoinCount);
        Assert.Equal(3, StarCount);
        Assert.Equal(100, GameProgress);
        Assert.Equal(11, NowLevel);
        Assert.Equal(11, StageNum);
        Assert.Equal(11, run.StoredInt("NowLevel"));
        Assert.Equal(11, run.StoredInt("StageNum"));
    }

    /// <summary>
    /// A matching check consumes the claim, so asking has a side effect and a second ask gets
    /// false. A check for another reward leaves the pending claim in place.
    /// </summary>
    [Fact]
    public void CheckRewardFlg_GrantsTheMatchingClaimOnce()
    {
        GameRun.Start();
        RewardID = E_REWARD_ID.CLEAR_BONUS;

        Assert.False(CheckRewardFlg(E_REWARD_ID.SKIP));
        Assert.Equal(E_REWARD_ID.CLEAR_BONUS, RewardID);

        Assert.True(CheckRewardFlg(E_REWARD_ID.CLEAR_BONUS));
        Assert.Equal(E_REWARD_ID.NONE, RewardID);
        Assert.False(CheckRewardFlg(E_REWARD_ID.CLEAR_BONUS));
    }

    /// <summary>
    /// The claim is one value, not a counter: two presses before the grant yield one reward, and a
    /// press after the grant yields another.
    /// </summary>
    [Fact]
    public void CheckRewardFlg_ClaimRaisedAgainIsGrantedAgain()
    {
        GameRun.Start();

        RewardID = E_REWARD_ID.COINT_GET;
        RewardID = E_REWARD_ID.COINT_GET; // second press before the grant
        Assert.True(CheckRewardFlg(E_REWARD_ID.COINT_GET));
        Assert.False(CheckRewardFlg(E_REWARD_ID.COINT_GET));

        RewardID = E_REWARD_ID.COINT_GET;
        Assert.True(CheckRewardFlg(E_REWARD_ID.COINT_GET));
    }

    /// <summary>
    /// Purchase n pays the price at step n - 1. The tenth purchase moves the step to 10, one past
    /// the last entry, and the next price lookup pulls it back to 9, so the eleventh also costs
    /// 1000 and leaves the step at 10 again.
    /// </summary>
    [Fact]
    public void GachaLadder_ElevenPurchasesRiseByHundredThenHoldAtThousand()
    {
        var run = GameRun.Start();
        var prices = new List<int>();

        for (var purchase = 1; purchase <= 11; purchase++)
        {
            prices.Add(GetNowGachaPrice());
            UpdateGachaPrice();
            if (purchase == 10)
            {
                Assert.Equal(10, run.StoredInt("GachaPriceIndex"));
                Assert.Equal(1000, GetNowGachaPrice());
                // Reading the price just above is what rewrote the step from 10 to 9, so these
                // three assertions depend on their order.
                Assert.Equal(9, run.StoredInt("GachaPriceIndex"));
            }
        }

        Assert.Equal(new[] { 100, 200, 300, 400, 500, 600, 700, 800, 900, 1000, 1000 }, prices);
        Assert.Equal(10, run.StoredInt("GachaPriceIndex"));
    }

    [Theory]
    [InlineData(0, 100, null, false)]
    [InlineData(9, 1000, null, false)]
    [InlineData(10, 1000, 9, false)] // past the end is the ladder's own way of holding the last price: not an error
    [InlineData(57, 1000, 9, false)]
    [InlineData(-3, 100, 0, true)] // a damaged save starts the ladder again, and the log says so
    public void GetNowGachaPrice_RepairsAStoredIndexOutsideTheLadder(int stored, int price, int? repairedTo, bool logged)
    {
        var run = GameRun.Start(preset: new() { ["GachaPriceIndex"] = stored });
        _ = CoinCount;
        run.Store.Writes.Clear();

        Assert.Equal(price, GetNowGachaPrice());

        // A null repairedTo means the step was already within the ladder, in which case looking up
        // the price must write nothing at all.
        Assert.Equal(
            repairedTo is int r ? new[] { $"GachaPriceIndex={r}" } : Array.Empty<string>(),
            run.Store.Writes);
        if (logged)
            Assert.Contains($"gacha price step {stored} (GachaPriceIndex)", Assert.Single(run.Errors));
        else
            Assert.Empty(run.Errors);
        // The repair is written, so a second look finds nothing more to say.
        Assert.Equal(price, GetNowGachaPrice());
        Assert.Equal(logged ? 1 : 0, run.Errors.Count);
    }

    [Fact]
    public void RandamLevel_StaysWithinOneToMaxLevelAndReachesBothEnds()
    {
        var seen = new HashSet<int>();
        for (var seed = 0; seed < 300; seed++)
        {
            var run = GameRun.Start(seed: seed, preset: new() { ["NowLevel"] = 15, ["StageNum"] = 15 });
            // A new run sets the maximum back to 0, so it has to be given again for each seed.
            GameMaxLevel = 10;

            var stage = RandamLevel();

            Assert.InRange(stage, 1, 10);
            Assert.Equal(stage, StageNum);
            Assert.Equal(stage, run.StoredInt("StageNum"));
            Assert.Equal(15, NowLevel);
            seen.Add(stage);
        }
        // The set has no order of its own, so it is sorted before being compared with 1 to 10.
        // This catches a draw that leaves out either end, which the range check alone would let
        // pass.
        Assert.Equal(Enumerable.Range(1, 10), seen.Order());
    }

    /// <summary>
    /// Lets the theories name a property by its save key. An unknown key throws, so a mistyped data
    /// row fails instead of testing nothing.
    /// </summary>
    private static int Clamped(string key) => key switch
    {
        "CoinCount" => CoinCount,
        "StarCount" => StarCount,
        "GameProgress" => GameProgress,
        _ => throw new ArgumentOutOfRangeException(nameof(key)),
    };

    /// <summary>
    /// Assigns through the property, not the store, so that the setter's cap and save are what gets
    /// tested.
    /// </summary>
    private static void SetClamped(string key, int value)
    {
        switch (key)
        {
            case "CoinCount": CoinCount = value; break;
            case "StarCount": StarCount = value; break;
            case "GameProgress": GameProgress = value; break;
            default: throw new ArgumentOutOfRangeException(nameof(key));
        }
    }
}
