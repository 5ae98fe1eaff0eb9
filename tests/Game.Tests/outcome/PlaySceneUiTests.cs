using ReefBounce.Game.Tests.Stage;
using System.Numerics;
using ReefBounce.Platform;
using Mode = ReefBounce.Game.GlobalDataScript.E_GAME_MODE;

namespace ReefBounce.Game.Tests.Outcome;

/// <summary>
/// The play scene's UI on the real scene file and stages: every control is pressed where the player sees it (the
/// centre of its rectangle on the canvas), so the layout, the hit testing and the scripts are tried together.
/// </summary>
public class PlaySceneUiTests
{
    // Launch places that clear stages 1 to 3 (from the solver's table) and one that fails stage 1.
    private const float ClearX1 = 0f;
    private const float ClearX2 = 4f;
    private const float ClearX3 = -3.1f;
    private const float MissX1 = 6.5f;

    private static GameObject Ui(string path) => UiFixture.Ui(path);

    private static bool Shown(string path) => UiFixture.Shown(path);

    private static string Text(string path) => Ui(path).GetComponent<TextLabel>()!.Text;

    /// <summary>Presses and lets go in the middle of the element, as a player's tap does.</summary>
    private static void Press(PlayScene play, string path) => Press(play, Ui(path));

    private static void Press(PlayScene play, GameObject element)
    {
        var (min, size) = element.GetComponent<UiRect>()!.CanvasRect;
        var centre = min + size / 2f;
        play.Host.Tap(UiFixture.Screen(centre.X, centre.Y));
    }

    private static void ClearLevel(PlayScene play, float x)
    {
        play.LaunchAt(x);
        Assert.Equal(Mode.CLEAR, play.RunToOutcome());
        play.Host.Step(); // the layout follows the mode in the next frame
    }

    private static void AssertLayout(params (string Path, bool Shown)[] expected)
    {
        var wrong = expected.Where(e => Shown(e.Path) != e.Shown).Select(e => $"{e.Path} should be {(e.Shown ? "shown" : "hidden")}").ToList();
        Assert.True(wrong.Count == 0, string.Join("\n", wrong));
    }

    [Fact]
    public void A_player_clears_level_one_presses_next_and_plays_on_to_level_three_with_the_gains_banked()
    {
        var play = PlayScene.Start();
        AssertLayout(("GameClearUI", false), ("GameFailedUI", false), ("PnlBg", false), ("BtnSkins", true),
            ("GameBtnSkip", false), ("TopBar/PresentBox", true), ("BtnRewardCoin", false), ("BtnVibe", false));
        Assert.Equal("1", Text("TopBar/TxtLevel"));
        Assert.Equal("0", Text("TopBar/TxtCoin"));

        var banked = 0;
        var stars = 0;
        foreach (var (level, x) in new[] { (1, ClearX1), (2, ClearX2), (3, ClearX3) })
        {
            Assert.Equal(level.ToString(), Text("TopBar/TxtLevel"));
            ClearLevel(play, x);
            AssertLayout(("PnlBg", true), ("GameClearUI", true), ("GameClearUI/ClearNext", true), ("GameClearUI/ClearRetry", true),
                ("GameClearUI/ClearBonusBtn", false), ("GameClearUI/ClearBonusNoThanks", false), ("GameFailedUI", false),
                ("BtnSkins", false), ("TopBar/PresentBox", true));
            var gained = GlobalDataScript.TempCoin;
            var starGained = GlobalDataScript.TempStar;
            Assert.True(gained > 0, $"level {level} was cleared without a coin");
            // The counter shows the saved coins and the level's, the stars the saved and the level's.
            Assert.Equal((banked + gained).ToString(), Text("TopBar/TxtCoin"));
            var lit = Enumerable.Range(1, 3).Count(i => Ui($"TopBar/Stars/ImgStar{i}").GetComponent<Image>()!.Sprite!.Path.EndsWith("star_true"));
            Assert.Equal(Math.Min(3, stars + starGained), lit);

            Press(play, "GameClearUI/ClearNext");
            banked += gained;
            stars += starGained;
            Assert.Equal((level + 1, banked, stars, level * 5), (GlobalDataScript.NowLevel, GlobalDataScript.CoinCount, GlobalDataScript.StarCount, GlobalDataScript.GameProgress));
            Assert.Equal(0, GlobalDataScript.TempCoin);
            Assert.Equal(banked, play.Store.Snapshot()["CoinCount"]); // saved, not just held
            if (stars == 3)
            {
                // The third star: NEXT hands over to the star roulette, which shows the banked coins.
                Assert.Equal(3, level);
                Assert.Equal(GlobalDataScript.SCENE_STAR_ROULETTE, play.Host.Host.PendingScene);
                play.Host.RunFrames(2);
                Assert.Equal(GlobalDataScript.SCENE_STAR_ROULETTE, play.Host.Scene.Name);
                Assert.Equal(banked.ToString(), Text("TopBar/TxtCoin"));
                Assert.Empty(play.Errors);
                return;
            }
            play.Host.RunFrames(2);
            Assert.Equal(Mode.PLAY, GlobalDataScript.GameMode);
            AssertLayout(("GameClearUI", false), ("PnlBg", false), ("BtnSkins", true));
        }
        Assert.Fail("three stars were not collected on levels 1 to 3");
    }

    [Fact]
    public void Retry_after_a_clear_drops_the_level_s_coins_and_replays_the_same_level()
    {
        var play = PlayScene.Start(new() { ["CoinCount"] = 40 });
        ClearLevel(play, ClearX1);
        Assert.True(GlobalDataScript.TempCoin > 0);

        Press(play, "GameClearUI/ClearRetry");
        Assert.Equal((0, 0, 40, 1, 0), (GlobalDataScript.TempCoin, GlobalDataScript.TempStar, GlobalDataScript.CoinCount, GlobalDataScript.NowLevel, GlobalDataScript.GameProgress));
        play.Host.RunFrames(2);
        Assert.Equal(Mode.PLAY, GlobalDataScript.GameMode);
        Assert.Equal("40", Text("TopBar/TxtCoin"));
        Assert.Equal("1", Text("TopBar/TxtLevel"));
        Assert.Contains(((RecordingAudioBackend)play.Run.Audio).EventsOf("ClearRetry"), e => e.Kind == AudioEventKind.Start && e.Clip == "Sound/Click");
    }

    [Fact]
    public void A_failed_level_shows_the_failure_panel_and_either_retry_replays_it()
    {
        var play = PlayScene.Start();
        play.LaunchAt(MissX1);
        Assert.Equal(Mode.FAILED, play.RunToOutcome());
        play.Host.Step();
        AssertLayout(("PnlBg", true), ("GameFailedUI", true), ("GameFailedUI/BtnRetry2", true), ("GameFailedUI/FailedBtnSkip", false),
            ("GameClearUI", false), ("BtnSkins", false));

        // The big button over the tap-anywhere area gets the press, not both.
        var coinsBefore = GlobalDataScript.CoinCount;
        var stage = play.Stage;
        Press(play, "GameFailedUI/BtnRetry2");
        Assert.Equal(Mode.PLAY, GlobalDataScript.GameMode); // the driver reloads the level in the same frame
        Assert.NotSame(stage, play.Stage);
        Assert.Equal((0, coinsBefore, 1), (GlobalDataScript.TempCoin, GlobalDataScript.CoinCount, GlobalDataScript.NowLevel));
        play.Host.RunFrames(2);
        AssertLayout(("GameFailedUI", false), ("PnlBg", false), ("BtnSkins", true));

        // Failing again, a tap anywhere on the dimmed screen retries too.
        play.LaunchAt(MissX1);
        Assert.Equal(Mode.FAILED, play.RunToOutcome());
        play.Host.Step();
        stage = play.Stage;
        play.Host.Tap(UiFixture.Screen(-300f, 600f));
        Assert.Equal(Mode.PLAY, GlobalDataScript.GameMode);
        Assert.NotSame(stage, play.Stage);
    }

    [Fact]
    public void The_recording_layout_moves_the_failure_image_up_and_hides_the_second_retry()
    {
        var play = PlayScene.Start();
        GlobalDataScript.VideoRecordingFlg = true;
        play.LaunchAt(MissX1);
        Assert.Equal(Mode.FAILED, play.RunToOutcome());
        play.Host.Step();

        AssertLayout(("GameFailedUI", true), ("GameFailedUI/BtnRetry2", false), ("PnlBg", false), ("BtnSkins", false));
        Assert.Equal(new Vector2(0f, 530f), Ui("GameFailedUI/ImgFailed").GetComponent<UiRect>()!.AnchoredPosition);
    }

    [Theory]
    // saved progress, saved stars, a star picked up on the way → the scene asked for after NEXT
    [InlineData(95, 2, "ProgressResult")] // progress wins over three stars
    [InlineData(50, 2, "StarRoulette")]
    [InlineData(50, 0, null)]
    public void Next_banks_the_level_then_a_full_progress_bar_goes_before_three_stars(int progress, int savedStars, string? scene)
    {
        var play = PlayScene.Start(new() { ["GameProgress"] = progress, ["StarCount"] = savedStars });
        ClearLevel(play, ClearX1);
        Assert.Equal(1, GlobalDataScript.TempStar); // the star on level 1's clearing path

        Press(play, "GameClearUI/ClearNext");
        Assert.Equal(scene, play.Host.Host.PendingScene);
        Assert.Equal((progress + 5, savedStars + 1), (GlobalDataScript.GameProgress, GlobalDataScript.StarCount));
        play.Host.RunFrames(2);
        // A reward scene takes over, or play goes on with the next level (the driver took NEXT in the frame of the press).
        Assert.Equal(scene ?? "GameMain", play.Host.Scene.Name);
        Assert.Empty(play.Errors);
        Assert.Equal(2, GlobalDataScript.NowLevel);
        Assert.Equal(Mode.PLAY, GlobalDataScript.GameMode);
    }

    [Fact]
    public void The_clear_bonus_flies_fifteen_coins_to_the_counter_counts_up_and_is_granted_once()
    {
        // No event of this game leads to the bonus layout: a level "cleared" with 7 coins, the creature not launched.
        var play = PlayScene.Start(new() { ["CoinCount"] = 100 });
        const int levelCoins = 7;
        GlobalDataScript.TempCoin = levelCoins;
        GlobalDataScript.GameMode = Mode.BONUS_CLEAR;
        play.Host.Step();
        AssertLayout(("GameClearUI/ClearBonusBtn", true), ("GameClearUI/ClearBonusNoThanks", true),
            ("GameClearUI/ClearNext", false), ("GameClearUI/ClearRetry", false));
        Assert.Equal("x5", Text("GameClearUI/ClearBonusBtn/TxtNum"));

        Press(play, "GameClearUI/ClearBonusBtn"); // the claim; granted by the control's frame hook
        play.Host.Step();
        var expected = 100 + levelCoins * 5;
        Assert.Equal((expected, 0), (GlobalDataScript.CoinCount, GlobalDataScript.TempCoin));
        Press(play, "GameClearUI/ClearBonusBtn"); // a second press while the coins come out: nothing more
        var panel = Ui("GameClearUI").Transform;
        play.Host.RunFrames(20);
        Assert.Equal(expected, GlobalDataScript.CoinCount);
        Assert.Equal(15, Enumerable.Range(0, panel.ChildCount).Count(i => panel.GetChild(i).GameObject.Name.StartsWith("ImgCoin")));

        // The counter runs from the total before the bonus up to the new total in growing steps, then shows the saved total.
        var shown = new List<int>();
        var anim = Ui("GameClearUI/ClearBonusBtn").GetComponent<CoinGetAnimScript>()!;
        Assert.True(play.Host.RunUntil(() =>
        {
            shown.Add(int.Parse(Text("TopBar/TxtCoin")));
            return GlobalDataScript.GameMode == Mode.NEXT;
        }, 600), "the fly-in never ended");
        Assert.Equal(expected, shown.Max());
        Assert.True(shown.Zip(shown.Skip(1)).All(p => p.Second >= p.First), "the count went down");
        Assert.Equal(CoinGetAnimScript.E_ANIM_MODE.IDLE, anim.AnimMode);
        Assert.Equal(2, GlobalDataScript.NowLevel);
        play.Host.RunFrames(2);
        Assert.Equal(expected.ToString(), Text("TopBar/TxtCoin"));
    }

    [Fact]
    public void A_level_banked_by_the_bonus_is_not_banked_again_when_the_clear_layout_comes_back()
    {
        var play = PlayScene.Start();
        GlobalDataScript.TempCoin = 4;
        GlobalDataScript.GameMode = Mode.BONUS_CLEAR;
        play.Host.Step();
        Press(play, "GameClearUI/ClearBonusBtn");
        play.Host.Step();
        Assert.Equal((20, 2, 5), (GlobalDataScript.CoinCount, GlobalDataScript.NowLevel, GlobalDataScript.GameProgress));

        // The creature swims through the goal again: the plain clear layout, with NEXT, is back.
        GlobalDataScript.GameMode = Mode.CLEAR;
        play.Host.Step();
        Press(play, "GameClearUI/ClearNext");
        Assert.Equal((20, 2, 5), (GlobalDataScript.CoinCount, GlobalDataScript.NowLevel, GlobalDataScript.GameProgress));
        play.Host.RunFrames(2);
        Assert.Equal(Mode.PLAY, GlobalDataScript.GameMode); // it still moves on

        // The next level is a new one: its NEXT banks it.
        GlobalDataScript.GameMode = Mode.CLEAR;
        play.Host.Step();
        Press(play, "GameClearUI/ClearNext");
        Assert.Equal((3, 10), (GlobalDataScript.NowLevel, GlobalDataScript.GameProgress));
    }

    [Fact]
    public void The_skip_control_of_play_moves_on_one_level_once_when_its_switch_is_on()
    {
        var play = PlayScene.Start();
        GlobalDataScript.GameSkipFlg = true;
        play.Host.Step();
        Assert.True(Shown("GameBtnSkip"));

        Press(play, "GameBtnSkip");
        play.Host.Step();
        Assert.Equal((2, 0), (GlobalDataScript.NowLevel, GlobalDataScript.GameProgress));
        play.Host.RunFrames(3);
        Assert.Equal(2, GlobalDataScript.NowLevel); // granted once
        Assert.Equal("2", Text("TopBar/TxtLevel"));
    }

    [Fact]
    public void The_reward_coin_control_shows_with_a_reward_and_pays_it_once_per_flight()
    {
        var play = PlayScene.Start(new() { ["CoinCount"] = 10 });
        GlobalDataScript.CollectionCoinNum = 30;
        SceneManager.LoadScene("GameMain"); // the control decides whether it shows when the scene starts
        play.Host.RunFrames(2);
        Assert.True(Shown("BtnRewardCoin"));
        Assert.Equal("+30", Text("BtnRewardCoin/TxtNum"));

        Press(play, "BtnRewardCoin");
        play.Host.Step();
        Assert.Equal(40, GlobalDataScript.CoinCount);
        Press(play, "BtnRewardCoin"); // still flying: ignored
        play.Host.RunFrames(120);
        Assert.Equal(40, GlobalDataScript.CoinCount);
        Assert.Equal("40", Text("TopBar/TxtCoin"));
    }

    [Fact]
    public void The_review_prompt_opens_once_a_second_after_a_review_clear_and_its_buttons_close_it()
    {
        var play = PlayScene.Start();
        ClearLevel(play, ClearX1);
        GlobalDataScript.GameMode = Mode.REVIEW_CLEAR;
        play.Host.Step();
        GlobalDataScript.GameMode = Mode.REVIEW_CLEAR; // entered again before the prompt is up
        play.Host.RunSeconds(1.2f);
        var canvas = GameObject.Find("Canvas")!.Transform;
        Assert.Equal(1, Enumerable.Range(0, canvas.ChildCount).Count(i => canvas.GetChild(i).GameObject.Name.StartsWith("PnlStoreReview")));
        AssertLayout(("GameClearUI/ClearNext", true), ("GameClearUI/ClearRetry", true));

        var prompt = Enumerable.Range(0, canvas.ChildCount).Select(canvas.GetChild).Single(t => t.GameObject.Name.StartsWith("PnlStoreReview"));
        Assert.Equal(LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE), prompt.Find("Panel/TxtMsg")!.GameObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal("\u2605" + "5", prompt.Find("ImgBtnOk/TxtBtnOk")!.GameObject.GetComponent<TextLabel>()!.Text);
        Assert.Equal("no thanks", prompt.Find("ImgBtnCancel/TxtBtnCancel")!.GameObject.GetComponent<TextLabel>()!.Text);

        // The prompt lies over the clear panel: its OK takes the press, NEXT below it does not.
        Press(play, prompt.Find("ImgBtnOk")!.GameObject);
        Assert.Equal(new[] { "market://details?id=" + Application.Identifier }, ((RecordingUrlOpener)play.Run.UrlOpener).Opened);
        Assert.Equal(Mode.CLEAR, GlobalDataScript.GameMode);
        play.Host.Step();
        Assert.Null(GameObject.Find("Canvas")!.Transform.Find("PnlStoreReview"));
    }

    [Fact]
    public void The_present_box_shows_the_saved_progress_and_each_clear_counts_up_this_level_s_share_over_one_second()
    {
        var play = PlayScene.Start(new() { ["GameProgress"] = 40 });
        var fill = Ui("TopBar/PresentBox/ColorPresentBox").GetComponent<Image>()!;
        Assert.Equal(FillMethod.Vertical, fill.FillMethod); // the box fills from the bottom up
        Assert.Equal(0.05f + 0.40f * 0.93f, fill.FillAmount, 4);
        Assert.False(Shown("GameClearUI/TxtProgress"));

        foreach (var from in new[] { 40, 45 })
        {
            play.LaunchAt(ClearX1);
            Assert.Equal(Mode.CLEAR, play.RunToOutcome());
            play.Host.Step();
            Assert.Equal(from.ToString(), Text("GameClearUI/TxtProgress"));
            play.Host.RunSeconds(0.5f);
            var midway = int.Parse(Text("GameClearUI/TxtProgress"));
            Assert.InRange(midway, from + 1, from + 3);
            Assert.Equal(0.05f + midway / 100f * 0.93f, fill.FillAmount, 4);
            play.Host.RunSeconds(0.6f);
            Assert.Equal((from + 5).ToString(), Text("GameClearUI/TxtProgress"));
            Assert.Equal(0.05f + (from + 5) / 100f * 0.93f, fill.FillAmount, 4);

            Press(play, "GameClearUI/ClearNext");
            play.Host.RunFrames(2);
            Assert.Equal(0.05f + (from + 5) / 100f * 0.93f, fill.FillAmount, 4); // the box keeps the banked progress in play
            GlobalDataScript.NowLevel = 1; // the same easy stage again
            GlobalDataScript.GameMode = Mode.NEXT;
            play.Host.RunFrames(2);
        }
    }
}
