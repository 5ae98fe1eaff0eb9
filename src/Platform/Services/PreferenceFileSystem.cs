namespace ReefBounce.Platform;

/// <summary>
/// The few file operations the file preference store makes. The store goes through this and nothing
/// else, so tests can count every touch of the disk and make any one of them fail.
/// </summary>
internal interface IPreferenceFileSystem
{
    bool Exists(string path);

    byte[] ReadAll(string path);

    /// <summary>Creates <paramref name="path"/> (it must not exist yet), writes the bytes and flushes them to the disk.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Renames <paramref name="source"/> to <paramref name="destination"/>; fails if the destination exists.</summary>
    void MoveNew(string source, string destination);

    void Delete(string path);

    IEnumerable<string> Files(string folder, string pattern);
}

/// <summary>The real disk.</summary>
internal sealed class DiskFileSystem : IPreferenceFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path);

    public byte[] ReadAll(string path) => File.ReadAllBytes(path);

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void MoveNew(string source, string destination) => File.Move(source, destination, overwrite: false);

    public void Delete(string path) => File.Delete(path);

    public IEnumerable<string> Files(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern);
}
