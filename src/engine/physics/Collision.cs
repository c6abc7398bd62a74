using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>What a component is told when a contact begins; the physics layer fills it after the step.</summary>
public sealed class Collision
{
    /// <summary>The other object's collider in this contact.</summary>
    public Collider Collider { get; internal set; } = null!;

    /// <summary>The other object.</summary>
    public GameObject GameObject => Collider.GameObject;

    /// <summary>The other body's velocity minus this one's when the contact began (world, m/s).</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Total impulse that resolved the contact in its first step (world, N·s).</summary>
    public Vector3 Impulse { get; internal set; }
}
