namespace ReefBounce.Platform;

public enum UiItemKind
{
    /// <summary>A filled (rounded) rectangle, or a sprite stretched over the rectangle.</summary>
    Rect,
    Text,

    /// <summary>The keyboard's focus ring: a rounded outline <see cref="UiItem.Thickness"/> wide around the rectangle.</summary>
    Ring,
}
