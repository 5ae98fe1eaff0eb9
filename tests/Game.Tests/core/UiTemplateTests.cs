/*
 * Loads the JSON templates of the Framework/Ui folder by resource name and instantiates them under
 * the play scene's canvas, expecting no logged error.
 */
using ReefBounce.Game.Tests.Stage;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Core;

public class UiTemplateTests
{
    [Fact]
    public void Every_ui_template_loads_from_the_real_assets_and_builds_without_an_error()
    {
        var play = PlayScene.Start();
        var folder = Path.Combine(AssetPaths.FindAssetsRoot(), "Resources", "Framework", "Ui");
        var names = Directory.GetFiles(folder, "*.json").Select(f => "Framework/Ui/" + Path.GetFileNameWithoutExtension(f)).ToList();
        // Known names prove the right folder was listed; an empty list would pass the loop
        // unchecked.
        Assert.Contains("Framework/Ui/TopBar", names);
        Assert.Contains("Framework/Ui/BtnBack", names);
        var canvas = GameObject.Find("Canvas")!.Transform;
        foreach (var name in names)
        {
            var template = play.Run.Resources.Load<Template>(name);
            Assert.True(template != null, name + ": " + string.Join("\n", play.Errors));
            Assert.NotNull(Script.Instantiate(template!, canvas));
        }
        // Errors that appear only once a frame runs count too.
        play.Host.Step();
        Assert.Empty(play.Errors);
    }
}
