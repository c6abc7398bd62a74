using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>A cylinder collider (flat ends) of full <see cref="Height"/> along one local axis.</summary>
public sealed class CylinderCollider : Collider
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

    /// <summary>Full height, local units before scale.</summary>
    public float Height
    {
        get => _height;
        set
        {
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The local axis the cylinder lies along: 0 x, 1 y (default), 2 z.</summary>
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
        float h = Clamped(float.IsFinite(_height) ? MathF.Abs(_height) * along : 0f, "height");
        return new CylinderShape(h, r);
    }
}
