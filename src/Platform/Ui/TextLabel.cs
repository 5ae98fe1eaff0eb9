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

    /// <summary>Scene data: where the text sits in its rectangle across.</summary>
    public TextAlign Align = TextAlign.Center;

    /// <summary>Scene data: a darker rim around the letters, in canvas units (0: none).</summary>
    public float Outline;

    /// <summary>Scene data.</summary>
    public Color OutlineColor = new(0f, 0.15f, 0.3f, 1f);
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}
