using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>A box collider: full edge lengths in the object's local units, centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full edge lengths along the local x, y and z axes (local units, before scale).</summary>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Mathf.IsFinite(value))
            {
                Debug.LogWarning($"Ignored a non-finite box size {value} on '{PhysicsNames.Of(this)}'.");
                return;
            }

            _size = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation)
    {
        axisRotation = Quaternion.Identity;
        Vector3 s = Vector3.Abs(_size * scale);
        return new BoxShape(Clamped(s.X, "size x"), Clamped(s.Y, "size y"), Clamped(s.Z, "size z"));
    }
}
