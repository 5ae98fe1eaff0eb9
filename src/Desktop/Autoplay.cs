using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Desktop;

/// <summary>
/// The scripted launch of --autoplay: a quick tap (down and up in one frame) on the creature, put through the
/// window's pointer mapping and the input collector as a real click would be. The window and the headless run
/// both tap this way; the headless run maps through a window of the default size.
/// </summary>
public static class Autoplay
{
    /// <summary>Samples the tap into <paramref name="input"/> for the next frame; false (with an error line) when there is no creature to tap.</summary>
    public static bool TapTheCreature(InputCollector input, Viewport viewport, InputState state, LogBook log)
    {
        var camera = Camera.Main;
        var creature = GameObject.FindWithTag(Game.PlayerScript.PLAYER_TAG);
        if (camera == null || creature == null)
        {
            log.Write(LogLevel.Error, "--autoplay: no creature or no main camera to tap");
            return false;
        }
        var world = camera.WorldToScreenPoint(creature.Transform.Position);
        var window = Letterbox.ScreenToWindow(new Vector2(world.X, world.Y), viewport, state.ScreenWidth, state.ScreenHeight);
        var screen = Letterbox.WindowToScreen(window, viewport, state.ScreenWidth, state.ScreenHeight);
        log.Write(LogLevel.Info, FormattableString.Invariant($"--autoplay: tapping the creature at window pixel ({window.X:F0}, {window.Y:F0})"));
        input.Sample(pressed: true, released: true, held: false, screen);
        return true;
    }
}
