/*
 * Tests the locomotion component on a whole ragdoll figure, from held keys to pushes, leg state,
 * jump, dive and getting up. Figure builds the ragdoll with its balance controllers switched off,
 * so the chest's velocity can be compared with hand-worked impulses. Still is called just before a
 * measured step to clear earlier motion. Jump phases depend on counted time, so those tests count
 * steps exactly, and some set a counter or call the drag method directly to reach one case without
 * playing up to it.
 */
using System.Numerics;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>Locomotion: held directions to a push and a facing, the legs started and stopped, the jump's timing, the dive window, drag, getting up.</summary>
public sealed class LocomotionTests : IDisposable
{
    private const float Dt = RagdollRig.Dt;
    /// <summary>
    /// Not readonly, because Figure swaps in another rig when a test needs a different step length;
    /// Dispose then ends whichever is current.
    /// </summary>
    private RagdollRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>A figure whose balance controllers are all off, so the chest feels the locomotion alone.</summary>
    private RagdollFigure Figure(float step = Dt)
    {
        // The old rig has to go before the new one is made, and both before the figure, which is
        // built in the rig that is current at that moment.
        if (step != Dt)
        {
            _rig.Dispose();
            _rig = new RagdollRig(step: step);
        }

        var f = new RagdollFigure();
        // The controllers run for one step before they are switched off, and Still comes last so
        // that this step's motion stays out of the measurements.
        _rig.Step();
        f.ChestUpright.Enabled = false;
        f.ChestHeight.Enabled = false;
        f.Face.Enabled = false;
        f.Still();
        return f;
    }

    /// <summary>
    /// W and D together give 1/√2 on each axis, so a diagonal is no stronger than a single key. S
    /// and W cancel, which leaves D alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.70711f, 0.70711f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.S, KeyCode.W, KeyCode.D }, 1f, 0f)]
    public void Held_directions_push_the_chest_along_world_axes_and_start_the_legs(KeyCode[] keys, float x, float z)
    {
        RagdollFigure f = Figure();
        foreach (KeyCode k in keys)
        {
            _rig.Run.Press(k);
        }

        _rig.Step();
        Assert.True(Vector3.Distance(new Vector3(x, 0, z), f.Movement.inputDirection) < 1e-4f, $"direction {f.Movement.inputDirection}");
        Assert.True(f.Legs.walking);
        Assert.Equal(1, f.Legs.stepsTaken);
        Assert.Equal(f.Movement.inputDirection, f.Face.facingDirection);

        // The next physics step: the push of force × dt (0.5 N·s at 0.02 s) along it, and no drag along the motion.
        f.Still();
        _rig.Step();
        Vector3 flat = f.Chest.Velocity with { Y = 0 };
        // 25 × 0.02 / 6 kg is about 0.083 m/s. The vertical part is left out because only the push
        // along the ground is predicted here.
        Assert.True(Vector3.Distance(new Vector3(x, 0, z) * 25f * Dt / 6f, flat) < 1e-3f, $"chest velocity {f.Chest.Velocity}");
    }

    [Fact]
    public void Opposite_keys_stand_still_keep_the_last_heading_and_stop_the_legs()
    {
        RagdollFigure f = Figure();
        _rig.Run.Press(KeyCode.D);
        _rig.Step(3);
        Assert.True(f.Legs.walking);
        Vector3 heading = f.Movement.currentFacing;
        Assert.Equal(1f, heading.Length(), 4);
        Assert.Equal(0f, heading.Y);
        // D is still down, so A cancels it and the direction becomes zero; the facing must stay at
        // the heading stored before.
        _rig.Run.Press(KeyCode.A);
        _rig.Step();
        Assert.Equal(Vector3.Zero, f.Movement.inputDirection);
        Assert.False(f.Legs.walking);
        Assert.Equal(heading, f.Face.facingDirection);
    }

    /// <summary>
    /// Standing, the factor is 0.8 with no forward speed and 0 from 2 m/s on. Walking, it depends
    /// on the motion along the wished direction: 1 at 1 m/s with it, 0.7 with none, 0.4 at 1 m/s
    /// against it. For the row (−1, 1), z goes from −1 to −0.4 and y from 0.5 to 0.2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0.8f)]
    [InlineData(2f, 0f, 0f)]
    [InlineData(5f, 0f, 0f)]
    [InlineData(1f, 1f, 1f)]
    [InlineData(-1f, 1f, 0.4f)]
    [InlineData(0f, 1f, 0.7f)]
    public void Drag_slows_a_standing_chest_whole_and_a_walking_one_off_its_direction(float vz, float inputZ, float factor)
    {
        RagdollFigure f = Figure();
        f.Legs.Enabled = false;
        f.Movement.inputDirection = new Vector3(0, 0, inputZ);
        f.Chest.Velocity = new Vector3(0, 0.5f, vz);
        // Called directly with no step in between, so nothing but the drag changes the velocity.
        f.Movement.ApplyStandingAndWalkingDrag();
        Assert.Equal(vz * factor, f.Chest.Velocity.Z, 4);
        Assert.Equal(0.5f * factor, f.Chest.Velocity.Y, 4);
    }

    /// <summary>
    /// A brake that grows with step length and speed could take away more than the whole velocity
    /// and reverse it; the factor has to stop at 0.
    /// </summary>
    [Fact]
    public void Standing_drag_at_a_long_step_stops_the_chest_instead_of_throwing_it_back()
    {
        RagdollFigure f = Figure(step: 0.04f);
        f.Legs.Enabled = false;
        f.Chest.Velocity = new Vector3(3f, 0, 0);
        f.Movement.ApplyStandingAndWalkingDrag();
        Assert.Equal(Vector3.Zero, f.Chest.Velocity);
    }

    [Fact]
    public void Fire_crouches_at_once_launches_after_the_delay_and_dives_only_inside_its_window()
    {
        // 1/32 is exact in binary, so sixteen additions give precisely 0.5 and the launch frame
        // does not hang on rounding.
        const float Step = 1f / 32f;
        RagdollFigure f = Figure(step: Step);
        f.Movement.jumpDelay = 0.5f;
        _rig.Run.Press(KeyCode.W);
        _rig.Step(5);
        Assert.True(f.Legs.walking);
        _rig.Run.Press(KeyCode.T);
        _rig.Step();
        Assert.False(f.Legs.walking);
        Assert.True(f.Movement.jumpAnticipation);
        Assert.Equal(0.6f, f.ChestHeight.desiredHeight);

        // The crouch counts from its own frame: the launch comes 16 frames of 1/32 s on, as the counter reaches 0.5 exactly.
        _rig.Step(14);
        Assert.False(f.Movement.inAir);
        // Clears the motion gained while crouching, so the velocity after the next step is the
        // launch impulse alone.
        f.Still();
        _rig.Step();
        Assert.True(f.Movement.inAir);
        Assert.Equal(1, f.Movement.jumps);
        Assert.False(f.Legs.Enabled || f.ChestUpright.Enabled || f.Face.Enabled || f.ChestHeight.Enabled || f.Uprights[0].Enabled || f.ArmHeight.Enabled);
        Assert.InRange(f.Movement.facePlantM, 0.9f, 1.3f);

        // The launch impulse (applied after this frame's physics step): (0, 100, 0) + 50 × forward on 6 kg.
        Assert.True(Vector3.Distance(new Vector3(0, 100f, 50f) / 6f, f.Chest.Velocity) < 1e-3f, $"chest velocity {f.Chest.Velocity}");

        // The dive window is open strictly between 0.3 s and 0.8 s after the launch.
        foreach ((float counter, bool dives) in new[] { (0.3f, false), (0.31f, true), (0.79f, true), (0.8f, false) })
        {
            f.Still();
            f.Movement.jumpCounter = counter;
            _rig.Step();
            Assert.True(dives == f.Feet[0].Velocity.Y > 0f, $"at {counter}: foot {f.Feet[0].Velocity}");
        }
    }

    [Fact]
    public void Getting_up_pulls_the_others_low_then_eases_them_to_a_fifth_and_stands_the_chest()
    {
        RagdollFigure f = Figure();
        f.Movement.airTimeDelay = 0.5f;
        _rig.Run.Press(KeyCode.T);
        _rig.Step();
        _rig.Run.Release(KeyCode.T);
        _rig.Step(20);
        Assert.True(f.Movement.inAir);
        // 25 steps of 0.02 s are 0.5 s, the time in the air set above, so the figure has begun to
        // get up by the end of them.
        _rig.Step(25);
        Assert.False(f.Movement.inAir);
        Assert.True(f.ArmHeight.Enabled && f.ChestHeight.Enabled && f.Legs.Enabled && f.Uprights[1].Enabled);
        Assert.Equal(1f, f.ChestHeight.desiredHeight);
        Assert.InRange(f.ArmHeight.desiredHeight, -3f, -2.5f);
        // Another 3.6 s lets the get-up counter run out, by which time the arm's height has risen
        // from about −3 to 0.2.
        _rig.Step(180);
        Assert.True(f.Movement.getUpCounter <= 0f);
        Assert.Equal(0.2f, f.ArmHeight.desiredHeight, 2);
    }

    [Fact]
    public void The_legs_own_height_controllers_are_kept_out_of_the_others()
    {
        // Built without Figure, which runs a step: the list has to be filled before the
        // component's first step, where the leg controllers are taken out.
        var f = new RagdollFigure();
        f.Movement.otherMaintainHeight = [f.LegHeights[0], f.ArmHeight, f.LegHeights[1]];
        _rig.Step();
        Assert.Equal([f.ArmHeight], f.Movement.otherMaintainHeight);
        Assert.True(_rig.Run.Logged("left out of otherMaintainHeight"));
    }

    /// <summary>
    /// A quarter turn about x points the chest's forward axis straight down, so its part along the
    /// ground has no length. Normalising that would give NaN, which would spread through the forces
    /// into the bodies; the heading must be zero instead.
    /// </summary>
    [Fact]
    public void A_chest_face_down_walks_with_no_heading_rather_than_a_broken_one()
    {
        RagdollFigure f = Figure();
        f.Chest.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        _rig.Step();
        _rig.Run.Press(KeyCode.D);
        _rig.Step();
        Assert.Equal(Vector3.Zero, f.Movement.currentFacing);
        _rig.Run.Release(KeyCode.D);
        _rig.Step();
        // With the key up the facing falls back on the stored heading, which is zero here as well.
        Assert.Equal(Vector3.Zero, f.Face.facingDirection);
        // Ten more steps give a broken value time to reach the velocities and positions checked
        // below.
        _rig.Step(10);
        foreach (Rigidbody b in f.Bodies())
        {
            Assert.True(float.IsFinite(b.Velocity.X) && float.IsFinite(b.Transform.Position.X), $"{b.Name} went non-finite");
        }
    }
}
