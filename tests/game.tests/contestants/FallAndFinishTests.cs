/*
 * Drops one contestant straight down through a trigger zone and checks which result the zone gives
 * for its tag, the contestant's mode and whether it is the player or a bot. The mode flags are set
 * by hand on that contestant between loading and the start of play, so a single loaded scene
 * serves for six modes. The result is read from the two banners, the contestant's active state
 * and, where it is still in play, its position.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>Dropping through "OffGround" and crossing "FinishLine" zones, per mode, for the player and for a bot.</summary>
public sealed class FallAndFinishTests
{
    /// <summary>
    /// BotOut means the bot's object is switched off while neither banner shows. BackToStart moves
    /// the contestant without ending anything.
    /// </summary>
    public enum Outcome
    {
        Nothing,
        Lost,
        BotOut,
        BackToStart,
        Won,
    }

    private static readonly Vector3 ObstacleStart = new(-75f, 2f, 7f);

    /// <summary>
    /// Exactly one flag ends up set for a known name. A misspelt name clears them all without an
    /// error.
    /// </summary>
    private static void SetMode(SharedController c, string mode)
    {
        c.isMultiTag = mode == "multi";
        c.isSingleTag = mode == "single";
        c.isMemoryFloor = mode == "memory";
        c.isMemoryDoor = false;
        c.isObstacleCourse = mode == "obstacle";
        c.isSpinningJump = mode == "spinning";
        c.isFruitDrop = mode == "fruit";
    }

    /// <summary>
    /// The lower-case "offground" row pins that the tag comparison is case-sensitive. The bot rows
    /// for FinishLine show that a bot crossing it raises neither banner.
    /// </summary>
    [Theory]
    [InlineData("OffGround", "multi", true, Outcome.Nothing)]
    [InlineData("OffGround", "multi", false, Outcome.Nothing)]
    [InlineData("OffGround", "single", true, Outcome.Nothing)]
    [InlineData("OffGround", "single", false, Outcome.Nothing)]
    [InlineData("OffGround", "memory", true, Outcome.Lost)]
    [InlineData("OffGround", "memory", false, Outcome.BotOut)]
    [InlineData("OffGround", "spinning", true, Outcome.Lost)]
    [InlineData("OffGround", "spinning", false, Outcome.BotOut)]
    [InlineData("OffGround", "fruit", true, Outcome.Lost)]
    [InlineData("OffGround", "fruit", false, Outcome.BotOut)]
    [InlineData("OffGround", "obstacle", true, Outcome.BackToStart)]
    [InlineData("OffGround", "obstacle", false, Outcome.BackToStart)]
    [InlineData("offground", "memory", true, Outcome.Nothing)]
    [InlineData("FinishLine", "multi", true, Outcome.Won)]
    [InlineData("FinishLine", "single", true, Outcome.Won)]
    [InlineData("FinishLine", "memory", true, Outcome.Won)]
    [InlineData("FinishLine", "obstacle", true, Outcome.Won)]
    [InlineData("FinishLine", "spinning", true, Outcome.Won)]
    [InlineData("FinishLine", "fruit", true, Outcome.Won)]
    [InlineData("FinishLine", "obstacle", false, Outcome.Nothing)]
    [InlineData("FinishLine", "fruit", false, Outcome.Nothing)]
    [InlineData("FinishLine", "memory", false, Outcome.Nothing)]
    [InlineData("Untagged", "fruit", true, Outcome.Nothing)]
    public void Dropping_through_a_zone(string zoneTag, string mode, bool player, Outcome outcome)
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(2);
        SharedController c = player ? rig.Player : rig.Bots[0];
        SetMode(c, mode);
        rig.StartPlay();

        // The box is 1 high around y = -10, so it spans -9.5 to -10.5 and the launch from y = -6
        // starts clear above it.
        GameObject zone = rig.Run.Create("Zone");
        zone.Tag = zoneTag;
        zone.Transform.Position = new Vector3(0f, -10f, 0f);
        BoxCollider box = zone.AddComponent<BoxCollider>();
        box.Size = new Vector3(10f, 1f, 10f);
        box.IsTrigger = true;
        MatchRig.Launch(c, new Vector3(0f, -6f, 0f), new Vector3(0f, -10f, 0f));

        // 0.6 s at 10 m/s: well through the zone (triggers never push).
        rig.Run.Step(30);

        // Both banners are checked in each case, so a win that also showed the loss banner would
        // fail.
        Assert.Equal(outcome == Outcome.Won, rig.WinBanner.ActiveSelf);
        Assert.Equal(outcome == Outcome.Lost, rig.LossBanner.ActiveSelf);
        Assert.Equal(outcome != Outcome.BotOut, c.GameObject.ActiveSelf);
        if (outcome == Outcome.BackToStart)
        {
            Assert.True(Vector3.Distance(ObstacleStart, c.Transform.Position) < 1e-4f, $"at {c.Transform.Position}");
            Assert.Equal(Vector3.Zero, MatchRig.Body(c).Velocity);
        }
        else if (outcome != Outcome.BotOut)
        {
            // Being below -11 proves the fall went on past the zone's underside at -10.5, so
            // Nothing really means a crossing and not a miss.
            Assert.True(c.Transform.Position.Y < -11f, $"stopped at {c.Transform.Position}");
        }
    }
}
