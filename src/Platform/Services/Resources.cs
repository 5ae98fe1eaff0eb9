namespace ReefBounce.Platform;

/// <summary>The resource store as the scripts see it.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => Run.Current.Resources.Load<T>(path);

    /// <summary>True when there is a file for the asset, whether or not it loads.</summary>
    public static bool Exists<T>(string path) where T : Asset => Run.Current.Resources.Exists(typeof(T), path);
}
