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
        return new SphereShape(ScaledRadius(scale));
    }

    internal override bool Refits => true;

    /// <summary>A sphere's radius is all there is to it, so a kept one is resized rather than built again.</summary>
    internal override bool TryRefit(ColliderShape kept, Vector3 scale)
    {
        if (kept.OriginalShape is not SphereShape sphere)
        {
            return false;
        }

        sphere.Radius = ScaledRadius(scale);
        kept.Refitted(scale);
        return true;
    }

    private float ScaledRadius(Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        return Clamped(MathF.Abs(_radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), "radius");
    }
}
