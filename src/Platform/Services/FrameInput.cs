using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// What the player did in one frame. Screen coordinates are the platform's own: origin at the
/// bottom left, y up, <see cref="InputState.ScreenWidth"/> by <see cref="InputState.ScreenHeight"/>.
/// A tap (down and up in the same frame) is simply both flags set.
/// </summary>
public sealed class FrameInput
{
    public bool PointerDown { get; set; }
    public bool PointerUp { get; set; }
    /// <summary>Null keeps the last known position.</summary>
    public Vector2? PointerPosition { get; set; }
    /// <summary>The keys pressed since the last frame (a gamepad's buttons come as the keys they stand for).</summary>
    public List<string> KeysDown { get; } = new();
    /// <summary>The keys held down as the frame begins.</summary>
    public List<string> KeysHeld { get; } = new();
    public string TypedText { get; set; } = "";
    /// <summary>How far the mouse wheel turned since the last frame, in notches: positive away from the player (scrolls up).</summary>
    public float Wheel { get; set; }
}
