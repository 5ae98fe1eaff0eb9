using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>A shape of an object that takes part in physics: a solid, or a trigger volume when <see cref="IsTrigger"/> is set.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>Scene data: a trigger reports entries instead of pushing back.</summary>
    public bool IsTrigger;

    /// <summary>Scene data: the shape's centre in the object's own space.</summary>
    public Vector3 Center;
}
