using System.Numerics;

namespace ReefBounce.Platform;

/// <summary>A point where two solids touch, with the normal pointing away from the other object.</summary>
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

    public GameObject GameObject { get; }
    public Collider? Collider { get; }
    public IReadOnlyList<ContactPoint> Contacts { get; }
    public int ContactCount => Contacts.Count;
    public ContactPoint GetContact(int index) => Contacts[index];
    public Vector3 RelativeVelocity { get; }
    public Transform Transform => GameObject.Transform;
}
