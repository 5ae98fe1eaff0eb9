namespace ReefBounce.Platform;

internal static class MediaComponents
{
    public static void Register(ComponentRegistry registry)
    {
    }
}
