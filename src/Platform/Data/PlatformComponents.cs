namespace ReefBounce.Platform;

/// <summary>The platform's own component types that scene data may name.</summary>
public static class PlatformComponents
{
    private static int _registered;

    /// <summary>Registers them once with the default registry; hosts call it before loading any data.</summary>
    public static void RegisterDefaults()
    {
        if (Interlocked.Exchange(ref _registered, 1) == 0)
            Register(ComponentRegistry.Default);
    }

    public static void Register(ComponentRegistry registry)
    {
        UiComponents.Register(registry);
        PhysicsComponents.Register(registry);
        MediaComponents.Register(registry);
    }
}
