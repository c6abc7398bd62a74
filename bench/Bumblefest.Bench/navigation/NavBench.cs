/*
 * Times the navigation system by itself, on agents without physics bodies. Run works through four
 * stages on one runtime and one mesh: repeated bakes, single path queries, a door carved in and
 * out, and whole frames with 16 agents that Retargeter sends off again in each update. The order
 * matters: queries and agents need the baked mesh, and the door is destroyed before the agents are
 * placed, so it does not stand in their way.
 */
using System.Diagnostics;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Bench.Navigation;

/// <summary>
/// Navigation figures on the 60 m course: bake time, path query latency (median, 99th percentile) and
/// allocation, and the frame cost of 16 agents that plan again every frame.
/// </summary>
internal static class NavBench
{
    /// <summary>
    /// The medians and percentiles index straight into the sorted arrays, so --queries, --frames
    /// and --bakes each have to be at least 1.
    /// </summary>
    [BenchCommand("nav", "navigation: bake time, path query latency, 16 agents re-planning every frame")]
    public static int Run(string[] args)
    {
        int queries = Arg(args, "--queries", 20000);
        int frames = Arg(args, "--frames", 2000);
        int bakes = Arg(args, "--bakes", 15);
        int seed = Arg(args, "--seed", 7);
        Bumblefest.Engine.Core.Debug.ConsoleOutput = false;

        using var rt = new EngineRuntime();
        NavGeometryList course = NavCourse.Build(seed);
        // The geometry comes from the solids list handed over here, so no colliders are needed in
        // the scene.
        var nav = rt.AddSystem(new NavMeshSystem(course));

        // Bake.
        var bakeMs = new double[bakes];
        for (int i = 0; i < bakes; i++)
        {
            nav.BakeScene();
            bakeMs[i] = nav.Meshes[0].BakeMilliseconds;
        }

        NavMeshData mesh = nav.Meshes[0];
        Console.WriteLine($"course: 60 m x 60 m, {course.Count} solids; grid {mesh.Width}x{mesh.Depth} cells of {mesh.CellSize} m, {mesh.WalkableNodeCount} walkable cells, {mesh.RegionCount} regions");
        int slivers = 0;
        for (int r = 0; r < mesh.RegionSlots; r++)
        {
            NavRegion reg = mesh.Regions[r];
            // The bounds are inclusive cell indexes, so equal ones mean a width of one cell. Slots
            // can hold regions that are no longer alive, hence the loop over RegionSlots and the
            // Alive test.
            if (reg.Alive && (reg.MinX == reg.MaxX || reg.MinZ == reg.MaxZ))
            {
                slivers++;
            }
        }

        Console.WriteLine($"regions: {mesh.RegionCount}, of which {slivers} one cell wide (steps along turned and round obstacles)");
        Array.Sort(bakeMs);
        Console.WriteLine($"bake: median {bakeMs[bakes / 2]:0.0} ms, min {bakeMs[0]:0.0} ms, max {bakeMs[^1]:0.0} ms over {bakes} bakes (first includes JIT)");

        // Path queries between random walkable points.
        Vector3[] points = NavCourse.WalkablePoints(nav, seed + 1);
        var path = new NavMeshPath();
        // Run before the allocation counter is read, with the same path object the timed queries
        // reuse, so first-use costs stay out of the figures.
        NavCourse.WarmQueries(nav, points, path);

        var us = new double[queries];
        long expanded = 0;
        double length = 0;
        int corners = 0;
        int partial = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < queries; i++)
        {
            Vector3 a = points[i % points.Length];
            // The factor scatters the ends while a walks through the points in order: query 0 goes
            // from point 0 to point 13. At the default 20000 queries the largest product is
            // 158,372,081, well within an int.
            Vector3 b = points[((i * 7919) + 13) % points.Length];
            long t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(a, b, path);
            us[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            // Describes the latest query, so it has to be read before the next one; it lies
            // outside the timed span, as do the sums below.
            expanded += mesh.Pathfinder.LastExpanded;
            corners += path.Corners.Count;
            // Starts at the second corner, so a path with fewer than two corners adds no length.
            for (int k = 1; k < path.Corners.Count; k++)
            {
                length += Vector3.Distance(path.Corners[k - 1], path.Corners[k]);
            }

            partial += path.Status == NavMeshPathStatus.PathComplete ? 0 : 1;
        }

        // Read before the sort and the report, so the text built for printing is not counted.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(us);
        Console.WriteLine($"path query: median {us[queries / 2]:0.0} us, p99 {us[(int)(queries * 0.99)]:0.0} us, max {us[^1]:0.0} us over {queries} queries; " +
                          $"{expanded / (double)queries:0} regions expanded and {corners / (double)queries:0.0} corners on average, {partial} not complete; mean length {length / queries:0.00} m; allocated {allocated} bytes");

        // Carving: a door in one doorway of the middle wall, switched on and off.
        var door = new GameObject("door").AddComponent<NavMeshObstacle>();
        // With a height of 3 m, a centre at 1.5 m puts the door's foot at ground level.
        door.Transform.Position = new Vector3(0f, 1.5f, 0.2f);
        door.Size = new Vector3(4f, 3f, 1f);
        var carveUs = new double[40];
        for (int i = 0; i < carveUs.Length; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            // The assignment itself is what is timed. Even turns switch carving on and odd ones
            // off, so 40 turns make 20 of each and end with it off.
            door.Carving = (i & 1) == 0;
            carveUs[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        Array.Sort(carveUs);
        Console.WriteLine($"carving a 4 m x 1 m door on or off (regions rebuilt, agents told): median {carveUs[carveUs.Length / 2]:0} us, max {carveUs[^1]:0} us");
        GameObject.DestroyImmediate(door.GameObject);

        // 16 agents that pick a new destination every frame.
        var agents = new NavMeshAgent[16];
        for (int i = 0; i < agents.Length; i++)
        {
            var go = new GameObject($"bot{i}");
            // The stride keeps the starts apart in the array; agent 15 takes point 555, so the
            // array must be longer than that.
            go.Transform.Position = points[i * 37];
            agents[i] = go.AddComponent<NavMeshAgent>();
        }

        var driver = new GameObject("driver").AddComponent<Retargeter>();
        driver.Agents = agents;
        driver.Points = points;
        // Two seconds of game time as warm-up, before the allocation counter is read again.
        for (int i = 0; i < 120; i++)
        {
            rt.Frame(1f / 60f);
        }

        var frameUs = new double[frames];
        before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            rt.Frame(1f / 60f);
            frameUs[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        // Covers whole engine frames on this thread, whereas the driver's Planned and Failed also
        // include the 120 warm-up frames.
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(frameUs);
        Console.WriteLine($"16 agents re-planning every frame: frame median {frameUs[frames / 2]:0.0} us, p99 {frameUs[(int)(frames * 0.99)]:0.0} us, max {frameUs[^1]:0.0} us over {frames} frames; " +
                          $"{driver.Planned} plans, {driver.Failed} failed; allocated {allocated} bytes");
        return 0;
    }

    /// <summary>
    /// Falls back when the name is absent, has nothing after it or is followed by something that is
    /// no integer; the range is not checked.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], out int v) ? v : fallback;
    }

    /// <summary>Sends every agent to a new point of the course each frame, half of them chasing another agent.</summary>
    private sealed class Retargeter : Behaviour
    {
        public NavMeshAgent[] Agents = Array.Empty<NavMeshAgent>();
        public Vector3[] Points = Array.Empty<Vector3>();
        public long Planned;
        public long Failed;
        private int _next;

        protected override void Update()
        {
            // Just the even agents advance _next, so 16 agents use eight points per update: 0 to 7
            // first, then 8 to 15. Odd agents chase an even one (15 chases 4), so no chaser
            // follows another chaser.
            for (int i = 0; i < Agents.Length; i++)
            {
                Vector3 target = (i & 1) == 0 ? Points[_next++ % Points.Length] : Agents[(i + 5) % Agents.Length].NextPosition;
                if (Agents[i].SetDestination(target))
                {
                    Planned++;
                }
                else
                {
                    Failed++;
                }
            }
        }
    }
}
