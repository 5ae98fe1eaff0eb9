using System.Numerics;
using Jitter2.Dynamics;

namespace ReefBounce.Platform;

/// <summary>Axes along which a body may not move, or about which it may not turn, in world space.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>
/// Makes its object a moving body: the physics steps move it, push it out of solids and write its pose back
/// into its transform. The colliders on its object and below it (down to the next body) are its shapes.
/// A kinematic body is not moved by physics: it follows its transform, and pushes the bodies it runs into.
/// </summary>
/// <remarks>
/// A script may still place or turn a body through its transform at any time: the next step starts from there,
/// with the velocity the body had. Frozen axes hold against contacts and forces, never against a script.
/// The body's origin is taken as its centre of mass.
/// </remarks>
public sealed class Rigidbody : Component
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _useGravity;
    private bool _isKinematic;
    private RigidbodyConstraints _constraints;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Scene data: the mass (default 1); forces change the velocity by force ÷ mass per second.</summary>
    [SceneData]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = float.IsFinite(value) && value > 1e-6f ? value : 1e-6f;
            InWorld?.BodyMassChanged(this);
        }
    }

    /// <summary>Scene data: linear damping per second (default 0): without forces the speed falls by e^(−Drag·t).</summary>
    [SceneData]
    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    /// <summary>Scene data: angular damping per second (default 0.05), as <see cref="Drag"/> is for the turn rate.</summary>
    [SceneData]
    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Scene data: falls at 9.81 per second² along −y (default false: the reef has no gravity).</summary>
    [SceneData]
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (JBody != null)
                JBody.AffectedByGravity = value;
        }
    }

    /// <summary>Scene data: the axes that contacts and forces may not move or turn it along (default none).</summary>
    [SceneData]
    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            if (JBody != null)
                JBody.AllowedMotion = AllowedMotion(value);
        }
    }

    /// <summary>
    /// Scene data: a kinematic body is not moved by physics and takes no forces; it follows its transform.
    /// Setting it stops the body at once: its velocity is zeroed and forces not yet applied are dropped.
    /// </summary>
    [SceneData]
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
                return;
            _isKinematic = value;
            PendingForce = Vector3.Zero;
            _velocity = Vector3.Zero;
            _angularVelocity = Vector3.Zero;
            InWorld?.BodyKindChanged(this);
        }
    }

    /// <summary>The velocity in world units per second; always zero for a kinematic body. A value that is not a number is ignored.</summary>
    public Vector3 Velocity
    {
        get
        {
            if (_isKinematic)
                return Vector3.Zero;
            return JBody != null ? JBody.Velocity : _velocity;
        }
        set
        {
            if (_isKinematic || !float.IsFinite(value.X + value.Y + value.Z))
                return; // a velocity that is not a number is never taken
            value = Freeze(value, RigidbodyConstraints.FreezePositionX, RigidbodyConstraints.FreezePositionY, RigidbodyConstraints.FreezePositionZ);
            if (JBody != null)
                JBody.Velocity = value;
            else
                _velocity = value;
        }
    }

    /// <summary>The turn rate in radians per second about a world axis; always zero for a kinematic body.</summary>
    public Vector3 AngularVelocity
    {
        get
        {
            if (_isKinematic)
                return Vector3.Zero;
            return JBody != null ? JBody.AngularVelocity : _angularVelocity;
        }
        set
        {
            if (_isKinematic || !float.IsFinite(value.X + value.Y + value.Z))
                return;
            value = Freeze(value, RigidbodyConstraints.FreezeRotationX, RigidbodyConstraints.FreezeRotationY, RigidbodyConstraints.FreezeRotationZ);
            if (JBody != null)
                JBody.AngularVelocity = value;
            else
                _angularVelocity = value;
        }
    }

    /// <summary>
    /// Adds a continuous force in world space. The forces added between two physics steps add up; the next step
    /// changes the velocity by their sum ÷ <see cref="Mass"/> × the step's length, and then they are gone.
    /// A kinematic body ignores forces.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic || !float.IsFinite(force.X + force.Y + force.Z))
            return;
        PendingForce += force;
    }

    // ----- the physics world's bookkeeping -----

    internal PhysicsWorld? InWorld;
    internal RigidBody? JBody;
    internal readonly List<Collider> Colliders = new();
    internal Vector3 PendingForce;
    internal int SyncedVersion;
    internal bool Joining;
    internal bool MassDirty;
    internal Vector3 StepStartPosition;
    internal Quaternion StepStartRotation;

    internal Vector3 JoiningVelocity => _velocity;
    internal Vector3 JoiningAngularVelocity => _angularVelocity;

    internal void ClearJoiningVelocity()
    {
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    internal static MotionAxes AllowedMotion(RigidbodyConstraints c)
    {
        var axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private Vector3 Freeze(Vector3 v, RigidbodyConstraints x, RigidbodyConstraints y, RigidbodyConstraints z) => new(
        (_constraints & x) != 0 ? 0f : v.X,
        (_constraints & y) != 0 ? 0f : v.Y,
        (_constraints & z) != 0 ? 0f : v.Z);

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
}
