namespace ReefBounce.Platform;

/// <summary>A sound of the resource store. The platform only names it; the desktop host decodes it.</summary>
public sealed class SoundClip : Asset
{
    public SoundClip(string path, string? file, float length = 0f) : base(path)
    {
        File = file;
        Length = length;
    }

    /// <summary>The sound file on disk, or null for a clip the host synthesises.</summary>
    public string? File { get; }

    /// <summary>Length in seconds, when known.</summary>
    public float Length { get; }
}
