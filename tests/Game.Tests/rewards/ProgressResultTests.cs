/*
 * Checks the progress reward from offer to return, on a scene that RewardScene.Enter reaches
 * through a play scene saved with a full bar. Taking the prize grants the first skin not owned, or
 * coins when none is missing, and empties the bar. A press only leaves a claim in
 * GlobalDataScript.RewardID; a later frame hook takes it and grants once. Play is asked for two
 * seconds after a grant but at once after declining. The results are read from the store, the
 * shown elements and the played sounds.
 */
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Rewards;

/// <summary>
/// The progress reward on the real scene, reached from a play scene that starts with a full bar: the skin prize, the
/// coin prize, declining, and presses that must not grant twice.
/// </summary>
public class ProgressResultTests
{
    private const string PrizeSound = "Sound/Present";

    /// <summary>
    /// A bar of 100 is full and makes the play scene ask for the reward. Each call builds a new
    /// dictionary, so a test can add keys without touching the others.
    /// </summary>
    private static Dictionary<string, object> FullBar(int coins = 300) => new() { ["GameProgress"] = 100, ["CoinCount"] = coins };

    /// <summary>
    /// Looked up on each use, since every Enter loads a new scene with its own script.
    /// </summary>
    private static ProgressResultScript Script => RewardScene.Ui("ProgressResult").GetComponent<ProgressResultScript>()!;

    /// <summary>
    /// The elements on show until the prize is taken, then hidden. AssertLayout splits the text at
    /// the spaces.
    /// </summary>
    private const string Offer = "ImgCongra ImgGetBtn TxtNoThanks";

    [Fact]
    public void The_first_skin_not_owned_is_offered_taken_and_the_play_scene_comes_back_two_seconds_later()
    {
        var save = FullBar();
        // Skin 1 is owned from the catalogue and skin 2 from here, so skin 3 is the first one
        // missing.
        save["ItemObj2"] = 1;
        save["SelectObj"] = "ItemObj2";
        var r = RewardScene.Enter(GlobalDataScript.SCENE_PROGRESS_RESULT, save);
        Assert.Equal("Icon/Player_3", RewardScene.SpriteOf("ProgressResult"));
        Assert.Equal("x1", RewardScene.Text("ProgressResult/TxtNum"));
        RewardScene.AssertLayout(Offer, "TxtSkinGet");

        r.Press("ImgGetBtn");

        RewardScene.AssertLayout("TxtSkinGet", Offer);
        Assert.Equal(1, r.StoredInt("ItemObj3"));
        // Null means the key was never written, which is stricter than a stored 0.
        Assert.Null(r.StoredInt("ItemObj4"));
        Assert.Equal(0, r.StoredInt("GameProgress"));
        // The prize is added but not put on; the player keeps wearing skin 2.
        Assert.Equal("ItemObj2", r.StoredString("SelectObj"));
        Assert.Equal(300, r.StoredInt("CoinCount"));
        Assert.Equal("New Item!", RewardScene.Text("TxtSkinGet")); // the scene's text, from the table
        Assert.Single(r.Played(PrizeSound));

        r.Host.RunSeconds(1.9f);
        Assert.Null(r.PendingScene);
        // Nothing is asked for at 1.9 s, so these 12 frames bracket the two seconds from both
        // sides.
        Assert.True(r.Host.RunUntil(() => r.PendingScene == "GameMain", 12));
        r.AssertBackInPlay(); // with an empty bar: no reward scene again
    }

    /// <summary>
    /// The coins stop at 99999: 99950 + 100 would be 100050, so the second row gains only 49.
    /// </summary>
    [Theory]
    [InlineData(300, 400)]
    [InlineData(99950, 99999)]
    public void With_every_skin_owned_the_prize_is_coins_added_at_once_and_the_label_says_so(int coins, int after)
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_PROGRESS_RESULT, RewardScene.AllSkins(FullBar(coins)));
        Assert.Equal(GlobalDataScript.RESOURCE_SPRITE_ROULETTE_COIN, RewardScene.SpriteOf("ProgressResult"));
        Assert.Equal("x100", RewardScene.Text("ProgressResult/TxtNum"));

        r.Press("ImgGetBtn");

        Assert.Equal(after, r.StoredInt("CoinCount"));
        Assert.Equal(ProgressResultScript.TXTCOIN, RewardScene.Text("TxtSkinGet"));
        Assert.Equal(0, r.StoredInt("GameProgress"));
        RewardScene.AssertLayout("TxtSkinGet", Offer);
        // The store has the new amount already, but the top bar writes its label in its own frame.
        r.Host.Step();
        Assert.Equal(after.ToString(), RewardScene.Text("TopBar/TxtCoin"));
    }

    [Fact]
    public void Declining_empties_the_bar_and_returns_at_once_with_nothing_given()
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_PROGRESS_RESULT, FullBar());
        var before = r.Store.Snapshot();

        r.Press("TxtNoThanks");

        Assert.Equal("GameMain", r.PendingScene);
        var after = r.Store.Snapshot().ToDictionary();
        Assert.Equal(0, (int)after["GameProgress"]);
        // With the bar put back, the whole store must equal the earlier snapshot, so a stray write
        // under any other key fails too. Both sides are sorted by key, as their order may differ.
        after["GameProgress"] = before["GameProgress"];
        Assert.Equal(before.OrderBy(kv => kv.Key), after.OrderBy(kv => kv.Key));
        Assert.Empty(r.Played(PrizeSound));

        // Offered again the next time the bar is full: the same skin.
        var again = RewardScene.Enter(GlobalDataScript.SCENE_PROGRESS_RESULT, new() { ["GameProgress"] = 100 }, store: r.Store);
        // Declining granted nothing, so skin 2 is still the first one missing in the same store.
        Assert.Equal("Icon/Player_2", RewardScene.SpriteOf("ProgressResult"));
    }

    [Fact]
    public void Presses_before_the_grant_are_granted_once_and_a_press_after_it_finds_no_control()
    {
        var r = RewardScene.Enter(GlobalDataScript.SCENE_PROGRESS_RESULT, RewardScene.AllSkins(FullBar(300)));
        // Two presses with no frame between them set the same claim twice. The step takes it once
        // and clears it, so the coins go from 300 to 400 and not to 500.
        Script.PointerUpGet();
        Script.PointerUpGet();
        r.Host.Step();
        Assert.Equal(400, r.StoredInt("CoinCount"));
        Assert.Equal(GlobalDataScript.E_REWARD_ID.NONE, GlobalDataScript.RewardID);

        // The hidden control still has its rectangle, so the click lands on its old place.
        r.Press("ImgGetBtn"); // where the control was
        r.Host.Step();
        Assert.Equal(400, r.StoredInt("CoinCount"));
        Assert.Single(r.Played(PrizeSound));
    }

    /// <summary>Both reward scenes' top bars show the coins and the saved stars (the roulette is only reached with three).</summary>
    [Theory]
    [InlineData(GlobalDataScript.SCENE_PROGRESS_RESULT, 0)]
    [InlineData(GlobalDataScript.SCENE_PROGRESS_RESULT, 2)]
    [InlineData(GlobalDataScript.SCENE_PROGRESS_RESULT, 3)] // a full bar comes first; the roulette waits for the next start
    [InlineData(GlobalDataScript.SCENE_STAR_ROULETTE, 3)]
    public void The_top_bar_shows_the_coins_and_the_saved_stars(string scene, int stars)
    {
        var save = scene == GlobalDataScript.SCENE_PROGRESS_RESULT ? FullBar(coins: 345) : new() { ["CoinCount"] = 345 };
        // The star count goes into the save whichever scene is entered; three of them are what
        // leads to the roulette when the bar is not full.
        save["StarCount"] = stars;
        var r = RewardScene.Enter(scene, save);
        r.Host.Step();

        RewardScene.AssertLayout("TopBar/TxtCoin TopBar/Stars", "TopBar/LevelBar TopBar/PresentBox");
        Assert.Equal("345", RewardScene.Text("TopBar/TxtCoin"));
        // Counts the star images that carry the lit sprite, so the test asks how many are lit and
        // not which ones.
        var lit = Enumerable.Range(1, 3).Count(n => RewardScene.SpriteOf("TopBar/Stars/ImgStar" + n) == GlobalDataScript.RESOURCE_SPRITE_STARTRUE);
        Assert.Equal(stars, lit);
    }
}
