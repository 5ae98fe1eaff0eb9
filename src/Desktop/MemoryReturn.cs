using System.Diagnostics;

namespace ReefBounce.Desktop;

/// <summary>
/// Gives back the memory that building a stage or a scene left behind. A new stage makes megabytes of garbage (the
/// cloned parts, the still meshes' merge) that the runtime keeps committed as room for what comes next, and the
/// graphics driver's freed blocks stay in the C heap's pages: over a long session the working set stood 30–40 MB above
/// the same level started fresh, and stayed there. So the frame that built something (the still meshes merged again,
/// another scene loaded) ends with a collection that gives its memory back and the C heap's free pages returned, as
/// the start does after its first frame: about 10 ms, in a frame that is a long one already. Pausing does the same.
/// </summary>
internal sealed class MemoryReturn
{
    private int _merges;
    private object? _scene;

    /// <summary>
    /// Notes what the frame drew: the count of still-mesh merges so far and the scene. True when either has changed since
    /// the last frame noted; the first frame is only noted (the start collects its own garbage).
    /// </summary>
    public bool Built(int merges, object scene)
    {
        NewScene = _scene != null && !ReferenceEquals(scene, _scene);
        var built = NewScene || _scene != null && merges != _merges;
        _merges = merges;
        _scene = scene;
        return built;
    }

    /// <summary>Was the scene the last frame noted another one than the frame before it drew (so not only a new stage)?</summary>
    public bool NewScene { get; private set; }

    /// <summary>
    /// Collects the garbage, giving the runtime's free memory back to the system, then (with <paramref name="freePages"/>)
    /// the C heap's free pages; the line for the log says what it took and what the runtime keeps committed before and after.
    /// </summary>
    public static string GiveBack(string what, bool freePages = true)
    {
        var before = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var clock = Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        var collected = clock.Elapsed.TotalMilliseconds;
        var after = GC.GetGCMemoryInfo().TotalCommittedBytes;
        var pages = "";
        if (freePages)
        {
            NativeHeap.GiveBackFreePages();
            pages = FormattableString.Invariant($", free pages given back in {clock.Elapsed.TotalMilliseconds - collected:F1} ms");
        }
        return FormattableString.Invariant(
            $"{what}: garbage collected in {collected:F1} ms{pages}; managed heap {before / 1048576.0:F1} MB committed before, {after / 1048576.0:F1} MB after");
    }
}
