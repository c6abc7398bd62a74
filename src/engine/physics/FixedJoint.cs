using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Bumblefest.Engine.Physics;

/// <summary>Holds the two bodies in their rest pose against each other: the anchor shared, no turning.</summary>
public sealed class FixedJoint : Joint
{
    private protected override void Create(World world, RigidBody other, RigidBody self, Vector3 anchor, Vector3 axis, Span<Constraint?> parts)
    {
        BallSocket socket = world.CreateConstraint<BallSocket>(other, self);
        socket.Initialize(anchor);
        parts[0] = socket;
        FixedAngle angle = world.CreateConstraint<FixedAngle>(other, self);
        angle.Initialize();
        parts[1] = angle;
    }
}
