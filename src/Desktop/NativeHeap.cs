using System.Runtime.InteropServices;

namespace ReefBounce.Desktop;

/// <summary>
/// The C library's heap, on Linux. glibc raises the size from which it hands a block straight to the system each time
/// such a block is freed, so after the start-up (decoded pictures, the graphics driver's buffers) big blocks come from
/// the heap and stay in the process once freed: about 6 MB of the window's peak. Pinned at glibc's own starting value,
/// big blocks go back to the system when they are freed. Pinning it also stops glibc raising the size of free space it
/// keeps at the heap's top, which stays at 128 KB: the graphics driver's blocks a little bigger than that, made and
/// freed many times a frame at the top, then moved the heap's end up and down with the system each time (tens of
/// thousands of calls and page faults a second, slowing every draw). So the heap keeps up to 32 MB free at its top.
/// </summary>
public static partial class NativeHeap
{
    /// <summary>glibc's <c>M_MMAP_THRESHOLD</c>, and its default value.</summary>
    private const int MmapThreshold = -3;
    private const int DefaultThreshold = 128 * 1024;

    /// <summary>glibc's <c>M_TRIM_THRESHOLD</c>, and the free space kept at the heap's top.</summary>
    private const int TrimThreshold = -1;
    private const int KeptAtTop = 32 * 1024 * 1024;

    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            mallopt(MmapThreshold, DefaultThreshold);
            mallopt(TrimThreshold, KeptAtTop);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: it keeps its own ways.
        }
    }

    /// <summary>
    /// Gives the system back the free pages of every heap, the worker threads' ones too (glibc's <c>malloc_trim</c>): what
    /// the start-up's workers freed (the font's glyph pictures, decoded pictures once uploaded) stays in their heaps
    /// otherwise, as nothing trims them. The loop's heap fills again with the graphics driver's memory; theirs do not.
    /// </summary>
    public static void GiveBackFreePages()
    {
        if (!OperatingSystem.IsLinux())
            return;
        try
        {
            malloc_trim(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [LibraryImport("libc")]
    private static partial int mallopt(int param, int value);

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
