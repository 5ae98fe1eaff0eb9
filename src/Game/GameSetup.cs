using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>Registers the game's scripts with the component registry, so that scene data may name them.</summary>
public static class GameSetup
{
    private static bool _registered;
    private static readonly object Gate = new();

    public static void RegisterComponents(ComponentRegistry registry)
    {
        lock (Gate)
        {
            if (_registered && registry == ComponentRegistry.Default)
                return;
            // Scripts are added here as they are written.
            if (registry == ComponentRegistry.Default)
                _registered = true;
        }
    }
}
