using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>A round collider that lies along one local axis (capsule, cylinder): radius, full height, axis.</summary>
public abstract class AxialCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private int _direction = 1;

    /// <summary>Radius, local units before scale.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Full height along the axis, local units before scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the shape lies along: 0 x, 1 y (default), 2 z.</summary>
    public int Direction
    {
        get => _direction;
        set
        {
            _direction = Math.Clamp(value, 0, 2);
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = AxisShape.Rotation(_direction);
        (float along, float across) = AxisShape.Scale(_direction, scale);
        float r = Clamped(MathF.Abs(_radius) * across, "radius");
        float h = float.IsFinite(_height) ? MathF.Abs(_height) * along : 0f;
        return CreateShape(r, h);
    }

    /// <summary>The Jitter shape for a scaled radius and full height (the height not yet clamped).</summary>
    private protected abstract RigidBodyShape CreateShape(float radius, float height);
}
