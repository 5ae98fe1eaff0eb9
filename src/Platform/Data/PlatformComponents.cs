namespace ReefBounce.Platform;

/// <summary>The platform's own component types that scene data may name; every run's registry starts with them.</summary>
public static class PlatformComponents
{
    public static void Register(ComponentRegistry registry)
    {
        UiComponents.Register(registry);
        PhysicsComponents.Register(registry);
        MediaComponents.Register(registry);
    }
}
