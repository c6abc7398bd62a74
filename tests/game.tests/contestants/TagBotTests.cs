/*
 * Places bots, holders and the player at chosen points, steps the game and reads each bot's
 * target, timer and agent destination. A bot without a tag picks from the manager's shared aiTag
 * list, plus the player while tagged, whereas a holder wanders to random points in the tag course.
 * Timers, velocities and the random seed are set by hand just before the step under test, because
 * the set-up step already runs the bot's logic once.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>Bots in the tag modes: the reaction to a steal, whom they chase, when they re-target, how holders wander.</summary>
public sealed class TagBotTests
{
    /// <summary>
    /// Time that one step adds to a bot's timer.
    /// </summary>
    private const float Dt = 1f / 60f;

    private static void MultiTag(AI bot) => bot.isMultiTag = true;

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_bot_that_steals_a_tag_heads_for_a_random_point_of_the_tag_course_with_its_timer_at_100()
    {
        using var rig = new BotRig();
        AI thief = rig.Bot(0f, 0f, MultiTag);
        AI holder = rig.Bot(2f, 0f, MultiTag, hasTag: true);
        rig.Manager.aiTag.Add(holder.Transform);
        rig.Run.Step();

        // The three draws are made here in the order x, y, z, and the seed is then set again so
        // that the steal draws the same values.
        Random.InitState(7);
        var expected = new Vector3(
            Random.Range(BotRig.TagBounds[0].X, BotRig.TagBounds[1].X),
            Random.Range(BotRig.TagBounds[0].Y, BotRig.TagBounds[1].Y),
            Random.Range(BotRig.TagBounds[0].Z, BotRig.TagBounds[1].Z));
        Random.InitState(7);
        thief.GameObject.SendCollisionEnter(BotRig.Hit(holder.GameObject.GetComponent<Collider>()!, new Vector3(1f, 1f, 0f)));

        Assert.True(thief.hasTag);
        Assert.False(holder.hasTag);
        Assert.Equal(expected, thief.target);
        Assert.Equal(100f, thief.timer);
        Vector3 destination = BotRig.Agent(thief).Destination;
        // The target keeps the drawn height, while the agent's destination lies at y = 0, so the
        // two are compared differently.
        AssertNear(new Vector3(expected.X, 0f, expected.Z), destination);
    }

    /// <summary>
    /// The bot stands at the origin; the holders (on the shared list, in order) and the player stand on the x axis.
    /// The expected candidate is a holder's index, or -1 for the player.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5f, -3f }, false, 1f, false, 1)]
    [InlineData(new[] { 5f, -3f }, true, 1f, false, -1)]
    [InlineData(new float[0], true, -7f, false, -1)]
    [InlineData(new[] { 4f, -4f }, false, 0f, false, 0)]
    [InlineData(new[] { -4f, 4f }, false, 0f, false, 0)]
    [InlineData(new[] { 4f }, true, -4f, false, 0)]
    [InlineData(new[] { 6f }, false, 0f, true, 0)]
    [InlineData(new[] { 6f }, true, 9f, true, 0)]
    public void Chases_the_closest_holder_and_the_player_only_while_the_player_holds_a_tag(
        float[] holderXs, bool playerTagged, float playerX, bool selfListed, int expected)
    {
        using var rig = new BotRig();
        AI bot = rig.Bot(0f, 0f, MultiTag);
        // An interval of zero makes the bot due to choose on its very first step.
        bot.aiFrequency = 0f;
        var holders = new List<Transform>();
        for (int i = 0; i < holderXs.Length; i++)
        {
            holders.Add(rig.Point($"Holder {i}", new Vector3(holderXs[i], 0f, 0f)));
        }

        rig.Manager.aiTag.AddRange(holders);
        // The bot's own entry is at distance 0 and would win every comparison if it were not left
        // out.
        if (selfListed)
        {
            rig.Manager.aiTag.Add(bot.Transform);
        }

        rig.Player.Transform.Position = new Vector3(playerX, 0f, 0f);
        rig.Player.hasTag = playerTagged;

        rig.Run.Step();

        // On equal distance the earlier candidate wins: holders at 4 and -4 give index 0. The
        // player comes after the holders, so a holder at 4 beats a tagged player at -4.
        Vector3 want = expected < 0 ? rig.Player.Transform.Position : holders[expected].Position;
        Assert.Equal(want, bot.target);
        AssertNear(want, BotRig.Agent(bot).Destination);

        // The bot drops out of the shared list when the list itself is searched; a list with the player
        // appended is a new one, so the shared list keeps it.
        var listAfter = new List<Transform>(holders);
        if (selfListed && playerTagged)
        {
            listAfter.Add(bot.Transform);
        }

        Assert.Equal(listAfter, rig.Manager.aiTag);
    }

    [Fact]
    public void With_nobody_to_chase_the_bot_keeps_its_destination_and_its_timer_runs_on()
    {
        using var rig = new BotRig();
        AI bot = rig.Bot(0f, 0f, MultiTag);
        bot.aiFrequency = 0.1f;
        rig.Run.Step();
        var before = new Vector3(3f, 0f, 4f);
        Assert.True(BotRig.Agent(bot).SetDestination(before));
        // The timer is well past the 0.1 interval, so a choice is due. With no candidate the timer
        // is not reset but goes on to 0.4 + Dt, and the target keeps its zero value.
        bot.timer = 0.4f;

        rig.Run.Step();

        AssertNear(before, BotRig.Agent(bot).Destination);
        Assert.Equal(0.4f + Dt, bot.timer, 5);
        Assert.Equal(Vector3.Zero, bot.target);
    }

    /// <summary>
    /// The timer is compared before the step's time is added: 0.25 meets the interval, goes to 0
    /// and ends at Dt. Starting from 1 also ends at Dt, so it is reset and not reduced by the
    /// interval. Off the mesh the bot re-targets at 0.2 as well, but the timer just runs on.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true, false, 0.2f + Dt)]
    [InlineData(0.25f, true, true, Dt)]
    [InlineData(1f, true, true, Dt)]
    [InlineData(0.2f, false, true, 0.2f + Dt)]
    public void Re_targets_at_the_interval_and_while_off_the_mesh_without_touching_the_timer(
        float timer, bool onMesh, bool retargets, float timerAfter)
    {
        using var rig = new BotRig();
        // A bot placed at x = 60 is off the mesh, which the checks after the first step confirm.
        AI bot = rig.Bot(onMesh ? 0f : 60f, 0f, MultiTag);
        bot.aiFrequency = 0.25f;
        Transform holder = rig.Point("Holder", new Vector3(4f, 0f, 3f));
        rig.Manager.aiTag.Add(holder);
        // Far below the interval, so the set-up step cannot count as a timed re-target.
        bot.timer = -1000f;
        rig.Run.Step();
        NavMeshAgent agent = BotRig.Agent(bot);
        Assert.Equal(onMesh, agent.IsOnNavMesh);
        Assert.Equal(!onMesh, float.IsPositiveInfinity(agent.Destination.X));
        // Moving the holder and clearing the target makes a new choice visible: the target becomes
        // the holder's new place or stays zero.
        holder.Position = new Vector3(-6f, 0f, 2f);
        bot.target = Vector3.Zero;
        bot.timer = timer;

        rig.Run.Step();

        Assert.Equal(retargets ? holder.Position : Vector3.Zero, bot.target);
        Assert.Equal(timerAfter, bot.timer, 5);
    }

    /// <summary>
    /// A holder flees from (-10, 0) at a set velocity; its wander points come from the tag course (x 5 to 8),
    /// or, with <paramref name="sameX"/>, from a strip at its own x but 10 to 15 away along z.
    /// </summary>
    [Theory]
    [InlineData(-3f, false, true)]
    [InlineData(0.5f, false, true)]
    [InlineData(1f, false, false)]
    [InlineData(3f, false, false)]
    [InlineData(3f, true, true)]
    public void A_holder_picks_a_new_point_when_near_it_on_x_and_y_or_not_moving_toward_plus_x(float vx, bool sameX, bool everyFrame)
    {
        using var rig = new BotRig();
        // From x = -10 the wander points at 5 to 8 are at least 15 away along x, and ten steps at
        // 3 per second cover only about half a unit. The bot therefore cannot come near its point
        // by moving.
        float x0 = sameX ? 0f : -10f;
        if (sameX)
        {
            // Here the points share the bot's x and differ by 10 or more along z. A new one is
            // still picked on each step, which shows that the z distance is ignored.
            rig.Manager.multiTagMapBounds = new[] { new Vector3(0f, 0f, 10f), new Vector3(0f, 0f, 15f) };
        }

        AI bot = rig.Bot(x0, 0f, MultiTag, hasTag: true);
        Rigidbody body = BotRig.Body(bot);
        body.Velocity = new Vector3(vx, 0f, 0f);
        rig.Run.Step();
        Vector3 first = bot.target;
        // A target other than zero shows that the first step has already drawn a point, so the
        // loop counts later changes only.
        Assert.NotEqual(Vector3.Zero, first);

        int changes = 0;
        for (int i = 0; i < 10; i++)
        {
            Vector3 before = bot.target;
            // The velocity is set again before each step, so the bot's logic sees vx whatever the
            // previous step did to the body.
            body.Velocity = new Vector3(vx, 0f, 0f);
            rig.Run.Step();
            if (bot.target != before)
            {
                changes++;
            }

            Vector3[] b = rig.Manager.multiTagMapBounds;
            Assert.InRange(bot.target.X, b[0].X, b[1].X);
            Assert.InRange(bot.target.Z, b[0].Z, b[1].Z);
        }

        // The outcome is all or nothing over ten steps: speeds of -3 and 0.5 along x change the
        // point each time, while 1 and 3 keep the first one.
        Assert.Equal(everyFrame ? 10 : 0, changes);
    }
}
