/*
 * Calls the handlers of CollectionDebugScript directly on a hand-made panel, with no pointer or
 * key input in between. Build starts a fixture, sets language and catalogue if asked, wires the
 * script's references and steps one frame so that its begin hook fills the panel. A test then sets
 * input texts or toggles, usually clears the write journal, calls a handler and compares the
 * static game values, the stored values and the order of the writes. The static values are shared,
 * so the fixture must be started before anything else is set.
 */
using ReefBounce.Game.Tests.Outcome;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Tools;

/// <summary>The debug panel's script on a small panel built by hand: its inputs, its buttons and its toggles.</summary>
public class DebugPanelTests
{
    /// <summary>
    /// Icons and prefabs are paired by position, five of each, which gives the catalogue the skins
    /// ItemObj1 to ItemObj5.
    /// </summary>
    private static readonly string[] Icons = Enumerable.Range(1, 5).Select(n => $"Icon/Player_{n}").ToArray();
    private static readonly string[] Prefabs = Enumerable.Range(1, 5).Select(n => $"Player/Player{n}").ToArray();

    /// <summary>
    /// The accessors read the script's own references without a null check, so a Panel must come
    /// from a Build that has wired all five inputs.
    /// </summary>
    private sealed class Panel
    {
        public required UiFixture Ui;
        public required CollectionDebugScript Debug;
        public required TextLabel LanguageLabel;

        public TextInput Coin => Debug.IptCoin!;
        public TextInput Star => Debug.IptStar!;
        public TextInput Level => Debug.IptLevel!;
        public TextInput Progress => Debug.IptProgress!;
        public TextInput Tutorial => Debug.IptTutorial!;
        public TextInput[] Inputs => new[] { Coin, Star, Level, Progress, Tutorial };

        /// <summary>
        /// Assigns the texts directly and so goes round the filter that works on typed keys; this
        /// is how letters and other unusable texts can reach OK.
        /// </summary>
        public void Type(string coin, string star, string level, string progress, string tutorial)
        {
            Coin.Text = coin;
            Star.Text = star;
            Level.Text = level;
            Progress.Text = progress;
            Tutorial.Text = tutorial;
        }
    }

    /// <summary>The panel on a fresh run with the given saved values; its begin hook has run.</summary>
    private static Panel Build(Dictionary<string, object>? preset = null, string? language = null, bool catalogue = true)
    {
        var ui = UiFixture.Start(preset);
        // The number and the loaded table go together: LoadCsv has to follow the change of
        // LanguageNo, and both must precede the begin hook, which picks the caption. Null keeps
        // the fixture's language.
        if (language != null)
        {
            LanguageScript.LanguageNo = language == "ja" ? 0 : 1;
            LanguageScript.LoadCsv();
        }
        // Left out on request, so that the reset and unlock buttons can be tried with no skins to
        // work on.
        if (catalogue)
            InitItems(Icons, Prefabs);
        var pnl = UiFixture.Element("PnlDebug");
        var debug = pnl.AddComponent<CollectionDebugScript>();
        // The panel object carries the script itself, so hiding the panel also deactivates the
        // script's object; the handlers are still called directly after that.
        debug.Pnl = pnl;
        TextInput Input(string name) => UiFixture.Element(name, pnl.Transform).AddComponent<TextInput>();
        debug.IptCoin = Input("IptCoin");
        debug.IptStar = Input("IptStar");
        debug.IptLevel = Input("IptLevel");
        debug.IptProgress = Input("IptProgress");
        debug.IptTutorial = Input("IptTutorial");
        debug.BtnLanguage = UiFixture.Element("BtnLanguage", pnl.Transform).AddComponent<Button>();
        var caption = UiFixture.Element("Caption", debug.BtnLanguage.Transform);
        // The label sits on a child of the button, so the script has to search below the button to
        // find it.
        var label = caption.AddComponent<TextLabel>();
        UiFixture.Label("Text", caption.Transform); // a second label further down is not the language label
        debug.txtVer = UiFixture.Label("txtVer", pnl.Transform);
        debug.TglAdSkip = UiFixture.Element("TglAdSkip", pnl.Transform).AddComponent<Toggle>();
        debug.TglVideoRecording = UiFixture.Element("TglVideoRecording", pnl.Transform).AddComponent<Toggle>();
        // The begin hook runs in this frame, so every reference above must be set by now.
        ui.Host.Step();
        return new Panel { Ui = ui, Debug = debug, LanguageLabel = label };
    }

    [Fact]
    public void Begin_FillsTheInputsFromTheSavedValues_AndShowsLanguageVersionAndRecording()
    {
        var p = Build(new() { ["CoinCount"] = 4321, ["StarCount"] = 2, ["NowLevel"] = 12, ["GameProgress"] = 35, ["TutorialFlg"] = 1 }, language: "ja");

        Assert.Equal(new[] { "4321", "2", "12", "35", "1" }, p.Inputs.Select(i => i.Text));
        Assert.Equal("日本語", p.LanguageLabel.Text);
        Assert.Equal("FW : 1.2.1", p.Debug.txtVer!.Text);
        Assert.False(p.Debug.TglVideoRecording!.IsOn);
    }

    [Fact]
    public void Begin_InEnglishWithRecordingOn()
    {
        // Set up without Build, because Build would wire all the references and this test needs
        // most of them to be null.
        var ui = UiFixture.Start();
        // Must be set before the step: the begin hook copies the flag into the toggle, and later
        // changes go the other way, from toggle to flag.
        VideoRecordingFlg = true;
        var pnl = UiFixture.Element("PnlDebug");
        var debug = pnl.AddComponent<CollectionDebugScript>();
        debug.BtnLanguage = pnl.AddComponent<Button>();
        var label = pnl.AddComponent<TextLabel>(); // a label on the button's own object counts
        debug.TglVideoRecording = UiFixture.Element("Tgl", pnl.Transform).AddComponent<Toggle>();
        ui.Host.Step(); // the other references are missing: the begin hook skips them

        Assert.Equal("英語", label.Text);
        Assert.True(debug.TglVideoRecording.IsOn);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void Ok_StoresTheClampedValues_AndTheInputsKeepWhatWasTyped()
    {
        var p = Build();
        p.Type("123456", "5", "7", "150", "1");
        // Drops the writes made while the panel was built, so the journal below holds those of OK
        // alone.
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnOk();

        Assert.Equal((99999, 3, 7, 7, 100, 1), (CoinCount, StarCount, NowLevel, StageNum, GameProgress, TutorialFlg));
        // The journal is compared in order. The level is written twice, as NowLevel and at once as
        // StageNum, and the values written are already clamped.
        Assert.Equal(
            new[] { "CoinCount=99999", "StarCount=3", "NowLevel=7", "StageNum=7", "GameProgress=100", "TutorialFlg=1" },
            p.Ui.Store.Writes);
        Assert.Equal(new[] { "123456", "5", "7", "150", "1" }, p.Inputs.Select(i => i.Text));
    }

    [Theory]
    [InlineData("-20", -20)]
    [InlineData("  +42 ", 42)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", COIN_MAX)]
    [InlineData("007", 7)]
    public void Ok_TakesASignedDecimalWithSpaceAroundIt_WithNoLowerBound(string typed, int coins)
    {
        // The saved 500 differs from every expected result, so an OK that stored nothing would
        // show. The other four inputs keep the valid texts from the begin hook, so OK gets through
        // them without an error.
        var p = Build(new() { ["CoinCount"] = 500 });
        p.Coin.Text = typed;

        p.Debug.OnClickBtnOk();

        Assert.Equal(coins, CoinCount);
        Assert.Equal(coins, p.Ui.StoredInt("CoinCount"));
        Assert.Empty(p.Ui.Errors);
    }

    /// <summary>A text that is not a 32-bit decimal stops OK at its input: those before are stored, it and the rest are not.</summary>
    [Theory]
    [InlineData(1, "")]
    [InlineData(1, "abc")]
    [InlineData(1, "2147483648")] // one past the range
    [InlineData(1, "99999999999999999999")]
    [InlineData(2, "1.5")]
    [InlineData(2, "1 000")]
    [InlineData(3, "0x10")]
    [InlineData(3, "--3")]
    [InlineData(4, "+")]
    [InlineData(0, "１２")] // full-width digits are not decimal digits here
    public void Ok_StopsAtTheFirstTextThatIsNotAWholeNumber(int bad, string typed)
    {
        // Each saved value differs from its typed counterpart, so stored and untouched keys can be
        // told apart. The typed numbers also lie within the caps, which keeps clamping out of this
        // test.
        var saved = new Dictionary<string, object> { ["CoinCount"] = 10, ["StarCount"] = 1, ["NowLevel"] = 2, ["GameProgress"] = 20, ["TutorialFlg"] = 0 };
        var p = Build(saved);
        var typedTexts = new[] { "111", "2", "9", "50", "1" };
        // The index counts from 0 in the order coins, stars, level, progress, tutorial.
        typedTexts[bad] = typed;
        p.Type(typedTexts[0], typedTexts[1], typedTexts[2], typedTexts[3], typedTexts[4]);
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnOk();

        var keys = new[] { "CoinCount", "StarCount", "NowLevel", "GameProgress", "TutorialFlg" };
        var expected = new[] { 111, 2, 9, 50, 1 };
        // Keys before the bad index hold the typed number, the rest the saved one. With bad = 2,
        // coins and stars become 111 and 2, while level, progress and tutorial stay 2, 20 and 0.
        for (var i = 0; i < keys.Length; i++)
            Assert.Equal(i < bad ? expected[i] : (int)saved[keys[i]], p.Ui.StoredInt(keys[i]));
        // Stricter than comparing values: a key from the bad index on must not even be rewritten
        // with its old value.
        Assert.DoesNotContain(p.Ui.Store.Writes, w => keys.Skip(bad).Any(k => w.StartsWith(k + "=")));
        Assert.Equal(typedTexts, p.Inputs.Select(i => i.Text));
        Assert.Single(p.Ui.Errors, e => e.Contains($"\"{typed}\""));
    }

    [Fact]
    public void Ok_WithAnEmptyStarInput_StoresOnlyTheCoins()
    {
        var p = Build(new() { ["CoinCount"] = 10, ["StarCount"] = 2 });
        p.Type("300", "", "5", "60", "1");
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnOk();

        Assert.Equal(new[] { "CoinCount=300" }, p.Ui.Store.Writes);
        // An empty text is not read as zero: the stars keep their saved 2. Level 1 and progress 0
        // are the values of a run with no preset for them.
        Assert.Equal((300, 2, 1, 0), (CoinCount, StarCount, NowLevel, GameProgress));
    }

    [Fact]
    public void ResetCollection_LeavesOnlySkinOneOwnedAndWorn_WithEveryKeyWritten()
    {
        var owned = Enumerable.Range(1, 5).ToDictionary(n => $"ItemObj{n}", _ => (object)1);
        owned["SelectObj"] = "ItemObj4";
        owned["GachaPriceIndex"] = 3;
        var p = Build(owned);
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnInitGacha();

        // All five skins are cleared first and skin 1 is given back afterwards, so ItemObj1
        // appears twice and its last write has to be the 1. The selection comes last, when skin 1
        // is owned again.
        Assert.Equal(
            new[] { "ItemObj1=0", "ItemObj2=0", "ItemObj3=0", "ItemObj4=0", "ItemObj5=0", "ItemObj1=1", "SelectObj=ItemObj1" },
            p.Ui.Store.Writes);
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ItemObjList.Select(i => i.GetFlg));
        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.Equal(400, GetNowGachaPrice()); // the price step (index 3) is not touched
    }

    [Fact]
    public void UnlockAll_OwnsEverySkin_AndKeepsTheWornOne()
    {
        // Only skin 3 is preset; skin 1 counts as owned even without a saved value.
        var p = Build(new() { ["ItemObj3"] = 1, ["SelectObj"] = "ItemObj3" });
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnOpenGacha();

        Assert.Equal(new[] { "ItemObj2=1", "ItemObj4=1", "ItemObj5=1" }, p.Ui.Store.Writes); // 1 and 3 were owned already
        Assert.All(Enumerable.Range(1, 5), n => Assert.Equal(1, p.Ui.StoredInt($"ItemObj{n}")));
        Assert.Equal("ItemObj3", SelectItemKeyName);
    }

    [Fact]
    public void ResetAndUnlock_WithNoCatalogue_DoNothingAndSaySo()
    {
        var p = Build(new() { ["SelectObj"] = "ItemObj2" }, catalogue: false);
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnInitGacha();
        p.Debug.OnClickBtnOpenGacha();

        Assert.Empty(p.Ui.Store.Writes);
        // Two handlers were called, yet exactly one error line may mention the catalogue.
        Assert.Single(p.Ui.Errors, e => e.Contains("catalogue"));
    }

    [Fact]
    public void LanguageSwitchedTwice_FlipsLabelAndTable_AndComesBack_WithoutSavingIt()
    {
        var p = Build(language: "ja");
        // One known text stands for the whole table, so the test sees that the table is reloaded
        // and not just the number and caption changed.
        var review = LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE;
        var japanese = LanguageScript.GetStr(review);
        p.Ui.Store.Writes.Clear();

        p.Debug.OnClickBtnLanguage();
        Assert.Equal((1, "英語"), (LanguageScript.LanguageNo, p.LanguageLabel.Text));
        var english = LanguageScript.GetStr(review);
        Assert.StartsWith("Enjoying", english);

        p.Debug.OnClickBtnLanguage();
        Assert.Equal((0, "日本語"), (LanguageScript.LanguageNo, p.LanguageLabel.Text));
        Assert.Equal(japanese, LanguageScript.GetStr(review));
        // If both languages gave the same text, the comparison above would hold even with a table
        // that never changed.
        Assert.NotEqual(english, japanese);
        Assert.Empty(p.Ui.Store.Writes);
    }

    [Fact]
    public void VideoRecordingToggle_CopiesItsStateIntoTheFlag_AndTheAdSkipToggleDoesNothing()
    {
        var p = Build();
        p.Debug.TglVideoRecording!.IsOn = true;
        // The handler is called by hand after each change of IsOn; it copies the toggle's state
        // and does not flip the flag, so the order of these two lines matters.
        p.Debug.OnClickTglVideoRecordingChange();
        Assert.True(VideoRecordingFlg);
        p.Debug.TglVideoRecording.IsOn = false;
        p.Debug.OnClickTglVideoRecordingChange();
        Assert.False(VideoRecordingFlg);

        p.Ui.Store.Writes.Clear();
        p.Debug.TglAdSkip!.IsOn = true;
        // One frame passes so that anything reacting to the changed toggle would have had its
        // turn.
        p.Ui.Host.Step();
        Assert.Empty(p.Ui.Store.Writes);
        Assert.False(VideoRecordingFlg);
    }

    [Fact]
    public void Entry_OpensAndClosesThePanel_AndClose_HidesItAndReloadsTheCollection()
    {
        var p = Build();
        var pnl = p.Debug.Pnl!;

        // The panel is active from the moment it is built, so the first call closes it and the
        // second opens it.
        p.Debug.PointerUpImgDebug();
        Assert.False(pnl.ActiveSelf);
        p.Debug.PointerUpImgDebug();
        Assert.True(pnl.ActiveSelf);

        p.Debug.OnClickBtnClose();
        Assert.False(pnl.ActiveSelf);
        // No frame is stepped after the close, so the reload is still only requested here.
        Assert.Equal("ItemCollection", p.Ui.PendingScene);
    }

    [Fact]
    public void ProgressSetTo100AndClosed_TheNextPlaySceneStartGoesToTheProgressReward()
    {
        var p = Build(new() { ["GameProgress"] = 40 });
        p.Progress.Text = "100";
        p.Debug.OnClickBtnOk();
        p.Debug.OnClickBtnClose();
        Assert.Equal(100, p.Ui.StoredInt("GameProgress"));

        // Back to play: its first frame hands over to the progress result.
        p.Ui.Host.Host.LoadScene("GameMain");
        // This step makes GameMain the active scene and runs its start, which finds the stored 100
        // and requests the reward scene.
        p.Ui.Host.Step();
        Assert.Equal("GameMain", SceneManager.ActiveSceneName);
        Assert.Equal(SCENE_PROGRESS_RESULT, p.Ui.PendingScene);
    }
}
