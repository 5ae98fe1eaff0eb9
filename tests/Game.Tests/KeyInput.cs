using ReefBounce.Platform;

namespace ReefBounce.Game.Tests;

/// <summary>Frames of key input, as the window makes them: a key pressed comes down and is held in the same frame.</summary>
internal static class KeyInput
{
    /// <summary>The key goes down in this frame.</summary>
    public static FrameInput Press(string key)
    {
        var input = new FrameInput();
        input.KeysDown.Add(key);
        input.KeysHeld.Add(key);
        return input;
    }

    /// <summary>The keys stay held through this frame.</summary>
    public static FrameInput Hold(params string[] keys)
    {
        var input = new FrameInput();
        input.KeysHeld.AddRange(keys);
        return input;
    }
}
