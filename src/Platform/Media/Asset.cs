namespace ReefBounce.Platform;

/// <summary>Something the resource store hands out by path: a template, a sprite, a sound, a text.</summary>
public abstract class Asset
{
    protected Asset(string path)
    {
        Path = path;
    }

    /// <summary>The resource path it was loaded from ("Icon/Player_1"), without extension.</summary>
    public string Path { get; }

    public override string ToString() => $"{GetType().Name}({Path})";
}
