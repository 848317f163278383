using System;
using Engine.Core;

namespace Engine.Physics;

/// <summary>
/// What <see cref="ICollisionEnterHandler.OnCollisionEnter"/> receives: the other collider and where the two
/// touch. The world reuses one instance for every call, so copy what you keep.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] contacts = new ContactPoint[4];
    private Collider? _collider;

    internal Collision() { }

    /// <summary>The other collider.</summary>
    public Collider collider => _collider!;

    /// <summary>The other collider's rigidbody; null when it is static.</summary>
    public Rigidbody? rigidbody { get; private set; }

    /// <summary>The other rigidbody's transform, or the other collider's when it has none.</summary>
    public Transform transform => rigidbody != null ? rigidbody.transform : collider.transform;

    /// <summary>The object of <see cref="transform"/>: the other body's, or the other collider's.</summary>
    public GameObject gameObject => transform.gameObject;

    /// <summary>Velocity of the other body relative to this one just before they met.</summary>
    public Vector3 relativeVelocity { get; private set; }

    /// <summary>Contact points, up to four.</summary>
    public int contactCount { get; private set; }

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"the collision has {contactCount} contacts");
        return contacts[index];
    }

    internal void Begin(Collider other, Vector3 relativeVelocity)
    {
        _collider = other;
        rigidbody = other.owner;
        this.relativeVelocity = relativeVelocity;
        contactCount = 0;
    }

    internal void AddContact(in ContactPoint contact)
    {
        if (contactCount < contacts.Length) contacts[contactCount++] = contact;
    }
}
