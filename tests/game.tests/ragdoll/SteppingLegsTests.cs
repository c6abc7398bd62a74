using System.Numerics;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Ragdoll;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The legs' stepping cycle: parking, starting, the phase bounds, the wait for the swing foot, a vertical chest.</summary>
public sealed class SteppingLegsTests : IDisposable
{
    /// <summary>A step of 1/32 s keeps the counter's sums exact, so the bounds can be hit on the dot.</summary>
    private const float ExactStep = 1f / 32f;

    private RagdollRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private RagdollFigure Figure()
    {
        var f = new RagdollFigure();
        f.Movement.Enabled = false;
        f.ChestUpright.Enabled = false;
        f.ChestHeight.Enabled = false;
        f.Uprights[0].Enabled = false;
        f.Uprights[1].Enabled = false;
        f.ArmHeight.Enabled = false;
        _rig.Step();
        f.Still();
        return f;
    }

    [Fact]
    public void A_fresh_pair_of_legs_is_parked_and_presses_both_legs_down()
    {
        RagdollFigure f = Figure();
        Assert.False(f.Legs.walking);
        Assert.Equal(0.693f, f.Legs.legsCounter, 5);
        Assert.False(f.LegHeights[0].Enabled || f.LegHeights[1].Enabled);
        Assert.Equal(CharacterLegs.MaxSpin, f.Shins[1].MaxAngularVelocity);
        _rig.Step();
        Assert.Equal(-100f * RagdollRig.Dt, f.Thighs[0].Velocity.Y, 4);
        Assert.Equal(-100f * RagdollRig.Dt, f.Thighs[1].Velocity.Y, 4);
        Assert.Equal(Vector3.Zero, f.Feet[0].Velocity);
    }

    [Fact]
    public void Starting_swaps_to_the_second_leg_at_the_start_of_a_step_and_lifts_it()
    {
        RagdollFigure f = Figure();
        f.Legs.StartWalking();
        Assert.Equal((1, 0), (f.Legs.legIndex, f.Legs.altlegIndex));
        Assert.Equal(-0.007f, f.Legs.legsCounter, 5);
        Assert.True(f.LegHeights[1].Enabled);
        Assert.False(f.LegHeights[0].Enabled);
        f.LegHeights[1].Enabled = false;
        _rig.Step();

        // Phase 1: the swing foot lifted, the stance foot held down, the swing leg forward and the stance leg back.
        Assert.Equal(4f * RagdollRig.Dt / 0.5f, f.Feet[1].Velocity.Y, 4);
        Assert.Equal(-100f * RagdollRig.Dt / 0.5f, f.Feet[0].Velocity.Y, 4);
        Assert.Equal(30f * RagdollRig.Dt, f.Thighs[1].Velocity.Z, 3);
        Assert.Equal(-30f * RagdollRig.Dt, f.Thighs[0].Velocity.Z, 3);
        Assert.Equal(0.013f, f.Legs.legsCounter, 5);
        f.Legs.StopWalking();
        Assert.False(f.LegHeights[0].Enabled || f.LegHeights[1].Enabled);
        Assert.Equal(0.693f, f.Legs.legsCounter, 5);
    }

    /// <summary>The chest's velocity change in the phase: phase 1 and 3 pull it down at the swing leg, 2 lifts it, 3 also holds it back, 4 bends it down and on.</summary>
    [Theory]
    [InlineData(0.25f, 1)]
    [InlineData(0.26f, 2)]
    [InlineData(0.5f, 2)]
    [InlineData(0.5f + ExactStep, 3)]
    [InlineData(0.75f, 3)]
    [InlineData(0.75f + ExactStep, 4)]
    public void Each_step_runs_exactly_one_phase_with_strict_bounds(float counterAfterAdvance, int phase)
    {
        _rig.Dispose();
        _rig = new RagdollRig(step: ExactStep);
        RagdollFigure f = Figure();
        f.Legs.legRate = 1f;
        f.Legs.StartWalking();
        f.LegHeights[1].Enabled = false;

        // Keep the swing foot ahead of the chest so phase 3 does not wait.
        f.Feet[1].Position = new Vector3(0.2f, 0.05f, 0.5f);
        f.Legs.legsCounter = counterAfterAdvance - ExactStep;
        f.Still();
        _rig.Step();
        Vector3 dv = f.Chest.Velocity * 6f / ExactStep;
        Vector3 expected = phase switch
        {
            1 => new Vector3(0, -0.4f, 0),
            2 => new Vector3(0, 0.4f, 0),
            3 => new Vector3(0, -0.4f, -30f),
            _ => 0.16f * 60f * new Vector3(0, -2f, 1f),
        };
        Assert.True(Vector3.Distance(expected, dv) < 0.05f, $"phase {phase}: chest push {dv}");
    }

    [Fact]
    public void The_cycle_waits_in_the_reach_while_the_swing_foot_is_behind_the_chest()
    {
        RagdollFigure f = Figure();
        f.Legs.StartWalking();
        f.LegHeights[1].Enabled = false;
        f.Legs.legsCounter = 0.6f * 0.7f;
        int steps = f.Legs.stepsTaken;
        for (int i = 0; i < 40; i++)
        {
            f.Feet[1].Position = new Vector3(0.2f, 0.05f, -0.5f);
            f.Still();
            _rig.Step();
            Assert.True(f.Legs.legsCounter <= 0.66f * 0.7f + 0.021f, $"counter {f.Legs.legsCounter}");
        }

        Assert.Equal(0.66f * 0.7f, f.Legs.legsCounter, 4);
        Assert.Equal(steps, f.Legs.stepsTaken);

        // Once the foot is level with the chest the counter runs on at 0.02 a step (the chest at rest) to the next step.
        for (int i = 0; i < 12; i++)
        {
            Assert.True(steps == f.Legs.stepsTaken, $"stepped at {i}, counter {f.Legs.legsCounter}");
            f.Feet[1].Position = new Vector3(0.2f, 0.05f, 0.3f);
            f.Still();
            _rig.Step();
        }

        Assert.True(steps + 1 == f.Legs.stepsTaken, $"counter {f.Legs.legsCounter}");
        Assert.Equal(0, f.Legs.legIndex);
    }

    [Fact]
    public void A_chest_pointing_straight_up_keeps_the_lifts_but_loses_every_forward_push()
    {
        RagdollFigure f = Figure();
        f.Chest.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        _rig.Step();
        f.Legs.StartWalking();
        f.LegHeights[1].Enabled = false;
        f.Still(chestLevel: false);
        _rig.Step();
        Assert.Equal(4f * RagdollRig.Dt / 0.5f, f.Feet[1].Velocity.Y, 4);
        foreach (Rigidbody b in f.Bodies())
        {
            Assert.True(MathF.Abs(b.Velocity.Z) < 1e-5f && MathF.Abs(b.Velocity.X) < 1e-5f, $"{b.Name} pushed along {b.Velocity}");
            Assert.True(float.IsFinite(b.Velocity.Y));
        }
    }
}
