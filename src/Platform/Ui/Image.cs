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

    /// <summary>Scene data: the way a part-filled image grows.</summary>
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Scene data: where the fill starts: the left or bottom edge (Start), or the right or top edge (End).</summary>
    public FillOrigin FillOrigin = FillOrigin.Start;

    /// <summary>Scene data: rounded corners, in canvas units (images without a sprite are drawn as rounded rectangles).</summary>
    public float CornerRadius;

    /// <summary>Scene data: the image takes the pointer, so controls below it get nothing.</summary>
    public bool RaycastTarget;
}

public enum FillMethod
{
    /// <summary>Across: the shown share is a strip of the width.</summary>
    Horizontal,

    /// <summary>Up or down: the shown share is a strip of the height.</summary>
    Vertical,
}

public enum FillOrigin
{
    /// <summary>The left edge (across) or the bottom edge (up).</summary>
    Start,

    /// <summary>The right edge (across) or the top edge (down).</summary>
    End,
}
