namespace ReefBounce.Desktop;

/// <summary>How many frames a second the window's loop draws.</summary>
public static class FramePace
{
    /// <summary>The pace when the monitor does not say its refresh rate (a virtual display, some remote desktops).</summary>
    public const int UnknownRefreshFps = 60;

    /// <summary>
    /// The pace while the game is paused (the window without focus, or minimised). Nothing moves then, so a few frames
    /// a second keep the still picture drawn (after another window covered it, or a resize) and notice the focus
    /// coming back, without the processor redrawing the same frame at the monitor's rate all the while.
    /// </summary>
    public const int PausedFps = 10;

    /// <summary>The frames a second to ask raylib for; 0 is no limit (a benchmark run, which draws as fast as it goes).</summary>
    public static int Target(bool bench, int refreshHz, bool paused) =>
        bench ? 0 : paused ? PausedFps : refreshHz > 0 ? refreshHz : UnknownRefreshFps;
}
