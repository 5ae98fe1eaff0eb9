namespace ReefBounce.Platform;

/// <summary>
/// An object of the loaded scene: a name, a tag, an active flag, a transform and its components.
/// Inactive objects (their own flag off, or a parent's) get no hooks and are not drawn.
/// </summary>
public sealed class GameObject
{
    public const string Untagged = "Untagged";

    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    /// <summary>A new empty object at the top level of the current scene.</summary>
    public GameObject(string name = "GameObject") : this(name, World.CurrentScene)
    {
    }

    internal GameObject(string name, Scene? scene)
    {
        Name = name;
        Transform = new Transform(this);
        Scene = scene;
        scene?.Register(this);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = Untagged;

    /// <summary>The layer: 0 is the default; <see cref="IgnoreRaycastLayer"/> is skipped by ray casts.</summary>
    public int Layer { get; set; }

    public const int DefaultLayer = 0;
    public const int IgnoreRaycastLayer = 2;
    public Transform Transform { get; }
    public ListView<Component> Components => new(_components);

    /// <summary>The scene it lives in; null once destroyed.</summary>
    public Scene? Scene { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>Marked for removal at the end of the frame (or after a delay).</summary>
    public bool IsDestroyPending { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed)
                return false;
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.GameObject._activeSelf)
                    return false;
            }
            return true;
        }
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        var was = ActiveInHierarchy;
        _activeSelf = value;
        AfterHierarchyChange(was);
    }

    /// <summary>Sets the own flag without hooks; used while a clone is being built.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>Adds a component; an enabled script added to an active object gets its enable hook now and begins before its first frame.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        AttachSilently(component);
        if (ActiveInHierarchy && (component is not Behaviour b || b.Enabled))
            component.Activated();
        return component;
    }

    /// <summary>Attaches without hooks; the data loader activates the whole tree once it is built.</summary>
    internal void AttachSilently(Component component)
    {
        component.Attach(this);
        _components.Add(component);
        if (component is Script script)
            Scene?.RegisterScript(script);
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t)
                return t;
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c))
                return c;
        }
        return null;
    }

    public T[] GetComponents<T>() where T : class => _components.OfType<T>().ToArray();

    /// <summary>The first component of that type on this object or a descendant: depth first, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
            return null;
        return FindInChildren<T>(this, includeInactive);
    }

    /// <summary>Every component of that type on this object and its descendants, depth first, this object first.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy)
            CollectInChildren(this, includeInactive, list);
        return list.ToArray();
    }

    /// <summary>The first component of that type on this object or one above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    // ----- finding objects in the current scene -----

    /// <summary>An active object of the current scene with that name, or null.</summary>
    public static GameObject? Find(string name) => World.CurrentScene?.FindActive(o => o.Name == name);

    /// <summary>An active object of the current scene with that tag, or null.</summary>
    public static GameObject? FindWithTag(string tag) => World.CurrentScene?.FindActive(o => o.CompareTag(tag));

    /// <summary>Every active object of the current scene with that tag, in scene order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        World.CurrentScene?.FindAllActive(o => o.CompareTag(tag)) ?? Array.Empty<GameObject>();

    // ----- internals -----

    internal void AfterHierarchyChange(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive == now)
            return;
        NotifySubtree(this, now);
    }

    /// <summary>Tells every component under <paramref name="root"/> whose own flags allow it that it went live or dark.</summary>
    internal static void NotifySubtree(GameObject root, bool active) => NotifySubtree(root, active, isRoot: true);

    private static void NotifySubtree(GameObject root, bool active, bool isRoot)
    {
        // Below the object whose state changed, objects whose own flag is off did not change state.
        if (!isRoot && !root._activeSelf)
            return;
        foreach (var c in root._components.ToArray())
        {
            if (c is Behaviour b && !b.Enabled)
                continue;
            if (active)
                c.Activated();
            else
                c.Deactivated();
        }
        foreach (var child in root.Transform.Children.ToArray())
            NotifySubtree(child.GameObject, active, isRoot: false);
    }

    internal void MarkRemoved()
    {
        IsDestroyed = true;
        Scene = null;
    }

    private static T? FindInChildren<T>(GameObject o, bool includeInactive) where T : class
    {
        var own = o.GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in o.Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf)
                continue;
            var found = FindInChildren<T>(child.GameObject, includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    private static void CollectInChildren<T>(GameObject o, bool includeInactive, List<T> list) where T : class
    {
        foreach (var c in o._components)
        {
            if (c is T t)
                list.Add(t);
        }
        foreach (var child in o.Transform.Children)
        {
            if (!includeInactive && !child.GameObject._activeSelf)
                continue;
            CollectInChildren(child.GameObject, includeInactive, list);
        }
    }

    public override string ToString() => $"GameObject({Name})";
}
