using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// A ball-and-socket joint (a hip, a shoulder): the bodies share the anchor and turn freely about it, except
/// that <see cref="Joint.Axis"/> may tilt at most <see cref="SwingLimit"/> degrees away from its rest direction
/// and twist about itself only between <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees.
/// </summary>
public sealed class BallSocketJoint : Joint
{
    /// <summary>Largest tilt of the axis from its rest direction, degrees (180 or more: no limit).</summary>
    public float SwingLimit { get; set; } = 45f;

    /// <summary>Twist about the axis, degrees from the rest pose (a range of 360 or more: no limit).</summary>
    public float TwistMin { get; set; } = -20f;

    public float TwistMax { get; set; } = 20f;

    private protected override void Create(World world, RigidBody other, RigidBody self, Vector3 anchor, Vector3 axis, Span<Constraint?> parts)
    {
        BallSocket socket = world.CreateConstraint<BallSocket>(other, self);
        socket.Initialize(anchor);
        parts[0] = socket;
        float swing = float.IsFinite(SwingLimit) ? SwingLimit : 180f;
        if (swing < 180f)
        {
            ConeLimit cone = world.CreateConstraint<ConeLimit>(other, self);
            cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(swing, 0.5f, 179f)));
            parts[1] = cone;
        }

        float min = float.IsFinite(TwistMin) ? TwistMin : -180f;
        float max = float.IsFinite(TwistMax) ? TwistMax : 180f;
        if (max - min < 360f)
        {
            TwistAngle twist = world.CreateConstraint<TwistAngle>(other, self);
            twist.Initialize(axis, axis, AngularLimit.FromDegree(Math.Clamp(min, -180f, 180f), Math.Clamp(max, -180f, 180f)));
            parts[2] = twist;
        }
    }
}
