namespace ReefBounce.Platform;

/// <summary>An image of the UI: a sprite tinted by a colour, shown only in part when it is a fill.</summary>
public sealed class Image : Behaviour
{
    /// <summary>Scene data.</summary>
    public Sprite? Sprite;

    /// <summary>Scene data.</summary>
    public Color Color = Color.White;

    /// <summary>Scene data: 0..1, the share of the image that is shown.</summary>
    public float FillAmount = 1f;

    /// <summary>Scene data: rounded corners, in canvas units (images without a sprite are drawn as rounded rectangles).</summary>
    public float CornerRadius;

    /// <summary>Scene data: the image takes the pointer, so controls below it get nothing.</summary>
    public bool RaycastTarget;
}
