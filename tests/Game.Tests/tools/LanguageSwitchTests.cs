using ReefBounce.Game.Tests.Rewards;
using ReefBounce.Game.Tests.Stage;
using ReefBounce.Game.Tests.Core;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Tools;

/// <summary>
/// A language switch reaches every text at once: the open scene shows, in the frame of the switch, exactly what it
/// shows when the game starts in that language, and scenes opened afterwards come up in it.
/// </summary>
public class LanguageSwitchTests
{
    private const string Window = "PnlDebug/Window/";

    // Counts (a progress number counting up) move on with the frames; they are the same in every language.
    private static readonly System.Text.RegularExpressions.Regex Count = new(@": [x+-]?\d+%?$");

    /// <summary>The words of every shown label of the current scene, in a stable order.</summary>
    private static List<string> Shown() => Words(
        World.CurrentScene!.Objects
            .Where(o => o.ActiveInHierarchy && !o.IsDestroyed)
            .Select(o => (o.Name, Label: o.GetComponent<TextLabel>()))
            .Where(x => x.Label is { Enabled: true, Text.Length: > 0 })
            .Select(x => $"{x.Name}: {x.Label!.Text}"));

    private static List<string> Words(IEnumerable<string> texts) =>
        texts.Where(t => !Count.IsMatch(t)).Order(StringComparer.Ordinal).ToList();

    private static void Switch(int languageNo)
    {
        LanguageScript.LanguageNo = languageNo;
        LanguageScript.LoadCsv();
        Run.Current.Host!.Frame(HeadlessHost.DefaultFrameTime);
    }

    [Theory]
    [InlineData("en-US", "ja-JP", 0)]
    [InlineData("ja-JP", "en-US", 1)]
    public void EveryScreenOfThePlayScene_FollowsASwitchInTheSameFrame(string from, string to, int toNo)
    {
        var expected = SceneTextTests.PlayScreens(to).Select(s => (s.Screen, Texts: Words(s.Texts.Select(t => $"{t.Name}: {t.Text}")))).ToList();
        var fromNo = 1 - toNo;
        var i = 0;
        foreach (var (screen, before) in SceneTextTests.PlayScreens(from))
        {
            Assert.Equal(expected[i].Screen, screen);
            Switch(toNo);
            Assert.Equal(expected[i].Texts, Shown());
            Switch(fromNo);
            i++;
        }
        Assert.Equal(expected.Count, i);
    }

    [Fact]
    public void TheCollectionWithItsPanel_FollowsTheLanguageButton_AndTheScenesOpenedAfterwardsComeUpInIt()
    {
        var japanese = CollectionScene.Start(language: "ja-JP", setup: () => GlobalDataScript.DebugFlg = true);
        japanese.Press("ImgDebug");
        var expected = Shown();
        var play = PlayScene.Start(language: "ja-JP");
        var expectedPlay = Shown();

        var scene = CollectionScene.Start(setup: () => GlobalDataScript.DebugFlg = true);
        scene.Press("ImgDebug");
        var english = Shown();
        Assert.Contains("Caption: 英語", english);
        Assert.Contains("Title: DEBUG", english);

        scene.Press(Window + "BtnLanguage"); // the press and the new texts come in one frame
        var switched = Shown();
        Assert.Equal(expected, switched);
        Assert.Equal(new[] { "Caption: 日本語", "Title: デバッグ", "Caption: けってい", "Label: 録画モード", "TxtCoin: コイン", "Caption: ガチャ" },
            new[] { "Caption: 日本語", "Title: デバッグ", "Caption: けってい", "Label: 録画モード", "TxtCoin: コイン", "Caption: ガチャ" }.Intersect(switched));
        Assert.Equal(new[] { "txtVer: FW : 1.2.1" }, english.Intersect(switched)); // every other word changed

        scene.Press(Window + "BtnClose");
        scene.Host.Step();
        Assert.Equal("ItemCollection", scene.Host.Scene.Name);
        Assert.Contains("Caption: デバッグ", Shown());
        scene.Press("ImgBackBtn");
        scene.Host.Step();
        Assert.Equal("GameMain", scene.Host.Scene.Name);
        Assert.Equal(expectedPlay, Shown());
        Assert.Empty(scene.Errors);
    }
}
