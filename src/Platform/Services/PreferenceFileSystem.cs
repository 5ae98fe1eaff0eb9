using System.Runtime.InteropServices;

namespace ReefBounce.Platform;

/// <summary>What a path names, as far as the preference store cares.</summary>
internal enum PreferenceFileKind
{
    Missing,
    /// <summary>A plain file (or a link to one).</summary>
    Regular,
    Directory,
    /// <summary>A pipe, a device, a socket: nothing to read a save from.</summary>
    Other,
}

/// <summary>
/// The few file operations the file preference store makes. The store goes through this and nothing
/// else, so tests can count every touch of the disk and make any one of them fail.
/// </summary>
internal interface IPreferenceFileSystem
{
    bool Exists(string path);

    /// <summary>What is at the path, links followed; it opens nothing, so a pipe cannot make it wait.</summary>
    PreferenceFileKind Kind(string path);

    /// <summary>Where the path leads when it is a link itself; null for anything else.</summary>
    string? LinkTarget(string path);

    /// <summary>Reads the file, but never more than <paramref name="limit"/> + 1 bytes (so a longer file shows as one).</summary>
    byte[] ReadAll(string path, int limit);

    /// <summary>Creates <paramref name="path"/> (it must not exist yet), writes the bytes and flushes them to the disk.</summary>
    void WriteNew(string path, ReadOnlySpan<byte> bytes);

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    void Replace(string source, string destination);

    /// <summary>Puts the folder's list of names on the disk, so a rename in it survives a power cut (where the system allows it).</summary>
    void SyncFolder(string folder);

    /// <summary>Renames <paramref name="source"/> (a file or a folder) to <paramref name="destination"/>; fails if the destination exists.</summary>
    void MoveNew(string source, string destination);

    void Delete(string path);

    IEnumerable<string> Files(string folder, string pattern);
}

/// <summary>The real disk.</summary>
internal sealed unsafe class DiskFileSystem : IPreferenceFileSystem
{
    public static readonly DiskFileSystem Instance = new();

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path);

    public PreferenceFileKind Kind(string path)
    {
        if (OperatingSystem.IsLinux() && LinuxKind(path) is PreferenceFileKind kind)
            return kind;
        // Elsewhere only what .NET tells apart: a folder, or a file.
        if (Directory.Exists(path))
            return PreferenceFileKind.Directory;
        return File.Exists(path) ? PreferenceFileKind.Regular : PreferenceFileKind.Missing;
    }

    public string? LinkTarget(string path) => new FileInfo(path).LinkTarget;

    public byte[] ReadAll(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 0);
        var buffer = new byte[Math.Min(limit + 1, 64 * 1024)];
        var length = 0;
        while (length <= limit)
        {
            if (length == buffer.Length)
                Array.Resize(ref buffer, Math.Min(limit + 1, buffer.Length * 2));
            var read = stream.Read(buffer, length, buffer.Length - length);
            if (read == 0)
                break;
            length += read;
        }
        Array.Resize(ref buffer, length);
        return buffer;
    }

    public void WriteNew(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    public void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public void SyncFolder(string folder)
    {
        // Windows keeps the rename with the file's own flush; Linux and macOS need the folder flushed too.
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) || LibC.Open == null)
            return;
        var fd = Call(folder, path => LibC.Open(path, 0 /* O_RDONLY */));
        if (fd < 0)
            throw new IOException($"cannot open the folder {folder} to flush it (error {Marshal.GetLastSystemError()})");
        try
        {
            if (LibC.Fsync(fd) != 0)
                throw new IOException($"cannot flush the folder {folder} (error {Marshal.GetLastSystemError()})");
        }
        finally
        {
            LibC.Close(fd);
        }
    }

    public void MoveNew(string source, string destination)
    {
        if (Directory.Exists(source))
            Directory.Move(source, destination);
        else
            File.Move(source, destination, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    public IEnumerable<string> Files(string folder, string pattern) => Directory.EnumerateFiles(folder, pattern);

    /// <summary>The kind from statx(2), whose record is laid out the same on every Linux; null when it cannot be asked.</summary>
    private static PreferenceFileKind? LinuxKind(string path)
    {
        const int AtCurrentFolder = -100;
        const uint WantType = 0x1; // STATX_TYPE
        const int NoSuchFile = 2, NotAFolder = 20;
        if (LibC.Statx == null)
            return null; // an old C library
        var record = stackalloc byte[256];
        var result = Call(path, p => LibC.Statx(AtCurrentFolder, p, 0, WantType, record));
        if (result != 0)
        {
            var error = Marshal.GetLastSystemError();
            if (error is NoSuchFile or NotAFolder)
                return PreferenceFileKind.Missing;
            throw new IOException($"cannot look at {path} (error {error})");
        }
        var mode = *(ushort*)(record + 28) & 0xF000; // stx_mode's file type bits
        return mode switch
        {
            0x8000 => PreferenceFileKind.Regular,
            0x4000 => PreferenceFileKind.Directory,
            _ => PreferenceFileKind.Other,
        };
    }

    private delegate int PathCall(byte* path);

    /// <summary>Calls with the path as a C string.</summary>
    private static int Call(string path, PathCall call)
    {
        var bytes = System.Text.Encoding.UTF8.GetBytes(path + "\0");
        fixed (byte* p = bytes)
        {
            Marshal.SetLastSystemError(0);
            return call(p);
        }
    }

    /// <summary>The few C library calls, looked up once; null where the library or the call is not there.</summary>
    private static class LibC
    {
        public static readonly delegate* unmanaged[Cdecl]<int, byte*, int, uint, byte*, int> Statx;
        public static readonly delegate* unmanaged[Cdecl]<byte*, int, int> Open;
        public static readonly delegate* unmanaged[Cdecl]<int, int> Fsync;
        public static readonly delegate* unmanaged[Cdecl]<int, int> Close;

        static LibC()
        {
            if (OperatingSystem.IsWindows())
                return;
            nint library = 0;
            foreach (var name in new[] { "libc.so.6", "libc", "/usr/lib/libSystem.B.dylib" })
            {
                if (NativeLibrary.TryLoad(name, out library))
                    break;
            }
            if (library == 0)
                return;
            if (NativeLibrary.TryGetExport(library, "statx", out var statx))
                Statx = (delegate* unmanaged[Cdecl]<int, byte*, int, uint, byte*, int>)statx;
            if (NativeLibrary.TryGetExport(library, "open", out var open) && NativeLibrary.TryGetExport(library, "fsync", out var fsync)
                && NativeLibrary.TryGetExport(library, "close", out var close))
            {
                Open = (delegate* unmanaged[Cdecl]<byte*, int, int>)open;
                Fsync = (delegate* unmanaged[Cdecl]<int, int>)fsync;
                Close = (delegate* unmanaged[Cdecl]<int, int>)close;
            }
        }
    }
}
