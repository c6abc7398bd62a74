/*
 * Builds a seeded scene of boxes and capsules, lets it run for a simulated second, then times five
 * kinds of physics query against it. Run prepares the origins, directions and result lists
 * beforehand, so the query lambdas passed to Time allocate nothing of their own per call. Time
 * warms each query up, measures it and prints one row of a Markdown table. The queries all add to
 * one checksum, printed at the end.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Debug = Bumblefest.Engine.Core.Debug;
using PhysicsApi = Bumblefest.Engine.Physics.Physics;

namespace Bumblefest.Bench.Physics;

/// <summary>Cost and managed allocation of each query kind on a course of 200 static boxes and 32 capsules.</summary>
internal static class PhysicsQueryBench
{
    [BenchCommand("physics-queries", "µs and bytes per ray cast, sphere cast (all hits, into a list), sphere check and overlap: --queries N (20000)")]
    public static int Run(string[] args)
    {
        int i = Array.IndexOf(args, "--queries");
        int n = i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : 20000;
        Debug.ConsoleOutput = false;
        Random.InitState(1);
        using var runtime = new EngineRuntime();
        var floor = new GameObject("floor");
        // The box is 1 m thick and centred at -0.5, which puts its top at y = 0.
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        // Only the floor is put on this layer, so the queries with the Ground mask are aimed at it
        // and not at the blocks or capsules.
        floor.Layer = LayerMask.NameToLayer("Ground");
        for (int b = 0; b < 199; b++)
        {
            var block = new GameObject("block " + b);
            block.Transform.Position = new Vector3(Random.Range(-28f, 28f), 0.5f, Random.Range(-28f, 28f));
            block.AddComponent<BoxCollider>();
        }

        for (int c = 0; c < 32; c++)
        {
            var capsule = new GameObject("capsule " + c);
            capsule.Transform.Position = new Vector3(Random.Range(-25f, 25f), 0.9f, Random.Range(-25f, 25f));
            capsule.AddComponent<CapsuleCollider>().Radius = 0.35f;
            capsule.AddComponent<Rigidbody>().FreezeRotation = true;
        }

        // Gives the capsules one simulated second to come to rest before anything is measured.
        for (int f = 0; f < 60; f++)
        {
            runtime.Frame(1f / 60f);
        }

        int ground = LayerMask.GetMask("Ground");
        var hits = new List<RaycastHit>(64);
        var found = new List<Collider>(64);
        // The length is a power of two so that k & 255 wraps the index cheaply: query 300 uses
        // entry 44.
        var origins = new Vector3[256];
        var directions = new Vector3[256];
        for (int k = 0; k < origins.Length; k++)
        {
            origins[k] = new Vector3(Random.Range(-25f, 25f), 1f, Random.Range(-25f, 25f));
            Vector2 d = Random.InsideUnitCircle;
            directions[k] = new Vector3(d.X, 0, d.Y);
        }

        // Using every result keeps the queries from being optimised away.
        int sink = 0;
        Console.WriteLine("| query | µs per query | bytes per query |");
        Console.WriteLine("|---|---:|---:|");
        Time("ray down 100 m, Ground mask", n, k => sink += PhysicsApi.Raycast(origins[k & 255], -Vector3.UnitY, out _, 100f, ground) ? 1 : 0);
        Time("ray along the course, default mask", n, k => sink += PhysicsApi.Raycast(origins[k & 255], directions[k & 255], out _, 50f) ? 1 : 0);
        Time("sphere cast r 8, all hits, no limit, into a list", n / 10, k => sink += PhysicsApi.SphereCastAll(origins[k & 255], 8f, directions[k & 255], hits));
        // Origins lie at y = 1, so the sphere's centre is at 0.1 and its 0.5 m radius reaches
        // below the floor's top.
        Time("check sphere r 0.5, Ground mask", n, k => sink += PhysicsApi.CheckSphere(origins[k & 255] - new Vector3(0, 0.9f, 0), 0.5f, ground) ? 1 : 0);
        Time("overlap sphere r 3, into a list", n, k => sink += PhysicsApi.OverlapSphere(origins[k & 255], 3f, found));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"(checksum {sink})"));
        return 0;
    }

    private static void Time(string what, int count, Action<int> query)
    {
        // These unmeasured calls get the query compiled and let the reused lists grow to size, so
        // neither cost lands in the figures.
        for (int k = 0; k < 1000; k++)
        {
            query(k);
        }

        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        for (int k = 0; k < count; k++)
        {
            query(k);
        }

        double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds / count;
        // The counter covers this thread only. It is read after the elapsed time and before the
        // row is formatted, so neither step disturbs the other figure.
        double bytes = (double)(GC.GetAllocatedBytesForCurrentThread() - a0) / count;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| {what} | {us:0.00} | {bytes:0.##} |"));
    }
}
