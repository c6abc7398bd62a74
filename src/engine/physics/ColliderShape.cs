using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>A collider's primitive placed in its body's frame; carries the collider so filters and queries find it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
    }

    public Collider Collider { get; }
}
