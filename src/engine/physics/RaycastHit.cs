using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>A query hit in world space: the point on the hit surface, its normal (pointing back toward the query), the distance along the query direction (metres) and what was hit.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The rigid body of the hit collider, or null for static geometry.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The hit rigid body's transform, or the hit collider's own for static geometry.</summary>
    public Transform Transform => Rigidbody != null ? Rigidbody.Transform : Collider.Transform;
}
