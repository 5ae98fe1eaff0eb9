using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Desktop.Tests;

/// <summary>A UI object for the tests: a rectangle of a size, at a place under its parent (canvas units).</summary>
internal static class UiElement
{
    public static GameObject Make(string name, GameObject? parent, Vector2 position, Vector2 size)
    {
        var o = new GameObject(name);
        if (parent != null)
            o.Transform.SetParent(parent.Transform, worldPositionStays: false);
        o.Transform.LocalPosition = new Vector3(position, 0);
        o.AddComponent<UiRect>().Size = size;
        return o;
    }
}
