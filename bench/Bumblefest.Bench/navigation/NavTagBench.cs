using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Navigation;

/// <summary>
/// The bots' planning on the multi-tag arena. First a seeded match (deterministic physics; multi tag unless --mode
/// says otherwise) runs for a while and every contestant's position is digested frame by frame. Then planning is
/// replayed outside the frame on the bots' mesh: starts near the bots and goals drawn the way a wandering tag bot
/// draws them (uniform in the multi-tag bounds), then the nearest-point search, the whole plan and an agent's
/// SetDestination timed over the same seeded list, warm and with 1 MB walked between queries (as the rest of a
/// frame does in a match). Prints a digest of every answer, so two builds can be shown to plan the same paths.
/// </summary>
internal static class NavTagBench
{
    [BenchCommand("nav-tag", "bots' planning on the multi-tag arena: nearest point, plan, SetDestination; --frames F of the match first (1800) --mode M of that match (0) --queries N (4096) --rounds R (15) --seed S (1)")]
    public static int Run(string[] args)
    {
        int count = MatchArgs.Int(args, "--queries", 4096);
        int rounds = MatchArgs.Int(args, "--rounds", 15);
        int seed = MatchArgs.Int(args, "--seed", 1);
        int frames = Math.Max(400, MatchArgs.Int(args, "--frames", 1800));
        int mode = MatchArgs.Int(args, "--mode", 0);

        using var game = new HeadlessGame(seed, 0, autopilot: true, deterministic: true);
        game.LoadMatch(mode);
        var bodies = new List<Transform>();
        foreach (GameObject o in game.Runtime.Objects)
        {
            if (o.GetComponent<NavMeshAgent>() != null || o.Name == "Player")
            {
                bodies.Add(o.Transform);
            }
        }

        // Where every contestant is, frame by frame: equal digests from two builds mean the bots did the same.
        ulong moves = Digest.Start;
        for (int i = 0; i < frames; i++)
        {
            game.Frame();
            for (int b = 0; b < bodies.Count; b++)
            {
                moves = Digest.Add(moves, bodies[b].Position);
            }
        }

        Console.WriteLine($"nav-tag: {bodies.Count} contestants over {frames} frames of a mode {mode} match: positions {moves:x16}");

        GameManager manager = GameManager.instance ?? throw new InvalidOperationException("no match manager");
        var agents = new List<NavMeshAgent>();
        foreach (GameObject o in game.Runtime.Objects)
        {
            if (o.GetComponent<NavMeshAgent>() is NavMeshAgent a && a.IsOnNavMesh)
            {
                agents.Add(a);
            }
        }

        if (agents.Count == 0)
        {
            Console.WriteLine("nav-tag: no agent stands on a mesh");
            return 1;
        }

        NavMeshData mesh = agents[0].Mesh!;
        NavMeshAgent agent = agents[0];

        // Starts on the floor where the bots run, goals as a wandering bot draws them.
        Random.InitState(seed);
        Vector3 lo = manager.multiTagMapBounds[1];
        Vector3 hi = manager.multiTagMapBounds[0];
        var starts = new Vector3[count];
        var startRegions = new int[count];
        var goals = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            Vector3 p;
            int region;
            do
            {
                Vector3 near = agents[i % agents.Count].NextPosition + new Vector3(Random.Range(-6f, 6f), 0f, Random.Range(-6f, 6f));
                mesh.Locate(near, 0.5f, out p, out region);
            }
            while (region < 0);

            starts[i] = p;
            startRegions[i] = region;
            goals[i] = new Vector3(Random.Range(hi.X, lo.X), Random.Range(hi.Y, lo.Y), Random.Range(hi.Z, lo.Z));
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"nav-tag: mesh {mesh.Width}x{mesh.Depth} cells of {mesh.CellSize} m, {mesh.RegionCount} regions; {agents.Count} agents; {count} queries, goals in {lo} .. {hi}"));

        // Digest of the answers: nearest points, then whole plans.
        var path = new NavMeshPath();
        ulong closestDigest = Digest.Start;
        ulong planDigest = Digest.Start;
        long expanded = 0;
        int corners = 0;
        int complete = 0;
        for (int i = 0; i < count; i++)
        {
            int component = mesh.Regions[startRegions[i]].Component;
            mesh.ClosestPoint(goals[i], float.PositiveInfinity, component, out Vector3 end, out int endRegion, out float d);
            closestDigest = Digest.Add(Digest.Add(Digest.Add(closestDigest, end), endRegion), d);
            NavMeshPathStatus status = mesh.Pathfinder.Plan(starts[i], startRegions[i], goals[i], path);
            expanded += mesh.Pathfinder.LastExpanded;
            corners += path.Corners.Count;
            complete += status == NavMeshPathStatus.PathComplete ? 1 : 0;
            planDigest = Digest.Add(planDigest, (int)status);
            for (int k = 0; k < path.Corners.Count; k++)
            {
                planDigest = Digest.Add(planDigest, path.Corners[k]);
            }

            for (int k = 0; k < path.Corridor.Count; k++)
            {
                planDigest = Digest.Add(planDigest, path.Corridor[k]);
            }
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"  answers: nearest points {closestDigest:x16}, plans {planDigest:x16}; {(double)expanded / count:0.0} regions expanded, {(double)corners / count:0.0} corners a plan, {complete} complete"));

        byte[] flush = new byte[1 << 20];
        foreach (bool cold in new[] { false, true })
        {
            double closest = Time(rounds, count, cold, flush, i =>
                mesh.ClosestPoint(goals[i], float.PositiveInfinity, mesh.Regions[startRegions[i]].Component, out _, out _, out _));
            double plan = Time(rounds, count, cold, flush, i => mesh.Pathfinder.Plan(starts[i], startRegions[i], goals[i], path));
            double set = Time(rounds, count, cold, flush, i =>
            {
                agent.NextPosition = starts[i];
                agent.SetDestination(goals[i]);
                _ = agent.SteeringTarget;
            });
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  {(cold ? "caches flushed" : "warm"),-14}: nearest point {closest:0.00} µs, plan {plan:0.00} µs, move + SetDestination + steer {set:0.00} µs (per query, fastest of {rounds} rounds)"));
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < count; i++)
        {
            agent.NextPosition = starts[i];
            agent.SetDestination(goals[i]);
            _ = agent.SteeringTarget;
        }

        Console.WriteLine($"  allocated by {count} SetDestination calls: {GC.GetAllocatedBytesForCurrentThread() - before} bytes");
        return 0;
    }

    /// <summary>The fastest round's mean time per query (the machine's speed wanders; the fastest round shows the work); with <paramref name="cold"/> a large buffer is walked before each query.</summary>
    private static double Time(int rounds, int count, bool cold, byte[] flush, Action<int> query)
    {
        var perQuery = new double[rounds];
        int sink = 0;
        for (int r = 0; r < rounds; r++)
        {
            long ticks = 0;
            for (int i = 0; i < count; i++)
            {
                if (cold)
                {
                    for (int k = 0; k < flush.Length; k += 64)
                    {
                        sink += flush[k]++;
                    }
                }

                long t0 = Stopwatch.GetTimestamp();
                query(i);
                ticks += Stopwatch.GetTimestamp() - t0;
            }

            perQuery[r] = ticks * 1e6 / Stopwatch.Frequency / count;
        }

        GC.KeepAlive(sink);
        Array.Sort(perQuery);
        return perQuery[0];
    }

    /// <summary>FNV-1a over the bits of the values.</summary>
    private static class Digest
    {
        public const ulong Start = 14695981039346656037UL;

        public static ulong Add(ulong h, int v)
        {
            for (int i = 0; i < 4; i++)
            {
                h = (h ^ (byte)(v >> (i * 8))) * 1099511628211UL;
            }

            return h;
        }

        public static ulong Add(ulong h, float v) => Add(h, BitConverter.SingleToInt32Bits(v));

        public static ulong Add(ulong h, Vector3 v) => Add(Add(Add(h, v.X), v.Y), v.Z);
    }
}
