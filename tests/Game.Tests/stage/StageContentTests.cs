using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests;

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

    [Theory]
    [MemberData(nameof(Stages))]
    public void Each_stage_can_be_cleared_and_failed_by_a_real_launch(int n)
    {
        var outcomes = new Dictionary<float, E_GAME_MODE>();
        for (var x = -7f; x <= 7f; x += 0.5f)
        {
            var play = PlayScene.Start(new() { ["NowLevel"] = 3, ["StageNum"] = n });
            play.LaunchAt(x);
            outcomes[x] = play.RunToOutcome(30);
        }
        var summary = string.Join(" ", outcomes.Select(o => $"{o.Key}:{o.Value}"));
        Assert.True(outcomes.ContainsValue(E_GAME_MODE.CLEAR), "no start place clears: " + summary);
        Assert.True(outcomes.ContainsValue(E_GAME_MODE.FAILED), "no start place fails: " + summary);
        Assert.False(outcomes.ContainsValue(E_GAME_MODE.PLAY), "a launch that never ends: " + summary);
    }
}
