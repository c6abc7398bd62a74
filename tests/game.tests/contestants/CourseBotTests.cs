/*
 * Places single bots on the BotRig floor, sets their mode flags and timers by hand, steps a frame
 * or two and reads back the agent's destination, the jump request and the timer. The bot sets up
 * during the first step, so tests that change its state afterwards step once before doing so. Long
 * intervals such as 100 keep periodic retargeting out of tests about something else.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Hazards;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>Bots on the obstacle course, in the spinning-jump arena and in fruit drop.</summary>
public sealed class CourseBotTests
{
    private const float Dt = 1f / 60f;

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) <= 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// With an interval of 0.5, a timer at 0.3 only gains a frame. At 0.5 it is due: the bot
    /// retargets and the timer restarts, ending the frame at Dt.
    /// </summary>
    [Theory]
    [InlineData(true, 0.3f, false, 0.3f + Dt)]
    [InlineData(true, 0.5f, true, Dt)]
    [InlineData(false, 0.3f, false, 0.3f + Dt)]
    [InlineData(false, 0.5f, true, Dt)]
    public void Heads_for_the_objective_at_the_interval(bool obstacleCourse, float timer, bool retargets, float timerAfter)
    {
        using var rig = new BotRig();
        AI bot = rig.Bot(0f, 0f, b =>
        {
            b.isObstacleCourse = obstacleCourse;
            b.isFruitDrop = !obstacleCourse;
            b.aiFrequencyStep = 0.5f;
        });
        rig.Run.Step();
        AssertNear(rig.Objective.Position, BotRig.Agent(bot).Destination);
        Vector3 first = rig.Objective.Position;
        // Moving the objective after the first frame makes a fresh retarget distinguishable from
        // the destination already held.
        rig.Objective.Position = new Vector3(-7f, 0f, -9f);
        bot.timer = timer;

        rig.Run.Step();

        AssertNear(retargets ? rig.Objective.Position : first, BotRig.Agent(bot).Destination);
        Assert.Equal(BotRig.Agent(bot).Destination, bot.DebugAITarget);
        Assert.Equal(timerAfter, bot.timer, 5);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(5f, true)]
    public void An_agent_left_more_than_4_behind_the_body_is_put_back_at_the_world_origin(float dx, bool reset)
    {
        using var rig = new BotRig();
        // Starting at x = 6 keeps the agent's own position well away from the origin, so a reset
        // cannot be mistaken for no change.
        AI bot = rig.Bot(6f, 0f, b =>
        {
            b.isObstacleCourse = true;
            b.aiFrequencyStep = 100f;
        });
        rig.Run.Step();
        NavMeshAgent agent = BotRig.Agent(bot);
        // Detaches and halts the agent, so that moving the body opens a gap of exactly dx between
        // them. A gap of 3 is tolerated and one of 5 is not.
        agent.UpdatePosition = false;
        agent.IsStopped = true;
        Vector3 simulated = agent.NextPosition;
        BotRig.Body(bot).Velocity = new Vector3(2f, 0f, 1f);
        bot.Transform.Position += new Vector3(dx, 0f, 0f);

        rig.Run.Step();

        AssertNear(reset ? Vector3.Zero : simulated, agent.NextPosition);
        Assert.Equal(BotRig.Body(bot).Velocity, bot.myVelocity);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(1.5f, true)]
    public void On_the_obstacle_course_a_falling_bot_asks_for_a_jump_and_lets_go_on_the_next_frame(float lift, bool falling)
    {
        using var rig = new BotRig();
        AI bot = rig.Bot(0f, 0f, b =>
        {
            b.isObstacleCourse = true;
            b.aiFrequencyStep = 100f;
        }, controller: true);
        rig.Run.Step();
        bot.Transform.Position += new Vector3(0f, lift, 0f);
        // Both cases begin with a request pending. After two frames the bot on the floor must have
        // dropped it, while the lifted one must have a request standing.
        BotRig.Controls(bot).JumpRequest();

        rig.Run.Step(2);

        Assert.Equal(falling, BotRig.Controls(bot).IsJumpRequested);
        Assert.Equal(falling, BotRig.Controls(bot).IsFalling);
    }

    /// <summary>
    /// A box 2 m wide stands ahead of the bot (at z = -15, facing +z) or behind it, at a sideways offset, as a child of a part carrying
    /// <see cref="Obstacle"/>, of a plain part, or with no parent at all (then the box itself carries it).
    /// </summary>
    [Theory]
    [InlineData("obstacle", 0f, 10f, true)]
    [InlineData("obstacle", 8.5f, 20f, true)]
    [InlineData("obstacle", 10f, 20f, false)]
    [InlineData("obstacle", 0f, -10f, false)]
    [InlineData("plain", 0f, 10f, false)]
    [InlineData("none", 0f, 10f, false)]
    public void The_look_ahead_jumps_for_parts_of_obstacles_ahead_within_8_of_the_forward_line(string parent, float side, float ahead, bool jumps)
    {
        using var rig = new BotRig();
        GameObject box = rig.Run.Create("Spinner arm");
        box.Transform.Position = new Vector3(side, 1f, ahead - 15f);
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        if (parent == "none")
        {
            box.AddComponent<Obstacle>();
        }
        else
        {
            GameObject holder = rig.Run.Create("Spinner");
            if (parent == "obstacle")
            {
                holder.AddComponent<Obstacle>();
            }

            box.Transform.SetParent(holder.Transform, true);
        }

        AI bot = rig.Bot(0f, -15f, b =>
        {
            b.isSpinningJump = true;
            b.aiFrequencyStep_2 = 0.5f;
            // Equal to the interval, so the look-ahead is due on the very first frame; the timer
            // check below shows that it restarted.
            b.timer = 0.5f;
        }, controller: true);

        rig.Run.Step();

        // The box reaches 1 m to each side, so a sweep of 8 touches it up to an offset of 9: at
        // 8.5 its near edge is at 7.5, at 10 it is at 9. Plain and parentless boxes are hit as
        // well, so only the jump check below depends on the parent's Obstacle.
        Assert.Equal(side < 9f && ahead > 0f, bot.arrayHit.Any(h => h.Collider?.GameObject == box));
        Assert.Equal(jumps, BotRig.Controls(bot).IsJumpRequested);
        Assert.Equal(Dt, bot.timer, 5);
        rig.Run.Step();
        Assert.False(BotRig.Controls(bot).IsJumpRequested);
    }

    /// <summary>
    /// The floor bounds span x from -8 to -5 and the tag bounds 5 to 8, so a destination drawn from
    /// the wrong pair, or left at the bot's start, fails on X.
    /// </summary>
    [Fact]
    public void In_the_spinning_jump_arena_the_bot_wanders_the_memory_floors_bounds()
    {
        using var rig = new BotRig();
        AI bot = rig.Bot(0f, 0f, b => b.isSpinningJump = true);

        rig.Run.Step();

        Vector3 d = BotRig.Agent(bot).Destination;
        Assert.InRange(d.X, BotRig.FloorBounds[0].X, BotRig.FloorBounds[1].X);
        Assert.InRange(d.Z, BotRig.FloorBounds[0].Z, BotRig.FloorBounds[1].Z);
        Assert.Equal(d, bot.DebugAITarget);
    }
}
