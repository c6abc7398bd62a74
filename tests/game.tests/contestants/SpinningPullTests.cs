/*
 * Builds a small parent chain of arm, hammer and top, puts the Obstacle component at one chosen
 * level, and sends the player a made-up collision with the arm. The velocity after the next step
 * shows whether a pull was applied, and one more step shows that it was not repeated.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Hazards;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>In spinning jump, touching a part of an obstacle pulls the contestant toward the contact point.</summary>
public sealed class SpinningPullTests
{
    /// <summary>
    /// Only the direct parent counts: an Obstacle on the arm itself or two levels up gives no pull.
    /// The last row keeps the right parent but loads game type 2, where the same touch does
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("parent", 3, true)]
    [InlineData("none", 3, false)]
    [InlineData("self", 3, false)]
    [InlineData("grandparent", 3, false)]
    [InlineData("parent", 2, false)]
    public void A_part_whose_parent_is_an_obstacle_pulls_with_30000_toward_the_contact_once(string obstacleOn, int gameType, bool pulls)
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(gameType);
        rig.StartPlay();

        GameObject arm = rig.Run.Create("Arm");
        // At y = 60 the arm is far from the player, so the only contact between them is the one
        // sent by hand.
        arm.Transform.Position = new Vector3(0f, 60f, 0f);
        Collider armCollider = arm.AddComponent<BoxCollider>();
        if (obstacleOn != "self")
        {
            GameObject hammer = rig.Run.Create("Hammer");
            arm.Transform.SetParent(hammer.Transform);
            GameObject top = rig.Run.Create("Hammer Rig");
            hammer.Transform.SetParent(top.Transform);
            (obstacleOn == "parent" ? hammer : obstacleOn == "grandparent" ? top : rig.Run.Create("Elsewhere")).AddComponent<Obstacle>();
        }
        else
        {
            arm.AddComponent<Obstacle>();
        }

        Rigidbody rb = MatchRig.Body(rig.Player);
        MatchRig.Launch(rig.Player, new Vector3(0f, 1f, 0f), Vector3.Zero);
        rig.Run.Step();
        // The offset (3, 0, 4) has length 5, which gives the unit direction (0.6, 0, 0.8). The
        // position is read after the step so that the contact is relative to where the player now
        // stands.
        Vector3 contact = rig.Player.Transform.Position + new Vector3(3f, 0f, 4f);
        // The hit carries a zero impulse, so the speed gained can come only from the pull.
        rig.Player.GameObject.SendCollisionEnter(MatchRig.Hit(armCollider, Vector3.Zero, contact));
        rig.Run.Step();

        // A force F over one step: Δv = F·dt/m along the unit direction (0.6, 0, 0.8).
        float dv = 30000f * Time.FixedDeltaTime / MatchRig.Mass;
        Vector3 expected = pulls ? new Vector3(0.6f, 0f, 0.8f) * dv : Vector3.Zero;
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-3f, $"velocity {rb.Velocity}, expected {expected}");
        rig.Run.Step();
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-3f, $"pushed again: {rb.Velocity}");
    }
}
