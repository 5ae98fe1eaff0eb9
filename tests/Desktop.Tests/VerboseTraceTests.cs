/*
 * Checks when VerboseTrace.Line returns text and when null, feeding a single trace successive
 * frames, so each expectation depends on the calls before it.
 */
using System.Numerics;
using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class VerboseTraceTests
{
    [Fact]
    public void A_line_is_written_only_in_frames_where_the_pointer_the_creature_or_the_frame_time_changed()
    {
        var trace = new VerboseTrace();
        var creature = new Vector3(0f, 0f, 4.58f);
        var first = trace.Line(1, 16.7, new Vector2(270, 700), false, new Vector2(540, 520), creature, new Vector2(270, 702), 0.52f);
        Assert.Equal("frame 1: 16.7 ms, scene time 0.52 s; pointer (270, 700) px up, screen (540, 520); creature (0.00, 0.00, 4.58) at (270, 702) px", first);

        // The pointer moved 0.4 px and the frame took 0.8 ms longer than in frame 1; both are too
        // small to count as changes.
        Assert.Null(trace.Line(2, 17.5, new Vector2(270.4f, 700), false, new Vector2(540, 520), creature, new Vector2(270, 702)));
        Assert.NotNull(trace.Line(3, 17.0, new Vector2(270, 700), true, new Vector2(540, 520), creature, null)); // pressed
        Assert.NotNull(trace.Line(4, 17.0, new Vector2(300, 700), true, new Vector2(600, 520), creature, null)); // slid
        Assert.NotNull(trace.Line(5, 17.0, new Vector2(300, 700), true, new Vector2(600, 520), creature + new Vector3(0.5f, 0, 0), null));
        Assert.NotNull(trace.Line(6, 40.0, new Vector2(300, 700), true, new Vector2(600, 520), creature + new Vector3(0.5f, 0, 0), null)); // a slow frame
        // One millisecond more than the 40 ms frame is no change, though the jump from 17 to 40
        // was.
        Assert.Null(trace.Line(7, 41.0, new Vector2(300, 700), true, new Vector2(600, 520), creature + new Vector3(0.5f, 0, 0), null));
        // Only the creature has gone since frame 7, which counts as a change and drops its part of
        // the text.
        Assert.EndsWith("s; pointer (300, 700) px down, screen (600, 520)", trace.Line(8, 41.0, new Vector2(300, 700), true, new Vector2(600, 520), null, null));
    }
}
