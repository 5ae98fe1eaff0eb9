/*
 * Checks how GameModeControllerScript turns the static game mode and flags into visible panels, a
 * pending scene or a review prompt. Build wires a controller to stand-alone panels; a test then
 * sets the statics, steps the host and compares each panel with a layout string. The prompt tests
 * use ReviewScene, which adds a canvas and a message box template parsed from inline JSON, and
 * then follow the prompt from its delayed opening to the button press that destroys it. The last
 * test drives MsgboxScript without a controller.
 */
using System.Numerics;
using ReefBounce.Platform;
using static ReefBounce.Game.GlobalDataScript;

namespace ReefBounce.Game.Tests.Outcome;

public class OutcomeScreenTests
{
    // The panels in the order of the layout strings below.
    private static readonly string[] Panels =
    {
        "GameClearUI", "GameFailedUI", "PnlBg", "ClearBonusBtn", "ClearBonusNoThanks", "ClearRetry",
        "ClearNext", "PresentBox", "BtnSkins", "GameBtnSkip", "FailedBtnSkip", "BtnRetry2",
    };

    private sealed class Screens
    {
        public required GameModeControllerScript Controller;
        public required Dictionary<string, GameObject> Objects;
        public required GameObject ImgFailed;
    }

    /// <summary>The controller with every panel as a separate top-level object, all active or all inactive.</summary>
    private static Screens Build(bool startActive)
    {
        var controller = new GameObject("GameModeController").AddComponent<GameModeControllerScript>();
        var objects = new Dictionary<string, GameObject>();
        foreach (var name in Panels)
        {
            // Each panel has no parent here, so no panel's state can come from another one.
            var obj = UiFixture.Element(name);
            obj.SetActive(startActive);
            objects[name] = obj;
            // Each entry of Panels must be the exact name of a public field of the controller;
            // otherwise GetField returns null and the build throws.
            typeof(GameModeControllerScript).GetField(name)!.SetValue(controller, obj);
        }
        // Kept out of Panels because its position is tested, not its visibility. The odd start of
        // (10, 20) makes an untouched image differ from one that was reset to zero.
        var failed = UiFixture.Element("ImgFailed", x: 10f, y: 20f);
        controller.ImgFailed = failed;
        return new Screens { Controller = controller, Objects = objects, ImgFailed = failed };
    }

    /// <summary>'1' on, '0' off, '-' left as it was; one character per entry of <see cref="Panels"/>.</summary>
    [Theory]
    [InlineData(E_GAME_MODE.PLAY, true, false, false, false, "000----1100-")]
    [InlineData(E_GAME_MODE.PLAY, false, true, true, false, "000----1011-")]
    [InlineData(E_GAME_MODE.CLEAR, true, false, false, false, "1010011100--")]
    [InlineData(E_GAME_MODE.BONUS_CLEAR, true, false, false, false, "1011100100--")]
    [InlineData(E_GAME_MODE.FAILED, true, false, false, false, "-11-----0---")]
    [InlineData(E_GAME_MODE.FAILED, true, false, false, true, "-1------0--0")]
    [InlineData(E_GAME_MODE.NEXT, true, true, true, false, "------------")]
    public void Each_mode_lays_out_its_panels_every_frame(E_GAME_MODE mode, bool skins, bool gameSkip, bool failedSkip, bool video, string layout)
    {
        // Running from both states separates forced panels from untouched ones: a '1' panel that
        // starts active would pass even if nothing had set it.
        foreach (var startActive in new[] { true, false })
        {
            var ui = UiFixture.Start();
            var screens = Build(startActive);
            // The three switches drive places 8, 9 and 10 of the PLAY rows: skins alone gives
            // "100", the two skips without skins give "011".
            SkinsFlg = skins;
            GameSkipFlg = gameSkip;
            FailedSkipFlg = failedSkip;
            VideoRecordingFlg = video;
            GameMode = mode;

            ui.Host.Step();
            AssertLayout(screens, layout, startActive);

            // Something else flips every panel: the next frame puts the layout back.
            foreach (var obj in screens.Objects.Values)
                obj.SetActive(!obj.ActiveSelf);
            // Taken after the flip, because a '-' panel must now keep its flipped state while '0'
            // and '1' panels must return to the layout.
            var flipped = screens.Objects.ToDictionary(p => p.Key, p => p.Value.ActiveSelf);
            ui.Host.Step();
            for (var i = 0; i < Panels.Length; i++)
            {
                var expected = layout[i] == '-' ? flipped[Panels[i]] : layout[i] == '1';
                Assert.True(expected == screens.Objects[Panels[i]].ActiveSelf, $"{mode}: {Panels[i]} after a flip");
            }
            // The controller shows these modes without moving on from them; REVIEW_CLEAR, which
            // does change, has its own test.
            Assert.Equal(mode, GameMode);
            Assert.Empty(ui.Errors);
        }
    }

    /// <summary>
    /// Covers the first frame only, where '-' means the panel still has the state it was built
    /// with.
    /// </summary>
    private static void AssertLayout(Screens screens, string layout, bool startActive)
    {
        for (var i = 0; i < Panels.Length; i++)
        {
            var expected = layout[i] == '-' ? startActive : layout[i] == '1';
            Assert.True(expected == screens.Objects[Panels[i]].ActiveSelf, $"{Panels[i]} (started {(startActive ? "on" : "off")})");
        }
    }

    /// <summary>
    /// The recording layout sets both coordinates, so x goes from 10 to 0 as well as y from 20 to
    /// 530.
    /// </summary>
    [Theory]
    [InlineData(false, 10f, 20f)]
    [InlineData(true, 0f, 530f)]
    public void Failure_image_moves_up_only_in_the_recording_layout(bool video, float x, float y)
    {
        var ui = UiFixture.Start();
        var screens = Build(startActive: true);
        VideoRecordingFlg = video;
        GameMode = E_GAME_MODE.FAILED;
        ui.Host.Step();
        Assert.Equal(new Vector3(x, y, 0f), screens.ImgFailed.Transform.LocalPosition);
    }

    /// <summary>
    /// Progress of 100 wins whatever the stars are; below that, three stars lead to the roulette.
    /// The rows with 99 and with 2 stars sit just under each limit.
    /// </summary>
    [Theory]
    [InlineData(100, 3, "ProgressResult")]
    [InlineData(100, 0, "ProgressResult")]
    [InlineData(99, 3, "StarRoulette")]
    [InlineData(99, 2, null)]
    [InlineData(0, 0, null)]
    public void Start_of_the_play_scene_hands_over_to_a_pending_reward_scene(int progress, int stars, string? scene)
    {
        var ui = UiFixture.Start(new() { ["GameProgress"] = progress, ["StarCount"] = stars });
        Build(startActive: false);
        // The saved values were given to the fixture before the controller existed, so its first
        // frame can already ask for the scene.
        ui.Host.Step();
        Assert.Equal(scene, ui.PendingScene);
    }

    // ---- the review prompt ----

    private const string MsgboxJson = """
        {
          "name": "PnlStoreReview",
          "components": [
            { "type": "UiRect", "Size": [800, 600] },
            { "type": "MsgboxScript",
              "ImgBtnOk": { "ref": "ImgBtnOk" }, "ImgBtnCancel": { "ref": "ImgBtnCancel" },
              "TxtMsg": { "ref": "TxtMsg" }, "TxtBtnOk": { "ref": "ImgBtnOk/TxtBtnOk" },
              "TxtBtnCancel": { "ref": "ImgBtnCancel/TxtBtnCancel" } }
          ],
          "children": [
            { "name": "TxtMsg", "position": [0, 100, 0], "components": [ { "type": "UiRect" }, { "type": "TextLabel", "Text": "msg" } ] },
            { "name": "ImgBtnOk", "position": [-200, -200, 0],
              "components": [ { "type": "UiRect", "Size": [300, 120] }, { "type": "Image" }, { "type": "Button" } ],
              "children": [ { "name": "TxtBtnOk", "components": [ { "type": "UiRect" }, { "type": "TextLabel", "Text": "ok" } ] } ] },
            { "name": "ImgBtnCancel", "position": [200, -200, 0],
              "components": [ { "type": "UiRect", "Size": [300, 120] }, { "type": "Image" }, { "type": "Button" } ],
              "children": [ { "name": "TxtBtnCancel", "components": [ { "type": "UiRect" }, { "type": "TextLabel", "Text": "cancel" } ] } ] }
          ]
        }
        """;

    /// <summary>
    /// The "ref" entries in the JSON are paths from the prompt's root, so renaming a child there
    /// means changing its reference too.
    /// </summary>
    private static Template MsgboxTemplate(UiFixture ui) =>
        new TemplateParser(ui.Run.Resources).ParseTemplate("Test/PnlStoreReview", "PnlStoreReview.json", MsgboxJson);

    /// <summary>
    /// Returns a scene whose controller has already run one frame, so the tests begin after its
    /// start-up work.
    /// </summary>
    private static (UiFixture Ui, Screens Screens, GameObject Canvas) ReviewScene()
    {
        var ui = UiFixture.Start();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        // The offset makes a prompt placed relative to the canvas differ from one placed at the
        // world origin.
        canvas.Transform.LocalPosition = new Vector3(0f, 100f, 0f);
        var screens = Build(startActive: false);
        screens.Controller.GameReview = MsgboxTemplate(ui);
        ui.Host.Step();
        return (ui, screens, canvas);
    }

    /// <summary>
    /// Skips objects whose destruction is pending, so a prompt closed in the current frame no
    /// longer counts.
    /// </summary>
    private static int OpenPrompts() =>
        World.CurrentScene.Objects.Count(o => !o.IsDestroyPending && !o.IsDestroyed && o.GetComponent<MsgboxScript>() != null);

    [Fact]
    public void Review_clear_shows_the_bonus_layout_once_then_clear_and_opens_one_prompt_a_second_later()
    {
        var (ui, screens, canvas) = ReviewScene();
        var c = screens.Controller;

        GameMode = E_GAME_MODE.REVIEW_CLEAR;
        ui.Host.Step();
        // One frame both shows the bonus layout and switches the mode, so the clear layout follows
        // in the next frame.
        Assert.Equal(E_GAME_MODE.CLEAR, GameMode);
        Assert.True(screens.Objects["ClearBonusBtn"].ActiveSelf);
        Assert.False(screens.Objects["ClearRetry"].ActiveSelf);

        ui.Host.Step();
        Assert.False(screens.Objects["ClearBonusBtn"].ActiveSelf);
        Assert.True(screens.Objects["ClearRetry"].ActiveSelf);
        Assert.True(screens.Objects["ClearNext"].ActiveSelf);

        // With the two steps above this stays just short of a second; the 0.2 s that follow take
        // it past.
        ui.Host.RunSeconds(0.9f);
        Assert.Null(c.MsgBox);
        ui.Host.RunSeconds(0.2f);
        var box = c.MsgBox;
        Assert.NotNull(box);
        Assert.Same(canvas.Transform, box!.Transform.Parent);
        // The clone keeps its local placement, now relative to the canvas.
        Assert.Equal(Vector3.Zero, box.Transform.LocalPosition);

        var msg = box.GetComponent<MsgboxScript>()!;
        var text = LanguageScript.GetStr(LanguageScript.eDISPLAY_NO.REVIEW_MESSAGE);
        Assert.False(string.IsNullOrEmpty(text));
        Assert.Equal(text, msg.TxtMsg!.Text);
        Assert.Equal("\u26055", msg.TxtBtnOk!.Text);
        Assert.Equal("no thanks", msg.TxtBtnCancel!.Text);

        // Entering the mode again while the prompt is open leaves the one prompt.
        GameMode = E_GAME_MODE.REVIEW_CLEAR;
        // Longer than the one-second delay, so a second prompt would have opened by now.
        ui.Host.RunSeconds(1.5f);
        Assert.Same(box, c.MsgBox);
        Assert.Equal(1, OpenPrompts());
        Assert.Empty(ui.Errors);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ok_opens_the_store_page_and_closes_cancel_only_closes(bool ok)
    {
        var (ui, screens, _) = ReviewScene();
        var c = screens.Controller;
        // Called directly, this opens the prompt at once, without the delay of the review mode.
        c.ReviewShow();
        var box = c.MsgBox!;
        ui.Host.Step();

        // The canvas sits at (0, 100); the buttons at (∓200, -200) inside the prompt.
        ui.Host.Tap(UiFixture.Screen(ok ? -200f : 200f, -100f));

        Assert.Equal(ok ? new[] { "market://details?id=" + Application.Identifier } : Array.Empty<string>(), ui.OpenedUrls);
        Assert.Null(c.MsgBox);
        // The tap alone is enough to destroy the prompt and clear the controller's reference; no
        // further frame is run.
        Assert.True(box.IsDestroyed);
        Assert.Equal(0, OpenPrompts());

        // A new prompt gets its own handlers: one press, one URL.
        c.ReviewShow();
        ui.Host.Step();
        ui.Host.Tap(UiFixture.Screen(-200f, -100f));
        // The second prompt always gets OK, adding one URL to the one or none from the first
        // round. Handlers left over from the first prompt would push the count higher.
        Assert.Equal(ok ? 2 : 1, ui.OpenedUrls.Count);
        Assert.Null(c.MsgBox);
        Assert.Empty(ui.Errors);
    }

    [Fact]
    public void Message_box_forms_without_buttons_and_with_ok_alone()
    {
        var ui = UiFixture.Start();
        var template = MsgboxTemplate(ui);

        // Each form gets its own clone, since hidden buttons and moved positions would carry over
        // to the next one.
        var only = World.Instantiate(template)!.GetComponent<MsgboxScript>()!;
        only.MsgOnlyInit("hello");
        Assert.Equal("hello", only.TxtMsg!.Text);
        Assert.False(only.ImgBtnOk!.ActiveSelf);
        Assert.False(only.ImgBtnCancel!.ActiveSelf);

        var okOnly = World.Instantiate(template)!.GetComponent<MsgboxScript>()!;
        okOnly.MsgOkInit("sure?", "yes");
        // Only x changes, from the template's -200 to 0, which centres the single button at its
        // old height.
        Assert.Equal(new Vector3(0f, -200f, 0f), okOnly.ImgBtnOk!.Transform.LocalPosition);
        Assert.True(okOnly.ImgBtnOk.ActiveSelf);
        Assert.False(okOnly.ImgBtnCancel!.ActiveSelf);
        // The hidden cancel button keeps the template's text, because this form sets just the
        // message and the OK label.
        Assert.Equal(("sure?", "yes", "cancel"), (okOnly.TxtMsg!.Text, okOnly.TxtBtnOk!.Text, okOnly.TxtBtnCancel!.Text));

        var full = World.Instantiate(template)!.GetComponent<MsgboxScript>()!;
        full.Init("m", "a", "b");
        Assert.Equal(("m", "a", "b"), (full.TxtMsg!.Text, full.TxtBtnOk!.Text, full.TxtBtnCancel!.Text));
        Assert.True(full.ImgBtnOk!.ActiveSelf && full.ImgBtnCancel!.ActiveSelf);
    }
}
