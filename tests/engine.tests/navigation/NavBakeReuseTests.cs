/*
 * Checks when a bake may reuse a grid kept in a NavBakeCache. Each test hands one cache to several
 * worlds built by Rooms, which lays out the same course and varies one setting or solid by name.
 * Sharing is judged by reference: two meshes whose NodeY is the same object were built from one
 * grid. Carving is then tried on one of two sharing meshes to show that it stays out of the other.
 */
using System.Numerics;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>
/// A course baked again from the same solids and settings builds its mesh from the kept grid; any change to what
/// the grid depends on bakes afresh, and meshes that share a grid carve apart. Two rooms split by a wall at
/// x 9..10 with a doorway at z 4..6; each case has a cache of its own.
/// </summary>
public sealed class NavBakeReuseTests
{
    private static readonly Vector3 _left = new(2f, 0f, 5f);
    private static readonly Vector3 _right = new(18f, 0f, 5f);

    public static TheoryData<string> Changes => new()
    {
        "a wall moved 1 mm",
        "a wall turned a little",
        "a wall taller",
        "a floor made a blocker",
        "a wall made a moving hazard",
        "a wall as a capsule of the same reach",
        "one solid more",
        "agent radius",
        "agent height",
        "step height",
        "max slope",
        "cell size",
        "max cells (a coarser grid)",
    };

    [Fact]
    public void The_same_course_baked_again_shares_the_grid_but_not_the_carving()
    {
        var cache = new NavBakeCache();
        NavMeshData first;
        // This world is disposed before the second is built, so the kept grid and the first mesh
        // have to outlive the world that baked them.
        using (NavWorld w = Rooms(cache, "none"))
        {
            first = w.Bake().Mesh;
            Assert.Equal(NavMeshPathStatus.PathComplete, w.Path(_left, _right).Status);
        }

        using NavWorld again = Rooms(cache, "none").Bake();
        NavMeshData second = again.Mesh;
        Assert.NotSame(first, second);
        Assert.Same(first.NodeY, second.NodeY);
        Assert.Equal(first.RegionCount, second.RegionCount);
        Assert.Equal(first.WalkableNodeCount, second.WalkableNodeCount);
        Assert.Equal(NavMeshPathStatus.PathComplete, again.Path(_left, _right).Status);

        int regionsBefore = first.RegionCount;
        // The 1 × 3 × 2 m box fills the doorway, x 9..10 and z 4..6. A carve count written to
        // shared data would show up in the first mesh too.
        again.Obstacle(new Vector3(9.5f, 1.5f, 5f), new Vector3(1f, 3f, 2f)).Carving = true;
        Assert.Equal(NavMeshPathStatus.PathPartial, again.Path(_left, _right).Status);
        Assert.Contains(second.CarveCounts, c => c > 0);
        Assert.All(first.CarveCounts, c => Assert.Equal(0, c));
        Assert.Equal(regionsBefore, first.RegionCount);
    }

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_to_the_solids_or_the_settings_bakes_afresh(string change)
    {
        var cache = new NavBakeCache();
        NavMeshData kept;
        using (NavWorld w = Rooms(cache, "none"))
        {
            kept = w.Bake().Mesh;
        }

        using (NavWorld changed = Rooms(cache, change))
        {
            Assert.NotSame(kept.NodeY, changed.Bake().Mesh.NodeY);
        }

        using NavWorld same = Rooms(cache, "none");
        // The changed bake in between must not push out the earlier entry, so the cache has to
        // hold more than one grid.
        Assert.Same(kept.NodeY, same.Bake().Mesh.NodeY);
    }

    private static NavWorld Rooms(NavBakeCache cache, string change)
    {
        var settings = new NavBakeSettings();
        // A name that matches no case here or below builds the unchanged course, so a misspelt
        // entry in Changes would share the grid and fail the NotSame check.
        switch (change)
        {
            case "agent radius": settings.AgentRadius = 0.45f; break;
            case "agent height": settings.AgentHeight = 1.8f; break;
            case "step height": settings.StepHeight = 0.3f; break;
            case "max slope": settings.MaxSlope = 40f; break;
            case "cell size": settings.CellSize = 0.1f; break;
            case "max cells (a coarser grid)": settings.MaxCells = 20_000; break;
        }

        var w = new NavWorld(settings);
        w.Nav.BakeCache = cache;
        w.Floor(0f, 0f, 20f, 20f, top: 0f);
        switch (change)
        {
            case "a floor made a blocker":
                // The number of solids stays the same as with the default patch, so counting them
                // could not reveal this change.
                w.Geometry.Add(NavSolid.BoxFromBounds(new Vector3(12f, -1f, 12f), new Vector3(14f, 0f, 14f), countsAsFloor: false));
                break;
            default:
                w.Floor(12f, 12f, 14f, 14f);
                break;
        }

        // 1 mm is far below a cell's width, so reuse has to depend on the solids themselves and
        // not on the cells they fill.
        w.Wall(9f, 0f, change == "a wall moved 1 mm" ? 10.001f : 10f, 4f, height: change == "a wall taller" ? 3.5f : 3f);
        Vector3 upper = new(9.5f, 1.5f, 13f);
        Quaternion turn = change == "a wall turned a little" ? Quaternion.CreateFromYawPitchRoll(0.01f, 0f, 0f) : Quaternion.Identity;
        if (change == "a wall as a capsule of the same reach")
        {
            // Pitched by 90° the capsule lies along z, and 0.5 + 6.5 = 7 m matches the box's half
            // length: both end at z 6 and z 20.
            w.Geometry.Add(NavSolid.Capsule(upper, Quaternion.CreateFromYawPitchRoll(0f, MathF.PI / 2f, 0f), 0.5f, 6.5f, countsAsFloor: false));
        }
        else
        {
            w.Geometry.Add(NavSolid.Box(upper, turn, new Vector3(0.5f, 1.5f, 7f), countsAsFloor: false, isMovingHazard: change == "a wall made a moving hazard"));
        }

        if (change == "one solid more")
        {
            w.Wall(15f, 15f, 16f, 16f);
        }

        return w;
    }
}
