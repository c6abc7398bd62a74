/*
 * Checks what a collision does to the tag: who gains it, who is stunned, and how the manager's
 * aiTag list and the marker children follow. Each test loads a MatchRig, sets hasTag and aiTag by
 * hand and then calls StartPlay, so play begins from a known holder. One test lets two bodies
 * collide over simulated steps; the other two deliver a built collision straight to one
 * contestant, which isolates that receiver's handling.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>Tag steals on contact: who takes the tag, the stun of the one who lost it, the holder list, the markers.</summary>
public sealed class TagStealTests
{
    private static GameObject Marker(SharedController c) => c.Transform.GetChild(MatchRig.TagChild).GameObject;

    /// <summary>
    /// Anything but the rig's player is cast to AI, so a contestant of another type throws here.
    /// </summary>
    private static MovementController Controls(MatchRig rig, SharedController c) =>
        c == rig.Player ? rig.PlayerControls : MatchRig.AgentControls((AI)c);

    [Fact]
    public void An_untagged_bot_bumping_the_tagged_player_takes_the_tag_and_the_player_is_stunned_for_two_seconds()
    {
        using var rig = new MatchRig(bots: 1);
        rig.Load(0);
        MyPlayer player = rig.Player;
        AI bot = rig.Bots[0];
        player.hasTag = true;
        bot.hasTag = false;
        // The flag and the list are set separately, so both must name the player before play
        // starts.
        rig.Manager.aiTag.Add(player.Transform);
        rig.StartPlay();
        MatchRig.Launch(player, new Vector3(0f, 1f, 0f), Vector3.Zero);
        MatchRig.Launch(bot, new Vector3(3f, 1f, 0f), new Vector3(-6f, 0f, 0f));

        rig.Run.StepUntil(() => bot.hasTag, 50, "the bot to take the tag");

        Assert.False(player.hasTag);
        Assert.True(player.stunned);
        Assert.False(rig.PlayerControls.Enabled);
        Assert.Equal(Vector3.Zero, MatchRig.Body(player).Velocity);
        Assert.False(Marker(player).ActiveSelf);
        Assert.True(Marker(bot).ActiveSelf);
        Assert.Equal(new[] { bot.Transform }, rig.Manager.aiTag);
        Vector3[] area = MatchRig.TagBounds;
        // TagBounds holds the upper corner first and the lower corner second, hence index 1 as the
        // low end.
        Assert.InRange(bot.target.X, area[1].X, area[0].X);
        Assert.InRange(bot.target.Y, area[1].Y, area[0].Y);
        Assert.InRange(bot.target.Z, area[1].Z, area[0].Z);

        // The two waits bracket the end of the stun: still on after 1.9 s, over after 2.1 s.
        rig.Run.StepSeconds(1.9f);
        Assert.True(player.stunned);
        Assert.False(rig.PlayerControls.Enabled);
        rig.Run.StepSeconds(0.2f);
        Assert.False(player.stunned);
        Assert.True(rig.PlayerControls.Enabled);
        Assert.True(bot.hasTag);
        Assert.False(player.hasTag);
    }

    /// <summary>
    /// The first four rows steal. Each later row changes one condition of the first: receiver
    /// already tagged, other untagged, receiver stunned, two replaced object tags, then mode 2.
    /// Rows four and ten both load 2, so their different results come from the mode flags alone.
    /// </summary>
    [Theory]
    [InlineData("bot", false, false, "player", true, null, 0, true)]
    [InlineData("player", false, false, "bot", true, null, 0, true)]
    [InlineData("bot", false, false, "bot", true, null, 0, true)]
    [InlineData("bot", false, false, "player", true, null, -1, true)]
    [InlineData("bot", true, false, "player", true, null, 0, false)]
    [InlineData("bot", false, false, "player", false, null, 0, false)]
    [InlineData("bot", false, true, "player", true, null, 0, false)]
    [InlineData("bot", false, false, "player", true, "Untagged", 0, false)]
    [InlineData("bot", false, false, "player", true, "player", 0, false)]
    [InlineData("bot", false, false, "player", true, null, 2, false)]
    public void A_contact_moves_a_tag_only_from_a_holder_to_a_free_contestant_that_is_not_stunned(
        string receiver, bool receiverHas, bool receiverStunned, string other, bool otherHas, string? otherObjectTag, int gameType, bool steal)
    {
        // gameType -1: the scene's single tag mode on both contestants.
        using var rig = new MatchRig(bots: 2);
        rig.Load(gameType < 0 ? 2 : gameType);
        SharedController me = receiver == "player" ? rig.Player : rig.Bots[0];
        // The second bot, so that a bot meeting a bot gives two different contestants.
        SharedController them = other == "player" ? rig.Player : rig.Bots[1];
        foreach (SharedController c in new[] { me, them })
        {
            if (gameType < 0)
            {
                c.isObstacleCourse = false;
                c.isSingleTag = true;
            }

            c.hasTag = false;
        }

        me.hasTag = receiverHas;
        them.hasTag = otherHas;
        if (otherHas)
        {
            // A tagged receiver is not listed, so when both hold a tag the list has one entry,
            // which must stay as it is.
            rig.Manager.aiTag.Add(them.Transform);
        }

        rig.StartPlay();
        if (otherObjectTag != null)
        {
            them.GameObject.Tag = otherObjectTag;
        }

        if (receiverStunned)
        {
            // No step runs between this and the contact, so the 5 s stun cannot have run out.
            me.StartCoroutine(me.Stun(5f));
        }

        // A copy, because comparing the live list with itself would pass whatever the contact did.
        List<Transform> before = new(rig.Manager.aiTag);
        Collider theirs = them.GameObject.GetComponent<Collider>()!;
        // Only the receiver is told of the contact, so its handling must cover both sides: taking
        // the tag and stunning the former holder.
        me.GameObject.SendCollisionEnter(MatchRig.Hit(theirs, Vector3.Zero, me.Transform.Position));

        if (steal)
        {
            Assert.True(me.hasTag);
            Assert.False(them.hasTag);
            Assert.True(them.stunned);
            Assert.False(Controls(rig, them).Enabled);
            Assert.Equal(new[] { me.Transform }, rig.Manager.aiTag);
            Assert.True(Marker(me).ActiveSelf);
            Assert.False(Marker(them).ActiveSelf);
        }
        else
        {
            Assert.Equal(receiverHas, me.hasTag);
            Assert.Equal(otherHas, them.hasTag);
            Assert.False(them.stunned);
            Assert.True(Controls(rig, them).Enabled);
            Assert.Equal(before, rig.Manager.aiTag);
        }
    }

    [Fact]
    public void A_stealer_already_on_the_holder_list_is_not_added_twice()
    {
        using var rig = new MatchRig(bots: 2);
        rig.Load(0);
        AI me = rig.Bots[0];
        AI them = rig.Bots[1];
        me.hasTag = false;
        them.hasTag = true;
        // The list names the stealer while the flag is on the other bot, which is missing from the
        // list. The steal must cope with that and leave one entry, not two.
        rig.Manager.aiTag.Add(me.Transform);
        rig.StartPlay();

        me.GameObject.SendCollisionEnter(MatchRig.Hit(them.GameObject.GetComponent<Collider>()!, Vector3.Zero, me.Transform.Position));

        Assert.True(me.hasTag);
        Assert.Equal(new[] { me.Transform }, rig.Manager.aiTag);
    }
}
