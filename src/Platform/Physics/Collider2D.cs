using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A flat area in the x-y plane of the world (or of the UI canvas). When two areas begin to overlap and one of
/// them is a trigger, the trigger's scripts hear of it through their 2D trigger-entry hook. That is all the
/// 2D physics does: there are no 2D bodies and no pushing.
/// </summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Scene data: a trigger reports entries.</summary>
    public bool IsTrigger;

    /// <summary>Scene data: the area's offset in the object's own space.</summary>
    public Vector2 Offset;

    /// <summary>The area's centre in the world's x-y plane.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            var p = Transform.TransformPoint(new Vector3(Offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The smallest and largest x and y the area reaches.</summary>
    public abstract (Vector2 Min, Vector2 Max) Bounds { get; }

    /// <summary>Do the two areas overlap?</summary>
    public abstract bool Overlaps(Collider2D other);

    internal override void Activated() => Physics2DWorld.For(GameObject.Scene!).Add(this);

    internal override void Deactivated() => GameObject.Scene?.FindSystem<Physics2DWorld>()?.Remove(this);

    internal override void DestroyRequested() => GameObject.Scene?.FindSystem<Physics2DWorld>()?.Remove(this);
}

/// <summary>An axis-aligned rectangle, scaled with its object.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Scene data.</summary>
    public Vector2 Size = Vector2.One;

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var s = Transform.LossyScale;
            var half = new Vector2(MathF.Abs(Size.X * s.X), MathF.Abs(Size.Y * s.Y)) / 2f;
            var c = WorldCenter;
            return (c - half, c + half);
        }
    }

    public override bool Overlaps(Collider2D other)
    {
        if (other is CircleCollider2D circle)
            return circle.Overlaps(this);
        var (a0, a1) = Bounds;
        var (b0, b1) = other.Bounds;
        return a0.X <= b1.X && b0.X <= a1.X && a0.Y <= b1.Y && b0.Y <= a1.Y;
    }
}

/// <summary>A circle, scaled with the larger of its object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    /// <summary>Scene data.</summary>
    public float Radius = 0.5f;

    public float WorldRadius
    {
        get
        {
            var s = Transform.LossyScale;
            return Radius * MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    public override (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var c = WorldCenter;
            var r = new Vector2(WorldRadius);
            return (c - r, c + r);
        }
    }

    public override bool Overlaps(Collider2D other)
    {
        var c = WorldCenter;
        var r = WorldRadius;
        if (other is CircleCollider2D circle)
        {
            var sum = r + circle.WorldRadius;
            return Vector2.DistanceSquared(c, circle.WorldCenter) <= sum * sum;
        }
        var (min, max) = other.Bounds;
        var nearest = Vector2.Clamp(c, min, max);
        return Vector2.DistanceSquared(c, nearest) <= r * r;
    }
}

/// <summary>
/// The scene's 2D areas. In the physics step of every frame it finds the pairs that began to overlap since the
/// last check and calls the 2D trigger-entry hook of each trigger's scripts with the other area.
/// </summary>
public sealed class Physics2DWorld : IPhysicsPhase
{
    private readonly List<Collider2D> _areas = new();
    private readonly HashSet<(Collider2D, Collider2D)> _touching = new();
    private readonly List<(Collider2D Trigger, Collider2D Other)> _began = new();

    private Physics2DWorld()
    {
    }

    internal static Physics2DWorld For(Scene scene) => scene.GetSystem(_ => new Physics2DWorld());

    public IReadOnlyList<Collider2D> Areas => _areas;

    internal void Add(Collider2D area)
    {
        if (!_areas.Contains(area))
            _areas.Add(area);
    }

    internal void Remove(Collider2D area)
    {
        _areas.Remove(area);
        _touching.RemoveWhere(p => p.Item1 == area || p.Item2 == area);
    }

    public void Simulate(float deltaTime)
    {
        _began.Clear();
        for (var i = 0; i < _areas.Count; i++)
        {
            for (var j = i + 1; j < _areas.Count; j++)
            {
                var a = _areas[i];
                var b = _areas[j];
                if (!a.IsTrigger && !b.IsTrigger)
                    continue;
                if (a.GameObject == b.GameObject)
                    continue;
                var key = (a, b);
                if (a.Overlaps(b))
                {
                    if (_touching.Add(key))
                    {
                        if (a.IsTrigger)
                            _began.Add((a, b));
                        if (b.IsTrigger)
                            _began.Add((b, a));
                    }
                }
                else
                {
                    _touching.Remove(key);
                }
            }
        }
        foreach (var (trigger, other) in _began)
        {
            if (trigger.IsDestroyed || !trigger.IsActiveAndEnabled || !_areas.Contains(trigger) || !_areas.Contains(other))
                continue;
            var scene = trigger.GameObject.Scene;
            if (scene == null)
                continue;
            foreach (var script in trigger.GameObject.GetComponents<Script>())
            {
                if (script.Started && script.IsActiveAndEnabled)
                    scene.CallHook(script, "2D trigger", s => s.OnTriggerEnter2D(other));
            }
        }
    }
}
