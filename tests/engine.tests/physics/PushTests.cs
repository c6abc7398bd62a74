/*
 * Pins down how pushes and torques change a rigid body's linear and angular velocity, when the
 * change appears, and how limits, sleep and frozen rotation affect it. The tests share a pattern:
 * build a body through PhysicsRig, step the world, push, then compare velocities or positions with
 * numbers worked by hand. Gravity is static state shared with the engine, so the constructor
 * zeroes it and tests that need weight set it again before adding their bodies. The order of
 * pushes and steps matters, because impulses are read straight after the call while forces are
 * read after the next step.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>The four push kinds, at the centre and at a point, against hand-worked velocity changes (unit cube, 2 kg, no gravity, no drag).</summary>
public sealed class PushTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    /// <summary>
    /// The field initialiser has already built the rig when this body runs, so the zero written
    /// here is the gravity a test starts with.
    /// </summary>
    public PushTests() => PhysicsApi.Gravity = Vector3.Zero;

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Compares by distance, so a single tolerance bounds the error of the three axes together.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Force divides by mass and is spread over the step, 4 / 2 / 60 = 0.033; Acceleration leaves
    /// mass out, 4 / 60 = 0.067; Impulse gives 4 / 2 = 2; VelocityChange gives 4 whatever the mass.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Modes => new()
    {
        // mode, Δv right after the call, Δv after the next step, for a push of 4 along x on 2 kg with dt = 1/60.
        { ForceMode.Force, 0f, 4f * PhysicsRig.Dt / 2f },
        { ForceMode.Acceleration, 0f, 4f * PhysicsRig.Dt },
        { ForceMode.Impulse, 2f, 2f },
        { ForceMode.VelocityChange, 4f, 4f },
    };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Push_at_the_centre_changes_velocity_by_its_kind_and_a_continuous_push_lasts_one_step(ForceMode mode, float atOnce, float afterStep)
    {
        Rigidbody rb = PhysicsRig.Cube("cube", Vector3.Zero, mass: 2f);
        _rig.Step();
        rb.AddForce(new Vector3(4, 0, 0), mode);
        Near(new Vector3(atOnce, 0, 0), rb.Velocity);
        _rig.Step();
        Near(new Vector3(afterStep, 0, 0), rb.Velocity);
        // Five more steps without a new push: a force left in place after its step would raise
        // 0.033 to 0.2 here.
        _rig.Step(5);
        Near(new Vector3(afterStep, 0, 0), rb.Velocity);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
    }

    [Fact]
    public void A_force_added_every_step_for_one_second_gives_the_full_impulse()
    {
        // Sixty steps of 2 / 2 / 60 add up to 1. No mode is passed, so this also fixes the default
        // as Force; Acceleration would end at 2. The wider tolerance allows for sixty rounded
        // additions.
        Rigidbody rb = PhysicsRig.Cube("cube", Vector3.Zero, mass: 2f);
        _rig.Step();
        for (int i = 0; i < 60; i++)
        {
            rb.AddForce(new Vector3(2, 0, 0));
            _rig.Step();
        }

        Near(new Vector3(1, 0, 0), rb.Velocity, 1e-3f);
    }

    /// <summary>
    /// For Impulse, 6 / 2 = 3 and the spin is 3 × 3 = 9. VelocityChange takes both parts unscaled:
    /// the velocity is 6 and the spin is the bare lever product, 0.5 × 6 = 3.
    /// </summary>
    public static TheoryData<ForceMode, Vector3, Vector3> AtPoint => new()
    {
        // Push (0, 6, 0) at the centre of mass + (0.5, 0, 0) on a 2 kg unit cube: inertia m/6 = 1/3, so the
        // inverse inertia is 3 and (r × F) = (0, 0, 3). Values after one step.
        { ForceMode.Impulse, new Vector3(0, 3, 0), new Vector3(0, 0, 9) },
        { ForceMode.Force, new Vector3(0, 3 * PhysicsRig.Dt, 0), new Vector3(0, 0, 9 * PhysicsRig.Dt) },
        { ForceMode.VelocityChange, new Vector3(0, 6, 0), new Vector3(0, 0, 3) },
        { ForceMode.Acceleration, new Vector3(0, 6 * PhysicsRig.Dt, 0), new Vector3(0, 0, 3 * PhysicsRig.Dt) },
    };

    [Theory]
    [MemberData(nameof(AtPoint))]
    public void Push_at_a_point_also_turns_the_body_by_lever_cross_push(ForceMode mode, Vector3 velocity, Vector3 spin)
    {
        Rigidbody rb = PhysicsRig.Cube("cube", new Vector3(1, 2, 3), mass: 2f);
        // The largest expected spin is 9 rad/s, and a limit below that would clip the result.
        rb.MaxAngularVelocity = 100f;
        _rig.Step();
        // The lever is measured from the centre of mass, so the cube's place at (1, 2, 3) must not
        // enter the result.
        rb.AddForceAtPosition(new Vector3(0, 6, 0), rb.WorldCenterOfMass + new Vector3(0.5f, 0, 0), mode);
        _rig.Step();
        Near(velocity, rb.Velocity);
        Near(spin, rb.AngularVelocity, 2e-3f);

        // The pushed point now moves with v + ω × r.
        Vector3 r = new(0.5f, 0, 0);
        // In the Impulse case ω × r is (0, 9 × 0.5, 0), so the point moves at 3 + 4.5 = 7.5 along
        // y.
        Near(rb.Velocity + Vector3.Cross(rb.AngularVelocity, r), rb.GetPointVelocity(rb.WorldCenterOfMass + r));
    }

    [Fact]
    public void Changing_the_mass_of_a_resting_body_keeps_its_contact_and_scales_its_response()
    {
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        GameObject floor = PhysicsRig.Floor();
        ContactLog log = floor.AddComponent<ContactLog>();
        Rigidbody rb = PhysicsRig.Cube("cube", new Vector3(0, 0.5f, 0), mass: 2f);
        _rig.Step(30);
        rb.Mass = 8f;
        rb.GetComponent<Collider>()!.Friction = 0f;
        _rig.Step(30);
        // One hit after both runs means the floor contact lived through the mass change; a contact
        // dropped and made again would be expected to log another.
        Assert.Single(log.Hits);
        // Read before a step, so the contact solver has no part in it: 8 / 8 = 1, where the old
        // mass of 2 would give 4.
        rb.AddForce(new Vector3(8, 0, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.Velocity.X, 4);
        // The inertia must follow the mass: m/6 is now 8/6, so this torque gives 1 rad/s, against
        // 4 with the old inertia of 1/3.
        rb.AddTorque(new Vector3(0, 8f / 6f, 0), ForceMode.Impulse);
        Assert.Equal(1f, rb.AngularVelocity.Y, 3);
    }

    [Fact]
    public void Torque_of_each_kind_turns_by_the_inverse_inertia_or_directly()
    {
        Rigidbody rb = PhysicsRig.Cube("cube", Vector3.Zero, mass: 2f);
        rb.MaxAngularVelocity = 100f;
        _rig.Step();
        rb.AddTorque(new Vector3(0, 1, 0), ForceMode.Impulse);
        Near(new Vector3(0, 3, 0), rb.AngularVelocity);
        // Added directly to the 3 already there; scaled by the inverse inertia it would bring the
        // spin to 9 instead of 5.
        rb.AddTorque(new Vector3(0, 2, 0), ForceMode.VelocityChange);
        Near(new Vector3(0, 5, 0), rb.AngularVelocity);
    }

    [Fact]
    public void Spin_is_clamped_to_the_maximum_angular_speed()
    {
        Rigidbody rb = PhysicsRig.Cube("cube", Vector3.Zero);
        rb.MaxAngularVelocity = 7f;
        _rig.Step();
        // The vector has length 50 and is read back without a step, so the clamp has to act on the
        // write itself.
        rb.AngularVelocity = new Vector3(0, 30, 40);
        Assert.Equal(7f, rb.AngularVelocity.Length(), 3);
        rb.MaxAngularVelocity = 40f;
        // Asks for 500 rad/s through a torque, which must come out at the limit of 40 after the
        // step.
        rb.AddTorque(new Vector3(0, 300, 400), ForceMode.VelocityChange);
        _rig.Step();
        Assert.Equal(40f, rb.AngularVelocity.Length(), 2);
    }

    [Fact]
    public void Contacts_cannot_spin_a_body_past_its_limit()
    {
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        PhysicsRig.Floor().GetComponent<Collider>()!.Friction = 1f;
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 0.5f, 0));
        ball.GetComponent<Collider>()!.Friction = 1f;
        ball.MaxAngularVelocity = 5f;
        _rig.Step();
        // A solid ball sliding at 10 would settle into rolling at 5/7 of that, about 7.1, which at
        // radius 0.5 is some 14 rad/s.
        ball.Velocity = new Vector3(10, 0, 0);
        float most = 0f;
        for (int i = 0; i < 60; i++)
        {
            _rig.Step();
            // The peak over the run is kept, so an overshoot lasting a single step still fails;
            // the lower bound below proves that friction did drive the spin up to the limit.
            most = MathF.Max(most, ball.AngularVelocity.Length());
        }

        // Rolling at the speed friction leaves would need v / r, far above 5 rad/s.
        Assert.True(most > 4.9f && most < 5.001f, $"spin peaked at {most}");
    }

    [Fact]
    public void The_step_length_is_the_engines_fixed_step()
    {
        Time.FixedDeltaTime = 0.02f;
        // The runner's frame is kept as long as the fixed step. The expected change is then 4 ×
        // 0.02 / 2 = 0.04, where a step of 1/60 would give 0.033.
        _rig.Runner.FrameTime = 0.02f;
        Rigidbody rb = PhysicsRig.Cube("cube", Vector3.Zero, mass: 2f);
        _rig.Step();
        rb.AddForce(new Vector3(4, 0, 0));
        _rig.Step();
        Near(new Vector3(4f * 0.02f / 2f, 0, 0), rb.Velocity);
    }

    [Fact]
    public void Writing_the_velocity_moves_the_body_by_it()
    {
        Rigidbody rb = PhysicsRig.Cube("cube", Vector3.Zero);
        _rig.Step();
        rb.Velocity = new Vector3(0, 0, 3);
        _rig.Step(60);
        Near(new Vector3(0, 0, 3), rb.Transform.Position, 1e-3f);
    }

    [Fact]
    public void Free_fall_without_drag_follows_gravity_exactly()
    {
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        Rigidbody rb = PhysicsRig.Ball("ball", new Vector3(0, 100, 0));

        // Jitter folds gravity into the velocity change it applies from the body's second step on.
        _rig.Step();
        float v0 = rb.Velocity.Y;
        // Sixty steps of 9.81 / 60 make 9.81, and measuring from v0 leaves the first step's share
        // out.
        _rig.Step(60);
        Assert.Equal(-9.81f, rb.Velocity.Y - v0, 3);
    }

    [Fact]
    public void A_push_wakes_a_sleeping_body()
    {
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        PhysicsRig.Floor();
        Rigidbody rb = PhysicsRig.Cube("cube", new Vector3(0, 0.5f, 0));
        _rig.Runner.StepUntil(rb.IsSleeping, 600, "the cube falls asleep");
        rb.AddForce(new Vector3(0, 5, 0), ForceMode.VelocityChange);
        Assert.Equal(5f, rb.Velocity.Y, 3);
        _rig.Step();
        Assert.False(rb.IsSleeping());
        // One step at about 4.8 lifts the centre from 0.5 to roughly 0.58, so 0.55 shows that the
        // cube moved in the very step that woke it.
        Assert.True(rb.Transform.Position.Y > 0.55f, $"y = {rb.Transform.Position.Y}");

        _rig.Runner.StepUntil(rb.IsSleeping, 900, "the cube falls asleep again");
        // A continuous force changes no velocity at the call, so waking the body is tested
        // separately for it.
        rb.AddForce(new Vector3(600, 0, 0));
        _rig.Step(2);
        Assert.True(rb.Transform.Position.X > 0.01f, $"x = {rb.Transform.Position.X}");
    }

    [Fact]
    public void Frozen_rotation_keeps_the_orientation_while_the_body_falls_and_unfreezing_lets_it_turn()
    {
        PhysicsApi.Gravity = new Vector3(0, -9.81f, 0);
        Rigidbody rb = PhysicsRig.Cube("cube", new Vector3(0, 100, 0));
        // The spin gives the cube an orientation other than identity, so that freezing is seen to
        // keep the current one and not reset it.
        rb.AngularVelocity = new Vector3(1, 2, 0);
        _rig.Step(10);
        Quaternion turned = rb.Transform.Rotation;
        Assert.NotEqual(Quaternion.Identity, turned);

        rb.FreezeRotation = true;
        float y = rb.Transform.Position.Y;
        _rig.Step(20);
        Assert.Equal(turned, rb.Transform.Rotation);
        Assert.Equal(Vector3.Zero, rb.AngularVelocity);
        Assert.True(rb.Transform.Position.Y < y - 0.5f);
        // With a lever of 1 up and a push along z, the angular impulse is 10 about x, which a
        // frozen body has to ignore.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.WorldCenterOfMass + Vector3.UnitY, ForceMode.Impulse);
        _rig.Step(5);
        Assert.Equal(turned, rb.Transform.Rotation);

        rb.FreezeRotation = false;
        // Repeating the same push after unfreezing shows that it does turn a free body, which
        // gives the frozen check its meaning.
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.WorldCenterOfMass + Vector3.UnitY, ForceMode.Impulse);
        _rig.Step(5);
        Assert.NotEqual(turned, rb.Transform.Rotation);
        Assert.True(rb.AngularVelocity.Length() > 1f);
    }
}
