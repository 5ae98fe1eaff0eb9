namespace ReefBounce.Platform;

/// <summary>Scene loading by name, as the scripts see it.</summary>
public static class SceneManager
{
    /// <summary>Loads the scene after the current frame; every object of the current scene is destroyed.</summary>
    public static void LoadScene(string name)
    {
        var host = Run.Current.Host;
        if (host == null)
        {
            Log.Error($"cannot load scene {name}: no host is running");
            return;
        }
        host.LoadScene(name);
    }

    public static string ActiveSceneName => Run.Current.Scene.Name;
}
