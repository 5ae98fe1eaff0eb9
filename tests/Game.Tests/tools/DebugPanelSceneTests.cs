/*
 * Drives the debug panel inside the collection scene with presses, key frames and pointer moves,
 * then checks the static game values, the preference store and what is on screen. Most tests begin
 * with Open, which turns DebugFlg on during setup and presses the entry; tests that look at the
 * state before opening start the scene themselves. Typed text lives only in the inputs until BtnOk
 * parses it into the static values and the store. Tests that inspect the write journal clear it
 * after opening, so it holds only what the following presses wrote.
 */
using ReefBounce.Game.Tests.Rewards;
using ReefBounce.Platform;
using ReefBounce.Game.Tests.Outcome;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Tools;

/// <summary>The debug panel in the real collection scene: opened by its entry, edited by keys, pressed where it is seen.</summary>
public class DebugPanelSceneTests
{
    private const string Panel = "PnlDebug";
    private const string Window = "PnlDebug/Window/";

    /// <summary>
    /// DebugFlg has to be on before the scene comes up, because the entry is hidden without it. The
    /// entry toggles the panel, so this press opens it only because a fresh scene starts with the
    /// panel closed; the assert reports a failed opening here rather than in a later step.
    /// </summary>
    private static CollectionScene Open(Dictionary<string, object>? preset = null, int[]? owned = null)
    {
        var scene = CollectionScene.Start(preset: preset, owned: owned, setup: () => DebugFlg = true);
        scene.Press("ImgDebug");
        Assert.True(CollectionScene.Shown(Panel));
        return scene;
    }

    /// <summary>
    /// The lookup runs again on each call, so it finds the field of the scene that is current at
    /// that moment, also after a reload.
    /// </summary>
    private static TextInput Input(string name) => CollectionScene.Ui(Window + name).GetComponent<TextInput>()!;

    /// <summary>
    /// The order is that of the Tab key and of the storing in OK; expected arrays are compared by
    /// position, so it must not change.
    /// </summary>
    private static TextInput[] Inputs() =>
        new[] { "IptCoin", "IptStar", "IptLevel", "IptProgress", "IptTutorial" }.Select(Input).ToArray();

    private static string Label(string path) => CollectionScene.Ui(path).GetComponent<TextLabel>()!.Text;

    /// <summary>
    /// Text and keys go into the same frame. The field takes the text before it acts on the key, so
    /// a number sent with Tab lands in the field being left, not in the next one.
    /// </summary>
    private static FrameInput Keys(string typed, params string[] keys)
    {
        var input = new FrameInput { TypedText = typed };
        input.KeysDown.AddRange(keys);
        return input;
    }

    /// <summary>Clicks the field (which selects its text) and types <paramref name="text"/> over it, then Enter.</summary>
    private static void TypeInto(CollectionScene scene, string field, string text)
    {
        scene.Press(Window + field);
        scene.Host.Step(Keys(text, TextInput.EnterKey));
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
        // TutorialFlg has no preset, which is why the fifth input is expected to read 0.
        var scene = CollectionScene.Start(preset: new() { ["CoinCount"] = 777, ["StarCount"] = 2, ["NowLevel"] = 9, ["GameProgress"] = 45 },
            setup: () => DebugFlg = true);
        Assert.True(CollectionScene.Shown("ImgDebug"));
        Assert.False(CollectionScene.Shown(Panel));

        scene.Press("ImgDebug");

        Assert.True(CollectionScene.Shown(Panel));
        Assert.Equal(new[] { "777", "2", "9", "45", "0" },
            new[] { "IptCoin", "IptStar", "IptLevel", "IptProgress", "IptTutorial" }.Select(n => Input(n).Text));
        // The caption names the language in use, written in Japanese: 英語 is English, the language
        // this scene starts in.
        Assert.Equal("英語", Label(Window + "BtnLanguage/Caption"));
        Assert.Equal("FW : 1.2.1", Label(Window + "txtVer"));

        scene.Press("ImgDebug");
        Assert.False(CollectionScene.Shown(Panel));
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// A player on the keys opens the panel with Enter on its entry: the ring goes into the panel, as it goes to the
    /// first control of any panel that opens, and closing it with the entry brings the ring back to the screen below.
    /// </summary>
    [Fact]
    public void OpenedByTheKeys_ThePanelTakesTheFocusRing()
    {
        var scene = CollectionScene.Start(setup: () => DebugFlg = true);
        var focus = scene.Run.Scene.FindSystem<UiControls>()!.Keys;
        scene.Host.Step(KeyInput.Press("Tab"));
        // Ten tries are the limit, so a ring that cannot reach the entry fails at the assert below
        // instead of looping on.
        for (var i = 0; i < 10 && focus.Focused?.Name != "ImgDebug"; i++)
            scene.Host.Step(KeyInput.Press("Tab"));
        Assert.Equal("ImgDebug", focus.Focused?.Name);

        scene.Host.Step(KeyInput.Press("Enter"));
        // With this extra frame the test does not demand that the ring moves in the very frame of
        // the key press.
        scene.Host.Step();

        Assert.True(CollectionScene.Shown(Panel));
        Assert.Equal("IptCoin", focus.Focused?.Name);

        // Tab moves on inside the panel, and the ring goes along with a field typed into when Tab leaves it for the
        // next; the entry, still above the panel, closes it again by the keys.
        scene.Host.Step(KeyInput.Press("Tab"));
        Assert.Equal("IptStar", focus.Focused?.Name);
        // Enter starts typing in IptStar, so the Tab that follows is handled by the text field: it
        // passes both the typing focus and the ring on to IptLevel.
        scene.Host.Step(KeyInput.Press("Enter"));
        scene.Host.Step(KeyInput.Press("Tab"));
        scene.Host.Step();
        Assert.True(Input("IptLevel").IsFocused);
        Assert.Equal("IptLevel", focus.Focused?.Name);
        // Enter ends the typing in IptLevel, so the Tabs below move the ring again.
        scene.Host.Step(KeyInput.Press("Enter"));
        // The loop ends only when the ring arrives at the entry, so the entry must stay within
        // reach of Tab while the panel is open.
        while (focus.Focused?.Name != "ImgDebug")
            scene.Host.Step(KeyInput.Press("Tab"));
        scene.Host.Step(KeyInput.Press("Enter"));
        scene.Host.Step();
        Assert.False(CollectionScene.Shown(Panel));
        // Only the presence of a ring is required; which control of the screen below gets it is
        // left open.
        Assert.NotNull(focus.Focused);
        Assert.Empty(scene.Errors);
    }

    /// <summary>
    /// The entry sits above the draw's dimming, so while a draw runs it must not be there to press: a panel opened
    /// mid-draw would reload the scene on close with a candidate worn that was never won. Both gachas are held to it.
    /// </summary>
    [Theory]
    [InlineData("ImgGacha/BtnGacha", false)]
    [InlineData("ImgGachaRe/BtnGachaRe", true)]
    public void DuringADraw_TheEntryIsGone_AndAPressWhereItWasOpensNoPanel(string control, bool repeat)
    {
        var scene = CollectionScene.Start(owned: new[] { 1 }, preset: new() { ["CoinCount"] = 100 },
            setup: () => { DebugFlg = true; CollectionGachaFlg = repeat; });
        var entry = CollectionScene.Ui("ImgDebug");
        // The centre is worked out while the entry is still shown. Later taps go to this screen
        // point and not to the object, so they hit whatever lies there once the entry is gone.
        var (min, size) = entry.GetComponent<UiRect>()!.CanvasRect;
        var where = UiFixture.Screen(min.X + size.X / 2f, min.Y + size.Y / 2f);

        scene.Press(control);
        scene.Host.Step();
        var gacha = repeat ? scene.RepeatGacha : scene.PaidGacha;
        // Proves the draw is really running; otherwise the checks on the hidden entry would say
        // nothing about a draw.
        Assert.NotEqual(ItemGachaScript.ANIME_IDLE, gacha.AnimMode);
        Assert.False(entry.ActiveInHierarchy);

        scene.Host.Tap(where);
        Assert.False(CollectionScene.Shown(Panel));
        // The tap must not have ended the draw either, or the closed panel would prove less than
        // it seems.
        Assert.NotEqual(ItemGachaScript.ANIME_IDLE, gacha.AnimMode);

        scene.RunDraw();
        scene.Host.Step();
        Assert.True(entry.ActiveInHierarchy, "the entry comes back once the draw is over");
        scene.Host.Tap(where);
        Assert.True(CollectionScene.Shown(Panel));
        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void ThePanel_TakesThePointer_SoTheListBelowIsNotTapped()
    {
        // Skins 1 and 2 are both owned, so a missing skin cannot be the reason why the selection
        // stays on ItemObj1.
        var scene = Open(owned: new[] { 1, 2 });
        scene.Store.Writes.Clear();

        scene.Press(scene.List.ItemList[1]); // the second skin's frame, under the dimming

        Assert.Equal("ItemObj1", SelectItemKeyName);
        Assert.DoesNotContain(scene.Store.Writes, w => w.StartsWith("SelectObj"));
    }

    [Fact]
    public void ValuesTypedWithTabFromFieldToField_AndOk_AreStoredClamped_AndTheFieldsKeepTheTypedText()
    {
        var scene = Open();
        scene.Press(Window + "IptCoin");
        Assert.True(Input("IptCoin").IsFocused);
        scene.Host.Step(Keys("123456", TextInput.TabKey)); // the focus selects the old text, so typing replaces it
        Assert.True(Input("IptStar").IsFocused);
        scene.Host.Step(Keys("5", TextInput.TabKey));
        scene.Host.Step(Keys("7", TextInput.TabKey));
        scene.Host.Step(Keys("150", TextInput.TabKey));
        scene.Host.Step(Keys("1", TextInput.EnterKey));
        Assert.All(Inputs(), i => Assert.False(i.IsFocused));
        Assert.Equal(0, CoinCount); // nothing is stored before OK

        scene.Press(Window + "BtnOk");

        // Coins are capped at 99999, stars at 3 and progress at 100, so 123456, 5 and 150 are cut
        // down. The level 7 goes into both NowLevel and StageNum.
        Assert.Equal((99999, 3, 7, 7, 100, 1), (CoinCount, StarCount, NowLevel, StageNum, GameProgress, TutorialFlg));
        Assert.Equal(99999, scene.Store.GetInt("CoinCount"));
        Assert.Equal(new[] { "123456", "5", "7", "150", "1" }, Inputs().Select(i => i.Text));
    }

    [Fact]
    public void AMinusAndBackspace_GiveANegativeCoinCount_AndLettersAreNotTakenIn()
    {
        var scene = Open(preset: new() { ["CoinCount"] = 300 });
        scene.Press(Window + "IptCoin");
        // The letter is dropped while typing, which leaves -205; the Backspace in the next frame
        // takes off the 5 and gives -20.
        scene.Host.Step(Keys("-2a05"));
        scene.Host.Step(Keys("", TextInput.BackspaceKey));
        Assert.Equal("-20", Input("IptCoin").Text);

        scene.Press(Window + "BtnOk");

        Assert.Equal(-20, CoinCount);
        Assert.Equal(-20, scene.Store.GetInt("CoinCount"));
    }

    [Fact]
    public void AnEmptiedStarField_StopsOkAfterTheCoins()
    {
        var scene = Open(preset: new() { ["StarCount"] = 2, ["NowLevel"] = 4 });
        TypeInto(scene, "IptCoin", "50");
        scene.Press(Window + "IptStar");
        // The press has selected the whole text, so one Backspace empties the field; Enter then
        // ends the typing.
        scene.Host.Step(Keys("", TextInput.BackspaceKey, TextInput.EnterKey));
        TypeInto(scene, "IptLevel", "8");
        scene.Store.Writes.Clear();

        scene.Press(Window + "BtnOk");

        // OK works through coins, stars and level in that order and stops at the empty star text.
        // The valid 8 typed for the level is therefore never reached, and NowLevel stays 4.
        Assert.Equal(new[] { "CoinCount=50" }, scene.Store.Writes);
        Assert.Equal((2, 4), (StarCount, NowLevel));
        Assert.Single(scene.Errors, e => e.Contains("stars"));
    }

    [Fact]
    public void TheRecordingToggle_PressedOnThePanel_SetsTheFlagForTheRun_AndTheAdSkipToggleOnlyFlips()
    {
        var scene = Open();
        scene.Store.Writes.Clear();

        scene.Press(Window + "TglVideoRecording");
        Assert.True(VideoRecordingFlg);
        scene.Press(Window + "TglAdSkip");
        Assert.True(CollectionScene.Ui(Window + "TglAdSkip").GetComponent<Toggle>()!.IsOn);
        scene.Press(Window + "TglVideoRecording");
        Assert.False(VideoRecordingFlg);
        // Neither toggle writes a preference, so the recording flag lives only in the static
        // value.
        Assert.Empty(scene.Store.Writes);
    }

    [Fact]
    public void ResetAndUnlock_PressedOnThePanel()
    {
        var scene = Open(preset: new() { ["SelectObj"] = "ItemObj4" }, owned: new[] { 1, 2, 3, 4, 5 });

        scene.Press(Window + "BtnInitGacha");
        Assert.Equal(new[] { 1, 0, 0, 0, 0 }, ItemObjList.Select(i => i.GetFlg));
        Assert.Equal("ItemObj1", SelectItemKeyName);

        // Starts from the reset state with four skins missing. Unlocking changes ownership only,
        // so the worn skin stays ItemObj1 and does not go back to ItemObj4.
        scene.Press(Window + "BtnOpenGacha");
        Assert.All(ItemObjList, i => Assert.Equal(1, i.GetFlg));
        Assert.Equal("ItemObj1", SelectItemKeyName);
    }

    [Fact]
    public void TheLanguageButton_FlipsItsLabelAndTheTable()
    {
        var scene = Open();

        // The scene starts in English (number 1), so the first press leads to Japanese (0) and the
        // second one back.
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
        // OK has to come before the close: it puts the 100 into GameProgress, which the play scene
        // looks at when it starts.
        scene.Press(Window + "BtnOk");

        scene.Press(Window + "BtnClose");
        scene.Host.Step(); // the collection is loaded again
        Assert.Equal(SCENE_ITEM_COLLECTION, scene.Host.Scene.Name);
        Assert.False(CollectionScene.Shown(Panel));
        // DebugFlg is static and outlives the reload, so the entry is back although no setup runs
        // again.
        Assert.True(CollectionScene.Shown("ImgDebug"));

        scene.Press("ImgBackBtn");
        scene.Host.Step(); // the play scene starts and hands over at once
        Assert.Equal("GameMain", scene.Host.Scene.Name);
        // GameMain is still the active scene here; the progress result is only requested and would
        // load with a later frame.
        Assert.Equal(SCENE_PROGRESS_RESULT, scene.Host.Host.PendingScene);
        Assert.Empty(scene.Errors);
    }
    [Fact]
    public void AFieldUnderTheMouse_StaysVisibleOnThePanelsWhite()
    {
        var scene = Open();
        var frame = CollectionScene.Ui(Window + "Frame").GetComponent<Image>()!.Color;

        foreach (var field in Inputs())
        {
            var (min, size) = field.GetComponent<UiRect>()!.CanvasRect;
            var centre = min + size / 2f;
            // The frame carries a pointer position and no press, so the field is hovered without
            // being focused.
            scene.Host.Step(new FrameInput { PointerPosition = UiFixture.Screen(centre.X, centre.Y) });

            Assert.True(field.IsHovered, field.GameObject.Name);
            var box = field.GetComponent<Image>()!.Color;
            // The colour on screen is the image colour multiplied by the field's current tint,
            // channel by channel: a box value of 1 under a tint of 0.9 shows as 0.9. Alpha is
            // taken from the box alone.
            var shown = new Color(box.R * field.CurrentColor.R, box.G * field.CurrentColor.G, box.B * field.CurrentColor.B, box.A);
            // This asks only for a colour that differs from the frame's, not for a certain
            // contrast.
            Assert.NotEqual(frame, shown);
        }
    }
}

