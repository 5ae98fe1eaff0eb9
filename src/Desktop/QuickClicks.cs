using Raylib_cs;

namespace ReefBounce.Desktop;

/// <summary>
/// Sees the clicks whose press and release both fall between two polls of the window's events (a synthetic click,
/// a quick tap on some touch screens). raylib keeps only each button's state at the end of a poll, so such a click
/// leaves no press, no release and no held button behind. Its gesture recogniser, though, is told of every press
/// and release as it comes: before each poll a gesture that a mouse never makes (a two-finger pinch) is set through
/// raylib's automation events, and a press turns it into a tap, the release into no gesture. Found anything but the
/// pinch after a poll with no press, release or held button, and a click came and went.
/// </summary>
/// <remarks>The recogniser hears every mouse button, so a poll in which another button went down, was held or came
/// up is no click of the pointer's: a right or middle click no longer taps the creature or presses a control. Only
/// another button's click whose press and release both fall within one poll still counts (it leaves no trace in the
/// buttons' state either).</remarks>
public static unsafe class QuickClicks
{
    /// <summary>The gesture set before each poll; the mouse alone never makes it.</summary>
    public const Gesture Armed = Gesture.PinchIn;

    private const int GestureEvent = 17; // AutomationEventType INPUT_GESTURE

    /// <summary>Lets the recogniser report the gestures a click makes (and the one it is armed with).</summary>
    public static void Enable() => Raylib.SetGesturesEnabled(Armed | Gesture.Tap | Gesture.DoubleTap | Gesture.Hold | Gesture.Drag);

    /// <summary>Arms the watch for the next poll.</summary>
    public static void Arm()
    {
        var armed = new AutomationEvent { Type = GestureEvent };
        armed.Params[0] = (int)Armed;
        Raylib.PlayAutomationEvent(armed);
    }

    /// <summary>After a poll: did a whole click of the pointer's button fall inside it? <paramref name="otherButton"/>:
    /// another mouse button was pressed, held or let go in the poll (the gesture left behind is then that button's).</summary>
    public static bool Happened(Gesture after, bool pressed, bool released, bool held, bool otherButton) =>
        after != Armed && !pressed && !released && !held && !otherButton;
}
