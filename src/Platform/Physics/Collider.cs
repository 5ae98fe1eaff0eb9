using System.Numerics;
using Jitter2.Collision.Shapes;

namespace ReefBounce.Platform;

/// <summary>
/// A shape of an object that takes part in physics: a solid, or a trigger volume when <see cref="IsTrigger"/> is set.
/// A collider on an object with a <see cref="Rigidbody"/>, or below one with no other body in between, is part of
/// that body and moves with it; any other collider is static and follows its transform when scripts move it.
/// Sizes are given in the object's own space and scaled by its lossy scale.
/// </summary>
/// <remarks>
/// Material: when two solids touch, the larger friction of the two and the larger bounciness of the two apply.
/// A body's colliders share one material: the one of its first solid collider.
/// </remarks>
public abstract class Collider : Behaviour
{
    /// <summary>The friction a collider has unless data says otherwise.</summary>
    public const float DefaultFriction = 0.4f;

    private bool _isTrigger;
    private Vector3 _center;
    private float _friction = DefaultFriction;
    private float _bounciness;

    /// <summary>Scene data: a trigger reports entries instead of pushing back.</summary>
    [SceneData]
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value)
                return;
            _isTrigger = value;
            InWorld?.ColliderKindChanged(this);
        }
    }

    /// <summary>Scene data: the shape's centre in the object's own space.</summary>
    [SceneData]
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (_center == value)
                return;
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Scene data: 0 slides freely; larger values hold more (default 0.4).</summary>
    [SceneData]
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            InWorld?.ColliderChanged(this, material: true);
        }
    }

    /// <summary>Scene data: 0 (the default) stops dead, 1 bounces back at full speed.</summary>
    [SceneData]
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = Math.Clamp(value, 0f, 1f);
            InWorld?.ColliderChanged(this, material: true);
        }
    }

    /// <summary>The body this collider is part of, or null for a static collider.</summary>
    public Rigidbody? AttachedRigidbody
    {
        get
        {
            if (Shape != null)
                return Owner;
            if (IsDestroyed)
                return null;
            return GameObject.GetComponentInParent<Rigidbody>();
        }
    }

    /// <summary>The object whose scripts hear of this collider's solid contacts: its body's, or its own.</summary>
    internal GameObject ContactObject => Owner?.GameObject ?? GameObject;

    // ----- the shape -----

    /// <summary>A new shape of the collider's kind, centred at the origin, for the given lossy scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Sizes an existing shape of this collider's kind for the given lossy scale.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>The turn from the shape's own axes to the object's (capsules lie along y unless told otherwise).</summary>
    internal virtual Quaternion ShapeAxes => Quaternion.Identity;

    /// <summary>Call when a size of the shape changed.</summary>
    private protected void ShapeChanged() => InWorld?.ColliderChanged(this, material: false);

    // ----- the physics world's bookkeeping -----

    internal PhysicsWorld? InWorld;
    internal ColliderShape? Shape;
    internal Jitter2.Dynamics.RigidBody? StaticBody;
    internal Rigidbody? Owner;
    internal int SyncedVersion;
    internal Vector3 SyncedScale;
    internal bool Joining;
    internal bool Moved;
    internal readonly List<Collider> Overlaps = new();

    internal override void Activated()
    {
        var scene = GameObject.Scene;
        if (scene == null || GameObject.IsDestroyPending)
            return;
        PhysicsWorld.For(scene).Enlist(this);
    }

    internal override void Deactivated() => InWorld?.Withdraw(this);

    internal override void DestroyRequested() => InWorld?.Withdraw(this);

    internal override void Removed() => InWorld?.Withdraw(this);

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    /// <summary>The smallest extent a shape gets, so that a zero size or scale does not break the solver.</summary>
    internal const float MinExtent = 1e-4f;
}

/// <summary>A box: <see cref="Size"/> is its full extent along the object's x, y and z.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Scene data: the full extents in the object's own space (default 1, 1, 1).</summary>
    [SceneData]
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (_size == value)
                return;
            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new BoxShape(Extents(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((BoxShape)shape).Size = Extents(scale);

    private Jitter2.LinearMath.JVector Extents(Vector3 scale)
    {
        var s = Vector3.Abs(_size * scale);
        return new Vector3(MathF.Max(s.X, MinExtent), MathF.Max(s.Y, MinExtent), MathF.Max(s.Z, MinExtent));
    }
}

/// <summary>A sphere; its radius is scaled by the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Scene data: the radius in the object's own space (default 0.5).</summary>
    [SceneData]
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
                return;
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreateShape(Vector3 scale) => new SphereShape(ScaledRadius(scale));

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale) => ((SphereShape)shape).Radius = ScaledRadius(scale);

    private float ScaledRadius(Vector3 scale) => MathF.Max(MinExtent, MathF.Abs(_radius) * MaxAbs(MaxAbs(scale.X, scale.Y), scale.Z));
}

/// <summary>
/// A capsule: a cylinder with half spheres on both ends, lying along the axis <see cref="Direction"/> picks.
/// <see cref="Height"/> is the full length, caps included; the radius is scaled by the larger of the two other axes.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Scene data: the radius in the object's own space (default 0.5).</summary>
    [SceneData]
    public float Radius
    {
        get => _radius;
        set
        {
            if (_radius == value)
                return;
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Scene data: the full length along its axis, caps included (default 2).</summary>
    [SceneData]
    public float Height
    {
        get => _height;
        set
        {
            if (_height == value)
                return;
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>Scene data: the axis it lies along: 0 for x, 1 for y (the default), 2 for z.</summary>
    [SceneData]
    public int Direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"capsule of {(IsDestroyed ? "a removed object" : Name)}: direction {value} is not 0 (x), 1 (y) or 2 (z); it stays {_direction}");
                return;
            }
            if (_direction == value)
                return;
            _direction = value;
            ShapeChanged();
        }
    }

    // The solver's capsule lies along its own y: turn y onto x or z for the other directions.
    internal override Quaternion ShapeAxes => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2),
        _ => Quaternion.Identity,
    };

    internal override RigidBodyShape CreateShape(Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        return new CapsuleShape(radius, length);
    }

    internal override void ResizeShape(RigidBodyShape shape, Vector3 scale)
    {
        var (radius, length) = Scaled(scale);
        var capsule = (CapsuleShape)shape;
        capsule.Radius = radius;
        capsule.Length = length;
    }

    private (float Radius, float Length) Scaled(Vector3 scale)
    {
        var (along, across) = _direction switch
        {
            0 => (MathF.Abs(scale.X), MaxAbs(scale.Y, scale.Z)),
            2 => (MathF.Abs(scale.Z), MaxAbs(scale.X, scale.Y)),
            _ => (MathF.Abs(scale.Y), MaxAbs(scale.X, scale.Z)),
        };
        var radius = MathF.Max(MinExtent, MathF.Abs(_radius) * across);
        var length = MathF.Max(0f, MathF.Abs(_height) * along - 2f * radius);
        return (radius, length);
    }
}
