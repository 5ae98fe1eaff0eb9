using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>
/// A point where two solids touch, with the normal pointing away from the other object: a body that runs into
/// a wall gets the normal of the wall's face it hit, and the wall gets the opposite one.
/// </summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal);

/// <summary>What a collision-entry hook receives: the other object and the contact points.</summary>
public sealed class Collision
{
    public Collision(GameObject gameObject, Collider? collider, IReadOnlyList<ContactPoint> contacts, Vector3 relativeVelocity)
    {
        GameObject = gameObject;
        Collider = collider;
        Contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other side: the object with its body, or the collider's own object for a static collider.</summary>
    public GameObject GameObject { get; }

    /// <summary>The other side's collider that was touched.</summary>
    public Collider? Collider { get; }

    public Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];

    /// <summary>The receiver's velocity minus the other side's, as they met (before the contact pushed them apart).</summary>
    public Vector3 RelativeVelocity { get; }

    public Transform Transform => GameObject.Transform;
}
