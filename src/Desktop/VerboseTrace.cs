using System.Globalization;
using System.Numerics;

namespace ReefBounce.Desktop;

/// <summary>
/// The per-frame debug line of <c>--verbose</c>: the frame, its time and the time since the scene loaded (which times
/// a launch against the moving walls), the pointer (window pixel, button, and where it lands on the
/// platform's screen), the creature (world position and the window pixel that shows it) and the frame time, written
/// only in frames where one of them changed (the pointer by a pixel, the creature by a centimetre, the frame time by
/// a half), so that the log reads as what happened.
/// </summary>
public sealed class VerboseTrace
{
    private Vector2 _pointer = new(float.NaN);
    private bool _down;
    private Vector3? _creature;
    private double _frameMs = double.NaN;

    /// <summary>The line for this frame, or null when nothing changed.</summary>
    public string? Line(long frame, double frameMs, Vector2 pointerPixel, bool down, Vector2 pointerScreen, Vector3? creature, Vector2? creaturePixel, float sceneTime = 0f)
    {
        var pointerMoved = float.IsNaN(_pointer.X) || Vector2.Distance(pointerPixel, _pointer) >= 1f || down != _down;
        var creatureMoved = creature.HasValue != _creature.HasValue
            || (creature is { } c && _creature is { } was && Vector3.Distance(c, was) >= 0.01f);
        var timeChanged = double.IsNaN(_frameMs) || Math.Abs(frameMs - _frameMs) > 0.5 * Math.Max(_frameMs, 1.0);
        if (!pointerMoved && !creatureMoved && !timeChanged)
            return null;
        _pointer = pointerPixel;
        _down = down;
        _creature = creature;
        _frameMs = frameMs;
        var line = string.Create(CultureInfo.InvariantCulture,
            $"frame {frame}: {frameMs:0.0} ms, scene time {sceneTime:0.00} s; pointer ({pointerPixel.X:0}, {pointerPixel.Y:0}) px {(down ? "down" : "up")}, screen ({pointerScreen.X:0}, {pointerScreen.Y:0})");
        if (creature is { } p)
        {
            line += string.Create(CultureInfo.InvariantCulture, $"; creature ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00})");
            if (creaturePixel is { } px)
                line += string.Create(CultureInfo.InvariantCulture, $" at ({px.X:0}, {px.Y:0}) px");
        }
        return line;
    }
}
