using System.Numerics;
using ReefBounce.Platform;

namespace ReefBounce.Platform.Tests.Physics;

/// <summary>A headless host with an empty scene to build physics objects in by code, and helpers for them.</summary>
public sealed class PhysicsStage : IDisposable
{
    private readonly TestWorld _files = new();

    public PhysicsStage()
    {
        Host = _files.Host;
    }

    public HeadlessHost Host { get; }
    public TestWorld Files => _files;
    public PhysicsWorld World => PhysicsWorld.Of(Host.Scene) ?? throw new InvalidOperationException("nothing has joined the physics yet");

    public void Frames(int count, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            Host.Host.Frame(frameTime);
    }

    /// <summary>Runs frames until the condition holds; fails the test if it does not within <paramref name="maxFrames"/>.</summary>
    public void FramesUntil(Func<bool> condition, int maxFrames = 600, float frameTime = 1f / 60f)
    {
        for (var i = 0; i < maxFrames && !condition(); i++)
            Host.Host.Frame(frameTime);
        Assert.True(condition(), $"not reached within {maxFrames} frames");
    }

    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, Quaternion? rotation = null)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation ?? Quaternion.Identity;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>A free sphere body, with no drag and no gravity.</summary>
    public static Rigidbody Ball(string name, Vector3 position, Vector3 velocity = default, float radius = 0.5f)
    {
        var o = new GameObject(name);
        o.Transform.Position = position;
        o.AddComponent<SphereCollider>().Radius = radius;
        var body = o.AddComponent<Rigidbody>();
        body.Velocity = velocity;
        return body;
    }

    public static ContactLog Log(GameObject o) => o.GetComponent<ContactLog>() ?? o.AddComponent<ContactLog>();

    public void Dispose() => _files.Dispose();
}

/// <summary>Records the contact hooks its object gets.</summary>
public sealed class ContactLog : Script
{
    public readonly List<Collider> Entered = new();
    public readonly List<Collision> Collisions = new();
    public Action<Collider>? OnEnter;
    public Action<Collision>? OnCollision;

    public override void OnTriggerEnter(Collider other)
    {
        Entered.Add(other);
        OnEnter?.Invoke(other);
    }

    public override void OnCollisionEnter(Collision collision)
    {
        Collisions.Add(collision);
        OnCollision?.Invoke(collision);
    }
}
