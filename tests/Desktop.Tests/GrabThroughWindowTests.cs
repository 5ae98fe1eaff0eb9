using System.Numerics;
using ReefBounce.Desktop;
using ReefBounce.Game;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

/// <summary>
/// The whole way of a click, without a window: a pixel of the window, through the letterbox and the pointer
/// tracker, into a frame of the play scene, must grab the creature at any window size.
/// </summary>
public class GrabThroughWindowTests
{
    private static HeadlessHost StartPlay()
    {
        var host = new HeadlessHost(new RunOptions { Game = new ReefBounceGame(), Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook() }, Program.FirstScene);
        host.Step();
        Assert.Empty(host.Run.LogBook.Lines(LogLevel.Error));
        return host;
    }

    /// <summary>The window pixel that shows the creature (from the main camera, through the letterbox).</summary>
    private static Vector2 CreaturePixel(HeadlessHost host, Viewport viewport)
    {
        var creature = GameObject.FindWithTag("Player")!;
        var screen = Camera.Main!.WorldToScreenPoint(creature.Transform.Position);
        var input = host.Run.Input;
        return Letterbox.ScreenToWindow(new Vector2(screen.X, screen.Y), viewport, input.ScreenWidth, input.ScreenHeight);
    }

    private static void Poll(HeadlessHost host, InputCollector tracker, Viewport viewport, Vector2 pixel, bool pressed, bool released, bool held)
    {
        var input = host.Run.Input;
        tracker.Sample(pressed, released, held, Letterbox.WindowToScreen(pixel, viewport, input.ScreenWidth, input.ScreenHeight));
        host.Step(tracker.TakeFrame());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 1000)]
    [InlineData(1920, 1080)]
    public void A_click_on_the_creature_grabs_it_and_the_release_launches_it(int width, int height)
    {
        var host = StartPlay();
        var viewport = Letterbox.Fit(width, height);
        var pixel = CreaturePixel(host, viewport);
        Assert.True(pixel.X > viewport.X && pixel.X < viewport.X + viewport.Width, "the creature is in the picture");
        var tracker = new InputCollector();

        Poll(host, tracker, viewport, pixel, pressed: true, released: false, held: true);
        var player = GameObject.FindWithTag("Player")!.GetComponent<PlayerScript>()!;
        Assert.True(player.IsRay, "the press grabbed the creature");
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);

        Poll(host, tracker, viewport, pixel, pressed: false, released: true, held: false);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
    }

    [Fact]
    public void A_quick_tap_on_the_creature_launches_it_in_one_frame()
    {
        var host = StartPlay();
        var viewport = Letterbox.Fit(1280, 720);
        var tracker = new InputCollector();
        Poll(host, tracker, viewport, CreaturePixel(host, viewport), pressed: true, released: true, held: false);
        Assert.Equal(PlayerScript.E_PlayerMode.MOVE, PlayerScript.PlayerMode);
    }

    [Fact]
    public void A_click_in_the_bar_beside_the_creature_does_not_grab_it()
    {
        var host = StartPlay();
        var viewport = Letterbox.Fit(1280, 720);
        var pixel = CreaturePixel(host, viewport);
        var tracker = new InputCollector();
        // Straight left of the creature, in the bar: held at the picture's left edge, which is open water.
        Poll(host, tracker, viewport, new Vector2(viewport.X / 2f, pixel.Y), pressed: true, released: true, held: false);
        Assert.Equal(PlayerScript.E_PlayerMode.NO_MOVE, PlayerScript.PlayerMode);
    }

    /// <summary>
    /// While held, the creature stays under the pointer: slid across the picture in steps, the window pixel that shows
    /// the creature follows the pointer within two pixels across (the grab's own offset kept), at every window size;
    /// over the bars beside the picture it is held at the picture's edge.
    /// </summary>
    [Theory]
    [InlineData(270, 480)]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void A_held_creature_stays_under_the_pointer(int width, int height)
    {
        var host = StartPlay();
        var viewport = Letterbox.Fit(width, height);
        var tracker = new InputCollector();
        var grab = CreaturePixel(host, viewport) + new Vector2(viewport.Width * 0.01f, 0f);
        Poll(host, tracker, viewport, grab, pressed: true, released: false, held: true);
        Assert.True(GameObject.FindWithTag("Player")!.GetComponent<PlayerScript>()!.IsRay);
        var offset = CreaturePixel(host, viewport).X - grab.X;
        Assert.InRange(MathF.Abs(offset), 0f, viewport.Width * 0.02f);

        var worst = 0f;
        for (var share = 0.02f; share <= 0.981f; share += 0.06f)
        {
            var pointer = new Vector2(viewport.X + viewport.Width * share, grab.Y);
            Poll(host, tracker, viewport, pointer, pressed: false, released: false, held: true);
            worst = MathF.Max(worst, MathF.Abs(CreaturePixel(host, viewport).X - offset - pointer.X));
        }
        Assert.True(worst <= 2f, $"the creature slid {worst:0.0} px from under the pointer at {width}x{height}");

        // Past the picture's right edge (over a bar, or off the window): the creature stays at the edge's place.
        Poll(host, tracker, viewport, new Vector2(viewport.X + viewport.Width, grab.Y), pressed: false, released: false, held: true);
        var edge = GameObject.FindWithTag("Player")!.Transform.Position.X;
        Poll(host, tracker, viewport, new Vector2(width + 40f, grab.Y), pressed: false, released: false, held: true);
        Assert.Equal(edge, GameObject.FindWithTag("Player")!.Transform.Position.X, 3);
        Assert.InRange(edge, 5f, 7f);
    }
}
