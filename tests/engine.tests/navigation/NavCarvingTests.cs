/*
 * Checks how obstacles cut ground out of a baked mesh and give it back. A test lays out the rooms,
 * bakes, adds obstacles with Door and switches Carving; the mesh and the agents' paths are
 * expected to follow at once, without a frame, while a moved obstacle is looked at after one Step.
 * CrossingZ tells which doorway a path took, AssertClear that it keeps off the carved ground, and
 * AssertJoinedBothWays that the portals still agree after a partial rebuild.
 */
using System.Numerics;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>
/// Obstacles that carve: two rooms split by a wall at x 9..10 with a doorway at z 4..6 (the short way)
/// and, where the case wants one, a second doorway at z 15..17.
/// </summary>
public sealed class NavCarvingTests : IDisposable
{
    private static readonly Vector3 _left = new(2f, 0f, 5f);
    private static readonly Vector3 _right = new(18f, 0f, 5f);
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    private void Rooms(bool secondDoor)
    {
        _w.Floor(0f, 0f, 20f, 20f).Wall(9f, 0f, 10f, 4f);
        if (secondDoor)
        {
            _w.Wall(9f, 6f, 10f, 15f).Wall(9f, 17f, 10f, 20f);
        }
        else
        {
            _w.Wall(9f, 6f, 10f, 20f);
        }
    }

    /// <summary>
    /// The size is the full extent, so the box covers x 9..10 and z ± 1 m: 4..6 by default, and
    /// 15..17 for z = 16, the second doorway.
    /// </summary>
    private NavMeshObstacle Door(float z = 5f) => _w.Obstacle(new Vector3(9.5f, 1.5f, z), new Vector3(1f, 3f, 2f));

    [Fact]
    public void Switching_carving_on_reroutes_every_agent_whose_path_crossed_the_door()
    {
        Rooms(secondDoor: true);
        _w.Bake();
        NavMeshObstacle door = Door();
        NavMeshAgent agent = _w.Agent(_left);
        Assert.True(agent.SetDestination(_right));
        Assert.InRange(CrossingZ(agent.Corners, 9.5f), 4f, 6f);
        Assert.False(door.IsCarved, "an obstacle carves nothing until carving is switched on");

        door.Carving = true;

        Assert.True(door.IsCarved);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.InRange(CrossingZ(agent.Corners, 9.5f), 15f, 17f);
        // The rectangle is the door's footprint grown by the 0.5 m agent radius on each side: x
        // 9..10 becomes 8.5..10.5, z 4..6 becomes 3.5..6.5.
        AssertClear(agent.Corners, 8.5f, 3.5f, 10.5f, 6.5f);
        NavMeshPath path = _w.Path(_left, _right);
        Assert.InRange(CrossingZ(path.Corners, 9.5f), 15f, 17f);
    }

    [Fact]
    public void Carving_the_only_doorway_leaves_no_way_through_until_it_is_switched_off()
    {
        Rooms(secondDoor: false);
        _w.Bake();
        NavMeshObstacle door = Door();
        NavMeshAgent agent = _w.Agent(_left);
        agent.SetDestination(_right);

        door.Carving = true;
        Assert.Equal(NavMeshPathStatus.PathPartial, agent.PathStatus);
        // Destination is moved to ground the agent can reach, yet the requested point has to be
        // remembered: once the door opens it is _right again without another SetDestination.
        Assert.True(agent.Destination.X < 9f);
        NavMeshPath blocked = _w.Path(_left, _right);
        Assert.Equal(NavMeshPathStatus.PathPartial, blocked.Status);
        Assert.All(blocked.Corners, c => Assert.True(c.X < 9f));

        // Checked after the carve and again after the undo, because both rebuild part of the mesh
        // and must rejoin it to the regions left standing.
        AssertJoinedBothWays(_w.Mesh);
        door.Carving = false;
        AssertJoinedBothWays(_w.Mesh);
        Assert.Equal(NavMeshPathStatus.PathComplete, _w.Path(_left, _right).Status);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
        Assert.Equal(_right, agent.Destination);
    }

    [Fact]
    public void Carving_rebuilds_only_the_regions_under_the_footprint()
    {
        Rooms(secondDoor: true);
        _w.Bake();
        NavMeshData mesh = _w.Mesh;
        // Bounds are copied by slot before the carve, so they can be compared after the mesh has
        // changed its regions in place. Dead slots are left out.
        var before = new Dictionary<int, (int, int, int, int)>();
        for (int r = 0; r < mesh.RegionSlots; r++)
        {
            NavRegion reg = mesh.Regions[r];
            if (reg.Alive)
            {
                before[r] = (reg.MinX, reg.MinZ, reg.MaxX, reg.MaxZ);
            }
        }

        Door().Carving = true;
        Assert.True(mesh.Version > 0);

        // The footprint grown by the agent radius covers x 8.5..10.5, z 3.5..6.5 (cells 68..83, 28..51).
        int kept = 0;
        int rebuilt = 0;
        foreach ((int id, (int minX, int minZ, int maxX, int maxZ)) in before)
        {
            // One cell is added around the footprint, 68..83 to 67..84 and 28..51 to 27..52, so
            // regions that merely border it may change as well. A region ending at x cell 66 must
            // stay as it was; one ending at 67 may be rebuilt if its z range also meets the
            // footprint's.
            bool touches = maxX >= 67 && minX <= 84 && maxZ >= 27 && minZ <= 52;
            NavRegion now = mesh.Regions[id];
            // Being alive is not enough: a slot can be filled again by another region, so the
            // bounds have to match too.
            bool same = now.Alive && (now.MinX, now.MinZ, now.MaxX, now.MaxZ) == (minX, minZ, maxX, maxZ);
            if (!touches)
            {
                Assert.True(same, $"region {id} away from the door was rebuilt");
                kept++;
            }
            else if (!same)
            {
                rebuilt++;
            }
        }

        // Without this check the loop could pass with nothing to compare, or with a carve that
        // changed nothing.
        Assert.True(kept > 0 && rebuilt > 0);
        AssertJoinedBothWays(mesh);
    }

    [Fact]
    public void Carving_that_is_on_at_the_bake_is_cut_into_each_new_mesh_once()
    {
        Rooms(secondDoor: false);
        Bumblefest.Engine.Core.GameObject course = _w.Run.Create("later course");
        _w.Floor(40f, 0f, 50f, 10f, owner: course.Transform);
        NavMeshObstacle door = Door();
        door.Carving = true;
        _w.Bake();
        Assert.Equal(NavMeshPathStatus.PathPartial, _w.Path(_left, _right).Status);
        // A second scene bake and a subtree bake follow with carving still on. Were the obstacle
        // counted once per bake on the same cells, disabling it once would leave counts above
        // zero.
        _w.Bake();
        Assert.True(_w.Nav.Bake(course.Transform));
        Assert.Equal(NavMeshPathStatus.PathPartial, _w.Path(_left, _right).Status);

        // Disabling the obstacle gives its ground back: no carving of an earlier bake lingers, none counted twice.
        door.Enabled = false;
        Assert.Equal(NavMeshPathStatus.PathComplete, _w.Path(_left, _right).Status);
        Assert.All(_w.Mesh.CarveCounts, c => Assert.Equal(0, c));
    }

    [Fact]
    public void A_carving_obstacle_that_moves_carves_where_it_now_stands()
    {
        Rooms(secondDoor: true);
        _w.Bake();
        NavMeshObstacle door = Door();
        door.Carving = true;
        Assert.InRange(CrossingZ(_w.Path(_left, _right).Corners, 9.5f), 15f, 17f);

        door.Transform.Position = new Vector3(9.5f, 1.5f, 16f);
        // The move is picked up during a frame, unlike a change of Carving, which acts in the
        // setter.
        _w.Run.Step();
        Assert.InRange(CrossingZ(_w.Path(_left, _right).Corners, 9.5f), 4f, 6f);
        // From z 16 the second doorway is straight ahead, so a detour through z 4..6 proves that
        // it is now closed.
        Assert.InRange(CrossingZ(_w.Path(new Vector3(2f, 0f, 16f), new Vector3(18f, 0f, 16f)).Corners, 9.5f), 4f, 6f);
    }

    [Fact]
    public void Carving_allocates_nothing_once_a_first_obstacle_has_carved()
    {
        Rooms(secondDoor: true);
        _w.Bake();
        NavMeshObstacle first = Door();
        NavMeshObstacle second = Door(16f);
        NavMeshAgent agent = _w.Agent(_left);
        Assert.True(agent.SetDestination(_right));
        // A warm-up: the first carve and undo may allocate, and they reroute an agent whose path
        // crosses the door. Both obstacles and the agent are created before measuring, so their
        // own cost is not counted.
        first.Carving = true;
        first.Carving = false;

        // A door closing mid-match: the second obstacle's records, the rebuild's lists and the mesh's arrays are ready.
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.Carving = true;
        // The difference is taken before the assertion below, and the counter is read again after
        // it, so what the assertions allocate is not measured. The counter covers the current
        // thread alone.
        long carving = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.IsCarved);
        before = GC.GetAllocatedBytesForCurrentThread();
        second.Carving = false;
        long uncarving = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, carving);
        Assert.Equal(0, uncarving);
        Assert.False(second.IsCarved);
        Assert.Equal(NavMeshPathStatus.PathComplete, agent.PathStatus);
    }

    /// <summary>
    /// Every portal joins two live regions along a side they share, and the neighbour has the same portal
    /// back: what a partial rebuild must keep true of the regions it did not take apart.
    /// </summary>
    private static void AssertJoinedBothWays(NavMeshData mesh)
    {
        for (int r = 0; r < mesh.RegionSlots; r++)
        {
            NavRegion a = mesh.Regions[r];
            if (!a.Alive)
            {
                continue;
            }

            // A region's portals form one unbroken run in the mesh's shared array, starting at
            // PortalStart.
            for (int p = a.PortalStart; p < a.PortalStart + a.PortalCount; p++)
            {
                NavPortal portal = mesh.Portals[p];
                NavRegion b = mesh.Regions[portal.To];
                Assert.True(b.Alive, $"region {r} has a portal into the dead region {portal.To}");
                // Bounds are inclusive cell indices, so neighbours differ by one: a region ending
                // at x cell 67 borders one starting at 68.
                bool touch = portal.Side switch
                {
                    NavMeshData.PlusX => b.MinX == a.MaxX + 1,
                    NavMeshData.MinusX => b.MaxX == a.MinX - 1,
                    NavMeshData.PlusZ => b.MinZ == a.MaxZ + 1,
                    _ => b.MaxZ == a.MinZ - 1,
                };
                Assert.True(touch, $"region {r} has a portal into region {portal.To}, which does not border it there");
                bool back = false;
                for (int q = b.PortalStart; q < b.PortalStart + b.PortalCount && !back; q++)
                {
                    NavPortal other = mesh.Portals[q];
                    // Seen from the other region left and right change places, so the ends are
                    // compared crosswise, to within 0.1 mm.
                    back = other.To == r && Vector3.Distance(other.Left, portal.Right) < 1e-4f && Vector3.Distance(other.Right, portal.Left) < 1e-4f;
                }

                Assert.True(back, $"region {portal.To} has no portal back to region {r}");
            }
        }
    }

    /// <summary>
    /// Tests 201 evenly spaced points on each segment, which are 10 cm apart on a 20 m segment.
    /// Points on the rectangle's border pass, since a path may bend at its corners. A list with
    /// fewer than two corners is accepted without a check.
    /// </summary>
    private static void AssertClear(IReadOnlyList<Vector3> corners, float x0, float z0, float x1, float z1)
    {
        for (int k = 1; k < corners.Count; k++)
        {
            for (int s = 0; s <= 200; s++)
            {
                Vector3 p = Vector3.Lerp(corners[k - 1], corners[k], s / 200f);
                Assert.False(p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1, $"{p} crosses the carved door");
            }
        }
    }

    /// <summary>
    /// Returns z where the path first meets the line at x, by linear interpolation. From (8, z 4)
    /// to (10, z 6) with x = 9.5 it gives 4 + 2 · 1.5 / 2 = 5.5.
    /// </summary>
    private static float CrossingZ(IReadOnlyList<Vector3> corners, float x)
    {
        for (int k = 1; k < corners.Count; k++)
        {
            Vector3 p = corners[k - 1];
            Vector3 q = corners[k];
            // A product of zero or less means the ends lie on opposite sides or one is on the
            // line. Segments of constant x are skipped, as they would divide by zero.
            if ((p.X - x) * (q.X - x) <= 0f && p.X != q.X)
            {
                return p.Z + ((q.Z - p.Z) * (x - p.X) / (q.X - p.X));
            }
        }

        // NaN sorts below every number, so a path that never reaches x fails the callers' InRange
        // checks.
        return float.NaN;
    }
}
