/*
 * Bakes small courses and asks the mesh which points are on it and which paths join up. Most tests
 * add solids to the shared NavWorld, call Bake and then probe with IsOnMesh or Path; solids added
 * after a bake would not be in its mesh. The later tests go through BakeScene, a scene load or a
 * bake of one subtree, where active state, warnings and the number of meshes matter. Expected
 * limits are bracketed by values on either side, such as 44° and 50° for the slope.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>What the bake counts as walkable ground: slope, head room, steps, erosion, and what it leaves out.</summary>
public sealed class NavBakeTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each case, so no case sees another's solids,
    /// agents or log lines.
    /// </summary>
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Theory]
    [InlineData(0.3f, false)]
    [InlineData(0.45f, false)]
    [InlineData(0.7f, true)]
    [InlineData(5f, true)]
    public void Ground_is_eroded_by_the_agent_radius(float fromEdge, bool onMesh)
    {
        _w.Floor(0f, 0f, 10f, 10f).Bake();
        // The two probes sit near opposite kinds of edge, low x and high z, so erosion that worked
        // on one side or axis alone would fail. With a 0.5 m radius, 0.45 m is just inside the
        // lost rim and 0.7 m is clear of it.
        Assert.Equal(onMesh, _w.Nav.IsOnMesh(new Vector3(fromEdge, 0f, 5f), 0.1f));
        Assert.Equal(onMesh, _w.Nav.IsOnMesh(new Vector3(5f, 0f, 10f - fromEdge), 0.1f));
    }

    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(50f, false)]
    [InlineData(70f, false)]
    public void Slopes_up_to_45_degrees_are_walkable(float degrees, bool walkable)
    {
        // This floor lies apart from the slab and gives the bake some walkable ground in the 50°
        // and 70° cases, where the slab offers none.
        _w.Floor(10f, 0f, 16f, 6f);
        _w.Geometry.Add(NavSolid.Box(Vector3.Zero, Quat.Euler(-degrees, 0f, 0f), new Vector3(3f, 0.2f, 3f)));
        _w.Bake();
        // On the slab's centre line (z = 0) its top is at 0.2 / cos; the nearest cell centre is within half a cell.
        float top = 0.2f / MathF.Cos(degrees * MathF.PI / 180f);
        Assert.Equal(walkable, _w.Nav.IsOnMesh(new Vector3(0.5f, top, 0f), 0.2f));
    }

    [Theory]
    [InlineData(1.5f, false)]
    [InlineData(1.9f, false)]
    [InlineData(2.1f, true)]
    public void Ground_needs_head_room_for_the_agent(float ceiling, bool walkable)
    {
        _w.Floor(0f, 0f, 10f, 10f);
        _w.Geometry.Add(NavSolid.BoxFromBounds(new Vector3(3f, ceiling, 3f), new Vector3(7f, ceiling + 0.5f, 7f), countsAsFloor: false));
        _w.Bake();
        Assert.Equal(walkable, _w.Nav.IsOnMesh(new Vector3(5f, 0f, 5f), 0.1f));
        // This point is 2 m from the slab in x and z and 1 m from the floor's edges, so it shows
        // that the low ceiling removes the ground below it and not the whole floor.
        Assert.True(_w.Nav.IsOnMesh(new Vector3(1f, 0f, 1f), 0.1f));
        Assert.False(_w.Nav.IsOnMesh(new Vector3(5f, ceiling + 0.5f, 5f), 0.1f), "a blocker's top is no floor");
    }

    [Theory]
    [InlineData(0.3f, NavMeshPathStatus.PathComplete)]
    [InlineData(0.6f, NavMeshPathStatus.PathPartial)]
    public void Neighbouring_ground_joins_only_where_the_step_is_climbable(float step, NavMeshPathStatus expected)
    {
        _w.Floor(0f, 0f, 20f, 6f).Floor(10f, 0f, 20f, 6f, top: step).Bake();
        NavMeshPath path = _w.Path(new Vector3(2f, 0f, 3f), new Vector3(15f, step, 3f));
        Assert.Equal(expected, path.Status);
        // The raised ground is on the mesh in both cases, so a partial path means a missing join
        // and not missing ground. The 0.05 m tolerance is smaller than either step, which keeps
        // the lower floor from answering for it.
        Assert.True(_w.Nav.IsOnMesh(new Vector3(15f, step, 3f), 0.05f));
    }

    [Fact]
    public void A_wall_thinner_than_a_cell_still_splits_the_floor()
    {
        // 10 cm thick, between two rows of cell centres (4.9375 and 5.0625): only the cell corners hit it.
        _w.Floor(0f, 0f, 10f, 10f).Wall(0f, 4.95f, 10f, 5.05f).Bake();
        NavMeshPath path = _w.Path(new Vector3(5f, 0f, 2f), new Vector3(5f, 0f, 8f));
        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        // The partial path has to stop on the start's side of the wall.
        Assert.True(path.Corners[^1].Z < 5f);
    }

    [Fact]
    public void Inactive_objects_and_moving_hazards_do_not_count_and_blockers_are_no_floor()
    {
        GameObject inactive = _w.Run.Create("spare course");
        inactive.SetActive(false);
        _w.Floor(0f, 0f, 20f, 10f)
          .Floor(30f, 0f, 40f, 10f, owner: inactive.Transform)
          .Wall(15f, 2f, 18f, 8f, height: 0.3f);
        // The hazard spans the floor's full depth, z 0..10, so it would cut the path below if it
        // counted. Two corners, start and end, mean the path runs straight through.
        _w.Geometry.Add(NavSolid.BoxFromBounds(new Vector3(9f, 0f, 0f), new Vector3(10f, 3f, 10f), isMovingHazard: true));
        _w.Bake();

        Assert.False(_w.Nav.IsOnMesh(new Vector3(35f, 0f, 5f), 1f));
        Assert.False(_w.Nav.IsOnMesh(new Vector3(16.5f, 0.3f, 5f), 0.1f));
        NavMeshPath path = _w.Path(new Vector3(2f, 0f, 5f), new Vector3(13f, 0f, 5f));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(2, path.Corners.Count);
    }

    [Fact]
    public void An_empty_scene_warns_only_when_someone_navigates_and_gives_no_path_nor_exception()
    {
        // Nobody to walk there (a menu): nothing to bake, nothing to say.
        Assert.False(_w.Nav.BakeScene());
        Assert.Empty(_w.Run.Lines(LogLevel.Warning));

        NavMeshAgent agent = _w.Agent(new Vector3(1f, 0f, 1f));
        Assert.False(_w.Nav.BakeScene());
        Assert.Single(_w.Run.Lines(LogLevel.Warning), l => l.Contains("no walkable geometry", StringComparison.Ordinal));
        Assert.False(agent.SetDestination(new Vector3(3f, 0f, 3f)));
        // Two refused destinations, a refused path and three frames together may log the missing
        // mesh just once.
        Assert.False(agent.SetDestination(new Vector3(4f, 0f, 3f)));
        Assert.False(agent.HasPath);
        Assert.False(_w.Nav.CalculatePath(Vector3.Zero, Vector3.One, new NavMeshPath()));
        _w.Run.Step(3);
        Assert.Single(_w.Run.Lines(LogLevel.Warning), l => l.Contains("no navigation mesh is baked", StringComparison.Ordinal));
    }

    [Fact]
    public void A_course_without_a_single_walkable_cell_is_reported_once()
    {
        // Narrower than the agent: erosion leaves nothing (and there is an agent to care).
        _w.Floor(0f, 0f, 0.8f, 10f);
        _w.Agent(new Vector3(0.4f, 0f, 5f));
        Assert.False(_w.Nav.BakeScene());
        // The agent is still there during these frames, and none of them may add a second warning.
        _w.Run.Step(5);
        Assert.Single(_w.Run.Lines(LogLevel.Warning));
        Assert.Contains("no walkable cell", _w.Run.Lines(LogLevel.Warning)[0], StringComparison.Ordinal);
        Assert.False(_w.Nav.HasMesh);
    }

    [Fact]
    public void The_scene_bake_sees_the_course_a_manager_switched_on_in_Awake()
    {
        var scenes = new CodeScenes().Add("match", () =>
        {
            // Emptying the geometry first keeps a repeated run of this builder from piling its
            // solids on those of the run before.
            _w.Geometry.Clear();
            GameObject tag = CodeScenes.Detached("tag course");
            GameObject memory = CodeScenes.Detached("memory course");
            tag.SetActive(false);
            memory.SetActive(false);
            _w.Geometry.Add(NavSolid.BoxFromBounds(new Vector3(0f, -1f, 0f), new Vector3(20f, 0f, 20f)), tag.Transform);
            // The memory course fills the space from 0 to 1 directly above the tag course. If it
            // were baked too, its top at 1 would be walkable and the floor at 0 buried, so the two
            // probes below tell which course was active.
            _w.Geometry.Add(NavSolid.BoxFromBounds(new Vector3(0f, 0f, 0f), new Vector3(20f, 1f, 20f)), memory.Transform);
            GameObject manager = CodeScenes.Detached("manager");
            // The field is set after AddComponent returns, so this relies on Awake waiting until
            // the scene is loaded.
            manager.AddComponent<CourseSwitch>().course = tag;
            return new[] { tag, memory, manager };
        });
        _w.Run.Runtime.SceneSource = scenes;
        // Nothing here calls a bake: the load itself has to do it, and after the Awake calls,
        // since both courses start inactive.
        _w.Run.Load("match");

        Assert.True(_w.Nav.IsOnMesh(new Vector3(10f, 0f, 10f), 0.1f));
        Assert.False(_w.Nav.IsOnMesh(new Vector3(10f, 1f, 10f), 0.1f));
    }

    [Fact]
    public void A_course_switched_on_later_is_baked_on_demand_beside_the_scene_mesh()
    {
        GameObject course = _w.Run.Create("fruit course");
        course.SetActive(false);
        _w.Floor(0f, 0f, 10f, 10f).Floor(50f, 0f, 60f, 10f, owner: course.Transform).Bake();
        Assert.False(_w.Nav.IsOnMesh(new Vector3(55f, 0f, 5f), 0.1f));

        course.SetActive(true);
        Assert.True(_w.Nav.Bake(course.Transform));
        Assert.True(_w.Nav.Bake(course.Transform), "a second bake of the subtree replaces its mesh");
        Assert.Equal(2, _w.Nav.Meshes.Count);
        Assert.Same(course.Transform, _w.Nav.Meshes[1].Root);
        Assert.True(_w.Nav.IsOnMesh(new Vector3(55f, 0f, 5f), 0.1f));
        Assert.True(_w.Nav.IsOnMesh(new Vector3(5f, 0f, 5f), 0.1f));
        // The subtree's mesh spans its own 10 m (x 50..60) and not the 60 m from the first floor's
        // edge.
        Assert.Equal(10f, _w.Nav.Meshes[1].Width * _w.Nav.Meshes[1].CellSize, 2);
    }

    /// <summary>Switches a course on in its Awake, as a match manager does.</summary>
    private sealed class CourseSwitch : Behaviour
    {
        /// <summary>
        /// Must be set before Awake runs, which dereferences it without a check.
        /// </summary>
        public GameObject? course;

        protected override void Awake() => course!.SetActive(true);
    }
}
