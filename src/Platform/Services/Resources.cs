namespace ReefBounce.Platform;

/// <summary>The resource store as the scripts see it.</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : Asset => Run.Current.Resources.Load<T>(path);

    /// <summary>True when a load of the asset found its file but refused it (the log says why).</summary>
    public static bool Refused<T>(string path) where T : Asset => Run.Current.Resources.Refused(typeof(T), path);
}
