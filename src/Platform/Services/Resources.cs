namespace ReefBounce.Platform;

/// <summary>The resource store as the scripts see it.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => Run.Current.Resources.Load<T>(path);
}
