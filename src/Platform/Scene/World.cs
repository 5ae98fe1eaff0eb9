using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>Cloning and destroying objects in the current scene.</summary>
public static class World
{
    public static Scene CurrentScene => Run.Current.Scene;

    /// <summary>A clone of the template at the top level, at the template's own position and rotation.</summary>
    public static GameObject? Instantiate(Template? template) => template?.Instantiate(CurrentScene, null, null, null);

    /// <summary>A clone of the template under <paramref name="parent"/>, with the template's values as local values.</summary>
    public static GameObject? Instantiate(Template? template, Transform parent) => template?.Instantiate(CurrentScene, parent, null, null);

    /// <summary>A clone of the template at the top level, at the given world position and rotation.</summary>
    public static GameObject? Instantiate(Template? template, Vector3 position, Quaternion rotation) =>
        template?.Instantiate(CurrentScene, null, position, rotation);

    /// <summary>Destroys the object and its children at the end of the frame, or once <paramref name="delay"/> seconds have passed.</summary>
    public static void Destroy(GameObject? gameObject, float delay = 0f)
    {
        if (gameObject == null || gameObject.IsDestroyed)
            return;
        gameObject.Scene?.Destroy(gameObject, delay, Run.Current.Time.TotalTime);
    }

    /// <summary>Destroys the object and its children now, with their teardown hooks.</summary>
    public static void DestroyImmediate(GameObject? gameObject)
    {
        if (gameObject == null || gameObject.IsDestroyed)
            return;
        gameObject.Scene?.DestroyImmediate(gameObject);
    }
}
