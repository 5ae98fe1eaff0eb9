using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Stage;

public class StageContentTests
{
    /// <summary>Every template, controller, clip and scene that ships loads without an error.</summary>
    [Fact]
    public void Every_shipped_file_loads()
    {
        var play = PlayScene.Start();
        var store = play.Run.Resources;
        var resources = store.ResourcesRoot;
        var loaded = 0;
        foreach (var file in Directory.EnumerateFiles(resources, "*.json", SearchOption.AllDirectories))
        {
            var relative = Path.GetRelativePath(resources, file).Replace('\\', '/');
            Asset? asset = relative switch
            {
                _ when relative.EndsWith(".controller.json") => store.Load<AnimationController>(relative[..^".controller.json".Length]),
                _ when relative.EndsWith(".clip.json") => store.Load<AnimationClip>(relative[..^".clip.json".Length]),
                _ => store.Load<Template>(relative[..^".json".Length]),
            };
            Assert.True(asset != null, $"{relative} did not load: {string.Join("\n", play.Errors)}");
            loaded++;
        }
        foreach (var file in Directory.EnumerateFiles(store.ScenesRoot, "*.json"))
            Assert.NotNull(store.LoadScene(Path.GetFileNameWithoutExtension(file)));
        Assert.True(loaded > 20);
        Assert.Empty(play.Errors);
    }

    public static TheoryData<int> Stages => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_follows_the_rules_of_a_stage(int n)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = n });
        Assert.Equal("Stage" + n, play.Stage.Name);
        var fish = GameObject.FindGameObjectsWithTag("Fish");
        var controller = play.Stage.GetComponent<StageController>()!;
        Assert.InRange(controller.ClearFishAmount, 1, fish.Length);
        Assert.All(fish, f => Assert.NotNull(f.GetComponent<FishScript>()));
        Assert.NotEmpty(play.Stage.GetComponentsInChildren<GoalScript>());
        Assert.True(play.Stage.GetComponentsInChildren<OffScreenScript>().Length >= 4, "off-screen triggers all round");
        Assert.Contains(play.Stage.GetComponentsInChildren<Collider>(), c => c.GameObject.Tag == "Stone");
    }

    /// <summary>
    /// A pickup counts whatever enters it, so a coin or star must lie clear of every other volume of its stage and of
    /// all that moves there: one that a fish, a wall or a turning wall overlaps is gone, and counted, before the player
    /// has even launched.
    /// </summary>
    [Theory]
    [MemberData(nameof(Stages))]
    public void No_pickup_is_taken_while_the_creature_waits(int n)
    {
        var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = n, ["TutorialFlg"] = 1 });
        var pickups = play.Stage.GetComponentsInChildren<PickupScript>();
        Assert.NotEmpty(pickups);
        for (var frame = 0; frame < 20 * 60; frame++)
        {
            play.Host.Step();
            var taken = pickups.FirstOrDefault(p => p.GetFlg);
            Assert.True(taken == null, $"stage {n}: the pickup at {taken?.Transform.Position} was taken at frame {frame}");
        }
        Assert.Equal((0, 0), (TempCoin, TempStar));
    }

    /// <summary>
    /// The solver's sweep of every stage over the places a player can reach: every launch ends cleared or failed, each
    /// stage has a clearing window at least 40 pixels of pointer travel wide in the default window, the first two clear
    /// from a wide range, every stage can also be failed, and the stages get harder on the whole.
    /// </summary>
    [Fact]
    public void Every_launch_has_an_outcome_every_stage_a_clearing_window_and_the_stages_get_harder()
    {
        var (reports, _) = ReefBounce.Tools.Solver.SolveAll(step: 0.1f, waitStep: 0.5f);
        var table = string.Join("\n", reports.Select(r =>
            $"stage {r.Stage}: {r.ClearShare:P1}, widest {r.WidestWindow:0.0} ({r.WidestWindowPixels:0} px), {r.NoOutcome.Count} without an outcome"));
        foreach (var r in reports)
        {
            Assert.True(r.NoOutcome.Count == 0, $"stage {r.Stage}: launches without an outcome at " +
                string.Join(", ", r.NoOutcome.Select(l => $"x {l.X} wait {l.Wait}")) + "\n" + table);
            Assert.True(r.WidestWindowPixels >= 40f, $"stage {r.Stage} has no clearing window 40 px wide\n{table}");
            Assert.True(r.Clears < r.Launches, $"stage {r.Stage} cannot be failed\n{table}");
        }
        var reach = reports[0].Reach;
        Assert.True(reach.Min < -5f && reach.Max > 5f && MathF.Abs(reach.Min + reach.Max) < 0.01f, $"reach {reach}");
        Assert.True(reports[0].WidestWindow >= 2f && reports[1].WidestWindow >= 2f, "the first two stages clear from a wide range\n" + table);
        // Roughly harder: the least-squares slope of the clear share over the stage number is negative,
        // and the last two stages are harder than the first two.
        var xs = reports.Select(r => (double)r.Stage).ToArray();
        var ys = reports.Select(r => r.ClearShare).ToArray();
        var mx = xs.Average();
        var my = ys.Average();
        var slope = xs.Zip(ys).Sum(p => (p.First - mx) * (p.Second - my)) / xs.Sum(x => (x - mx) * (x - mx));
        Assert.True(slope < 0, "the stages do not get harder\n" + table);
        Assert.True(ys[8] + ys[9] < ys[0] + ys[1], table);
    }

    [Theory]
    [InlineData(new[] { 1, 99, 2 })] // planned among real stages, whose launches are queued and running meanwhile
    [InlineData(new[] { 99, 1, 2 })] // the first plan, which the other stages' plans wait for
    public void A_stage_that_does_not_exist_ends_the_sweep_with_an_error_that_names_it(int[] stages)
    {
        // Either way it stops every thread.
        var sweep = Task.Run(() => ReefBounce.Tools.Solver.SolveStages(stages, threads: 4));
        Assert.True(((IAsyncResult)sweep).AsyncWaitHandle.WaitOne(TimeSpan.FromMinutes(2)), "the sweep did not end");
        var e = Assert.IsType<ReefBounce.Tools.UnknownStageException>(sweep.Exception?.InnerException);
        Assert.Equal(99, e.Stage);
        Assert.Contains("no stage 99", e.Message);

        Assert.Equal(2, ReefBounce.Tools.Program.Main(new[] { "solve", "--stage", "99" }));
        Assert.Equal(2, ReefBounce.Tools.Program.Main(new[] { "solve", "--stage", "0", "--threads", "1" }));
    }

    [Fact]
    public void One_launch_reports_its_outcome_and_what_it_collected()
    {
        var clear = ReefBounce.Tools.StagePlay.Launch(1, 0f);
        Assert.Equal(("CLEAR", 3, 3, 2, 1), (clear.Outcome, clear.Eaten, clear.Required, clear.Coins, clear.Stars));
        var failed = ReefBounce.Tools.StagePlay.Launch(1, 6f);
        Assert.Equal("FAILED", failed.Outcome);
        Assert.Equal("NOSTAGE", ReefBounce.Tools.StagePlay.Launch(12, 0f).Outcome);
    }
}
