using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// What a component is told when a contact with another collider begins, after the physics step that solved
/// it. Everything is in world space and describes the other side as seen from the receiving object. The
/// physics layer reuses these objects in later steps: read what you need during the call and keep copies.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[4];
    private int _contactCount;

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; } = null!;

    /// <summary>The other object: the other collider's rigid body's object, or the collider's own object when it is static.</summary>
    public GameObject GameObject { get; private set; } = null!;

    /// <summary>Transform of <see cref="GameObject"/>.</summary>
    public Transform Transform => GameObject.Transform;

    /// <summary>The other collider's rigid body, or null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    /// <summary>The other body's velocity minus this body's when the contact began (m/s); static geometry counts as 0, moved statics with the velocity that carries them.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    /// <summary>Total impulse (N·s) that resolved the contact in the step it began, as received by this body: along the first contact's normal.</summary>
    public Vector3 Impulse { get; private set; }

    /// <summary>Number of contact points (1 to 4).</summary>
    public int ContactCount => _contactCount;

    /// <summary>The contact points; the first one's normal points from the other body toward this one.</summary>
    public ReadOnlySpan<ContactPoint> Contacts => _contacts.AsSpan(0, _contactCount);

    /// <summary>Contact point i, 0 ≤ i &lt; <see cref="ContactCount"/>.</summary>
    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)_contactCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"The collision has {_contactCount} contact points.");
        }

        return _contacts[index];
    }

    /// <summary>Fills this event for one side of a contact; normals are flipped when this is the first body.</summary>
    internal void Fill(Collider other, Vector3 relativeVelocity, Vector3 impulse, ReadOnlySpan<ContactPoint> points, bool flip)
    {
        Collider = other;
        Rigidbody = other.AttachedRigidbody;
        GameObject = Rigidbody != null ? Rigidbody.GameObject : other.GameObject;
        RelativeVelocity = relativeVelocity;
        Impulse = impulse;
        _contactCount = Math.Min(points.Length, _contacts.Length);
        for (int i = 0; i < _contactCount; i++)
        {
            ContactPoint p = points[i];
            _contacts[i] = flip ? p with { Normal = -p.Normal } : p;
        }
    }

    /// <summary>Lets go of the bodies once the event was delivered, so a pooled event keeps no scene alive.</summary>
    internal void Release()
    {
        Collider = null!;
        Rigidbody = null;
        GameObject = null!;
    }
}
