using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Movement;

/// <summary>The turn toward the direction of travel, about the vertical axis only, and the righting of a knocked-over body.</summary>
public sealed class TurnTests : IDisposable
{
    private readonly MoveRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static float Tilt(Transform t) => MathF.Acos(Math.Clamp(Vector3.Dot(t.Up, Vector3.UnitY), -1f, 1f)) * Mathf.Rad2Deg;

    [Theory]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, -90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(1f, 1f, 45f)]
    public void The_body_turns_to_face_its_input_about_the_vertical_axis(float x, float z, float yaw)
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        _rig.Step(5);
        c.MoveDirection = Vector3.Normalize(new Vector3(x, 0f, z));
        float worstTilt = 0f;
        _rig.Step(30, () => worstTilt = MathF.Max(worstTilt, Tilt(c.Transform)));
        Assert.True(worstTilt < 0.1f, $"tilted by {worstTilt}°");
        Assert.True(Quat.Angle(Quat.Euler(0f, yaw, 0f), c.Transform.Rotation) < 0.5f, $"facing {c.Transform.Forward}");
    }

    [Fact]
    public void A_knocked_over_body_is_righted_once_its_rotation_is_frozen_again()
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;

        // Knocked over: rotation unfrozen, lying on its side, heading 30°.
        rb.FreezeRotation = false;
        rb.Position = new Vector3(0f, 0.5f, 0f);
        rb.Rotation = Quat.Euler(0f, 30f, 90f);
        _rig.Step(30);
        Assert.True(Tilt(c.Transform) > 80f, "a tumbling body is left to lie");

        // Frozen again (as after three seconds of tilt): up within a fifth of a second, without being thrown.
        rb.FreezeRotation = true;
        float highest = 0f;
        int frames = _rig.Run.StepUntil(() =>
        {
            highest = MathF.Max(highest, c.Transform.Position.Y);
            return Tilt(c.Transform) < 0.1f;
        }, 60, "upright");
        Assert.InRange(frames / 60f, 0.05f, 0.2f);
        _rig.Step(30, () => highest = MathF.Max(highest, c.Transform.Position.Y));
        Assert.True(highest < MoveRig.HalfHeight + 0.05f, $"rose to {highest}");
        Assert.Equal(MoveRig.HalfHeight, c.Transform.Position.Y, 0.03f);
        Assert.True(Tilt(c.Transform) < 0.1f);
        Assert.True(Quat.Angle(Quat.Euler(0f, 30f, 0f), c.Transform.Rotation) < 0.5f, "it keeps the heading it had");
        Assert.True(rb.Velocity.Length() < 0.1f);
    }

    [Fact]
    public void A_body_knocked_face_down_is_righted_too()
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        rb.Position = new Vector3(0f, 0.5f, 0f);
        rb.Rotation = Quat.Euler(90f, 0f, 0f);
        _rig.Step(30);
        Assert.True(Tilt(c.Transform) < 0.1f);
        Assert.Equal(MoveRig.HalfHeight, c.Transform.Position.Y, 0.03f);
    }

    /// <summary>Free rotation, a starting tilt (degrees) and tipping spin (rad/s) → whether the body is up again a second later.</summary>
    [Theory]
    [InlineData(30f, 0f, true)]     // a stagger: swayed back
    [InlineData(50f, 1f, true)]
    [InlineData(70f, 0f, false)]    // past catching: it falls, and waits for its rotation to lock
    [InlineData(25f, 6f, false)]    // a hard knock: sent over however upright it still is
    public void A_free_body_sways_back_from_a_stagger_but_not_from_a_fall(float tilt, float spin, bool upAgain)
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(5);
        rb.FreezeRotation = false;
        rb.Rotation = Quat.Euler(0f, 0f, tilt);
        rb.AngularVelocity = new Vector3(0f, 0f, spin);
        _rig.Step(60);

        Assert.True(upAgain == Tilt(c.Transform) < 5f, $"tilted {Tilt(c.Transform):0}° after a second");
        Assert.False(rb.FreezeRotation);
    }
}
