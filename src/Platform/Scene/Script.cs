using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A scene script: the game's code that the frame loop calls at fixed moments. Override the hooks you need.
/// Begin runs once, before the first frame hook; enable each time the object becomes active;
/// frame every frame while active; teardown when the object is destroyed.
/// </summary>
public abstract class Script : Behaviour
{
    internal bool Started;
    internal bool QueuedForStart;

    /// <summary>The begin hook: once, before the first frame hook.</summary>
    public virtual void Start() { }

    /// <summary>The enable hook: each time the object becomes active (and when it is created active).</summary>
    public virtual void OnEnable() { }

    /// <summary>Each time the object stops being active, and before teardown.</summary>
    public virtual void OnDisable() { }

    /// <summary>The frame hook.</summary>
    public virtual void Update() { }

    /// <summary>Another collider entered one of this object's 3D trigger volumes.</summary>
    public virtual void OnTriggerEnter(Collider other) { }

    /// <summary>Another 2D area entered one of this object's 2D trigger areas.</summary>
    public virtual void OnTriggerEnter2D(Collider2D other) { }

    /// <summary>A solid 3D contact began.</summary>
    public virtual void OnCollisionEnter(Collision collision) { }

    /// <summary>The teardown hook: the object is being destroyed.</summary>
    public virtual void OnDestroy() { }

    /// <summary>The app was paused (true) or resumed (false).</summary>
    public virtual void OnApplicationPause(bool paused) { }

    // ----- what scripts reach for -----

    /// <summary>Calls a method of this script by name after <paramref name="delay"/> seconds.</summary>
    public void Invoke(string methodName, float delay) => SceneOf().Invoke(this, methodName, delay);

    public void CancelInvoke(string methodName) => SceneOf().CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => SceneOf().IsInvoking(this, methodName);

    public static GameObject? Instantiate(Template template) => World.Instantiate(template);

    public static GameObject? Instantiate(Template template, Transform parent) => World.Instantiate(template, parent);

    public static GameObject? Instantiate(Template template, Vector3 position, Quaternion rotation) => World.Instantiate(template, position, rotation);

    public static void Destroy(GameObject? gameObject, float delay = 0f) => World.Destroy(gameObject, delay);

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null)
            return;
        scene.QueueStart(this);
        scene.CallHook(this, "enable", s => s.OnEnable());
    }

    internal override void Deactivated()
    {
        GameObject.Scene?.CallHook(this, "disable", s => s.OnDisable());
    }

    private Scene SceneOf() => GameObject.Scene ?? throw new InvalidOperationException($"{Name} is not in a scene");
}
