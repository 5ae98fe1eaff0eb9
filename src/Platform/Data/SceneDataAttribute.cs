namespace ReefBounce.Platform;

/// <summary>Marks a non-public field, or a property, that scene data may fill (public fields are filled anyway).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SceneDataAttribute : Attribute
{
}
