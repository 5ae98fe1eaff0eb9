using System.Reflection;

namespace ReefBounce.Platform;

/// <summary>
/// The loaded scene: every object in it, the scripts waiting for their begin hook, the delayed calls,
/// the objects waiting to be destroyed, and the systems (physics, UI) that its components brought along.
/// </summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<GameObject> _roots = new();
    private readonly List<Script> _scripts = new();
    private readonly Queue<Script> _startQueue = new();
    private readonly List<DelayedCall> _delayed = new();
    private readonly List<DelayedCall> _due = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<(GameObject Target, double Due)> _timedDestroys = new();
    private readonly List<object> _systems = new();
    private Script[] _updateBuffer = Array.Empty<Script>();
    private bool _removedSome;
    private long _delayedSequence;


    public Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public ListView<GameObject> Roots => new(_roots);
    public ListView<GameObject> Objects => new(_objects);
    public int ScriptCount => _scripts.Count;

    /// <summary>Raised around every hook call; the frame-order test and the profiler listen.</summary>
    internal Action<Script, string>? HookObserver { get; set; }

    // ----- systems -----

    /// <summary>The scene's system of that type, made on first use (the physics world, the UI canvas list).</summary>
    public T GetSystem<T>(Func<Scene, T> create) where T : class
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        var made = create(this);
        _systems.Add(made);
        return made;
    }

    public T? FindSystem<T>() where T : class
    {
        foreach (var s in _systems)
        {
            if (s is T t)
                return t;
        }
        return null;
    }

    public IEnumerable<T> Systems<T>() where T : class => _systems.OfType<T>();

    /// <summary>The scene's systems of that kind, copied into <paramref name="into"/> (cleared first): a frame can go through them without garbage while they add more.</summary>
    public void CopySystems<T>(List<T> into) where T : class
    {
        into.Clear();
        foreach (var s in _systems)
        {
            if (s is T t)
                into.Add(t);
        }
    }

    // ----- membership -----

    internal void Register(GameObject o)
    {
        _objects.Add(o);
        _roots.Add(o);
    }

    internal void RegisterScript(Script s) => _scripts.Add(s);

    internal void AddRoot(GameObject o) => _roots.Add(o);

    internal void RemoveRoot(GameObject o) => _roots.Remove(o);

    internal GameObject? FindActive(Func<GameObject, bool> match)
    {
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && match(o) && o.ActiveInHierarchy)
                return o;
        }
        return null;
    }

    internal GameObject[] FindAllActive(Func<GameObject, bool> match)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
        {
            if (!o.IsDestroyed && match(o) && o.ActiveInHierarchy)
                list.Add(o);
        }
        return list.ToArray();
    }

    // ----- hooks -----

    internal void QueueStart(Script s)
    {
        if (s.Started || s.QueuedForStart)
            return;
        s.QueuedForStart = true;
        _startQueue.Enqueue(s);
    }

    /// <summary>Whether some live script still waits for its begin hook (one made or switched on since the last ones ran).</summary>
    internal bool HasPendingStarts => _startQueue.Count > 0;

    /// <summary>Whether a script on the object or above it still waits for its begin hook: what it sets up there has not happened yet.</summary>
    internal static bool WaitsToBegin(GameObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
            foreach (var c in t.GameObject.Components)
                if (c is Script { QueuedForStart: true })
                    return true;
        return false;
    }

    /// <summary>Begin hooks of every live script that has not begun, including those that begin hooks create.</summary>
    internal void RunPendingStarts()
    {
        while (_startQueue.Count > 0)
        {
            var s = _startQueue.Dequeue();
            s.QueuedForStart = false;
            if (s.Started || !s.IsActiveAndEnabled)
                continue; // it queues again when it becomes live
            s.Started = true;
            CallHook(s, "begin", x => x.Start());
        }
    }

    /// <summary>Frame hooks of every live script that has begun, as the list stood when the step started.</summary>
    internal void RunUpdates()
    {
        var count = _scripts.Count;
        if (_updateBuffer.Length < count)
            _updateBuffer = new Script[Math.Max(count, _updateBuffer.Length * 2)];
        _scripts.CopyTo(_updateBuffer);
        for (var i = 0; i < count; i++)
        {
            var s = _updateBuffer[i];
            _updateBuffer[i] = null!;
            if (s.Started && s.IsActiveAndEnabled)
                CallHook(s, "frame", x => x.Update());
        }
    }

    internal void BroadcastPause(bool paused)
    {
        foreach (var s in _scripts.ToArray())
        {
            if (s.IsActiveAndEnabled)
                CallHook(s, "pause", x => x.OnApplicationPause(paused));
        }
    }

    /// <summary>Calls a hook; a script that throws is logged and the frame goes on.</summary>
    internal void CallHook(Script s, string hook, Action<Script> call)
    {
        HookObserver?.Invoke(s, hook);
        try
        {
            call(s);
        }
        catch (Exception e)
        {
            var name = s.IsDestroyed ? "(destroyed)" : s.Name;
            Log.Error($"{hook} hook of {s.GetType().Name} on {name} failed: {e}");
        }
    }

    // ----- delayed calls -----

    internal void Invoke(Script s, string methodName, float delay)
    {
        var method = FindMethod(s.GetType(), methodName);
        if (method == null)
        {
            Log.Error($"{s.GetType().Name} has no method {methodName} to call later");
            return;
        }
        _delayed.Add(new DelayedCall(s, methodName, method, Run.Current.Time.TotalTime + Math.Max(0f, delay), _delayedSequence++));
    }

    internal void CancelInvoke(Script s, string methodName) =>
        _delayed.RemoveAll(d => d.Target == s && d.MethodName == methodName);

    internal bool IsInvoking(Script s, string methodName) =>
        _delayed.Any(d => d.Target == s && d.MethodName == methodName);

    /// <summary>Runs the delayed calls that are due, earliest first.</summary>
    internal void RunDueCalls(double now)
    {
        if (_delayed.Count == 0)
            return;
        // No garbage in a frame where nothing is due: the due calls are gathered into a buffer kept for the purpose.
        _due.Clear();
        for (var i = _delayed.Count - 1; i >= 0; i--)
        {
            var d = _delayed[i];
            if (d.Due <= now + 1e-9)
            {
                _due.Add(d);
                _delayed.RemoveAt(i);
            }
        }
        if (_due.Count == 0)
            return;
        _due.Sort(EarliestFirst.Instance);
        foreach (var d in _due)
        {
            if (d.Target.IsDestroyed)
                continue;
            CallHook(d.Target, "delayed " + d.MethodName, x => d.Method.Invoke(x, null));
        }
        _due.Clear();
    }

    private sealed class EarliestFirst : IComparer<DelayedCall>
    {
        public static readonly EarliestFirst Instance = new();

        public int Compare(DelayedCall? a, DelayedCall? b)
        {
            var byTime = a!.Due.CompareTo(b!.Due);
            return byTime != 0 ? byTime : a.Sequence.CompareTo(b.Sequence);
        }
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        var cache = Run.Current.Methods;
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var m))
                return m;
            for (var t = type; t != null && t != typeof(Script); t = t.BaseType)
            {
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null)
                    break;
            }
            cache[(type, name)] = m;
            return m;
        }
    }

    private sealed record DelayedCall(Script Target, string MethodName, MethodInfo Method, double Due, long Sequence);

    // ----- destruction -----

    internal void Destroy(GameObject o, float delay, double now)
    {
        if (o.IsDestroyed)
            return;
        if (delay > 0f)
        {
            _timedDestroys.Add((o, now + delay));
            return;
        }
        if (o.IsDestroyPending)
            return;
        MarkPending(o);
        _destroyQueue.Add(o);
    }

    /// <summary>Removes the object and its children now, with their teardown hooks.</summary>
    internal void DestroyImmediate(GameObject o)
    {
        if (o.IsDestroyed)
            return;
        RemoveTree(o);
        Compact();
    }

    /// <summary>End of frame: removes what was destroyed this frame and every timed destroy whose time has come.</summary>
    internal void EndOfFrame(double now)
    {
        if (_timedDestroys.Count > 0)
        {
            for (var i = 0; i < _timedDestroys.Count; i++)
            {
                var (target, due) = _timedDestroys[i];
                if (due <= now + 1e-9)
                {
                    _destroyQueue.Add(target);
                    _timedDestroys.RemoveAt(i--);
                }
            }
        }
        if (_destroyQueue.Count > 0)
        {
            // Destroying an object may destroy others in its teardown hook: keep going until the queue is empty.
            for (var i = 0; i < _destroyQueue.Count; i++)
            {
                if (!_destroyQueue[i].IsDestroyed)
                    RemoveTree(_destroyQueue[i]);
            }
            _destroyQueue.Clear();
        }
        Compact();
    }

    /// <summary>Removes every object, as when another scene replaces this one.</summary>
    internal void Unload()
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.IsDestroyed)
                RemoveTree(root);
        }
        _delayed.Clear();
        _timedDestroys.Clear();
        _destroyQueue.Clear();
        _startQueue.Clear();
        Compact();
        foreach (var system in _systems.OfType<IDisposable>())
            system.Dispose();
        _systems.Clear();
    }

    private static void MarkPending(GameObject o)
    {
        o.IsDestroyPending = true;
        foreach (var c in o.Components)
            c.DestroyRequested();
        foreach (var child in o.Transform.Children)
            MarkPending(child.GameObject);
    }

    private void RemoveTree(GameObject root)
    {
        if (root.ActiveInHierarchy)
            GameObject.NotifySubtree(root, false);
        Teardown(root);
        root.Transform.DetachFromParentForDestroy();
        _roots.Remove(root);
        MarkRemovedTree(root);
        _removedSome = true;
    }

    private void Teardown(GameObject o)
    {
        foreach (var c in o.Components.ToArray())
        {
            if (c is Script s)
                CallHook(s, "teardown", x => x.OnDestroy());
        }
        foreach (var child in o.Transform.Children.ToArray())
            Teardown(child.GameObject);
    }

    private void MarkRemovedTree(GameObject o)
    {
        foreach (var child in o.Transform.Children)
            MarkRemovedTree(child.GameObject);
        foreach (var c in o.Components)
            c.Removed();
        o.MarkRemoved();
    }

    private void Compact()
    {
        if (!_removedSome)
            return;
        _removedSome = false;
        _objects.RemoveAll(o => o.IsDestroyed);
        _roots.RemoveAll(o => o.IsDestroyed);
        _scripts.RemoveAll(s => s.IsDestroyed);
        _delayed.RemoveAll(d => d.Target.IsDestroyed);
        _timedDestroys.RemoveAll(t => t.Target.IsDestroyed);
    }
}
