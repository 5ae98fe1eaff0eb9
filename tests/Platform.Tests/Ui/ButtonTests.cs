/*
 * Drives buttons with a simulated pointer and reads the names they add to _journal, which shows
 * which were called, how often and in what order. A press belongs to the button under the pointer
 * at Down, and Up calls it only if the pointer is over that button again and the press was not
 * dropped meanwhile. The button on top is found by canvas sorting order first and drawing order
 * second. Inactive or disabled buttons let the pointer through, whereas non-interactable ones and
 * raycast-target images block it. Positions are canvas units from the centre, with y pointing up.
 */
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Ui;

public class ButtonTests : IDisposable
{
    private readonly UiStage _ui = new();
    private readonly List<string> _journal = new();

    public void Dispose() => _ui.Dispose();

    [Fact]
    public void A_tap_on_a_button_calls_it_once_and_a_tap_beside_it_calls_nothing()
    {
        UiStage.Button("ok", 100, 200, _journal); // 0..200 across, 150..250 up
        _ui.Tap(100, 200);
        Assert.Equal(new[] { "ok" }, _journal);

        // One unit past the right edge at 200; the next tap is one unit below the bottom edge at
        // 150.
        _ui.Tap(201, 200);
        _ui.Tap(100, 149);
        // Gives a late call a few frames to show up before the journal is compared again.
        _ui.Host.RunFrames(3);
        Assert.Equal(new[] { "ok" }, _journal);
    }

    [Fact]
    public void Down_then_up_over_the_same_button_calls_it_on_the_release()
    {
        UiStage.Button("ok", 0, 0, _journal);
        _ui.Down(0, 0);
        _ui.Move(50, 20);
        Assert.Empty(_journal);
        _ui.Up(50, 20);
        Assert.Equal(new[] { "ok" }, _journal);
    }

    [Fact]
    public void A_release_off_the_pressed_button_calls_nothing_even_over_another_button()
    {
        UiStage.Button("a", 0, 0, _journal);
        UiStage.Button("b", 0, 300, _journal);

        _ui.Down(0, 0);
        // Ends over b, which must not take over a press begun on a; the second attempt ends at
        // (0,600), above b's top edge at 350.
        _ui.Move(0, 300);
        _ui.Up(0, 300);
        _ui.Down(0, 0);
        _ui.Up(0, 600);
        Assert.Empty(_journal);

        // Down outside, up on a button: no press started there.
        _ui.Down(0, 600);
        _ui.Up(0, 0);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Sliding_off_and_back_onto_the_pressed_button_still_calls_it()
    {
        UiStage.Button("a", 0, 0, _journal);
        _ui.Down(0, 0);
        // Far outside the button, yet the press still belongs to it, so coming back before the
        // release is enough.
        _ui.Move(0, 500);
        _ui.Move(0, 10);
        _ui.Up(0, 10);
        Assert.Equal(new[] { "a" }, _journal);
    }

    [Fact]
    public void Where_buttons_overlap_the_one_drawn_last_gets_the_press()
    {
        var parent = UiStage.Button("parent", 0, 0, _journal, 400, 400);
        // The child covers only the middle of the 400 by 400 parent: 100 units to each side and 50
        // up and down. The tap at (150,150) therefore meets the parent alone.
        UiStage.Button("child", 0, 0, _journal, parent: parent.GameObject);
        UiStage.Button("first", 0, 500, _journal);
        UiStage.Button("second", 0, 500, _journal);

        _ui.Tap(0, 0);     // child over parent
        _ui.Tap(150, 150); // only the parent here
        _ui.Tap(0, 500);   // the later sibling
        Assert.Equal(new[] { "child", "parent", "second" }, _journal);
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top_whatever_the_scene_order()
    {
        // Created first, so scene order by itself would put low on top and the first tap would
        // give the wrong name.
        var high = UiStage.Canvas("high", 5);
        var low = UiStage.Canvas("low", 1);
        UiStage.Button("on-high", 0, 0, _journal, parent: high);
        UiStage.Button("on-low", 0, 0, _journal, parent: low);
        UiStage.Button("outside", 0, 0, _journal); // no canvas: order 0

        _ui.Tap(0, 0);
        // Orders are now -1 for high, 1 for low and 0 outside any canvas, so low wins.
        high.GetComponent<Canvas>()!.SortingOrder = -1;
        _ui.Tap(0, 0);
        // With -1 and -2 on the canvases, the button without one is highest at 0.
        low.GetComponent<Canvas>()!.SortingOrder = -2;
        _ui.Tap(0, 0);
        Assert.Equal(new[] { "on-high", "on-low", "outside" }, _journal);
    }

    [Fact]
    public void Inactive_objects_and_disabled_buttons_get_nothing_and_let_the_pointer_through()
    {
        UiStage.Button("below", 0, 0, _journal, 400, 400);
        var hidden = UiStage.Button("hidden", 0, 0, _journal);
        var group = UiStage.Rect("group", 0, 0);
        UiStage.Button("in-group", 0, 0, _journal, parent: group);
        var off = UiStage.Button("off", 0, 0, _journal);

        // Three ways of being out of play, all stacked over "below": its own object inactive, a
        // parent inactive, and the component disabled.
        hidden.GameObject.SetActive(false);
        group.SetActive(false);
        off.Enabled = false;
        _ui.Tap(0, 0);
        Assert.Equal(new[] { "below" }, _journal);

        group.SetActive(true);
        _ui.Tap(0, 0);
        Assert.Equal(new[] { "below", "in-group" }, _journal);
    }

    [Fact]
    public void A_button_that_is_not_interactable_gets_nothing_but_hides_the_ones_below()
    {
        UiStage.Button("below", 0, 0, _journal, 400, 400);
        var top = UiStage.Button("top", 0, 0, _journal);
        top.Interactable = false;

        _ui.Tap(0, 0);
        // The top button still catches the pointer, so the press ends there and "below" never
        // hears of it.
        Assert.Empty(_journal);
        Assert.False(top.IsPressed);

        _ui.Tap(150, 150); // outside the top one
        top.Interactable = true;
        _ui.Tap(0, 0);
        Assert.Equal(new[] { "below", "top" }, _journal);

        // Made non-interactable while held: no longer pressed, and the release does nothing.
        _ui.Down(0, 0);
        top.Interactable = false;
        _ui.Move(0, 0);
        Assert.False(top.IsPressed);
        // Switching it back on does not revive the dropped press, so the release adds nothing to
        // the two entries.
        top.Interactable = true;
        _ui.Up(0, 0);
        Assert.Equal(new[] { "below", "top" }, _journal);
    }

    [Fact]
    public void An_image_that_is_a_raycast_target_blocks_the_buttons_below_and_a_plain_one_does_not()
    {
        UiStage.Button("below", 0, 0, _journal);
        var cover = UiStage.Rect("cover", 0, 0).AddComponent<Image>();

        _ui.Tap(0, 0);
        // Until now the picture let taps through, as it is no raycast target by default. The
        // second tap is blocked, and the third passes because a disabled image does not block: two
        // entries from three taps.
        cover.RaycastTarget = true;
        _ui.Tap(0, 0);
        cover.Enabled = false;
        _ui.Tap(0, 0);
        Assert.Equal(new[] { "below", "below" }, _journal);
    }

    [Fact]
    public void A_button_that_goes_inactive_while_held_is_not_called_on_the_release()
    {
        var button = UiStage.Button("a", 0, 0, _journal);
        _ui.Down(0, 0);
        Assert.True(button.IsPressed);
        button.GameObject.SetActive(false);
        // Read without another pointer event in between: going inactive ends the press at once,
        // and becoming active again does not bring it back.
        Assert.False(button.IsPressed);
        button.GameObject.SetActive(true);
        _ui.Up(0, 0);
        Assert.Empty(_journal);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_being_destroyed_gets_no_press_and_lets_the_pointer_through()
    {
        UiStage.Button("below", 0, 0, _journal);
        var doomed = UiStage.Button("doomed", 0, 0, _journal);
        World.Destroy(doomed.GameObject);
        // Follows Destroy directly, so the object must be out of play from the call on; the second
        // tap repeats the check later.
        _ui.Tap(0, 0);
        _ui.Tap(0, 0);
        Assert.Equal(new[] { "below", "below" }, _journal);
    }

    [Fact]
    public void Hover_follows_the_pointer_and_pressed_lasts_while_the_pointer_is_held()
    {
        var a = UiStage.Button("a", 0, 0, _journal);
        var b = UiStage.Button("b", 0, 300, _journal);

        _ui.Move(0, 0);
        Assert.Equal((false, true, false), (a.IsPressed, a.IsHovered, b.IsHovered));
        Assert.Equal(a.HoverColor, a.CurrentColor);

        _ui.Down(0, 0);
        Assert.Equal((true, true), (a.IsPressed, a.IsHovered));
        // The button is hovered and pressed at the same time, and the pressed colour wins.
        Assert.Equal(a.PressedColor, a.CurrentColor);

        _ui.Move(0, 300); // held, dragged over b
        // Pressed stays with the button where the press began, while hover follows the pointer, so
        // the two states part here.
        Assert.Equal((true, false, false, true), (a.IsPressed, a.IsHovered, b.IsPressed, b.IsHovered));

        _ui.Up(0, 300);
        // The pointer has not left b, so hover stays there although the hold is over.
        Assert.Equal((false, false, true), (a.IsPressed, b.IsPressed, b.IsHovered));

        _ui.Move(0, 900);
        Assert.Equal((false, false), (a.IsHovered, b.IsHovered));
        Assert.Equal(a.NormalColor, a.CurrentColor);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Listeners_run_in_order_and_can_be_removed_even_while_they_run()
    {
        var button = UiStage.Button("a", 0, 0, _journal);
        void Once()
        {
            _journal.Add("once");
            // Changes the list while it is being run through; the listeners after this one must
            // still get their turn.
            button.RemoveListener(Once);
        }
        button.AddListener(Once);
        // Sits between two working listeners: its message goes to the log, and "last" must still
        // run.
        button.AddListener(() => throw new InvalidOperationException("bad listener"));
        button.AddListener(() => _journal.Add("last"));

        _ui.Tap(0, 0);
        _ui.Tap(0, 0);
        // The leading "a" is the entry the stage's own listener writes. "once" is missing from the
        // second tap because it removed itself during the first.
        Assert.Equal(new[] { "a", "once", "last", "a", "last" }, _journal);
        Assert.Contains("bad listener", _ui.Files.Errors);
        Assert.False(button.RemoveListener(Once));
    }

    [Fact]
    public void The_canvas_pointer_is_the_screen_pointer_on_the_canvas_at_any_screen_size()
    {
        // The screen is half the canvas in both directions, so reading screen pixels as canvas
        // units would give a wrong position.
        _ui.Host.Run.Input.ScreenWidth = 540;
        _ui.Host.Run.Input.ScreenHeight = 960;
        _ui.Host.PointerMove(new(135, 720)); // a quarter across, three quarters up
        // On a canvas of 1080 by 1920, a quarter across is 270 left of the centre and three
        // quarters up is 480 above it.
        Assert.Equal(new System.Numerics.Vector2(-270, 480), UiControls.CanvasPointer);

        // Only 10 by 10, so a conversion that is more than 5 units off would miss it.
        UiStage.Button("corner", -270, 480, _journal, 10, 10);
        _ui.Host.Tap(new(135, 720));
        Assert.Equal(new[] { "corner" }, _journal);
    }

    [Fact]
    public void A_click_sound_from_data_plays_on_the_button_s_own_audio_source_when_it_is_released()
    {
        var button = UiStage.Button("ok", 0, 0, _journal);
        button.ClickSound = new SoundClip("Sound/Click", null, 0.1f);
        button.GameObject.AddComponent<AudioSource>();
        var quiet = UiStage.Button("quiet", 0, 400, _journal);
        quiet.ClickSound = new SoundClip("Sound/Click", null, 0.1f); // no audio source: silent, and still a button
        var audio = (RecordingAudioBackend)_ui.Host.Run.Audio;

        _ui.Down(0, 0);
        // Pressing makes no sound; the clip is tied to the release.
        Assert.Empty(audio.Events);
        _ui.Up(0, 0);
        _ui.Tap(0, 400);

        // Two buttons were released but one event is expected, since the second has no audio
        // source. Its listener is still called, as the journal shows.
        var click = Assert.Single(audio.Events);
        Assert.Equal((AudioEventKind.OneShot, "Sound/Click", "ok"), (click.Kind, click.Clip, click.Source));
        Assert.Equal(new[] { "ok", "quiet" }, _journal);
    }
}

/// <summary>Buttons as scene data bind them.</summary>
public class ButtonDataTests : IDisposable
{
    private readonly UiStage _ui = new();

    public void Dispose() => _ui.Dispose();

    /// <summary>Writes each handler call into its journal.</summary>
    public class Panel : Script
    {
        /// <summary>
        /// Belongs to the instance, unlike the static journal of Probe, so it starts empty without
        /// being cleared.
        /// </summary>
        public readonly List<string> Calls = new();
        public void OnClickFirst() => Calls.Add("first");
        public void PointerUpSecond() => Calls.Add("second");
    }

    [Fact]
    public void Handlers_from_data_run_in_order_before_those_added_in_code()
    {
        // Panel is not among the types TestWorld registers, and the dialog would fail to load if
        // this came after it.
        _ui.Files.Registry.Register<Panel>();
        // The handlers are listed in the reverse of their order in Panel, so a binding that
        // followed the declaration order would fail.
        _ui.Files.Write("Dialog", """
            { "name": "Dialog", "components": [ { "type": "Panel" } ],
              "children": [ { "name": "Ok", "position": [0, -200, 0],
                "components": [ { "type": "UiRect", "Size": [300, 120] },
                  { "type": "Button", "Interactable": true, "PressedColor": [0.5, 0.5, 0.5, 1],
                    "OnRelease": [ { "ref": "", "script": "Panel", "method": "PointerUpSecond" },
                                   { "ref": "", "script": "Panel", "method": "OnClickFirst" } ] } ] } ] }
            """);
        var dialog = World.Instantiate(_ui.Files.Template("Dialog"))!;
        var panel = dialog.GetComponent<Panel>()!;
        var ok = dialog.Transform.Find("Ok")!.GameObject.GetComponent<Button>()!;
        ok.AddListener(() => panel.Calls.Add("code"));

        _ui.Tap(0, -200);
        // The listener from code joins once the instance exists, behind the two that came with the
        // data.
        Assert.Equal(new[] { "second", "first", "code" }, panel.Calls);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1f), ok.PressedColor);
    }

}
