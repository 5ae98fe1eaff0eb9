using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>A 2D area of a UI or flat object; trigger areas report when another area enters them.</summary>
public abstract class Collider2D : Behaviour
{
    /// <summary>Scene data: a trigger reports entries.</summary>
    public bool IsTrigger;

    /// <summary>Scene data: the area's offset in the object's own space.</summary>
    public Vector2 Offset;
}
