namespace ReefBounce.Platform;

/// <summary>A part of a scene object: a script, a rigid body, a collider, an image.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");
    public Transform Transform => GameObject.Transform;
    public string Name => GameObject.Name;
    public string Tag => GameObject.Tag;

    /// <summary>True once the object has been removed from the scene.</summary>
    public bool IsDestroyed => _gameObject == null || _gameObject.IsDestroyed;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    /// <summary>The object became active in the hierarchy (or the component was added to an active object).</summary>
    internal virtual void Activated() { }

    /// <summary>The object stopped being active in the hierarchy, or is being destroyed.</summary>
    internal virtual void Deactivated() { }

    /// <summary>Destroy was asked for: the object stays until the end of the frame, but leaves physics at once.</summary>
    internal virtual void DestroyRequested() { }

    /// <summary>The object is being removed from the scene for good.</summary>
    internal virtual void Removed() { }

    public override string ToString() => _gameObject == null ? GetType().Name : $"{GetType().Name}({_gameObject.Name})";
}

/// <summary>A component that can be switched on and off on its own.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            var wasLive = IsActiveAndEnabled;
            _enabled = value;
            var live = IsActiveAndEnabled;
            if (wasLive && !live)
                Deactivated();
            else if (!wasLive && live)
                Activated();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Sets the flag without any enable or disable hook; used while an object is being built from data.</summary>
    internal void SetEnabledSilently(bool value) => _enabled = value;
}
