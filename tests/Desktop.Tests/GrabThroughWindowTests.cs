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
        GameSetup.RegisterDefaults();
        var host = new HeadlessHost(new RunOptions { Seed = 1, SystemLanguage = "en-US", LogBook = new LogBook() }, Program.FirstScene);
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
}
