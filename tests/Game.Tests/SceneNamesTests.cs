using ReefBounce.Game.Tests.Stage;
using System.Reflection;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests;

/// <summary>Every scene the game may ask for by name is shipped and loads without an error.</summary>
public class SceneNamesTests
{
    /// <summary>The scene names the game's code holds: the reward and collection scenes, and the play scene's own name.</summary>
    public static TheoryData<string> Names()
    {
        var names = typeof(GlobalDataScript).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("SCENE_", StringComparison.Ordinal))
            .Select(f => (string)f.GetRawConstantValue()!)
            .ToList();
        Assert.Equal(3, names.Count);
        var play = PlayScene.Start();
        names.Add(GlobalDataScript.GameSceneName);
        Assert.Equal("GameMain", play.Host.Scene.Name);
        return new TheoryData<string>(names);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void The_scene_exists_and_loads_as_the_first_scene(string name)
    {
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Preferences = new MemoryPreferenceStore(), Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook() }, name);
        host.RunFrames(3);
        Assert.Equal(name, host.Scene.Name);
        Assert.NotEmpty(host.Scene.Roots);
        var errors = host.Run.LogBook.Lines(LogLevel.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
    }
}
