namespace ReefBounce.Platform;

/// <summary>A text label of the UI.</summary>
public sealed class TextLabel : Behaviour
{
    /// <summary>Scene data.</summary>
    public string Text = "";

    /// <summary>Scene data: canvas units.</summary>
    public float FontSize = 48f;

    /// <summary>Scene data.</summary>
    public Color Color = Color.White;
}
