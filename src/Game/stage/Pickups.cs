using ReefBounce.Platform;

namespace ReefBounce.Game;

/// <summary>What the spinning pickups share.</summary>
internal static class Pickups
{
    /// <summary>Turns an object about its own axes by the given angles (degrees), z first, then x, then y.</summary>
    public static void Spin(GameObject? visible, float x, float y, float z)
    {
        if (visible == null)
            return;
        visible.Transform.LocalRotation = visible.Transform.LocalRotation * Rotation.Euler(x, y, z);
    }
}
