namespace ReefBounce.Platform;

internal static class PhysicsComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
