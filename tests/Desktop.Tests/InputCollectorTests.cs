/*
 * Checks how polled mouse, keyboard, wheel and gamepad state becomes per-frame input. Sample, Key,
 * Typed, KeysHeld and Wheel feed an InputCollector between frames; TakeFrame then hands over what
 * has gathered and clears the one-time parts, while SkipFrame stands in for it in a paused frame.
 * The collector keeps state from one frame to the next, so the order of the calls is what these
 * tests are about. QuickClicks and GamepadMapper are checked on plain values, with no window or
 * device.
 */
using System.Numerics;
using ReefBounce.Desktop;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

public class InputCollectorTests
{
    /// <summary>
    /// The pointer position used where the place itself does not matter; tests that look at the
    /// position add an offset to it, so that a mix-up shows.
    /// </summary>
    private static readonly Vector2 P = new(100, 200);

    /// <summary>One poll per frame, as the window gives them: (pressed, released, held) → the frame's (down, up).</summary>
    public static TheoryData<string, (bool Pressed, bool Released, bool Held)[], (bool Down, bool Up)[]> Sequences => new()
    {
        {
            "press, hold, release",
            new[] { (true, false, true), (false, false, true), (false, true, false) },
            new[] { (true, false), (false, false), (false, true) }
        },
        {
            "a quick tap seen in one poll gives both flags in one frame",
            new[] { (true, true, false), (false, false, false) },
            new[] { (true, true), (false, false) }
        },
        {
            "held without a press that was seen: the press is made up",
            new[] { (false, false, true), (false, false, true) },
            new[] { (true, false), (false, false) }
        },
        {
            "let go without a release that was seen: the release is made up",
            new[] { (true, false, true), (false, false, false) },
            new[] { (true, false), (false, true) }
        },
        {
            "a release of a press the game never saw (the click that focused the window) is dropped",
            new[] { (false, true, false), (false, false, false) },
            new[] { (false, false), (false, false) }
        },
    };

    /// <summary>
    /// Polls and frames run in step, so both arrays of a case need the same length: frames[i] is
    /// what must come out right after polls[i] went in.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_frame_gets_the_edges_of_its_polls(string name, (bool Pressed, bool Released, bool Held)[] polls, (bool Down, bool Up)[] frames)
    {
        // The name only labels the case in the test report; the discard marks it as deliberately
        // unused.
        _ = name;
        // One collector serves the whole sequence, because the made-up edges depend on the frame
        // before: held = true gives a press only if the pointer was not already down.
        var tracker = new InputCollector();
        for (var i = 0; i < polls.Length; i++)
        {
            tracker.Sample(polls[i].Pressed, polls[i].Released, polls[i].Held, P);
            // TakeFrame also clears the edges. Without that, the press of poll 0 would show again
            // in frame 1 and "press, hold, release" would fail there.
            var input = tracker.TakeFrame();
            Assert.Equal(frames[i], (input.PointerDown, input.PointerUp));
        }
    }

    [Fact]
    public void A_press_and_a_release_in_two_polls_of_one_frame_are_a_tap()
    {
        var tracker = new InputCollector();
        tracker.Sample(pressed: true, released: false, held: true, P);
        // The second poll comes before any TakeFrame, so its release has to join the press already
        // waiting rather than replace it. It is one unit off in x and y to show which position
        // wins.
        tracker.Sample(pressed: false, released: true, held: false, P + Vector2.One);
        var input = tracker.TakeFrame();

        Assert.True(input.PointerDown && input.PointerUp);
        // A frame with several polls reports the position of the last one.
        Assert.Equal(P + Vector2.One, input.PointerPosition);
        // Both edges are in the frame, yet the pointer's state after it is up, so the next frame
        // has no release to make up.
        Assert.False(tracker.Held);
    }

    [Fact]
    public void Losing_the_window_while_held_lets_the_pointer_go_once()
    {
        var tracker = new InputCollector();
        tracker.Sample(true, false, true, P);
        // Taking this frame uses up the press, so that the frame after Cancel can hold the release
        // alone.
        Assert.True(tracker.TakeFrame().PointerDown);

        // Cancel turns the held pointer into a waiting release, with no poll needed to bring it
        // about.
        tracker.Cancel();
        var input = tracker.TakeFrame();
        Assert.True(input.PointerUp);
        Assert.False(input.PointerDown);

        // Nothing held any more: a second loss says nothing.
        tracker.Cancel();
        Assert.False(tracker.TakeFrame().PointerUp);
    }

    [Fact]
    public void A_pointer_held_when_the_window_is_lost_is_let_go_in_the_first_frame_after_the_pause_where_it_was()
    {
        var tracker = new InputCollector();
        tracker.Sample(true, false, true, P);
        Assert.True(tracker.TakeFrame().PointerDown);

        // Focus lost mid-slide: the game pauses, the button comes up while it is away and the pointer wanders off.
        tracker.Cancel();
        // Skipped frames must not use up the release that Cancel left waiting, or the slide would
        // never end for the game.
        tracker.SkipFrame();
        // The real release arrives while the cancelled one is still waiting. It must neither add a
        // second release nor move the first: line up the result below, which is a single release
        // at P.
        tracker.Sample(false, true, false, P + new Vector2(300, 40));
        tracker.SkipFrame();
        tracker.Sample(false, false, false, P + new Vector2(500, 90));
        tracker.SkipFrame();

        // The first frame taken after the pause delivers the waiting release at P, where the
        // pointer was when the window was lost, and not at the last polled place, P + (500, 90).
        var resumed = tracker.TakeFrame();
        Assert.True(resumed.PointerUp);
        Assert.False(resumed.PointerDown);
        Assert.Equal(P, resumed.PointerPosition);

        // With the release delivered, the position is free again and catches up with the last
        // poll, although no new Sample came in between.
        var next = tracker.TakeFrame();
        Assert.False(next.PointerUp);
        Assert.Equal(P + new Vector2(500, 90), next.PointerPosition);
    }

    [Fact]
    public void A_paused_frame_lets_a_click_go_by()
    {
        var tracker = new InputCollector();
        // Pressed and released in one poll, so nothing is held when the frame is skipped. That is
        // the difference from a cancelled hold, whose release outlives the pause.
        tracker.Sample(true, true, false, P);
        tracker.Key("Enter");
        // SkipFrame drops the click and the key together; otherwise a click made during the pause
        // would act on the game as it resumes.
        tracker.SkipFrame();

        var resumed = tracker.TakeFrame();
        Assert.False(resumed.PointerDown || resumed.PointerUp);
        Assert.Empty(resumed.KeysDown);
    }

    [Fact]
    public void Keys_are_listed_once_per_frame_and_typed_text_keeps_only_printable_characters()
    {
        var tracker = new InputCollector();
        tracker.Key("Enter");
        tracker.Key("Enter");
        tracker.Key("A");
        // Backspace and escape are control characters and must be left out of the text, while é is
        // kept although it is not ASCII.
        foreach (var c in new[] { 'h', '\b', 'é', '\u001b' })
            tracker.Typed(c);
        tracker.Typed(0x1F41F); // a fish, outside the 16-bit range
        tracker.Typed(0xD800);  // half a surrogate pair is no character

        var input = tracker.TakeFrame();
        // Keys keep the order of their first press: Enter, Enter, A gives Enter, A.
        Assert.Equal(new[] { "Enter", "A" }, input.KeysDown);
        Assert.Equal("hé\U0001F41F", input.TypedText);

        // Pressed keys and typed text belong to one frame only, so the next one starts with an
        // empty list and an empty string.
        var next = tracker.TakeFrame();
        Assert.Empty(next.KeysDown);
        Assert.Equal("", next.TypedText);
    }

    [Fact]
    public void Held_keys_are_those_of_the_last_poll_each_once()
    {
        var tracker = new InputCollector();
        tracker.KeysHeld(new[] { "Space", "Left" });
        // Each call replaces the whole held set, so Space and Left are gone, and the doubled Right
        // counts once.
        tracker.KeysHeld(new[] { "Right", "Right" });
        Assert.Equal(new[] { "Right" }, tracker.TakeFrame().KeysHeld);
        Assert.Equal(new[] { "Right" }, tracker.TakeFrame().KeysHeld); // still held until a poll says otherwise
        tracker.KeysHeld(Array.Empty<string>());
        Assert.Empty(tracker.TakeFrame().KeysHeld);
    }

    [Fact]
    public void A_click_between_two_polls_is_a_press_then_a_release_on_the_next_frame_where_it_happened()
    {
        var input = new InputCollector();
        var clicked = new Vector2(540, 700);
        var elsewhere = new Vector2(10, 10);
        input.Sample(false, false, false, P);
        // Takes an idle frame first, so that the click starts from a pointer known to be up at P.
        input.TakeFrame();

        // The click is spread over two frames: the press goes out now, and the release is kept for
        // the next TakeFrame.
        input.ClickBetweenPolls(clicked);
        var press = input.TakeFrame();
        // This poll says "not held" at another place. The waiting release must still be given
        // once, and at the clicked point, so that press and release hit the same target.
        input.Sample(false, false, false, elsewhere); // the mouse moved on before the next frame
        var release = input.TakeFrame();
        input.Sample(false, false, false, elsewhere);
        // Only now does the position follow the mouse to the polled place.
        var after = input.TakeFrame();

        Assert.Equal((true, false, clicked), (press.PointerDown, press.PointerUp, press.PointerPosition));
        Assert.Equal((false, true, clicked), (release.PointerDown, release.PointerUp, release.PointerPosition));
        Assert.Equal((false, false, elsewhere), (after.PointerDown, after.PointerUp, after.PointerPosition));
    }

    [Theory]
    [InlineData(Raylib_cs.Gesture.PinchIn, false, false, false, false, false)] // nothing happened
    [InlineData(Raylib_cs.Gesture.None, false, false, false, false, true)]     // pressed and let go within the poll
    [InlineData(Raylib_cs.Gesture.SwipeUp, false, false, false, false, true)]  // the same, moving fast
    [InlineData(Raylib_cs.Gesture.Tap, true, false, true, false, false)]       // a press the state shows: the normal way
    [InlineData(Raylib_cs.Gesture.None, false, true, false, false, false)]     // a release the state shows
    [InlineData(Raylib_cs.Gesture.Tap, false, false, true, false, false)]      // still held
    [InlineData(Raylib_cs.Gesture.Tap, false, false, false, true, false)]      // the right (or middle) button went down
    [InlineData(Raylib_cs.Gesture.Hold, false, false, false, true, false)]     // ... is held
    [InlineData(Raylib_cs.Gesture.None, false, false, false, true, false)]     // ... came up
    public void A_whole_click_within_a_poll_is_told_from_the_gesture_left_behind(Raylib_cs.Gesture after, bool pressed, bool released, bool held, bool otherButton, bool click)
    {
        // In these rows a click needs all four button flags false and a gesture other than
        // PinchIn. Any flag that is set means the button state already explains the gesture, and
        // counting a click as well would give it twice.
        Assert.Equal(click, QuickClicks.Happened(after, pressed, released, held, otherButton));
    }
}

public class GamepadMapperTests
{
    [Fact]
    public void The_main_button_is_Space_and_the_pad_and_stick_are_the_arrows_pressed_once_held_while_down()
    {
        // One mapper goes through the whole table, so each row's "pressed" is what is held in that
        // row but was not held in the row before.
        var pad = new GamepadMapper();
        // (main, pad left, right, up, down, stick x, stick y) → pressed, held
        var polls = new (bool A, bool L, bool R, bool U, bool D, float X, float Y, string Pressed, string Held)[]
        {
            (false, false, false, false, false, 0f, 0f, "", ""),
            (true, false, false, false, false, 0f, 0f, "Space", "Space"),
            (true, false, false, false, false, 0.3f, 0f, "", "Space"),           // the stick's small push is no direction
            (false, false, false, false, false, 0.8f, 0f, "Right", "Right"),
            (false, false, true, false, false, 0.9f, 0f, "", "Right"),          // pad and stick together: one key
            (false, true, false, false, false, 0f, 0f, "Left", "Left"),
            (false, false, false, false, false, 0f, -0.7f, "Up", "Up"),           // the stick's y is down-positive
            (false, false, false, false, true, 0f, 0f, "Down", "Down"),
            (false, false, false, false, false, -0.5f, 0.5f, "Left", "Left,Down"),   // half-way counts; Down was already down
        };
        // The rows must run in order. For example, Space is pressed in the second row and only
        // held in the third, because the button stayed down between them.
        foreach (var p in polls)
        {
            // Fresh lists for each poll, so that the joined text shows what this poll added and
            // nothing from earlier ones.
            var pressed = new List<string>();
            var held = new List<string>();
            pad.Poll(p.A, p.L, p.R, p.U, p.D, p.X, p.Y, pressed, held);
            Assert.Equal(p.Pressed, string.Join(",", pressed));
            Assert.Equal(p.Held, string.Join(",", held));
        }

        // A pad unplugged and plugged in again with the button down gives its press again.
        pad.Release();
        var again = new List<string>();
        pad.Poll(true, false, false, false, false, 0f, 0f, again, new List<string>());
        Assert.Equal(new[] { "Space" }, again);
    }

    [Fact]
    public void The_wheel_turns_of_every_poll_go_to_the_next_frame_and_no_further()
    {
        var collector = new InputCollector();
        collector.Wheel(1f);
        collector.Wheel(-0.25f);
        // A NaN turn must be ignored: added to the sum, it would make the whole total NaN.
        collector.Wheel(float.NaN);
        // The turns add up with their signs: 1 - 0.25 = 0.75.
        Assert.Equal(0.75f, collector.TakeFrame().Wheel);
        Assert.Equal(0f, collector.TakeFrame().Wheel);
    }
}
