namespace ReefBounce.Platform;

/// <summary>Marks a non-public field that scene data may fill (public fields are filled anyway).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneDataAttribute : Attribute
{
}
