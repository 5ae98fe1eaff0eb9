using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Tools;

/// <summary>The debug panel in the real collection scene: opened by its entry, edited by keys, pressed where it is seen.</summary>
public class DebugPanelSceneTests
{
    private const string Panel = "PnlDebug";
    private const string Window = "PnlDebug/Window/";

    private static CollectionScene Open(Dictionary<string, object>? preset = null, int[]? owned = null)
    {
        var scene = CollectionScene.Start(preset: preset, owned: owned, setup: () => DebugFlg = true);
        scene.Press("ImgDebug");
        Assert.True(CollectionScene.Shown(Panel));
        return scene;
    }

    private static TextInput Input(string name) => CollectionScene.Ui(Window + name).GetComponent<TextInput>()!;

    private static string Label(string path) => CollectionScene.Ui(path).GetComponent<TextLabel>()!.Text;

    /// <summary>Clicks the field, clears it with Backspace and types <paramref name="text"/>, as a player at the keyboard.</summary>
    private static void TypeInto(CollectionScene scene, string field, string text)
    {
        scene.Press(Window + field);
        var clear = new FrameInput();
        for (var i = 0; i < 12; i++)
            clear.KeysDown.Add(TextInput.BackspaceKey);
        scene.Host.Step(clear);
        scene.Host.Step(new FrameInput { TypedText = text });
    }

    [Fact]
    public void WithoutTheDebugSwitch_NeitherTheEntryNorThePanelShows()
    {
        var scene = CollectionScene.Start();

        Assert.False(CollectionScene.Shown("ImgDebug"));
        Assert.False(CollectionScene.Shown(Panel));
    }

    [Fact]
    public void TheEntry_OpensThePanelFilledFromTheSavedValues_AndClosesItAgain()
    {
        var scene = CollectionScene.Start(preset: new() { ["CoinCount"] = 777, ["StarCount"] = 2, ["NowLevel"] = 9, ["GameProgress"] = 45 },
            setup: () => DebugFlg = true);
        Assert.True(CollectionScene.Shown("ImgDebug"));
        Assert.False(CollectionScene.Shown(Panel));

        scene.Press("ImgDebug");

        Assert.True(CollectionScene.Shown(Panel));
        Assert.Equal(new[] { "777", "2", "9", "45", "0" },
            new[] { "IptCoin", "IptStar", "IptLevel", "IptProgress", "IptTutorial" }.Select(n => Input(n).Text));
        Assert.Equal("英語", Label(Window + "BtnLanguage/Caption"));
        Assert.Equal("FW : 1.2.1", Label(Window + "txtVer"));

        scene.Press("ImgDebug");
        Assert.False(CollectionScene.Shown(Panel));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void ThePanel_TakesThePointer_SoTheListBelowIsNotTapped()
    {
        var scene = Open(owned: new[] { 1, 2 });
        scene.Store.Writes.Clear();

        scene.Press(scene.List.ItemList[1]); // the second skin's frame, under the dimming

        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.DoesNotContain(scene.Store.Writes, w => w.StartsWith("SelectObj"));
    }

    [Fact]
    public void ValuesTypedAndOk_AreStoredClamped_AndTheFieldsKeepTheTypedText()
    {
        var scene = Open();
        TypeInto(scene, "IptCoin", "123456");
        TypeInto(scene, "IptStar", "5");
        TypeInto(scene, "IptLevel", "7");
        TypeInto(scene, "IptProgress", "150");
        TypeInto(scene, "IptTutorial", "1");

        scene.Press(Window + "BtnOk");

        Assert.Equal((99999, 3, 7, 7, 100, 1), (CoinCount, StarCount, NowLevel, StageNum, GameProgress, TutorialFlg));
        Assert.Equal(99999, scene.Store.GetInt("CoinCount"));
        Assert.Equal(new[] { "123456", "5", "7", "150", "1" },
            new[] { "IptCoin", "IptStar", "IptLevel", "IptProgress", "IptTutorial" }.Select(n => Input(n).Text));
    }

    [Fact]
    public void ResetAndUnlock_PressedOnThePanel()
    {
        var scene = Open(preset: new() { ["SelectObj"] = "ItemObj4" }, owned: new[] { 1, 2, 3, 4, 5 });

        scene.Press(Window + "BtnInitGacha");
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ItemObjList.Select(i => i.GetFlg));
        Assert.Equal("ItemObj1", SelectItemKeyName);

        scene.Press(Window + "BtnOpenGacha");
        Assert.All(ItemObjList, i => Assert.Equal(1, i.GetFlg));
        Assert.Equal("ItemObj1", SelectItemKeyName);
    }

    [Fact]
    public void TheLanguageButton_FlipsItsLabelAndTheTable()
    {
        var scene = Open();

        scene.Press(Window + "BtnLanguage");
        Assert.Equal((0, "日本語"), (LanguageScript.LanguageNo, Label(Window + "BtnLanguage/Caption")));
        scene.Press(Window + "BtnLanguage");
        Assert.Equal((1, "英語"), (LanguageScript.LanguageNo, Label(Window + "BtnLanguage/Caption")));
    }

    [Fact]
    public void ProgressSetTo100AndClosed_TheCollectionReloads_AndTheNextPlayStartGoesToTheProgressReward()
    {
        var scene = Open();
        TypeInto(scene, "IptProgress", "100");
        scene.Press(Window + "BtnOk");

        scene.Press(Window + "BtnClose");
        scene.Host.Step(); // the collection is loaded again
        Assert.Equal(SCENE_ITEM_COLLECTION, scene.Host.Scene.Name);
        Assert.False(CollectionScene.Shown(Panel));
        Assert.True(CollectionScene.Shown("ImgDebug"));

        scene.Press("ImgBackBtn");
        scene.Host.Step(); // the play scene starts and hands over at once
        Assert.Equal("GameMain", scene.Host.Scene.Name);
        Assert.Equal(SCENE_PROGRESS_RESULT, scene.Host.Host.PendingScene);
        Assert.Empty(scene.Errors);
    }
}
