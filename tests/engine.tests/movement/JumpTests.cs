using System.Numerics;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Movement;

/// <summary>The jump request and release flags, and the jump the controller makes of them.</summary>
public sealed class JumpTests
{
    /// <summary>
    /// One letter per frame: R requests, L releases, '.' does neither. The controller is disabled, as during a
    /// stun, so no jump consumes the can-jump flag: only the flags' own rules act.
    /// </summary>
    [Theory]
    [InlineData("R", 1f / 60f, true, false, 1)]
    [InlineData("RRR", 1f / 60f, true, false, 3)]
    [InlineData("RRR", 1f / 30f, true, false, 3)]
    [InlineData("R.R", 1f / 60f, true, false, 2)]
    [InlineData("RRL", 1f / 60f, false, true, 0)]
    [InlineData("L", 1f / 60f, false, false, 0)]
    [InlineData("LL", 1f / 60f, false, false, 0)]
    [InlineData("RLR", 1f / 60f, true, true, 1)]
    [InlineData("RLRR", 1f / 30f, true, true, 2)]
    [InlineData("RLL", 1f / 60f, false, true, 0)]
    public void Request_and_release_set_the_flags_and_the_hold_time_in_frame_time(string script, float frameTime, bool requested, bool canJump, int heldFrames)
    {
        using var rig = new MoveRig(frameTime);
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        c.Enabled = false;
        rig.Step(1);
        foreach (char step in script)
        {
            if (step == 'R')
            {
                c.JumpRequest();
            }
            else if (step == 'L')
            {
                c.JumpRelease();
            }

            rig.Step(1);
        }

        Assert.Equal(requested, c.IsJumpRequested);
        Assert.Equal(canJump, c.CanJump);
        Assert.Equal(heldFrames * frameTime, c.JumpHoldTime, 5);
    }

    [Fact]
    public void Launch_speed_matches_the_hand_worked_rise_with_and_without_drag()
    {
        // v = sqrt(2 g h) = sqrt(2 · 9.81 · 1.8).
        Assert.Equal(5.9427f, MovementController.LaunchSpeed(1.8f, 9.81f, 0f), 3);

        // With drag k = 2/s, h(v) = v/k − (g/k²) ln(1 + k v / g) = 1.8 m needs v = 8.5494 m/s.
        Assert.Equal(8.5494f, MovementController.LaunchSpeed(1.8f, 9.81f, 2f), 3);
        Assert.Equal(0f, MovementController.LaunchSpeed(0f, 9.81f, 0f));
    }

    [Theory]
    [InlineData(1.8f, 0f)]
    [InlineData(1.0f, 0f)]
    [InlineData(1.8f, 2f)]
    [InlineData(1.0f, 0.5f)]
    public void A_released_jump_lifts_the_body_by_the_jump_height(float height, float drag)
    {
        using var rig = new MoveRig();
        HeldInputController c = MoveRig.Body<HeldInputController>(Vector3.Zero);
        c.JumpHeight = height;
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        rb.Drag = drag;
        rig.Step(30);
        Assert.True(c.IsGrounded);
        float rest = c.Transform.Position.Y;

        c.JumpRequest();
        rig.Step(5);
        Assert.True(c.Transform.Position.Y - rest < 0.01f, "a held request alone does not jump");

        c.JumpRelease();
        float top = rest;
        int airborne = 0;
        rig.Step(150, () =>
        {
            top = MathF.Max(top, c.Transform.Position.Y);
            airborne += c.IsGrounded ? 0 : 1;
        });

        Assert.False(c.CanJump, "the jump used the can-jump flag");
        Assert.Equal(height, top - rest, height * 0.03f);

        // Without drag the flight lasts about 2·sqrt(2h/g), less the probe's reach below the feet.
        if (drag == 0f)
        {
            float flight = 2f * MathF.Sqrt(2f * height / 9.81f);
            Assert.InRange(airborne / 60f, flight - 0.25f, flight + 0.05f);
        }

        Assert.True(c.IsGrounded);
        Assert.Equal(rest, c.Transform.Position.Y, 0.02f);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(2.5f, false)]
    public void A_jump_released_in_the_air_waits_for_the_ground_only_briefly(float dropHeight, bool jumps)
    {
        using var rig = new MoveRig();
        HeldInputController c = MoveRig.Body<HeldInputController>(new Vector3(0f, dropHeight, 0f));
        rig.Step(2);
        Assert.True(c.IsFalling);
        c.JumpRequest();
        c.JumpRelease();
        Assert.True(c.CanJump);

        // A jump shows as a launch upward; a plain landing does not bounce.
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        float fastestUp = 0f;
        rig.Step(120, () => fastestUp = MathF.Max(fastestUp, rb.Velocity.Y));

        Assert.False(c.CanJump);
        Assert.Equal(jumps, fastestUp > 4f);
    }
}
