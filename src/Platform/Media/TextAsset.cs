namespace ReefBounce.Platform;

/// <summary>A text file of the resource store.</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string path, string text) : base(path)
    {
        Text = text;
    }

    public string Text { get; }
}
