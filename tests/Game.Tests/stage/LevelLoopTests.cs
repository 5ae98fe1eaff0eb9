/*
 * Drives the play scene through a headless host, frame by frame, to check how a level's stage is
 * loaded, advanced, retried, restored from the save and replaced when its file is broken. A test
 * starts a scene on a preset or empty store, sets the static GameMode to NEXT and steps the host
 * once; that one frame performs the reload and puts the mode back to PLAY. Results are read from
 * the live objects, the preference store and the log. GameMode, NowLevel and StageNum are static,
 * so they describe whichever scene was started last.
 */
using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

public class LevelLoopTests
{
    [Fact]
    public void A_fresh_start_loads_stage_one_with_skin_one_at_its_start_place_and_the_tutorial()
    {
        var play = PlayScene.Start();
        Assert.Equal("Stage1", play.Stage.Name);
        var player = play.Stage.Transform.Find("Player")!;
        Assert.Equal(new Vector3(0, 0, 4.58f), player.Position);
        Assert.NotNull(play.Stage.GetComponentInChildren<TutorialManager>());
        Assert.Equal(10, GameMaxLevel);
        Assert.Equal("GameMain", GameSceneName);
        Assert.True(SkinsFlg);
        // Nothing was preset, so the start itself must have written ownership of the first skin to
        // the store.
        Assert.Equal(1, play.Store.GetInt("ItemObj1"));
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
    }

    /// <summary>
    /// The two cases sit on either side of the boundary: 2 is the last level with a tutorial, 3 the
    /// first without. Level one is covered by the fresh start test.
    /// </summary>
    [Theory]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void Levels_one_and_two_get_the_tutorial(int level, bool tutorial)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = level, ["StageNum"] = level });
        Assert.Equal(tutorial, play.Stage.GetComponentInChildren<TutorialManager>() != null);
    }

    [Fact]
    public void Next_reloads_the_stage_exactly_once_and_leaves_the_mode_play()
    {
        var play = PlayScene.Start();
        // Both references are taken before the step, because play.Stage gives the new stage once
        // the reload has happened.
        var old = play.Stage;
        var oldPlayer = play.Player;
        GameMode = E_GAME_MODE.NEXT;
        play.Host.Step();
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.True(old.IsDestroyed);
        Assert.True(oldPlayer.IsDestroyed);
        var fresh = play.Stage;
        Assert.False(fresh.IsDestroyed);
        // Five more frames would expose a repeated reload, either as a different stage object or
        // as a second object tagged Player.
        play.Host.RunFrames(5);
        Assert.Same(fresh, play.Stage);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void The_play_scene_starting_while_next_is_pending_replaces_its_first_stage()
    {
        var store = new MemoryPreferenceStore();
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = store, Seed = 1, SystemLanguage = "en" }, "GameMain");
        // NEXT is set before the host's first step, so the scene's start and the pending reload
        // meet in the same frame. Exactly one Player may be left afterwards.
        GameMode = E_GAME_MODE.NEXT;
        host.Step();
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.Single(GameObject.FindGameObjectsWithTag("Player"));
    }

    [Fact]
    public void Level_eleven_draws_a_random_stage_that_survives_a_retry_and_a_restart()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 10, ["StageNum"] = 10 }, seed: 4);
        // Clearing raises NowLevel from 10 to 11, beyond the ten templates, so the following NEXT
        // has to draw a stage number.
        ClearStage();
        Assert.Equal(11, NowLevel);
        GameMode = E_GAME_MODE.NEXT;
        play.Host.Step();
        var drawn = StageNum;
        Assert.InRange(drawn, 1, 10);
        Assert.Equal(drawn, play.Store.GetInt("StageNum"));
        Assert.Equal("Stage" + drawn, play.Stage.Name);

        // Without a ClearStage first, NowLevel stays 11, so this NEXT must reload the drawn stage
        // and not draw again.
        GameMode = E_GAME_MODE.NEXT; // retry
        play.Host.Step();
        Assert.Equal("Stage" + drawn, play.Stage.Name);

        // The store is shared but the seed differs, so the stage has to come from the saved
        // StageNum and not from repeating the same random sequence.
        var restarted = PlayScene.Start(store: play.Store, seed: 99);
        Assert.Equal(11, NowLevel);
        Assert.Equal("Stage" + drawn, restarted.Stage.Name);
    }

    public static TheoryData<string, string, string> BrokenStageFiles => new()
    {
        // what is wrong, how the file is damaged, a word of the store's error line
        { "cut off half way", "half", "not valid JSON" },
        { "a script the game does not have", "{\"name\":\"Stage7\",\"components\":[{\"type\":\"NoSuchScript\"}]}", "NoSuchScript" },
        { "a part that is not there", "{\"name\":\"Stage7\",\"children\":[{\"template\":\"Parts/NoSuchPart\"}]}", "Parts/NoSuchPart" },
    };

    [Theory]
    [MemberData(nameof(BrokenStageFiles))]
    public void A_stage_file_that_is_there_but_broken_is_named_in_the_log_and_the_saved_stage_is_kept(string name, string damage, string problem)
    {
        // The first column only labels the case in the test results.
        _ = name;
        using var assets = TempAssets.CopyOfReal();
        var file = assets.Resource("StagePrefab/Stage7.json");
        // "half" is a marker that keeps the first 5000 characters, which needs a file at least
        // that long; any other value replaces the whole file.
        File.WriteAllText(file, damage == "half" ? File.ReadAllText(file)[..5000] : damage);
        // The coins have nothing to do with the stage; they show that the rest of the save
        // survives the failed load.
        var store = GameRun.Preset(null, new() { ["NowLevel"] = 7, ["StageNum"] = 7, ["CoinCount"] = 40 });
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = store, Seed = 3, SystemLanguage = "en", AssetsRoot = assets.Root, LogBook = new LogBook() }, "GameMain");
        host.Step();

        var errors = host.Run.LogBook.Lines(LogLevel.Error).ToList();
        Assert.Contains(errors, l => l.Contains(file) && l.Contains(problem));
        Assert.Contains(errors, l => l.Contains("StagePrefab/Stage7") && l.Contains("the saved stage stays 7"));
        // A broken file must be reported differently from a missing one.
        Assert.DoesNotContain(errors, l => l.Contains("no stage template"));
        var stage = GameObject.Find("GameMain")!.GetComponent<GameMainScript>()!.LevelStage!;
        Assert.NotEqual("Stage7", stage.Name); // the level is played on another stage
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.Equal(7, StageNum);
        Assert.Equal(7, store.GetInt("StageNum"));
        Assert.Equal(40, store.GetInt("CoinCount"));

        GameMode = E_GAME_MODE.NEXT; // a retry keeps the saved stage too
        host.Step();
        Assert.Equal(E_GAME_MODE.PLAY, GameMode);
        Assert.Equal(7, store.GetInt("StageNum"));
        // One line comes from the first load and one from the retry: StageNum is still 7, so the
        // broken file is tried again.
        Assert.Equal(2, host.Run.LogBook.Lines(LogLevel.Error).Count(l => l.Contains("the saved stage stays 7")));
    }

    [Fact]
    public void Past_the_last_template_a_random_stage_whose_file_is_broken_gives_way_to_one_that_loads()
    {
        using var assets = TempAssets.CopyOfReal();
        // Only Stage10 stays loadable, so the stage finally played is known whatever order the
        // others are tried in.
        for (var n = 1; n <= 9; n++)
            File.WriteAllText(assets.Resource($"StagePrefab/Stage{n}.json"), "{");
        var store = GameRun.Preset(null, new() { ["NowLevel"] = 11, ["StageNum"] = 11 });
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = store, Seed = 1, SystemLanguage = "en", AssetsRoot = assets.Root, LogBook = new LogBook() }, "GameMain");
        host.Step();

        // The random draw for a level with no template of its own is saved as always; only the stage played differs.
        Assert.InRange(store.GetInt("StageNum"), 1, 9);
        Assert.Equal("Stage10", GameObject.Find("GameMain")!.GetComponent<GameMainScript>()!.LevelStage!.Name);
        Assert.DoesNotContain(host.Run.LogBook.Lines(LogLevel.Error), l => l.Contains("no stage template"));
    }

    [Fact]
    public void Levels_past_the_last_template_do_not_grow_the_resource_cache()
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 11, ["StageNum"] = 11 });
        var store = play.Run.Resources;
        void Levels(int count)
        {
            // Each pass raises NowLevel by one, so 100 and then 500 passes from level 11 end at
            // 611.
            for (var level = 0; level < count; level++)
            {
                ClearStage();
                GameMode = E_GAME_MODE.NEXT;
                play.Host.Step();
            }
        }
        Levels(100); // by now every one of the ten stages has been drawn
        var loaded = store.LoadedCount;
        Levels(500);
        Assert.Equal(611, NowLevel);
        Assert.Equal(loaded, store.LoadedCount);
        // Remembered misses may exist but must stay within the capacity, even after 600 levels
        // without a template of their own.
        Assert.InRange(store.MissCount, 1, ResourceStore.MissCapacity);
        Assert.Empty(play.Errors);
    }

    [Fact]
    public void A_worn_skin_missing_from_the_catalogue_falls_back_to_the_first_skin()
    {
        var store = new MemoryPreferenceStore();
        // The name differs from a real skin only in case, so this also shows that the lookup is
        // case-sensitive.
        store.SetString("SelectObj", "itemobj3");
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = store, SystemLanguage = "en" }, "GameMain");
        host.Step();
        Assert.NotNull(GameObject.FindWithTag("Player"));
        Assert.Contains(host.Run.LogBook.Lines(LogLevel.Error), l => l.Contains("itemobj3"));
    }

    [Fact]
    public void Every_skin_has_a_player_template_that_loads_with_its_parts()
    {
        for (var n = 1; n <= 5; n++)
        {
            var play = PlayScene.Start(new() { ["SelectObj"] = "ItemObj" + n, ["ItemObj" + n] = 1 });
            var body = play.Player;
            // The body is a child: the parent named Player carries the AnimationPlayer, while
            // physics and sound sit on the body.
            Assert.Equal("Player", body.Transform.Parent!.GameObject.Name);
            Assert.NotNull(body.GetComponent<Rigidbody>());
            Assert.NotNull(body.GetComponent<Collider>());
            Assert.NotNull(body.GetComponent<AudioSource>());
            Assert.NotNull(body.Transform.Parent.GameObject.GetComponent<AnimationPlayer>());
            Assert.NotNull(GameObject.FindWithTag("PlayerFishingNet"));
            Assert.False(body.SwimBGM!.ActiveSelf);
            // The body's local down must point along +Z, so its up vector is close to (0, 0, -1).
            Assert.True(Vector3.Distance(new Vector3(0, 0, 1), -body.Transform.Up) < 1e-4f, "the creature must face the stage");
        }
    }
}
