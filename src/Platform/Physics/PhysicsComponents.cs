namespace ReefBounce.Platform;

internal static class PhysicsComponents
{
    public static void Register(ComponentRegistry registry)
    {
        registry.Register<Rigidbody>();
        registry.Register<BoxCollider>();
        registry.Register<SphereCollider>();
        registry.Register<CapsuleCollider>();
        registry.Register<BoxCollider2D>();
        registry.Register<CircleCollider2D>();
        // The camera casts its rays into the physics, and the scene data names it along with the rest.
        registry.Register<Camera>();
    }
}
