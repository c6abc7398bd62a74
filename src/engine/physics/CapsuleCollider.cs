using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>A capsule collider: <see cref="AxialCollider.Height"/> is the full height including both caps, never less than two radii.</summary>
public sealed class CapsuleCollider : AxialCollider
{
    private protected override RigidBodyShape CreateShape(float radius, float height) =>
        new CapsuleShape(radius, MathF.Max(0f, height - (2f * radius)));
}
