using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>A sphere collider; the largest axis of the object's scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in local units, before scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        Vector3 s = Vector3.Abs(scale);
        return new SphereShape(Clamped(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), "radius"));
    }
}
