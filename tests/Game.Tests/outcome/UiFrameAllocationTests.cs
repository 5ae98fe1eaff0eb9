/*
 * Guards against per-frame garbage in the UI by measuring allocated bytes around two steps of a
 * play frame. The test runs the play scene with the pointer over a button, then repeats the tree
 * walk and the control processing separately. Both must allocate exactly zero bytes.
 */
using System.Numerics;
using ReefBounce.Game.Tests.Stage;
using ReefBounce.Platform;

namespace ReefBounce.Game.Tests.Outcome;

public class UiFrameAllocationTests
{
    [Fact]
    public void A_steady_play_frame_with_the_pointer_over_the_ui_is_walked_and_hit_tested_without_allocating()
    {
        var play = PlayScene.Start();
        var tree = new UiTree();
        var input = new FrameInput();
        // Over the skins control, moving a little each frame: hover, hit tests and the walk run every frame.
        var skins = GameObject.Find("Canvas")!.Transform.Find("BtnSkins")!.Position;
        var at = UiStageScreen(play, new Vector2(skins.X, skins.Y));
        // Warm-up: first-use allocations happen here, before measuring. The pointer shifts by 0, 1
        // or 2 pixels.
        for (var i = 0; i < 30; i++)
        {
            input.PointerPosition = at + new Vector2(i % 3, 0);
            play.Host.Step(input);
            tree.Build(play.Host.Scene, FontMetrics.Approximate);
        }
        Assert.True(GameObject.Find("Canvas")!.Transform.Find("BtnSkins")!.GameObject.GetComponent<Button>()!.IsHovered);

        // Counts this thread alone, so work on other threads does not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
            tree.Build(play.Host.Scene, FontMetrics.Approximate);
        var walk = GC.GetAllocatedBytesForCurrentThread() - before;
        before = GC.GetAllocatedBytesForCurrentThread();
        var controls = play.Host.Scene.FindSystem<UiControls>()!;
        for (var i = 0; i < 20; i++)
            controls.ProcessControls(play.Run.Input);
        var ctl = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, 0L), (walk, ctl));
    }

    /// <summary>
    /// The canvas origin is its centre, so canvas 0 maps to half the screen size.
    /// </summary>
    private static Vector2 UiStageScreen(PlayScene play, Vector2 canvas)
    {
        var input = play.Run.Input;
        return new Vector2((canvas.X / UiRect.CanvasWidth + 0.5f) * input.ScreenWidth, (canvas.Y / UiRect.CanvasHeight + 0.5f) * input.ScreenHeight);
    }
}
