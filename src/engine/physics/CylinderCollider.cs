using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>A cylinder collider (flat ends) of full <see cref="AxialCollider.Height"/> along one local axis.</summary>
public sealed class CylinderCollider : AxialCollider
{
    private protected override RigidBodyShape CreateShape(float radius, float height) =>
        new CylinderShape(Clamped(height, "height"), radius);
}
