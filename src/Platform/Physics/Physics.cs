using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>A half line: where it starts and the unit direction it goes in.</summary>
public readonly record struct Ray
{
    /// <summary>A ray from <paramref name="origin"/> along <paramref name="direction"/>, which is normalised (a zero direction becomes +z).</summary>
    public Ray(Vector3 origin, Vector3 direction)
    {
        Origin = origin;
        Direction = direction.LengthSquared() > 1e-20f ? Vector3.Normalize(direction) : Rotation.Forward;
    }

    public Vector3 Origin { get; }

    /// <summary>Always of length 1.</summary>
    public Vector3 Direction { get; }

    /// <summary>The point <paramref name="distance"/> along the ray.</summary>
    public Vector3 GetPoint(float distance) => Origin + Direction * distance;
}

/// <summary>Where a ray met a collider.</summary>
public readonly struct RaycastHit
{
    public RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        Collider = collider;
        Point = point;
        Normal = normal;
        Distance = distance;
    }

    /// <summary>The collider hit (null only in the empty value a missed cast leaves).</summary>
    public Collider Collider { get; }

    /// <summary>The point on the collider's surface, in world space.</summary>
    public Vector3 Point { get; }

    /// <summary>The surface's outward normal there; zero when the ray started inside the collider.</summary>
    public Vector3 Normal { get; }

    /// <summary>How far along the ray the point is.</summary>
    public float Distance { get; }

    /// <summary>The transform of the body the collider is part of, or else of the collider's own object.</summary>
    public Transform Transform => (Collider.AttachedRigidbody?.GameObject ?? Collider.GameObject).Transform;

    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;
}

/// <summary>Queries on the 3D physics of the current scene.</summary>
public static class Physics
{
    /// <summary>Every layer but <see cref="GameObject.IgnoreRaycastLayer"/>.</summary>
    public const int DefaultRaycastLayers = ~(1 << GameObject.IgnoreRaycastLayer);

    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    /// <summary>
    /// Casts a ray against every live collider of the current scene, static or part of a body, triggers included,
    /// on the layers in <paramref name="layerMask"/> (a bit per layer). On a hit, <paramref name="hit"/> is the nearest
    /// one within <paramref name="maxDistance"/>. Objects that scripts moved since the last physics step are cast
    /// against where they are now.
    /// </summary>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        var world = PhysicsWorld.Of(World.CurrentScene);
        if (world == null)
        {
            hit = default;
            return false;
        }
        return world.Raycast(ray, out hit, maxDistance, layerMask);
    }

    /// <inheritdoc cref="Raycast(Ray, out RaycastHit, float, int)"/>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
}
