/*
 * Drives agents over one small baked scene and compares what they report with worked positions or
 * with a path planned separately by the navigation system. A wall cuts the floor in two except for
 * a gap at high z, so crossing it takes a detour. Some tests step frames to let the agent walk,
 * while others read its properties straight after a change, which requires the answer to be up to
 * date without a frame in between.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>Agents as bot code uses them: destinations, the off-mesh reading, the simulated position, bad input.</summary>
public sealed class NavMeshAgentTests : IDisposable
{
    private readonly NavWorld _w = new();

    /// <summary>
    /// xUnit builds a new instance for each test case, so obstacles and agents never carry over.
    /// The wall covers z 0 to 7; with the 0.5 m radius taken off, the way round it lies between z
    /// 7.5 and 9.5.
    /// </summary>
    public NavMeshAgentTests() => _w.Floor(0f, 0f, 20f, 10f).Wall(9f, 0f, 10f, 7f).Bake();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void An_agent_off_the_mesh_reads_its_destination_as_positive_infinity_until_it_is_put_on()
    {
        // The floor ends at x = 20 and z = 10, so this spot is far from any mesh.
        NavMeshAgent agent = _w.Agent(new Vector3(60f, 0f, 60f));
        Assert.False(agent.IsOnNavMesh);
        Assert.True(float.IsPositiveInfinity(agent.Destination.X));
        Assert.True(float.IsPositiveInfinity(agent.Destination.Y));
        Assert.True(float.IsPositiveInfinity(agent.Destination.Z));

        // A bot re-targets every frame while it reads infinity: one warning, no path, no exception.
        for (int i = 0; i < 5; i++)
        {
            Assert.False(agent.SetDestination(new Vector3(5f, 0f, 5f)));
            _w.Run.Step();
        }

        Assert.Single(_w.Run.Lines(LogLevel.Warning), l => l.Contains("not on the navigation mesh", StringComparison.Ordinal));
        Assert.False(agent.HasPath);
        Assert.Empty(agent.Corners);

        // The warp drops the given height of 1 to the floor at 0. With no target set yet, the
        // destination then reads as the agent's own place.
        Assert.True(agent.Warp(new Vector3(3f, 1f, 3f)));
        Assert.Equal(new Vector3(3f, 0f, 3f), agent.Destination);
        Assert.True(agent.SetDestination(new Vector3(18f, 0f, 2f)));
        Assert.Equal(new Vector3(18f, 0f, 2f), agent.Destination);
    }

    [Fact]
    public void An_agent_walks_around_the_wall_to_its_destination()
    {
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));
        agent.Speed = 4f;
        Assert.True(agent.SetDestination(new Vector3(18f, 0f, 2f)));
        Assert.True(agent.HasPath);
        // Corner 0 is the agent's own position, so it steers for corner 1.
        Assert.Equal(agent.Corners[1], agent.SteeringTarget);
        float planned = agent.RemainingDistance;
        // The straight distance is 18 - 2 = 16 m, so a way round the wall has to be longer.
        Assert.True(planned > 16f);

        int frames = _w.Run.StepUntil(() =>
        {
            Vector3 p = agent.Transform.Position;
            // Distance from the agent to the wall's rectangle, zero on an axis where it overlaps.
            // At (8.4, 7.3) dx is 0.6 and dz 0.3, giving 0.67 m. The limit of 0.45 allows 5 cm
            // below the agent's radius. Low z needs no term because the wall starts at the floor's
            // edge.
            float dx = MathF.Max(0f, MathF.Max(9f - p.X, p.X - 10f));
            float dz = MathF.Max(0f, p.Z - 7f);
            Assert.True(MathF.Sqrt((dx * dx) + (dz * dz)) > 0.45f, $"the agent came within its radius of the wall at {p}");
            return Vector3.Distance(p, new Vector3(18f, 0f, 2f)) < 0.05f;
        }, 600, "agent arrives");

        // About the planned length at 4 m/s, plus speeding up and braking.
        Assert.InRange(frames / 60f, planned / 4f, (planned / 4f) + 2f);
        // The wait above ends within 5 cm of the goal; ten more frames let the agent settle before
        // the 1 mm check.
        _w.Run.Step(10);
        Assert.Equal(0f, agent.RemainingDistance, 3);
        Assert.True(agent.Velocity.Length() < 0.05f);
        Assert.Equal(new Vector3(18f, 0f, 2f), agent.Transform.Position, new Vector3Near(1e-3f));
    }

    [Fact]
    public void Stopping_distance_ends_the_walk_short_of_the_destination()
    {
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 8f));
        agent.StoppingDistance = 2f;
        agent.SetDestination(new Vector3(2f, 0f, 1f));
        _w.Run.Step(300);
        // The goal is at z = 1 and the agent comes from higher z, so it halts 2 m earlier, at z =
        // 3.
        Assert.Equal(3f, agent.Transform.Position.Z, 1);
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(float.PositiveInfinity, 0f, 3f)]
    [InlineData(0f, float.NegativeInfinity, 0f)]
    public void A_destination_that_is_not_finite_warns_once_and_plans_nothing(float x, float y, float z)
    {
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));
        // A good destination goes in first, so the last assertion can show that the refused ones
        // leave it in place.
        Assert.True(agent.SetDestination(new Vector3(5f, 0f, 5f)));
        Assert.False(agent.SetDestination(new Vector3(x, y, z)));
        Assert.False(agent.SetDestination(new Vector3(x, y, z)));
        _w.Run.Step(2);
        Assert.Single(_w.Run.Lines(LogLevel.Warning));
        Assert.Equal(new Vector3(5f, 0f, 5f), agent.Destination);
    }

    [Fact]
    public void Writing_the_simulated_position_moves_it_over_the_mesh_and_not_through_walls()
    {
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));
        // Uncouples the simulated position from the transform, which is why the transform still
        // reads (2, 0, 2) after the write below.
        agent.UpdatePosition = false;
        agent.SetDestination(new Vector3(18f, 0f, 2f));

        agent.NextPosition = new Vector3(5f, 0.5f, 4f);
        Assert.Equal(new Vector3(5f, 0f, 4f), agent.NextPosition);
        Assert.Equal(new Vector3(2f, 0f, 2f), agent.Transform.Position);
        Assert.Equal(agent.NextPosition, agent.Corners[0]);

        // Straight into the wall: the agent slides along it and stays on this side.
        agent.NextPosition = new Vector3(15f, 0f, 3f);
        // The wall's face is at x = 9 and the mesh stops a radius before it, at about 8.5.
        Assert.InRange(agent.NextPosition.X, 8f, 8.5f);
        Assert.True(agent.HasPath);
        Assert.Equal(new Vector3(18f, 0f, 2f), agent.Destination);

        // The bot's reset to the world origin: as near as the mesh allows.
        agent.NextPosition = Vector3.Zero;
        // The mesh begins 0.5 m inside both floor edges, so its nearest point to the origin is
        // that corner.
        Assert.Equal(new Vector3(0.5f, 0f, 0.5f), agent.NextPosition, new Vector3Near(0.01f));
    }

    [Fact]
    public void An_agent_follows_when_game_code_moves_its_transform()
    {
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));
        agent.SetDestination(new Vector3(5f, 0f, 2f));
        // This writes the transform and not the agent, so the agent takes it over during the next
        // step; 0.1 m leaves room for movement in that step.
        agent.Transform.Position = new Vector3(4f, 0f, 8f);
        _w.Run.Step();
        Assert.True(Vector3.Distance(agent.NextPosition, new Vector3(4f, 0f, 8f)) < 0.1f);
        Assert.True(agent.Corners[^1] == new Vector3(5f, 0f, 2f));
    }

    [Fact]
    public void An_agent_placed_on_a_carved_spot_is_put_beside_it_and_plans_again()
    {
        NavMeshAgent agent = _w.Agent(new Vector3(4f, 0f, 5f));
        agent.SetDestination(new Vector3(2f, 0f, 9f));
        // No frame is stepped after this, so the carve and the agent's move off it must show as
        // soon as its properties are read.
        _w.Obstacle(new Vector3(4f, 1f, 5f), new Vector3(2f, 2f, 2f)).Carving = true;

        Assert.True(agent.IsOnNavMesh);
        Vector3 p = agent.NextPosition;
        // The box covers x 3 to 5 and z 4 to 6, and the radius grows it to 2.5 to 5.5 and 3.5 to
        // 6.5. The bounds here lie 0.1 m inside that, to allow for the cell size.
        Assert.False(p.X > 2.6f && p.X < 5.4f && p.Z > 3.6f && p.Z < 6.4f, $"{p} is still inside the carved box");
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(p, agent.Corners[0]);
    }

    /// <summary>
    /// What happens between setting the destination and reading the path.
    /// </summary>
    public enum Between
    {
        Nothing,
        AnotherDestination,
        Warp,
        CarvingAcrossTheWay,
        DisablingAndEnabling,
    }

    [Theory]
    [InlineData(Between.Nothing)]
    [InlineData(Between.AnotherDestination)]
    [InlineData(Between.Warp)]
    [InlineData(Between.CarvingAcrossTheWay)]
    [InlineData(Between.DisablingAndEnabling)]
    public void An_agent_reports_a_destination_at_once_and_follows_the_path_a_fresh_plan_gives(Between between)
    {
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));

        // Off the mesh beyond the far wall: the nearest reachable point, partial, known before anything reads the corners.
        var beyond = new Vector3(18f, 0f, 14f);
        Assert.True(agent.SetDestination(beyond));
        NavMeshPath toBeyond = _w.Path(agent.NextPosition, beyond);
        Assert.True(agent.HasPath);
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        // The agent reports the end of the partial path, not the point that was asked for.
        Assert.Equal(toBeyond.Corners[^1], agent.Destination);

        var target = new Vector3(18f, 0f, 2f);
        Assert.True(agent.SetDestination(target));
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(target, agent.Destination);
        switch (between)
        {
            case Between.AnotherDestination:
                // The shared target changes too, because the fresh plan below has to aim at the
                // same place as the agent.
                target = new Vector3(15f, 0f, 9f);
                Assert.True(agent.SetDestination(target));
                break;
            case Between.Warp:
                // Lands beyond the wall. The destination must survive the warp and the path must
                // start from the new place.
                Assert.True(agent.Warp(new Vector3(12f, 0f, 5f)));
                break;
            // The box covers z 6.75 to 10.25, which closes the gap between the wall's end at 7 and
            // the floor's edge at 10.
            case Between.CarvingAcrossTheWay:
                // Blocks the way round the end of the wall: the right-hand side is out of reach now.
                _w.Obstacle(new Vector3(9.5f, 1.5f, 8.5f), new Vector3(1.2f, 3f, 3.5f)).Carving = true;
                break;
            case Between.DisablingAndEnabling:
                agent.Enabled = false;
                agent.Enabled = true;
                break;
        }

        // Planned from the simulated position, since a warp or a carve may have changed where the
        // agent stands.
        NavMeshPath fresh = _w.Path(agent.NextPosition, target);
        Assert.Equal(fresh.Status, agent.PathStatus);
        Assert.Equal(fresh.Corners[^1], agent.Destination);
        Assert.Equal(fresh.Corners, agent.Corners);
        Assert.Equal(fresh.Corners[1], agent.SteeringTarget);
        // Agreement alone would also hold if both plans ignored the obstacle, so the partial
        // status is checked by itself.
        if (between == Between.CarvingAcrossTheWay)
        {
            Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        }
    }

    private sealed class Vector3Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        /// <summary>
        /// Values within the tolerance count as equal and equal values must share a hash, so a
        /// constant is the simple valid answer.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
