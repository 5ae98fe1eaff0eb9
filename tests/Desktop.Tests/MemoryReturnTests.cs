/*
 * Checks when MemoryReturn asks for memory to be given back at the end of a frame. Built gets the
 * running count of mesh merges and the current scene object, compares both with the frame before,
 * and answers true if either changed. It therefore has to be called once per frame, in order, and
 * its first call only sets the starting point.
 */
using ReefBounce.Desktop;

namespace ReefBounce.Desktop.Tests;

public class MemoryReturnTests
{
    /// <summary>Frames as (still-mesh merges so far, scene) → whether the frame ends giving memory back.</summary>
    public static TheoryData<string, (int Merges, string Scene)[], bool[]> Frames => new()
    {
        { "the first frame is the start's own", new[] { (1, "play") }, new[] { false } },
        { "frames that build nothing", new[] { (1, "play"), (1, "play"), (1, "play") }, new[] { false, false, false } },
        { "a new stage, once", new[] { (1, "play"), (2, "play"), (2, "play") }, new[] { false, true, false } },
        { "another scene, and back to play with its stage", new[] { (1, "play"), (1, "skins"), (1, "skins"), (2, "play again") }, new[] { false, true, false, true } },
        { "a stage built on each of two frames in a row", new[] { (1, "play"), (2, "play"), (3, "play"), (3, "play") }, new[] { false, true, true, false } },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void Memory_is_given_back_after_a_frame_that_built_a_stage_or_a_scene_and_never_otherwise(string name, (int Merges, string Scene)[] frames, bool[] expected)
    {
        _ = name;
        // One object per scene name, so that a repeated name is the same scene to Built and "play
        // again" is a different one from "play".
        var scenes = new Dictionary<string, object>();
        var built = new MemoryReturn();
        // ToArray runs the calls in frame order, each one relying on the state the last one left.
        var seen = frames.Select(f => built.Built(f.Merges, scenes.TryGetValue(f.Scene, out var s) ? s : scenes[f.Scene] = new object())).ToArray();
        Assert.Equal(expected, seen);
    }
}
