using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Movement;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>How the controller drives the body: ground probe, speed, slide, air control, and nothing while disabled.</summary>
public sealed class DriveTests : IDisposable
{
    private readonly MoveRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void On_the_ground_the_body_reaches_top_speed_quickly_and_slides_a_little_when_the_input_stops()
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(10);
        c.MoveDirection = Vector3.UnitX;
        int frames = 0;
        _rig.Step(30, () => frames += rb.Velocity.X < 0.95f * c.Speed ? 1 : 0);

        // 45 m/s² takes 6.5 m/s in 0.14 s (0.95 of it in 0.137 s), the floor's friction made up for.
        Assert.InRange(frames / 60f, 0.1f, 0.17f);
        Assert.InRange(rb.Velocity.X, 0.99f * c.Speed, 1.01f * c.Speed);
        Assert.Equal(0f, rb.Velocity.Z, 3);

        c.MoveDirection = Vector3.Zero;
        float from = c.Transform.Position.X;
        int stopping = 0;
        _rig.Step(60, () => stopping += rb.Velocity.X > 0.01f ? 1 : 0);

        // 24 m/s² of braking plus the floor's friction (0.6 · 9.81): between v²/2(24+5.9) and v²/2·24.
        float slide = c.Transform.Position.X - from;
        Assert.InRange(slide, 0.6f, 0.9f);
        Assert.InRange(stopping / 60f, 0.15f, 0.3f);
        Assert.Equal(0f, rb.Velocity.Length(), 2);
    }

    [Fact]
    public void A_longer_input_than_one_is_cut_to_one_and_the_vertical_part_is_ignored()
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(5);
        c.MoveDirection = new Vector3(3f, 5f, 4f);
        _rig.Step(40);
        var flat = new Vector3(rb.Velocity.X, 0f, rb.Velocity.Z);
        Assert.InRange(flat.Length(), 0.99f * c.Speed, 1.01f * c.Speed);
        Assert.Equal(0.6f, flat.X / flat.Length(), 3);
        Assert.True(c.IsGrounded);
    }

    [Fact]
    public void In_the_air_the_body_keeps_its_momentum_and_steers_with_less_control()
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(5);
        c.MoveDirection = Vector3.UnitX;
        _rig.Step(30);
        c.JumpRequest();
        c.JumpRelease();
        c.MoveDirection = Vector3.Zero;
        _rig.Step(2);
        Assert.False(c.IsGrounded);
        float launched = rb.Velocity.X;
        _rig.Step(10);
        float vx = rb.Velocity.X;
        Assert.True(launched > 0.9f * c.Speed, $"the jump keeps most of the run-up (vx {launched})");
        Assert.Equal(launched, vx, 3);

        // Full input backwards: 35 % of 45 m/s² for 0.2 s takes off 3.15 m/s.
        c.MoveDirection = -Vector3.UnitX;
        _rig.Step(12);
        Assert.False(c.IsGrounded);
        Assert.Equal(vx - (0.35f * 45f * 0.2f), rb.Velocity.X, 0.1f);
    }

    [Fact]
    public void The_ground_probe_ignores_the_bodys_own_colliders_and_triggers()
    {
        // Hovering 1 m up: gravity off, a foot collider of its own poking out below it, inside a trigger volume.
        HeldInputController c = MoveRig.Body<HeldInputController>(new Vector3(0f, 1f, 0f));
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        var foot = new GameObject("foot");
        foot.Transform.SetParent(c.Transform, false);
        foot.Transform.LocalPosition = new Vector3(0f, -1f, 0f);
        foot.AddComponent<SphereCollider>().Radius = 0.15f;
        MoveRig.StaticBox("zone", new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), trigger: true);
        PhysicsApi.QueriesHitTriggers = true;
        _rig.Step(3);
        Assert.False(c.IsGrounded);
        Assert.True(c.IsFalling);

        // The same body let down onto the floor stands on it.
        rb.UseGravity = true;
        _rig.Step(90);
        Assert.True(c.IsGrounded);
        Assert.False(c.IsFalling);
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(45f, true)]
    [InlineData(75f, false)]
    public void Ground_steeper_than_the_limit_is_no_ground(float slope, bool grounded)
    {
        // A slab high above the floor; the body drops onto its middle and stays on it or slides down its face.
        MoveRig.StaticBox("slope", new Vector3(20f, 10f, 0f), new Vector3(6f, 0.5f, 6f), Quat.Euler(0f, 0f, slope));
        HeldInputController c = MoveRig.Body<HeldInputController>(new Vector3(20f, 12.5f, 0f));
        int groundedFrames = 0;
        _rig.Step(60, () => groundedFrames += c.IsGrounded ? 1 : 0);
        Assert.True(c.Transform.Position.Y > 5f, "the body is still at the slab");
        Assert.Equal(grounded, groundedFrames > 10);
        Assert.Equal(grounded, c.IsGrounded);
    }

    [Fact]
    public void A_disabled_controller_exerts_nothing()
    {
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(5);
        c.MoveDirection = Vector3.UnitX;
        _rig.Step(30);
        Assert.True(rb.Velocity.X > 6f);

        // Switched off at speed: only the floor's friction (0.6 · 9.81 m/s²) slows the body, no braking,
        // no drive, no jump, no turn.
        c.Enabled = false;
        c.MoveDirection = Vector3.UnitZ;
        c.JumpRequest();
        c.JumpRelease();
        Quaternion heading = rb.Rotation;
        float v0 = rb.Velocity.X;
        _rig.Step(30);
        Assert.Equal(v0 - (0.6f * 9.81f * 0.5f), rb.Velocity.X, 0.25f);
        Assert.Equal(0f, rb.Velocity.Z, 3);
        Assert.True(c.Transform.Position.Y < MoveRig.HalfHeight + 0.01f, "no jump");
        Assert.True(Quat.Angle(heading, rb.Rotation) < 0.01f);

        // At rest and tilted: still nothing.
        rb.Velocity = Vector3.Zero;
        rb.Rotation = Quat.Euler(0f, 0f, 20f);
        _rig.Step(30);
        Assert.Equal(20f, Quat.Angle(Quaternion.Identity, rb.Rotation), 0.1f);
        Assert.True(rb.Velocity.Length() < 0.3f);

        // Back on: it drives again.
        c.Enabled = true;
        c.MoveDirection = Vector3.UnitZ;
        _rig.Step(30);
        Assert.True(rb.Velocity.Z > 6f);
    }
}
