/*
 * Measures the engine's frame time and allocation with many Spinner behaviours and nothing else in
 * the scene. Run reads the options and calls Measure once per object count. Each Measure call
 * builds its own runtime, warms it up, times the frames one by one and prints a line, and the
 * runtime is disposed before the next count begins.
 */
using System.Diagnostics;
using Debug = Bumblefest.Engine.Core.Debug;
using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Core;

/// <summary>Headless frame cost and managed allocation per steady frame for N objects with per-frame behaviours.</summary>
internal static class FrameHarness
{
    [BenchCommand("frames", "engine frame cost and bytes per frame: --objects N (1000) --frames F (3000)")]
    public static int Run(string[] args)
    {
        int objects = Arg(args, "--objects", 1000);
        int frames = Arg(args, "--frames", 3000);
        Debug.ConsoleOutput = false;
        // Passing --objects 0 asks for a sweep over four sizes instead of a single run.
        foreach (int n in objects == 0 ? new[] { 10, 100, 1000, 5000 } : new[] { objects })
        {
            Measure(n, frames);
        }

        return 0;
    }

    private static void Measure(int objects, int frames)
    {
        // Seeding again in each call makes the spinner speeds repeatable, whichever sizes ran
        // before.
        Random.InitState(1);
        using var runtime = new EngineRuntime();
        for (int i = 0; i < objects; i++)
        {
            var go = new GameObject("spinner " + i);
            go.Transform.Position = new Vector3(i % 50, 0, i / 50);
            go.AddComponent<Spinner>().speed = Random.Range(30f, 180f);
        }

        const float FrameTime = 1f / 60f;
        for (int i = 0; i < 600; i++)
        {
            runtime.Frame(FrameTime);
        }

        // Allocated ahead of the first byte reading, so the array does not show up in bytes per
        // frame.
        var times = new double[frames];
        long before = GC.GetAllocatedBytesForCurrentThread();
        int gen0 = GC.CollectionCount(0);
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            runtime.Frame(FrameTime);
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        double median = times[frames / 2];
        // Works on the sorted times: with 3000 frames the median is element 1500 and p99 element
        // 2970, leaving 29 slower frames above it. At least one frame is needed.
        double p99 = times[(int)(frames * 0.99)];
        Console.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"objects {objects,5}: median {median,8:0.0} µs/frame, p99 {p99,8:0.0} µs, {median * 1000 / objects,6:0.0} ns/object, " +
            $"{(double)bytes / frames:0.##} bytes/frame, gen0 collections {GC.CollectionCount(0) - gen0}"));
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
