using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>Registers the game's scripts with the component registry, so that scene data may name them.</summary>
public static class GameSetup
{
    private static int _registered;

    /// <summary>Registers the platform's and the game's components with the default registry, once per process.</summary>
    public static void RegisterDefaults()
    {
        PlatformComponents.RegisterDefaults();
        if (Interlocked.Exchange(ref _registered, 1) == 0)
            RegisterComponents(ComponentRegistry.Default);
    }

    public static void RegisterComponents(ComponentRegistry registry)
    {
        // The game's scripts are added here as they are written.
    }
}
