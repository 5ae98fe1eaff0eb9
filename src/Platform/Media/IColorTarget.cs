namespace ReefBounce.Platform;

/// <summary>
/// A component whose colour a clip can drive: a renderer's tinted mesh, a sprite. The UI's
/// <see cref="Image"/> and <see cref="TextLabel"/> are driven as such too.
/// </summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Finds what a colour track paints on an object.</summary>
internal static class ColorTargets
{
    /// <summary>The object's first <see cref="IColorTarget"/>, else its image, else its text label; null when it has none.</summary>
    public static IColorTarget? Of(GameObject o)
    {
        var own = o.GetComponent<IColorTarget>();
        if (own != null)
            return own;
        var image = o.GetComponent<Image>();
        if (image != null)
            return new ImageColor(image);
        var label = o.GetComponent<TextLabel>();
        return label == null ? null : new LabelColor(label);
    }

    private sealed class ImageColor : IColorTarget
    {
        private readonly Image _image;

        public ImageColor(Image image) => _image = image;

        public Color Color
        {
            get => _image.Color;
            set => _image.Color = value;
        }
    }

    private sealed class LabelColor : IColorTarget
    {
        private readonly TextLabel _label;

        public LabelColor(TextLabel label) => _label = label;

        public Color Color
        {
            get => _label.Color;
            set => _label.Color = value;
        }
    }
}
