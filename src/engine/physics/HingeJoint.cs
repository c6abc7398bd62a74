using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// A hinge (a knee, an ankle): the bodies share the anchor and turn only about <see cref="Joint.Axis"/>, from
/// <see cref="MinAngle"/> to <see cref="MaxAngle"/> degrees away from the rest pose. A positive angle turns this
/// body about the axis as a positive turn does (about +x: its up axis toward its forward axis).
/// </summary>
public sealed class HingeJoint : Joint
{
    public float MinAngle { get; set; } = -90f;

    public float MaxAngle { get; set; } = 90f;

    /// <summary>How far the hinge is turned from its rest pose now, degrees (0 while not made).</summary>
    public float Angle => _hinge is { IsValid: true } hinge ? (float)hinge.Angle.Degree : 0f;

    private HingeAngle? _hinge;

    private protected override void Create(World world, RigidBody other, RigidBody self, Vector3 anchor, Vector3 axis, Span<Constraint?> parts)
    {
        BallSocket socket = world.CreateConstraint<BallSocket>(other, self);
        socket.Initialize(anchor);
        parts[0] = socket;
        float min = float.IsFinite(MinAngle) ? Math.Clamp(MinAngle, -180f, 180f) : -180f;
        float max = float.IsFinite(MaxAngle) ? Math.Clamp(MaxAngle, -180f, 180f) : 180f;
        HingeAngle hinge = world.CreateConstraint<HingeAngle>(other, self);
        hinge.Initialize(axis, min < max ? AngularLimit.FromDegree(min, max) : AngularLimit.FromDegree(min, min));
        parts[1] = hinge;
        _hinge = hinge;
    }
}
