/*
 * Checks path and nearest-point queries on scenes that each test lays out and bakes for itself.
 * Simple scenes are compared with coordinates worked out from the walls and the 0.5 m agent
 * radius. Two cluttered scenes use seeded random shapes: one compares the nearest-point search
 * with a plain loop over the regions, the other samples along whole paths. The static entry points
 * are tried both before and after a bake.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>Path queries: around walls, through doorways, pulled straight, partial when out of reach.</summary>
public sealed class NavPathTests : IDisposable
{
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void A_path_goes_around_the_end_of_a_wall()
    {
        _w.Floor(0f, 0f, 20f, 10f).Wall(9f, 0f, 10f, 7f).Bake();
        NavMeshPath path = _w.Path(new Vector3(2f, 0f, 2f), new Vector3(18f, 0f, 2f));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new Vector3(2f, 0f, 2f), path.Corners[0]);
        Assert.Equal(new Vector3(18f, 0f, 2f), path.Corners[^1]);
        // The start, two bends round the wall's end, and the goal.
        Assert.Equal(4, path.Corners.Count);
        AssertClear(path, 9f, 0f, 10f, 7f);
        // The wall ends at z = 7 and the radius pushes the bends to 7.5; the upper limit leaves
        // 0.4 m so that a slightly wide turn passes.
        Assert.All(path.Corners.Skip(1).SkipLast(1), c => Assert.InRange(c.Z, 7.5f, 7.9f));
    }

    [Fact]
    public void A_path_passes_through_a_doorway()
    {
        // The walls leave a doorway from z 4 to 6, of which the radius leaves 4.5 to 5.5 for the
        // agent's centre. The crossing check below adds 0.1 m on each side.
        _w.Floor(0f, 0f, 20f, 10f).Wall(9f, 0f, 10f, 4f).Wall(9f, 6f, 10f, 10f).Bake();
        NavMeshPath path = _w.Path(new Vector3(2f, 0f, 1f), new Vector3(18f, 0f, 9f));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        AssertClear(path, 9f, 0f, 10f, 4f);
        AssertClear(path, 9f, 6f, 10f, 10f);
        float z = CrossingZ(path, 9.5f);
        Assert.InRange(z, 4.4f, 5.6f);
    }

    /// <summary>
    /// Along the corridor, across it, and one diagonal walked in both directions.
    /// </summary>
    [Theory]
    [InlineData(1f, 5f, 29f, 5f)]
    [InlineData(5f, 1f, 5f, 9f)]
    [InlineData(1f, 1f, 29f, 9f)]
    [InlineData(29f, 9f, 1f, 1f)]
    public void A_straight_walkable_line_is_pulled_to_its_two_ends(float x0, float z0, float x1, float z1)
    {
        // A corridor 10 m wide, with pillars along its sides that split the ground into many regions.
        _w.Floor(0f, 0f, 30f, 10f);
        for (int i = 0; i < 6; i++)
        {
            // With the radius added, these pillars reach z = 0.7 and the opposite ones 9.3, so
            // lines between z 1 and 9 stay clear.
            _w.Wall(2f + (i * 5f), -0.5f, 2.6f + (i * 5f), 0.2f);
            _w.Wall(4f + (i * 5f), 9.8f, 4.6f + (i * 5f), 10.5f);
        }

        _w.Bake();
        // Without many regions the path would be straight from the start and the pulling would go
        // untested.
        Assert.True(_w.Mesh.RegionCount > 10);
        NavMeshPath path = _w.Path(new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        Assert.Equal(new[] { new Vector3(x0, 0f, z0), new Vector3(x1, 0f, z1) }, path.Corners);
    }

    [Fact]
    public void An_unreachable_destination_gives_the_path_to_the_nearest_reachable_point()
    {
        _w.Floor(0f, 0f, 10f, 10f).Floor(14f, 0f, 20f, 10f).Bake();
        NavMeshPath path = _w.Path(new Vector3(2f, 0f, 5f), new Vector3(17f, 0f, 5f));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Vector3 end = path.Corners[^1];
        // The first floor's mesh ends at 10 - 0.5 = 9.5, and the nearest point to the goal keeps
        // its z of 5.
        Assert.InRange(end.X, 9.3f, 9.5f);
        Assert.Equal(5f, end.Z, 3);
    }

    /// <summary>
    /// A small gap to the mesh still counts as complete. The mesh edge is at x = 9.5, so 9.9 is 0.4
    /// m off and complete, while 10.3 is 0.8 m off and partial. The first and last rows do the same
    /// with height: 1.2 m above is accepted, 3 m below is not.
    /// </summary>
    [Theory]
    [InlineData(5f, 1.2f, 5f, NavMeshPathStatus.PathComplete)]
    [InlineData(9.9f, 0f, 5f, NavMeshPathStatus.PathComplete)]
    [InlineData(10.3f, 0f, 5f, NavMeshPathStatus.PathPartial)]
    [InlineData(13f, 0f, 5f, NavMeshPathStatus.PathPartial)]
    [InlineData(5f, -3f, 5f, NavMeshPathStatus.PathPartial)]
    public void A_destination_off_the_mesh_is_taken_to_the_nearest_mesh_point(float x, float y, float z, NavMeshPathStatus status)
    {
        _w.Floor(0f, 0f, 10f, 10f).Bake();
        NavMeshPath path = _w.Path(new Vector3(1f, 0f, 1f), new Vector3(x, y, z));
        Assert.Equal(status, path.Status);
        Vector3 end = path.Corners[^1];
        Assert.Equal(0f, end.Y);
        Assert.True(_w.Nav.IsOnMesh(end, 0.01f));
    }

    /// <summary>
    /// Distances run to the mesh edge at x = 0.5, not to the floor's edge at 0. From x = -2 that is
    /// 2.5 m, so a radius of 1 finds nothing and a radius of 3 does.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.3f, 5f, 1f, true, 0.3f)]
    [InlineData(0.1f, 0f, 5f, 1f, true, 0.4f)]
    [InlineData(-2f, 0f, 5f, 1f, false, 0f)]
    [InlineData(-2f, 0f, 5f, 3f, true, 2.5f)]
    public void SamplePosition_finds_the_nearest_walkable_point_within_the_radius(float x, float y, float z, float radius, bool found, float distance)
    {
        _w.Floor(0f, 0f, 10f, 10f).Bake();
        Assert.Equal(found, _w.Nav.SamplePosition(new Vector3(x, y, z), out NavMeshHit hit, radius));
        Assert.Equal(found, hit.Hit);
        if (found)
        {
            Assert.Equal(distance, hit.Distance, 1);
            Assert.True(_w.Nav.IsOnMesh(hit.Position, 0.01f));
        }
        else
        {
            // A miss gives an infinite position, so it can't pass for a real point.
            Assert.True(float.IsPositiveInfinity(hit.Position.X));
        }
    }

    [Fact]
    public void The_nearest_point_search_answers_what_a_look_at_every_region_answers()
    {
        // Ground with pillars and turned boxes (many thin regions), a sloped ramp, a raised deck, a separate island.
        Random.InitState(5);
        _w.Floor(0f, 0f, 24f, 24f).Floor(28f, 0f, 34f, 6f).Floor(4f, 14f, 12f, 20f, top: 1.4f);
        _w.Geometry.Add(NavSolid.Box(new Vector3(18f, 0.3f, 18f), Quat.Euler(12f, 0f, 0f), new Vector3(2f, 0.5f, 4f)));
        for (int i = 0; i < 10; i++)
        {
            var at = new Vector3(Random.Range(2f, 22f), 1f, Random.Range(2f, 12f));
            _w.Geometry.Add(i % 2 == 0
                ? NavSolid.Box(at, Quat.Euler(0f, Random.Range(0f, 90f), 0f), new Vector3(Random.Range(0.3f, 1.5f), 1f, Random.Range(0.3f, 1.5f)), countsAsFloor: false)
                : NavSolid.Cylinder(at, Quaternion.Identity, Random.Range(0.3f, 1f), 1f, countsAsFloor: false));
        }

        _w.Bake();
        NavMeshData mesh = _w.Mesh;
        Assert.True(mesh.RegionCount > 40);
        int sloped = 0;
        int components = 0;
        for (int r = 0; r < mesh.RegionSlots; r++)
        {
            // A living region whose lowest and highest points differ is sloped.
            sloped += mesh.Regions[r].Alive && mesh.Regions[r].MinY != mesh.Regions[r].MaxY ? 1 : 0;
            // Components are numbered from 0, so the highest number plus one is their count.
            components = Math.Max(components, mesh.Regions[r].Component + 1);
        }

        Assert.True(sloped > 0, "the ramp makes regions that are not flat");
        Assert.True(components > 1);
        float[] reaches = { float.PositiveInfinity, 0.3f, 1f, 4f };
        for (int i = 0; i < 3000; i++)
        {
            // The floors span x 0 to 34 and z 0 to 24, so some points fall up to 4 m outside them.
            var q = new Vector3(Random.Range(-4f, 38f), Random.Range(-3f, 5f), Random.Range(-4f, 28f));
            float reach = reaches[i % reaches.Length];
            // Runs through -1, meaning any component, and then each component number, moving on
            // after all four reaches have had a turn. With two components, i = 0 to 3 gives -1, 4
            // to 7 gives 0, 8 to 11 gives 1, and 12 starts again at -1.
            int component = (i / reaches.Length) % (components + 1) - 1;

            float nearest = float.PositiveInfinity;
            for (int r = 0; r < mesh.RegionSlots; r++)
            {
                if (mesh.Regions[r].Alive && (component < 0 || mesh.Regions[r].Component == component))
                {
                    nearest = MathF.Min(nearest, Vector3.Distance(q, mesh.ClosestInRegion(r, q)));
                }
            }

            bool found = mesh.ClosestPoint(q, reach, component, out Vector3 point, out int region, out float distance);
            // The reach is inclusive: a point at exactly that distance is found.
            Assert.Equal(nearest <= reach, found);
            if (found)
            {
                // Compared without tolerance, so the search must end in the same arithmetic as the
                // loop.
                Assert.Equal(nearest, distance);
                // Uses the region the search returned, not the loop's best one, because regions
                // that touch can tie for nearest.
                Assert.Equal(mesh.ClosestInRegion(region, q), point);
                Assert.True(component < 0 || mesh.Regions[region].Component == component);
            }
        }
    }

    [Fact]
    public void Every_stretch_of_every_path_stays_on_the_mesh()
    {
        // A cluttered yard: turned boxes, pillars, a wall with a gap.
        Random.InitState(3);
        // The two walls leave a gap from x 12 to 15, which is 2 m wide once the radius is taken
        // off both sides.
        _w.Floor(0f, 0f, 30f, 30f).Wall(0f, 14f, 12f, 14.5f).Wall(15f, 14f, 30f, 14.5f);
        for (int i = 0; i < 14; i++)
        {
            var at = new Vector3(Random.Range(3f, 27f), 1f, Random.Range(3f, 27f));
            _w.Geometry.Add(i % 2 == 0
                ? NavSolid.Box(at, Quat.Euler(0f, Random.Range(0f, 90f), 0f), new Vector3(Random.Range(0.3f, 2f), 1f, Random.Range(0.3f, 2f)), countsAsFloor: false)
                : NavSolid.Cylinder(at, Quaternion.Identity, Random.Range(0.3f, 1f), 1f, countsAsFloor: false));
        }

        _w.Bake();
        // One path object takes all the results, so corners left over from an earlier call would
        // show up as a failure.
        var path = new NavMeshPath();
        int checkedPaths = 0;
        for (int i = 0; i < 150; i++)
        {
            var a = new Vector3(Random.Range(0f, 30f), 0f, Random.Range(0f, 30f));
            var b = new Vector3(Random.Range(0f, 30f), 0f, Random.Range(0f, 30f));
            // Random points may land inside an obstacle. They are moved to mesh within 1 m, and
            // the pair is skipped if there is none or no path results.
            if (!_w.Nav.SamplePosition(a, out NavMeshHit ha, 1f) || !_w.Nav.SamplePosition(b, out NavMeshHit hb, 1f) ||
                !_w.Nav.CalculatePath(ha.Position, hb.Position, path))
            {
                continue;
            }

            checkedPaths++;
            for (int k = 1; k < path.Corners.Count; k++)
            {
                Vector3 p = path.Corners[k - 1];
                Vector3 q = path.Corners[k];
                // Samples lie at most 5 cm apart: a stretch of 1.02 m gets 21 steps.
                int steps = (int)MathF.Ceiling(Vector3.Distance(p, q) / 0.05f);
                for (int s = 0; s <= steps; s++)
                {
                    // A stretch of zero length has no steps, and dividing by at least 1 keeps 0 /
                    // 0 from giving NaN.
                    Vector3 x = Vector3.Lerp(p, q, s / (float)Math.Max(steps, 1));
                    Assert.True(_w.Nav.SamplePosition(x, out NavMeshHit on, 0.5f) && on.Distance < 0.02f, $"path {i}: {x} on {p} -> {q} is {on.Distance} m off the mesh");
                }
            }
        }

        // Guards against a pass in which nearly all pairs were skipped.
        Assert.True(checkedPaths > 100);
    }

    [Fact]
    public void The_static_queries_answer_for_the_running_scene_and_quietly_without_a_mesh()
    {
        var path = new NavMeshPath();
        // Nothing is baked yet, so these calls must return false and not throw.
        Assert.False(NavMesh.CalculatePath(Vector3.Zero, Vector3.One, path));
        Assert.False(NavMesh.SamplePosition(Vector3.Zero, out _, 5f));
        Assert.False(NavMesh.IsOnMesh(Vector3.Zero));

        _w.Floor(0f, 0f, 10f, 10f).Wall(4f, 0f, 5f, 8f).Bake();
        Assert.True(NavMesh.CalculatePath(new Vector3(1f, 0f, 1f), new Vector3(9f, 0f, 1f), path));
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The list starts with a stale entry, and the comparison below shows that GetCorners
        // replaces it.
        var corners = new List<Vector3> { Vector3.One };
        Assert.Equal(path.Corners.Count, path.GetCorners(corners));
        Assert.True(corners.Count >= 4, "around the wall's rounded end");
        Assert.Equal(path.Corners, corners);
        Assert.True(NavMesh.SamplePosition(new Vector3(4.5f, 0f, 4f), out NavMeshHit hit, 2f));
        // From the middle of the 1 m wall it is 0.5 m to the face and 0.5 m more for the radius.
        Assert.Equal(1f, hit.Distance, 1);
        Assert.True(NavMesh.IsOnMesh(new Vector3(1f, 0.3f, 1f)));
        Assert.False(NavMesh.IsOnMesh(new Vector3(4.5f, 0f, 4f)));
        Assert.False(NavMesh.CalculatePath(new Vector3(float.NaN, 0f, 0f), Vector3.One, path));
        // The path held a complete result before this call, so a refused query must also reset the
        // status.
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
    }

    /// <summary>No segment of the path enters the box (x and z).</summary>
    private static void AssertClear(NavMeshPath path, float x0, float z0, float x1, float z1)
    {
        for (int k = 1; k < path.Corners.Count; k++)
        {
            // Tests 201 evenly spaced points per stretch. The comparisons are strict, so running
            // along a face of the box passes.
            for (int s = 0; s <= 200; s++)
            {
                Vector3 p = Vector3.Lerp(path.Corners[k - 1], path.Corners[k], s / 200f);
                Assert.False(p.X > x0 && p.X < x1 && p.Z > z0 && p.Z < z1, $"{p} is inside the wall");
            }
        }
    }

    /// <summary>Where the path crosses the line x = <paramref name="x"/>.</summary>
    private static float CrossingZ(NavMeshPath path, float x)
    {
        for (int k = 1; k < path.Corners.Count; k++)
        {
            Vector3 p = path.Corners[k - 1];
            Vector3 q = path.Corners[k];
            // The product is zero or negative when the ends lie on opposite sides of the line or
            // touch it; the second test avoids dividing by zero. From (8.5, 4) to (10.5, 5) with x
            // = 9.5 the product is -1 and the result is 4 + 1 * 1 / 2 = 4.5.
            if ((p.X - x) * (q.X - x) <= 0f && p.X != q.X)
            {
                return p.Z + ((q.Z - p.Z) * (x - p.X) / (q.X - p.X));
            }
        }

        throw new InvalidOperationException("the path never crosses the line");
    }
}
