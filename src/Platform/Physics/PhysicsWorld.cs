using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using JWorld = Jitter2.World;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace ReefBounce.Platform;

/// <summary>
/// The 3D physics of one scene, on Jitter2: every live collider and body of the scene, stepped in fixed steps.
/// </summary>
/// <remarks>
/// <para>Steps: each frame adds its time to an accumulator and runs one step of exactly <see cref="StepTime"/>
/// for every whole step in it (a 1/30 s frame runs two steps, a 1/120 s frame one step every other frame).
/// At most <see cref="MaxStepsPerFrame"/> run in one frame; time beyond that is dropped, so a long stall does
/// not snowball.</para>
/// <para>Each step: poses that scripts changed (seen through <see cref="Transform.Version"/>) go into the solver;
/// the forces added since the last step and the damping act on the velocities; the solver steps; the free bodies'
/// poses go back into their transforms, with frozen axes held; then the entry hooks of that step run — first the
/// trigger entries, then the solid contacts.</para>
/// <para>Solid contacts are Jitter2's own: its narrow phase reports every touching pair of solid shapes in each step,
/// and a pair that touches now but did not in the step before has begun. Only pairs with at least one free
/// (dynamic) body touch at all: kinematic and static colliders pass through each other without hooks.</para>
/// <para>Triggers never push: the solver never sees a pair with a trigger in it. Their overlaps are tested with
/// Jitter2's shapes and overlap test, against any other collider (static, kinematic or free) that is not of the
/// same body, and only for colliders that moved, changed or joined in that step.</para>
/// </remarks>
public sealed class PhysicsWorld : IPhysicsPhase, IDisposable
{
    /// <summary>The length of one physics step, in seconds.</summary>
    public const float StepTime = 1f / 60f;

    /// <summary>The most steps one frame runs; the rest of a longer frame's time is dropped.</summary>
    public const int MaxStepsPerFrame = 10;

    // A frame a hair shorter than a step (clock jitter, float rounding) still runs its step.
    private const double StepTolerance = 1e-5;

    private readonly Scene _scene;
    private readonly JWorld _world;
    private readonly List<Collider> _statics = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Rigidbody> _joiningBodies = new();
    private readonly List<Collider> _joiningColliders = new();
    private readonly List<Collider> _rehome = new();
    private readonly List<Collider> _moved = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly List<Collider> _overlapping = new();
    private readonly List<PairContact> _pairs = new();
    private readonly Dictionary<(ulong, ulong), int> _pairIndex = new();
    private HashSet<(ulong, ulong)> _touching = new();
    private HashSet<(ulong, ulong)> _touchedBefore = new();
    private readonly List<TriggerEntry> _triggerEntries = new();
    private readonly List<int> _contactEntries = new();
    private readonly HashSet<Component> _refused = new();
    private readonly DynamicTree.RayCastFilterPre _rayFilter;
    private int _rayMask;
    private double _accumulator;
    private bool _disposed;

    internal PhysicsWorld(Scene scene)
    {
        _scene = scene;
        _world = EngineWorldReuse.Take() ?? new JWorld();
        _world.AllowDeactivation = false; // a body at rest must still see a trigger that a script moves onto it
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        var filters = new Filters(this);
        _world.BroadPhaseFilter = filters;
        _world.NarrowPhaseFilter = filters;
        _rayFilter = RayAccepts;
    }

    /// <summary>The physics of a scene, or null when nothing in it has taken part in physics yet.</summary>
    public static PhysicsWorld? Of(Scene scene) => scene.FindSystem<PhysicsWorld>();

    internal static PhysicsWorld For(Scene scene) => scene.GetSystem(s => new PhysicsWorld(s));

    /// <summary>Steps run since the world was made.</summary>
    public long StepCount { get; private set; }

    internal int StaticCount => _statics.Count;
    internal int BodyCount => _bodies.Count;

    // ----- the frame -----

    /// <summary>Runs the whole steps that the frame's time, with what was left over before, makes up.</summary>
    public void Simulate(float deltaTime)
    {
        if (_disposed || !(deltaTime > 0f))
            return;
        _accumulator += deltaTime;
        var steps = 0;
        while (_accumulator >= StepTime - StepTolerance)
        {
            if (steps == MaxStepsPerFrame)
            {
                _accumulator = 0;
                break;
            }
            _accumulator -= StepTime;
            Step();
            steps++;
        }
    }

    private void Step()
    {
        Sync();
        foreach (var b in _bodies)
        {
            var jb = b.JBody!;
            b.StepStartPosition = jb.Position;
            b.StepStartRotation = jb.Orientation;
            if (b.IsKinematic)
                continue;
            ApplyForcesAndDamping(b, jb);
            if (!IsFinite(jb.Velocity) || !IsFinite(jb.AngularVelocity))
            {
                Refuse(b, "a velocity that is not a number");
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
        }

        _pairs.Clear();
        _pairIndex.Clear();
        _world.Step(StepTime, multiThread: false);
        StepCount++;

        PushPoses();
        UpdateOverlaps();
        FindBegunContacts();
        Dispatch();
    }

    private static void ApplyForcesAndDamping(Rigidbody b, RigidBody jb)
    {
        var force = b.PendingForce;
        var drag = b.Drag;
        if (force != Vector3.Zero || drag > 0f)
        {
            Vector3 v = jb.Velocity;
            v += force / b.Mass * StepTime;
            if (drag > 0f)
                v *= MathF.Exp(-drag * StepTime);
            jb.Velocity = v;
            b.PendingForce = Vector3.Zero;
        }
        if (b.AngularDrag > 0f)
        {
            Vector3 w = jb.AngularVelocity;
            if (w != Vector3.Zero)
                jb.AngularVelocity = w * MathF.Exp(-b.AngularDrag * StepTime);
        }
    }

    // ----- scripts' changes into the solver -----

    /// <summary>Brings in what joined and what scripts moved since the last step.</summary>
    internal void Sync()
    {
        if (_disposed)
            return;
        if (_joiningBodies.Count > 0 || _joiningColliders.Count > 0)
            Join();
        foreach (var c in _statics)
        {
            if (c.Transform.Version != c.SyncedVersion)
                PullStatic(c);
        }
        foreach (var b in _bodies)
            PullBody(b);
        if (_rehome.Count > 0)
        {
            foreach (var c in _rehome)
            {
                Detach(c);
                Enlist(c);
            }
            _rehome.Clear();
            Join();
        }
    }

    private void PullStatic(Collider c)
    {
        var t = c.Transform;
        if (FindOwner(c) != null)
        {
            _rehome.Add(c); // moved under a body: it becomes part of it
            return;
        }
        var scale = t.LossyScale;
        if (scale != c.SyncedScale)
        {
            var shape = c.Shape!;
            c.ResizeShape(shape.OriginalShape, scale);
            shape.Translation = c.Center * scale;
            shape.Transformation = JMatrix.CreateFromQuaternion(c.ShapeAxes);
            c.SyncedScale = scale;
            _world.DynamicTree.Update(shape);
        }
        PullPose(c, t, c.StaticBody!);
        c.SyncedVersion = t.Version;
        MarkMoved(c);
    }

    private void PullBody(Rigidbody b)
    {
        var t = b.Transform;
        var jb = b.JBody!;
        if (t.Version != b.SyncedVersion)
        {
            // A script placed or turned it (or moved what it hangs under): it goes on from there.
            PullPose(b, t, jb);
            b.SyncedVersion = t.Version;
        }
        foreach (var c in b.Colliders)
        {
            var ct = c.Transform;
            if (ct.Version == c.SyncedVersion)
                continue;
            if (FindOwner(c) != b)
            {
                _rehome.Add(c);
                continue;
            }
            if (PlaceOnBody(b, c))
                b.MassDirty = true;
            c.SyncedVersion = ct.Version;
            MarkMoved(c);
        }
        if (b.MassDirty)
            UpdateMass(b);
    }

    /// <summary>Sets a body collider's shape to where the collider sits on the body; true if anything changed.</summary>
    private bool PlaceOnBody(Rigidbody b, Collider c)
    {
        var shape = c.Shape!;
        var ct = c.Transform;
        var scale = ct.LossyScale;
        var changed = false;
        if (scale != c.SyncedScale)
        {
            c.ResizeShape(shape.OriginalShape, scale);
            c.SyncedScale = scale;
            changed = true;
        }
        var (translation, rotation) = LocalPose(b, c);
        JMatrix m = JMatrix.CreateFromQuaternion(rotation);
        if (!Near(shape.Translation, translation) || !Near(shape.Transformation, m))
        {
            shape.Translation = translation;
            shape.Transformation = m;
            changed = true;
        }
        if (changed)
            _world.DynamicTree.Update(shape);
        return changed;
    }

    /// <summary>Where a collider's shape sits in its body's frame.</summary>
    private static (Vector3 Translation, Quaternion Rotation) LocalPose(Rigidbody b, Collider c)
    {
        var bt = b.Transform;
        var ct = c.Transform;
        var inverse = Quaternion.Inverse(bt.Rotation);
        var translation = Vector3.Transform(ct.TransformPoint(c.Center) - bt.Position, inverse);
        var rotation = Quaternion.Normalize(inverse * ct.Rotation * c.ShapeAxes);
        return (translation, rotation);
    }

    private static bool Near(JVector a, Vector3 b) =>
        MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Y - b.Y) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    private static bool Near(in JMatrix a, in JMatrix b) =>
        MathF.Abs(a.M11 - b.M11) < 1e-6f && MathF.Abs(a.M12 - b.M12) < 1e-6f && MathF.Abs(a.M13 - b.M13) < 1e-6f &&
        MathF.Abs(a.M21 - b.M21) < 1e-6f && MathF.Abs(a.M22 - b.M22) < 1e-6f && MathF.Abs(a.M23 - b.M23) < 1e-6f &&
        MathF.Abs(a.M31 - b.M31) < 1e-6f && MathF.Abs(a.M32 - b.M32) < 1e-6f && MathF.Abs(a.M33 - b.M33) < 1e-6f;

    private void UpdateMass(Rigidbody b)
    {
        b.MassDirty = false;
        var jb = b.JBody!;
        var sum = JSymmetricMatrix.Zero;
        var total = 0f;
        Collider? material = null;
        foreach (var c in b.Colliders)
        {
            if (c.IsTrigger)
                continue; // a sensor weighs nothing
            material ??= c;
            c.Shape!.CalculateMassInertia(out var inertia, out _, out var mass);
            sum = JSymmetricMatrix.Add(sum, inertia);
            total += mass;
        }
        var scaled = total > 1e-9f ? JSymmetricMatrix.Multiply(sum, b.Mass / total) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass);
        if (!(scaled.Determinant() > 1e-12f))
            scaled = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, b.Mass);
        jb.SetMassInertia(scaled, b.Mass, setAsInverse: false);
        jb.Friction = material?.Friction ?? Collider.DefaultFriction;
        jb.Restitution = material?.Bounciness ?? 0f;
    }

    // ----- the solver's results back into the scene -----

    private void PushPoses()
    {
        foreach (var b in _bodies)
        {
            if (b.IsKinematic)
                continue;
            var jb = b.JBody!;
            Vector3 p = jb.Position;
            Quaternion q = jb.Orientation;
            var start = b.StepStartPosition;
            if (!IsFinite(p) || !IsFinite(q))
            {
                // The step itself blew up (a force too large to hold): back to where the step began, at rest.
                Refuse(b, "a step that left it nowhere");
                jb.Position = p = start;
                jb.Orientation = q = b.StepStartRotation;
                jb.Velocity = JVector.Zero;
                jb.AngularVelocity = JVector.Zero;
            }
            var c = b.Constraints;
            if (c != RigidbodyConstraints.None)
            {
                // Frozen axes hold exactly, whatever the solver's rounding did.
                var held = new Vector3(
                    (c & RigidbodyConstraints.FreezePositionX) != 0 ? start.X : p.X,
                    (c & RigidbodyConstraints.FreezePositionY) != 0 ? start.Y : p.Y,
                    (c & RigidbodyConstraints.FreezePositionZ) != 0 ? start.Z : p.Z);
                if (held != p)
                {
                    p = held;
                    jb.Position = p;
                }
                if ((c & RigidbodyConstraints.FreezeRotation) == RigidbodyConstraints.FreezeRotation && q != b.StepStartRotation)
                {
                    q = b.StepStartRotation;
                    jb.Orientation = q;
                }
            }
            if (p == start && q == b.StepStartRotation)
                continue;
            var t = b.Transform;
            t.Position = p;
            t.Rotation = q;
            b.SyncedVersion = t.Version;
            foreach (var col in b.Colliders)
            {
                col.SyncedVersion = col.Transform.Version;
                MarkMoved(col);
            }
        }
    }

    // ----- triggers -----

    private void MarkMoved(Collider c)
    {
        if (c.Moved)
            return;
        c.Moved = true;
        _moved.Add(c);
    }

    private void UpdateOverlaps()
    {
        for (var i = 0; i < _moved.Count; i++)
        {
            var c = _moved[i];
            c.Moved = false;
            if (c.Shape != null)
                Requery(c);
        }
        _moved.Clear();
    }

    /// <summary>Finds what a collider that moved overlaps now, among the pairs a trigger is part of.</summary>
    private void Requery(Collider c)
    {
        var shape = c.Shape!;
        _candidates.Clear();
        var box = shape.WorldBoundingBox;
        _world.DynamicTree.Query(_candidates, box);
        _overlapping.Clear();
        foreach (var proxy in _candidates)
        {
            if (proxy is not ColliderShape other || other == shape || !other.IsLive)
                continue;
            var d = other.Collider;
            if (!c.IsTrigger && !d.IsTrigger)
                continue;
            if (other.RigidBody == shape.RigidBody)
                continue; // a body's own shapes never meet
            if (Overlap(shape, other))
                _overlapping.Add(d);
        }
        foreach (var d in _overlapping)
        {
            if (c.Overlaps.Contains(d))
                continue;
            c.Overlaps.Add(d);
            d.Overlaps.Add(c);
            _triggerEntries.Add(new TriggerEntry(shape, d.Shape!));
        }
        for (var k = c.Overlaps.Count - 1; k >= 0; k--)
        {
            var d = c.Overlaps[k];
            if (_overlapping.Contains(d))
                continue;
            c.Overlaps.RemoveAt(k);
            d.Overlaps.Remove(c);
        }
    }

    private static bool Overlap(ColliderShape a, ColliderShape b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        var qa = ba.Orientation;
        var qb = bb.Orientation;
        var pa = ba.Position;
        var pb = bb.Position;
        return NarrowPhase.Overlap(a, b, qa, qb, pa, pb);
    }

    private static void DropOverlaps(Collider c)
    {
        foreach (var d in c.Overlaps)
            d.Overlaps.Remove(c);
        c.Overlaps.Clear();
    }

    // ----- solid contacts -----

    /// <summary>Called by the narrow phase for each touching pair of solid shapes, during the step.</summary>
    private void RecordContact(ColliderShape a, ColliderShape b, in JVector pointA, in JVector pointB, in JVector normal)
    {
        var key = a.ShapeId < b.ShapeId ? (a.ShapeId, b.ShapeId) : (b.ShapeId, a.ShapeId);
        if (!_pairIndex.TryGetValue(key, out var index))
        {
            index = _pairs.Count;
            _pairIndex[key] = index;
            // The velocities before the solver acts on them: how fast they met.
            _pairs.Add(new PairContact { A = a, B = b, Key = key, VelocityA = a.RigidBody.Velocity, VelocityB = b.RigidBody.Velocity });
        }
        ref var pair = ref CollectionsMarshal.AsSpan(_pairs)[index];
        if (pair.Count == PairContact.MaxPoints)
            return;
        // The solver's normal pushes b along it and a against it: it points from a towards b.
        Vector3 n = normal;
        if (pair.A != a)
            n = -n;
        pair.Points[pair.Count++] = new ContactPoint(((Vector3)pointA + (Vector3)pointB) * 0.5f, n);
    }

    private void FindBegunContacts()
    {
        (_touchedBefore, _touching) = (_touching, _touchedBefore);
        _touching.Clear();
        for (var i = 0; i < _pairs.Count; i++)
        {
            var key = _pairs[i].Key;
            _touching.Add(key);
            if (!_touchedBefore.Contains(key))
                _contactEntries.Add(i);
        }
    }

    // ----- hooks -----

    private void Dispatch()
    {
        for (var i = 0; i < _triggerEntries.Count; i++)
        {
            var (a, b) = (_triggerEntries[i].A, _triggerEntries[i].B);
            if (a.IsLive && b.IsLive && a.Collider.IsTrigger)
                SendTrigger(a, b);
            if (a.IsLive && b.IsLive && b.Collider.IsTrigger)
                SendTrigger(b, a);
        }
        _triggerEntries.Clear();

        foreach (var index in _contactEntries)
        {
            var pair = _pairs[index];
            if (pair.A.IsLive && pair.B.IsLive)
                SendContact(pair, receiverIsA: true);
            if (pair.A.IsLive && pair.B.IsLive)
                SendContact(pair, receiverIsA: false);
        }
        _contactEntries.Clear();
    }

    private void SendTrigger(ColliderShape triggerShape, ColliderShape otherShape)
    {
        var trigger = triggerShape.Collider;
        var other = otherShape.Collider;
        if (HasListener(trigger.GameObject))
            CallScripts(trigger.GameObject, "trigger", s => s.OnTriggerEnter(other));
        // A sensor that is part of a body reports for the body too.
        var body = trigger.Owner;
        if (body != null && body.GameObject != trigger.GameObject && triggerShape.IsLive && otherShape.IsLive && HasListener(body.GameObject))
            CallScripts(body.GameObject, "trigger", s => s.OnTriggerEnter(other));
    }

    private void SendContact(in PairContact pair, bool receiverIsA)
    {
        var self = receiverIsA ? pair.A.Collider : pair.B.Collider;
        var other = receiverIsA ? pair.B.Collider : pair.A.Collider;
        if (!HasListener(self.ContactObject))
            return;
        // Each side's normals point away from the other side.
        var sign = receiverIsA ? -1f : 1f;
        var points = new ContactPoint[pair.Count];
        for (var i = 0; i < pair.Count; i++)
            points[i] = new ContactPoint(pair.Points[i].Point, pair.Points[i].Normal * sign);
        var relative = receiverIsA ? pair.VelocityA - pair.VelocityB : pair.VelocityB - pair.VelocityA;
        var collision = new Collision(other.ContactObject, other, points, relative);
        CallScripts(self.ContactObject, "collision", s => s.OnCollisionEnter(collision));
    }

    /// <summary>Has the object a script that would hear a hook now? (No need to build the hook's arguments otherwise.)</summary>
    private static bool HasListener(GameObject target)
    {
        if (target.IsDestroyed)
            return false;
        foreach (var c in target.Components)
        {
            if (c is Script s && s.Started && s.IsActiveAndEnabled)
                return true;
        }
        return false;
    }

    private void CallScripts(GameObject target, string hook, Action<Script> call)
    {
        if (target.IsDestroyed)
            return;
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Script s && s.Started && s.IsActiveAndEnabled)
                _scene.CallHook(s, hook, call);
        }
    }

    // ----- joining and leaving -----

    internal void Enlist(Collider c)
    {
        c.InWorld = this;
        if (_disposed || c.Shape != null || c.Joining)
            return;
        c.Joining = true;
        _joiningColliders.Add(c);
    }

    internal void Enlist(Rigidbody b)
    {
        b.InWorld = this;
        if (_disposed || b.JBody != null || b.Joining)
            return;
        b.Joining = true;
        _joiningBodies.Add(b);
    }

    /// <summary>Takes a collider out at once: no contact, trigger or ray reaches it any more.</summary>
    internal void Withdraw(Collider c)
    {
        if (c.Joining)
        {
            c.Joining = false;
            _joiningColliders.Remove(c);
        }
        Detach(c);
    }

    /// <summary>Takes a body out at once; its colliders that are still live join again, static or with an outer body.</summary>
    internal void Withdraw(Rigidbody b)
    {
        if (b.Joining)
        {
            b.Joining = false;
            _joiningBodies.Remove(b);
        }
        b.PendingForce = Vector3.Zero;
        b.ClearJoiningVelocity();
        var jb = b.JBody;
        if (jb == null)
            return;
        b.JBody = null;
        _bodies.Remove(b);
        var orphans = b.Colliders.ToArray();
        b.Colliders.Clear();
        foreach (var c in orphans)
        {
            DropOverlaps(c);
            c.Shape = null;
            c.Owner = null;
        }
        if (!_disposed)
            _world.Remove(jb);
        foreach (var c in orphans)
        {
            if (IsLive(c))
                Enlist(c);
        }
    }

    private void Detach(Collider c)
    {
        var shape = c.Shape;
        if (shape == null)
            return;
        if (c.StaticBody != null)
        {
            if (!_disposed)
                _world.Remove(c.StaticBody);
            _statics.Remove(c);
        }
        else if (c.Owner is { } b)
        {
            if (b.JBody != null && !_disposed)
                b.JBody.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            b.Colliders.Remove(c);
            b.MassDirty = true;
        }
        DropOverlaps(c);
        c.Shape = null;
        c.StaticBody = null;
        c.Owner = null;
    }

    private void Join()
    {
        for (var i = 0; i < _joiningBodies.Count; i++)
        {
            var b = _joiningBodies[i];
            b.Joining = false;
            if (b.JBody == null && IsLive(b))
                AddBody(b);
        }
        _joiningBodies.Clear();
        for (var i = 0; i < _joiningColliders.Count; i++)
        {
            var c = _joiningColliders[i];
            c.Joining = false;
            if (c.Shape == null && IsLive(c))
                AddCollider(c);
        }
        _joiningColliders.Clear();
    }

    private void AddBody(Rigidbody b)
    {
        var t = b.Transform;
        JoinFinite(b, t);
        var jb = _world.CreateRigidBody();
        jb.Tag = b;
        jb.Damping = (0f, 0f); // drag is ours, per second rather than per step
        jb.Position = t.Position;
        jb.Orientation = t.Rotation;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.AffectedByGravity = b.UseGravity;
        jb.AllowedMotion = Rigidbody.AllowedMotion(b.Constraints);
        b.JBody = jb;
        b.SyncedVersion = t.Version;
        if (!b.IsKinematic)
        {
            jb.Velocity = b.JoiningVelocity;
            jb.AngularVelocity = b.JoiningAngularVelocity;
        }
        b.ClearJoiningVelocity();
        _bodies.Add(b);
        // Its colliders: those below it with no nearer body, wherever they were until now.
        foreach (var c in b.GameObject.GetComponentsInChildren<Collider>())
        {
            if (!IsLive(c) || FindOwner(c) != b)
                continue;
            if (c.Shape != null)
                Detach(c);
            AttachToBody(c, b);
        }
        UpdateMass(b);
    }

    private void AddCollider(Collider c)
    {
        var owner = FindOwner(c);
        if (owner != null)
        {
            AttachToBody(c, owner);
            UpdateMass(owner);
            return;
        }
        var t = c.Transform;
        JoinFinite(c, t);
        var scale = t.LossyScale;
        var shape = new ColliderShape(c, c.CreateShape(scale), c.Center * scale, JMatrix.CreateFromQuaternion(c.ShapeAxes));
        var sb = _world.CreateRigidBody();
        sb.Tag = c;
        sb.AddShape(shape, MassInertiaUpdateMode.Preserve);
        sb.MotionType = MotionType.Static;
        sb.Position = t.Position;
        sb.Orientation = t.Rotation;
        sb.Friction = c.Friction;
        sb.Restitution = c.Bounciness;
        c.Shape = shape;
        c.StaticBody = sb;
        c.Owner = null;
        c.SyncedVersion = t.Version;
        c.SyncedScale = scale;
        _statics.Add(c);
        MarkMoved(c);
    }

    private void AttachToBody(Collider c, Rigidbody b)
    {
        var scale = c.Transform.LossyScale;
        var (translation, rotation) = LocalPose(b, c);
        var shape = new ColliderShape(c, c.CreateShape(scale), translation, JMatrix.CreateFromQuaternion(rotation));
        b.JBody!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        c.StaticBody = null;
        c.Owner = b;
        c.SyncedVersion = c.Transform.Version;
        c.SyncedScale = scale;
        b.Colliders.Add(c);
        b.MassDirty = true;
        MarkMoved(c);
    }

    /// <summary>The nearest body in the world on the collider's object or above it.</summary>
    private Rigidbody? FindOwner(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.JBody != null && rb.InWorld == this)
                return rb;
        }
        return null;
    }

    private bool IsLive(Component c)
    {
        if (c.IsDestroyed)
            return false;
        var o = c.GameObject;
        if (o.Scene != _scene || !o.ActiveInHierarchy || (c is Behaviour b && !b.Enabled))
            return false;
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            if (t.GameObject.IsDestroyPending)
                return false;
        }
        return true;
    }

    // ----- changes made through the components -----

    internal void ColliderChanged(Collider c, bool material)
    {
        if (c.Shape == null || _disposed)
            return;
        if (material)
        {
            if (c.StaticBody != null)
            {
                c.StaticBody.Friction = c.Friction;
                c.StaticBody.Restitution = c.Bounciness;
            }
            else if (c.Owner != null)
            {
                c.Owner.MassDirty = true;
            }
            return;
        }
        // A new size, centre or axis: the next sync reshapes it where it is, as a new scale would.
        c.SyncedScale = new Vector3(float.NaN);
        c.SyncedVersion = unchecked(c.Transform.Version - 1);
    }

    /// <summary>A switch between solid and trigger: the collider joins again as it is now, and what it touched begins anew.</summary>
    internal void ColliderKindChanged(Collider c)
    {
        if (c.Shape == null || _disposed)
            return;
        Detach(c);
        Enlist(c);
    }

    internal void BodyMassChanged(Rigidbody b) => b.MassDirty = true;

    internal void BodyKindChanged(Rigidbody b)
    {
        var jb = b.JBody;
        if (jb == null || _disposed)
            return;
        jb.MotionType = b.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        jb.Velocity = JVector.Zero;
        jb.AngularVelocity = JVector.Zero;
        b.MassDirty = true;
    }

    // ----- ray casts -----

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/>, triggers included, among the
    /// objects whose layer is in <paramref name="layerMask"/>. A ray that starts inside a collider hits it at distance 0.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.DefaultRaycastLayers)
    {
        hit = default;
        if (_disposed || !(maxDistance > 0f) || !IsFinite(ray.Origin) || !IsFinite(ray.Direction))
            return false;
        Sync();
        _rayMask = layerMask;
        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float distance;
        var found = float.IsPositiveInfinity(maxDistance)
            ? _world.DynamicTree.RayCast(origin, direction, _rayFilter, null, out proxy, out normal, out distance)
            : _world.DynamicTree.RayCast(origin, direction, maxDistance, _rayFilter, null, out proxy, out normal, out distance);
        if (!found || proxy is not ColliderShape shape)
            return false;
        hit = new RaycastHit(shape.Collider, ray.GetPoint(distance), normal, distance);
        return true;
    }

    // ----- numbers the solver must never see -----

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(Quaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    /// <summary>
    /// Hands a transform's pose to the solver's body. A pose that is not a number would poison the solver for good:
    /// it is refused, and the transform goes back to where the body is.
    /// </summary>
    private void PullPose(Component c, Transform t, RigidBody target)
    {
        if (IsFinite(t.Position) && IsFinite(t.Rotation))
        {
            target.Position = t.Position;
            target.Orientation = t.Rotation;
            return;
        }
        Refuse(c, "a position or rotation that is not a number");
        t.Position = target.Position;
        t.Rotation = target.Orientation;
    }

    /// <summary>Something joining with a pose that is not a number joins at the origin (or unturned) instead.</summary>
    private void JoinFinite(Component c, Transform t)
    {
        if (IsFinite(t.Position) && IsFinite(t.Rotation))
            return;
        Refuse(c, "a position or rotation that is not a number");
        t.Position = IsFinite(t.Position) ? t.Position : Vector3.Zero;
        t.Rotation = IsFinite(t.Rotation) ? t.Rotation : Quaternion.Identity;
    }

    /// <summary>Says once per object that the physics kept a value that is not a number out of the solver.</summary>
    private void Refuse(Component c, string what)
    {
        if (!_refused.Add(c))
            return;
        Log.Error($"physics: {c.GameObject.Name} was given {what}; it was kept out of the physics step, at its last good pose");
    }

    private bool RayAccepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && s.IsLive && (_rayMask & (1 << (s.Collider.GameObject.Layer & 31))) != 0;

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _statics.Clear();
        _bodies.Clear();
        _joiningBodies.Clear();
        _joiningColliders.Clear();
        _moved.Clear();
        _pairs.Clear();
        _triggerEntries.Clear();
        _contactEntries.Clear();
        if (!EngineWorldReuse.Keep(_world))
            _world.Dispose();
    }

    /// <summary>
    /// Until the returned scope is disposed, a physics world disposed on this thread leaves its engine world, emptied,
    /// to the next physics world made on this thread, instead of letting it go and making another. An engine world is
    /// about 350 KB of managed tables and more outside the managed heap; a tool that plays thousands of short scenes
    /// one after another on each thread (the stage solver) makes them once per thread this way. Scenes play the same
    /// on a kept world as on a new one. The game never opens such a scope.
    /// </summary>
    public static IDisposable ReuseEngineWorldsOnThisThread() => new EngineWorldReuse();

    /// <summary>The engine world kept on this thread for the next physics world, while a reuse scope is open.</summary>
    private sealed class EngineWorldReuse : IDisposable
    {
        [ThreadStatic] private static EngineWorldReuse? _open;

        private readonly EngineWorldReuse? _outer = _open;
        private JWorld? _spare;

        public EngineWorldReuse() => _open = this;

        public static JWorld? Take()
        {
            var scope = _open;
            var spare = scope?._spare;
            if (scope != null)
                scope._spare = null;
            return spare;
        }

        /// <summary>Keeps an engine world for the next physics world; false when no scope is open or one is kept already.</summary>
        public static bool Keep(JWorld world)
        {
            var scope = _open;
            if (scope == null || scope._spare != null || world.IsDisposed)
                return false;
            world.Clear();
            scope._spare = world;
            return true;
        }

        public void Dispose()
        {
            if (_open != this)
                return;
            _open = _outer;
            _spare?.Dispose();
            _spare = null;
        }
    }

    // ----- pieces -----

    private readonly record struct TriggerEntry(ColliderShape A, ColliderShape B);

    private struct PairContact
    {
        public const int MaxPoints = 4;
        public ColliderShape A;
        public ColliderShape B;
        public (ulong, ulong) Key;
        public Vector3 VelocityA;
        public Vector3 VelocityB;
        public int Count;
        public Points4 Points;
    }

    [InlineArray(PairContact.MaxPoints)]
    private struct Points4
    {
        private ContactPoint _first;
    }

    /// <summary>Keeps triggers and pairs without a free body out of the solver, and notes every solid contact.</summary>
    private sealed class Filters : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly PhysicsWorld _owner;

        public Filters(PhysicsWorld owner) => _owner = owner;

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
                return false;
            if (a.Collider.IsTrigger || b.Collider.IsTrigger)
                return false;
            return a.RigidBody.MotionType == MotionType.Dynamic || b.RigidBody.MotionType == MotionType.Dynamic;
        }

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (shapeA is ColliderShape a && shapeB is ColliderShape b)
                _owner.RecordContact(a, b, pointA, pointB, normal);
            return true;
        }
    }
}

/// <summary>The solver's shape for one collider: the collider's own shape, placed and turned within its body.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape shape, Vector3 translation, JMatrix transformation)
        : base(shape, (JVector)translation, transformation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }

    /// <summary>False once the collider has left the world (or joined again with a new shape).</summary>
    public bool IsLive => Collider.Shape == this;
}
