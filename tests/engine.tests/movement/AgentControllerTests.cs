/*
 * Checks that a body driven by AgentController follows the path of its NavMeshAgent while physics
 * does the moving. Each test places bots on the course, steps one frame, sets a destination, and
 * then compares body, agent and goal over further frames. The agent's simulated position and the
 * body are separate, so several tests measure the gap between them. Positions on the mesh are at
 * foot height, while a body's transform is at its centre, hence the repeated subtraction of
 * MoveRig.HalfHeight.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Tests.Navigation;

namespace Bumblefest.Engine.Tests.Movement;

/// <summary>The bots' controller: bodies that follow their agents' paths over a course baked from physics colliders.</summary>
public sealed class AgentControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each one gets its own rig
    /// and course.
    /// </summary>
    private readonly MoveRig _rig = new();

    public AgentControllerTests()
    {
        // The rig's floor is replaced by the course's.
        GameObject.DestroyImmediate(_rig.Floor);
        PhysicsCourse.Build();
    }

    public void Dispose() => _rig.Dispose();

    private static AgentController Bot(Vector3 feet, string name = "bot")
    {
        AgentController c = MoveRig.Body<AgentController>(feet, name);

        // Bots slide off each other (a touching pair takes the larger friction, so the floor still grips).
        c.GetComponent<CapsuleCollider>()!.Friction = 0f;
        NavMeshAgent agent = c.GameObject.AddComponent<NavMeshAgent>();
        // Raises the agent's object above the mesh by half the body's height, so agent and body
        // agree on where the centre is.
        agent.BaseOffset = MoveRig.HalfHeight;
        agent.Speed = 5f;
        agent.Acceleration = 40f;
        return c;
    }

    [Fact]
    public void A_bot_walks_its_body_through_the_doorway_to_the_destination_and_stops_there()
    {
        AgentController c = Bot(new Vector3(5f, 0f, 5f));
        NavMeshAgent agent = c.GetComponent<NavMeshAgent>()!;
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(1);
        Assert.True(agent.IsOnNavMesh);
        Assert.False(agent.UpdatePosition, "the body moves by physics, not by the agent");
        var goal = new Vector3(5f, 0f, 15f);
        Assert.True(agent.SetDestination(goal));

        float worstGap = 0f;
        float nearestWall = float.PositiveInfinity;
        // The condition also records the worst gap and the smallest wall clearance, so these cover
        // the whole walk and not just its end. Arrival needs the body to be both near and almost
        // still; running through the goal at speed does not count.
        int frames = _rig.Run.StepUntil(() =>
        {
            Vector3 feet = c.Transform.Position - new Vector3(0f, MoveRig.HalfHeight, 0f);
            worstGap = MathF.Max(worstGap, Vector3.Distance(agent.NextPosition, feet));
            nearestWall = MathF.Min(nearestWall, PhysicsCourse.WallClearance(feet));
            return Vector3.Distance(feet, goal) < 0.3f && rb.Velocity.Length() < 0.05f;
        }, 900, "the bot stops at its destination");

        // About 22 m of path at 5 m/s, plus the start and the braking.
        Assert.InRange(frames / 60f, 4f, 6.5f);
        Assert.True(worstGap < 0.3f, $"the agent's simulated position strayed {worstGap:0.00} m from the body");
        Assert.True(nearestWall > 0.4f, $"the body came {nearestWall:0.00} m from a wall");
        Assert.True(c.Transform.Position.Z > PhysicsCourse.WallZ);

        // Arrived: it stays put.
        Vector3 at = c.Transform.Position;
        _rig.Step(60);
        Assert.True(Vector3.Distance(at, c.Transform.Position) < 0.02f);
    }

    [Theory]
    [InlineData(3f, 10f, 3f)]
    [InlineData(5f, 40f, 5f)]
    [InlineData(0f, 0f, 6.5f)]
    public void The_body_runs_at_the_agents_speed_and_acceleration_where_they_are_set(float speed, float acceleration, float expectedTop)
    {
        // The run is 26 m long, and 150 frames at 6.5 m/s cover at most 16.25 m, so braking for
        // the destination cannot distort the measured top speed.
        AgentController c = Bot(new Vector3(2f, 0f, 16f));
        NavMeshAgent agent = c.GetComponent<NavMeshAgent>()!;
        agent.Speed = speed;
        agent.Acceleration = acceleration;
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(1);
        Assert.True(agent.SetDestination(new Vector3(28f, 0f, 16f)));

        int toNinety = -1;
        float top = 0f;
        for (int i = 0; i < 150; i++)
        {
            _rig.Step(1);
            // Horizontal speed only, so that settling on the floor does not count as running.
            float v = new Vector3(rb.Velocity.X, 0f, rb.Velocity.Z).Length();
            top = MathF.Max(top, v);
            if (toNinety < 0 && v >= 0.9f * expectedTop)
            {
                toNinety = i + 1;
            }
        }

        Assert.InRange(top, 0.96f * expectedTop, 1.01f * expectedTop);
        // With speed and acceleration at 0 the controller's own values apply, which is why that
        // row expects 6.5 m/s.
        float rate = acceleration > 0f ? acceleration : c.Acceleration;
        // At 5 m/s and 40 m/s², 90 % is 4.5 m/s, reached after 4.5 / 40 = 0.1125 s; the range of
        // 0.0925 to 0.1725 s accepts frames 6 to 10. If the speed is never reached, toNinety stays
        // -1 and the check fails.
        Assert.InRange(toNinety / 60f, (0.9f * expectedTop / rate) - 0.02f, (0.9f * expectedTop / rate) + 0.06f);
    }

    [Fact]
    public void A_disabled_bot_controller_leaves_the_body_where_it_is_while_its_agent_has_a_path()
    {
        AgentController c = Bot(new Vector3(5f, 0f, 5f));
        NavMeshAgent agent = c.GetComponent<NavMeshAgent>()!;
        _rig.Step(1);
        c.Enabled = false;
        Assert.True(agent.SetDestination(new Vector3(25f, 0f, 3f)));
        Vector3 at = c.Transform.Position;
        _rig.Step(60);
        // The agent still plans its path, so the body stands still because of the disabled
        // controller and not for want of a route.
        Assert.True(agent.HasPath);
        Assert.True(Vector3.Distance(at, c.Transform.Position) < 0.01f);

        // No new destination is set: the bot must take up the path it already has.
        c.Enabled = true;
        _rig.Step(60);
        Assert.True(c.Transform.Position.X > at.X + 2f);
    }

    [Fact]
    public void A_body_thrown_over_the_wall_takes_its_agent_along_and_goes_on_from_there()
    {
        AgentController c = Bot(new Vector3(5f, 0f, 5f));
        NavMeshAgent agent = c.GetComponent<NavMeshAgent>()!;
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        _rig.Step(1);
        var goal = new Vector3(5f, 0f, 18f);
        Assert.True(agent.SetDestination(goal));
        _rig.Step(10);

        // Put on the far side of the wall, where walking over the mesh cannot take the agent.
        rb.Position = new Vector3(5f, MoveRig.HalfHeight, 12f);
        rb.Velocity = Vector3.Zero;
        // Two frames are enough for the agent to be back at the body, although the throw moved it
        // several metres.
        _rig.Step(2);
        Vector3 feet = c.Transform.Position - new Vector3(0f, MoveRig.HalfHeight, 0f);
        Assert.True(Vector3.Distance(agent.NextPosition, feet) < 0.3f, $"agent at {agent.NextPosition}, body at {feet}");
        Assert.True(agent.Destination.Z > 17f, "the agent still heads for its destination");
        // The remaining 6 m take about 1.2 s at 5 m/s, plus the start. The limit of 120 frames, 2
        // s, leaves no time for a detour through the doorway.
        _rig.Run.StepUntil(() => Vector3.Distance(c.Transform.Position - new Vector3(0f, MoveRig.HalfHeight, 0f), goal) < 0.3f, 120, "the bot arrives straight on");
    }

    [Fact]
    public void A_dozen_bots_queue_through_the_doorway_and_all_arrive()
    {
        var bots = new List<AgentController>();
        var goals = new List<Vector3>();
        for (int i = 0; i < 12; i++)
        {
            // Starts run from x = 3 to 25 in three staggered rows, and goals run the other way
            // from x = 27 to 5. Bot 0 goes from (3, 2) to (27, 13) and bot 11 from (25, 7) to (5,
            // 17) in x and z, so their routes cross.
            bots.Add(Bot(new Vector3(3f + (i * 2f), 0f, 2f + (i % 3 * 2.5f)), $"bot {i}"));
            goals.Add(new Vector3(27f - (i * 2f), 0f, 13f + (i % 3 * 2f)));
        }

        _rig.Step(1);
        for (int i = 0; i < bots.Count; i++)
        {
            Assert.True(bots[i].GetComponent<NavMeshAgent>()!.SetDestination(goals[i]));
        }

        // Twelve bodies funnel through one 2 m doorway and spread out to their places beyond it.
        _rig.Run.StepUntil(() =>
        {
            for (int i = 0; i < bots.Count; i++)
            {
                Vector3 feet = bots[i].Transform.Position - new Vector3(0f, MoveRig.HalfHeight, 0f);
                // The tolerance is 1 m, wider than for a single bot. All twelve must be within it
                // on the same frame, so a bot pushed off its place has to come back.
                if (Vector3.Distance(feet, goals[i]) > 1f)
                {
                    return false;
                }
            }

            return true;
        }, 60 * 40, "every bot arrives");
    }
}
