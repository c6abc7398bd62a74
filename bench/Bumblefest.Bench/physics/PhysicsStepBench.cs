/*
 * Times single physics steps for a series of capsule counts, each with the world single-threaded
 * and then threaded. Run reads the options, makes throwaway runs and prints a table row per count.
 * Each row comes from two calls to Measure, which builds a fresh seeded scene through Build, steps
 * it 200 times untimed and then records every step. The physics settings are shared beyond one
 * runtime, so Measure applies them before creating its own and puts the defaults back afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Debug = Bumblefest.Engine.Core.Debug;

namespace Bumblefest.Bench.Physics;

/// <summary>
/// Cost of one physics step on a course: 200 static boxes (a floor and 199 blocks), 10 rotators turned by
/// game code every step (moving statics), and 1 to 64 contestant-sized capsules (0.35 m radius, 1.7 m tall,
/// 60 kg, rotation frozen) whose velocities are reshuffled every 30 steps. Median and mean of the timed
/// steps, single-threaded and threaded, and managed bytes allocated per step over the second half (steady state).
/// </summary>
internal static class PhysicsStepBench
{
    private const float Dt = 1f / 60f;

    [BenchCommand("physics", "physics step cost for 1..64 capsules on a 200-box course: --steps N (2000) --counts 1,2,4 --deterministic")]
    public static int Run(string[] args)
    {
        int steps = IntArg(args, "--steps", 2000);
        bool deterministic = Array.IndexOf(args, "--deterministic") >= 0;
        int[] counts = ListArg(args, "--counts") ?? new[] { 1, 2, 4, 8, 16, 32, 64 };
        Debug.ConsoleOutput = false;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"physics step, 60 Hz, {steps} timed steps after 200 warm-up, solve mode {(deterministic ? "deterministic" : "regular")}, {Environment.ProcessorCount} cores"));
        // One throwaway run so the timed ones see jitted, tiered-up code.
        Measure(8, steps, false, deterministic);
        // The threaded path needs warming too, with a quarter of the steps. Measure cannot average
        // zero steps, so --steps has to be at least 4.
        Measure(8, steps / 4, true, deterministic);
        Console.WriteLine("| capsules | single µs median | single µs mean | single µs/capsule | threaded µs median | threaded µs mean | bytes/step, 2nd half |");
        Console.WriteLine("|---:|---:|---:|---:|---:|---:|---:|");
        foreach (int n in counts)
        {
            (double med1, double mean1, double bytes1) = Measure(n, steps, false, deterministic);
            (double medT, double meanT, _) = Measure(n, steps, true, deterministic);
            // The bytes come from the single-threaded run, because the allocation counter sees
            // only the calling thread.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"| {n} | {med1:0.0} | {mean1:0.0} | {med1 / n:0.0} | {medT:0.0} | {meanT:0.0} | {bytes1:0.#} |"));
        }

        return 0;
    }

    private static (double Median, double Mean, double Bytes) Measure(int capsules, int steps, bool threaded, bool deterministic)
    {
        // Reseeding here gives the single-threaded and threaded runs of a count the same blocks
        // and the same velocity pushes.
        Random.InitState(1);
        new PhysicsSettings { Deterministic = deterministic }.Apply();
        using var runtime = new EngineRuntime();
        PhysicsWorld world = PhysicsWorld.For(runtime);
        world.Multithreaded = threaded;
        Build(capsules, out List<Transform> rotators, out List<Rigidbody> bodies);
        runtime.Frame(Dt);

        var times = new double[steps];
        long bytes = 0;
        // Negative values of i are the 200 warm-up steps, so i can index the times directly from
        // 0.
        for (int i = -200; i < steps; i++)
        {
            // The bars turn before the clock starts, so the step pays for taking in their new
            // poses but not for the Rotate calls.
            foreach (Transform r in rotators)
            {
                r.Rotate(new Vector3(0, 2f, 0), Space.World);
            }

            // The offset makes the very first step a push; later ones fall at i = -170, -140 and
            // so on.
            if ((i + 200) % 30 == 0)
            {
                foreach (Rigidbody rb in bodies)
                {
                    Vector2 d = Random.InsideUnitCircle * 6f;
                    // Only the horizontal velocity is replaced, at up to 6 m/s; keeping Y leaves
                    // falling and landing to the simulation.
                    rb.Velocity = new Vector3(d.X, rb.Velocity.Y, d.Y);
                }
            }

            // The allocation counter is read outside the two clock readings, so its own cost is
            // not timed.
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Step(Dt);
            double us = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread();
            if (i >= 0)
            {
                times[i] = us;
            }

            // Integer division puts the odd step in the second half: of 5 steps, i = 2, 3 and 4
            // count, matching the divisor 5 - 2 = 3 below.
            if (i >= steps / 2)
            {
                bytes += a1 - a0;
            }
        }

        double mean = times.Average();
        Array.Sort(times);
        new PhysicsSettings().Apply();
        // The times are sorted by now, so the middle index is the median; for an even count it is
        // the upper of the two middle values.
        return (times[steps / 2], mean, (double)bytes / (steps - (steps / 2)));
    }

    /// <summary>A 60 × 60 m floor, 199 blocks on a grid, 10 rotating bars, capsules on a grid above the floor.</summary>
    private static void Build(int capsules, out List<Transform> rotators, out List<Rigidbody> bodies)
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0, -0.5f, 0);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60, 1, 60);
        for (int i = 0; i < 199; i++)
        {
            var block = new GameObject("block " + i);
            // Rows of 14 at 4.1 m spacing, the row coming from integer division: block 30 is
            // column 2, row 2, at x = z = -18.8.
            block.Transform.Position = new Vector3(-27 + (i % 14 * 4.1f), 0.5f, -27 + (i / 14 * 4.1f));
            block.AddComponent<BoxCollider>().Size = new Vector3(Random.Range(0.5f, 1.5f), 1, Random.Range(0.5f, 1.5f));
        }

        rotators = new List<Transform>();
        for (int i = 0; i < 10; i++)
        {
            var hub = new GameObject("rotator " + i);
            // The hubs are 4.5 m apart and a bar sweeps a circle about 3.5 m across, so
            // neighbouring bars cannot touch as they turn.
            hub.Transform.Position = new Vector3(-20 + (i * 4.5f), 0.5f, 2f);
            hub.AddComponent<BoxCollider>().Size = new Vector3(3.5f, 0.4f, 0.3f);
            rotators.Add(hub.Transform);
        }

        bodies = new List<Rigidbody>();
        for (int i = 0; i < capsules; i++)
        {
            var c = new GameObject("capsule " + i);
            // Rows of 8 at 6 m spacing: capsule 9 stands at x = z = -16. A 1.7 m capsule centred
            // at 0.9 starts 5 cm above the floor.
            c.Transform.Position = new Vector3(-24 + (i % 8 * 6f) + 2f, 0.9f, -24 + (i / 8 * 6f) + 2f);
            CapsuleCollider cap = c.AddComponent<CapsuleCollider>();
            cap.Radius = 0.35f;
            cap.Height = 1.7f;
            Rigidbody rb = c.AddComponent<Rigidbody>();
            rb.Mass = 60f;
            rb.FreezeRotation = true;
            bodies.Add(rb);
        }
    }

    /// <summary>
    /// A missing name or value gives the fallback, but a value that is not a whole number throws.
    /// </summary>
    private static int IntArg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }

    /// <summary>
    /// Null, when the name or its value is missing, lets the caller supply its own counts. "1,2,4"
    /// gives three counts, and an empty item between commas throws.
    /// </summary>
    private static int[]? ListArg(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray() : null;
    }
}
