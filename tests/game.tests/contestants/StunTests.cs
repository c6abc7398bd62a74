/*
 * Runs the Stun coroutine on a contestant and watches its stunned flag, controller and body over
 * time. The caller must start it with StartCoroutine; the part before the wait then takes effect
 * at once, with no step in between. The tests cover a single stun, two that overlap, and one set
 * off by a tag steal.
 */
using System.Numerics;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>The timed stun: the right controller off and the body stopped for the wait, then back.</summary>
public sealed class StunTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_stun_turns_the_contestants_own_controller_off_and_stops_it_at_once_and_ends_after_its_time(bool player)
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(2);
        rig.StartPlay();
        SharedController c = player ? rig.Player : rig.Bots[0];
        MovementController controls = player ? rig.PlayerControls : MatchRig.AgentControls(rig.Bots[0]);
        // The other contestant's controller is watched too, so a stun that switched off the wrong
        // one would be caught.
        MovementController others = player ? MatchRig.AgentControls(rig.Bots[0]) : rig.PlayerControls;
        MatchRig.Body(c).Velocity = new Vector3(3f, 0f, -2f);

        c.StartCoroutine(c.Stun(2f));

        Assert.True(c.stunned);
        Assert.False(controls.Enabled);
        Assert.Equal(Vector3.Zero, MatchRig.Body(c).Velocity);
        Assert.True(others.Enabled);
        // The two waits add up to 2.02 s and bracket the 2 s stun: still on at 1.96, over by the
        // second check.
        rig.Run.StepSeconds(1.96f);
        Assert.True(c.stunned);
        Assert.False(controls.Enabled);
        rig.Run.StepSeconds(0.06f);
        Assert.False(c.stunned);
        Assert.True(controls.Enabled);
    }

    /// <summary>
    /// The stuns start at 0 s and 1 s. At 2.1 s the first has ended and cleared the shared flag,
    /// though the second would run to 3 s. Overlapping stuns therefore neither add up nor extend
    /// each other.
    /// </summary>
    [Fact]
    public void Of_two_stuns_side_by_side_the_first_to_end_turns_the_controls_back_on()
    {
        using var rig = new MatchRig(bots: 0);
        rig.Load(2);
        rig.StartPlay();
        MyPlayer p = rig.Player;

        p.StartCoroutine(p.Stun(2f));
        rig.Run.StepSeconds(1f);
        p.StartCoroutine(p.Stun(2f));
        rig.Run.StepSeconds(1.1f);
        Assert.False(p.stunned);
        Assert.True(rig.PlayerControls.Enabled);

        // By 3.1 s the second has ended as well, and its ending changes nothing.
        rig.Run.StepSeconds(1f);
        Assert.False(p.stunned);
        Assert.True(rig.PlayerControls.Enabled);
    }

    [Fact]
    public void The_stun_from_a_steal_runs_on_the_loser_and_ends_even_when_the_taker_leaves_the_field()
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(0);
        rig.Player.hasTag = true;
        rig.Bots[0].hasTag = false;
        rig.StartPlay();
        var hit = MatchRig.Hit(rig.Player.GameObject.GetComponent<Engine.Physics.Collider>()!, Vector3.Zero, rig.Bots[0].Transform.Position);
        // The collision goes to the bot, which has no tag, with the player's collider as the other
        // side. That makes the bot the taker and the player the loser.
        rig.Bots[0].GameObject.SendCollisionEnter(hit);
        Assert.True(rig.Player.stunned);

        // Switching the taker off would cut short a coroutine running on it. The player's recovery
        // shows that the stun runs on the player.
        rig.Bots[0].GameObject.SetActive(false);
        rig.Run.StepSeconds(2.1f);

        Assert.False(rig.Player.stunned);
        Assert.True(rig.PlayerControls.Enabled);
    }
}
