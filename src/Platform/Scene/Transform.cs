using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// Where an object is: local position, rotation and scale relative to its parent, and the
/// parent and children that make up the hierarchy. World values are worked out from the chain of parents.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject gameObject)
    {
        GameObject = gameObject;
    }

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public ListView<Transform> Children => new(_children);
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped whenever this transform or one above it moves; renderers and physics cache against it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    public Vector3 LocalEulerAngles
    {
        get => Platform.Rotation.ToEuler(_localRotation);
        set => LocalRotation = Platform.Rotation.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Platform.Rotation.ToEuler(Rotation);
        set => Rotation = Platform.Rotation.Euler(value);
    }

    /// <summary>The scale in the world, ignoring any shear from rotated parents.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>A point in this transform's space, in the world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    /// <summary>A world point, in this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    /// <summary>A direction in this transform's space, in the world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Moves this object under <paramref name="parent"/> (null: the top level of the scene).
    /// With <paramref name="worldPositionStays"/> the object keeps where it is in the world;
    /// without, it keeps its local values and moves with the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"cannot make {GameObject.Name} a child of its own descendant {parent!.GameObject.Name}");
        }
        var wasActive = GameObject.ActiveInHierarchy;
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;

        if (Parent != null)
            Parent._children.Remove(this);
        else
            GameObject.Scene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent != null)
            parent._children.Add(this);
        else
            GameObject.Scene?.AddRoot(GameObject);

        if (worldPositionStays)
        {
            Position = position;
            Rotation = rotation;
            if (parent != null)
            {
                var ps = parent.LossyScale;
                _localScale = new Vector3(
                    ps.X == 0 ? 0 : scale.X / ps.X,
                    ps.Y == 0 ? 0 : scale.Y / ps.Y,
                    ps.Z == 0 ? 0 : scale.Z / ps.Z);
            }
            else
            {
                _localScale = scale;
            }
        }
        Touch();
        GameObject.AfterHierarchyChange(wasActive);
    }

    /// <summary>A child by name, or by a path of names ("Body/Net"); null when there is none.</summary>
    public Transform? Find(string name)
    {
        // Walked part by part without splitting the path: animations look their targets up every frame.
        Transform? t = this;
        var rest = name.AsSpan();
        while (true)
        {
            var slash = rest.IndexOf('/');
            t = t.FindDirect(slash < 0 ? rest : rest[..slash]);
            if (t == null || slash < 0)
                return t;
            rest = rest[(slash + 1)..];
        }
    }

    private Transform? FindDirect(ReadOnlySpan<char> name)
    {
        foreach (var child in _children)
        {
            if (name.SequenceEqual(child.GameObject.Name))
                return child;
        }
        return null;
    }

    /// <summary>Is this transform <paramref name="other"/> or one of its descendants?</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.Parent)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    internal void DetachFromParentForDestroy()
    {
        Parent?._children.Remove(this);
        Parent = null;
    }

    private void Touch()
    {
        Version++;
        foreach (var child in _children)
            child.Touch();
    }

    public override string ToString() => $"Transform({GameObject.Name})";
}
