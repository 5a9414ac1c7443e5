using System.Numerics;

namespace Duskwater.Engine;

/// <summary>
/// What a collision hook receives: the other collider, its object and rigid body, the contact
/// points seen from the receiver, and velocities measured just before the step that reported it.
/// A new instance is made for every hook call; it may be kept.
/// </summary>
public sealed partial class Collision
{
    private static readonly ContactPoint[] _noContacts = [];

    public Collision(Collider collider) => Collider = collider;

    internal Collision(Collider collider, ContactPoint[] contacts, Vector3 otherVelocity, Vector3 relativeVelocity)
    {
        Collider = collider;
        Contacts = contacts;
        OtherVelocity = otherVelocity;
        RelativeVelocity = relativeVelocity;
    }

    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other side's rigid body, or null when it is a static collider.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Contact points; empty in exit hooks and while the touching bodies sleep.</summary>
    public IReadOnlyList<ContactPoint> Contacts { get; } = _noContacts;

    public int ContactCount => Contacts.Count;

    /// <summary>The other body's velocity before the step (zero for a static collider).</summary>
    public Vector3 OtherVelocity { get; }

    /// <summary>The other side's velocity minus this side's, before the step.</summary>
    public Vector3 RelativeVelocity { get; }

    public ContactPoint GetContact(int index) => Contacts[index];
}
