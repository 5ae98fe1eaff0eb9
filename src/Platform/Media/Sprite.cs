namespace ReefBounce.Platform;

/// <summary>An image of the resource store. The platform only names it; the desktop host loads the pixels.</summary>
public sealed class Sprite : Asset
{
    public Sprite(string path, string? file) : base(path)
    {
        File = file;
    }

    /// <summary>The image file on disk, or null for a sprite the host generates.</summary>
    public string? File { get; }
}
