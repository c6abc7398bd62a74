/*
 * Measures what a match costs to simulate without a window, one game mode after another. For each
 * chosen mode a fresh game loads the match, runs unmeasured warm-up frames, and then runs timed
 * frames until the frame limit or until the current match is no longer the one it started with.
 * During the loop only raw sums are kept: ticks, bytes, contacts and tilt counts. Averages are
 * worked out and printed after it. A last frame that left the match is timed separately, so that a
 * scene load doesn't distort the real-time factor.
 */
using System.Diagnostics;
using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// A headless match per mode: how much faster than real time it runs, where its frame time goes, what the
/// physics library spends it on, and which hooks allocate. The autopilot plays the human; the measure stops where
/// the match ends (its scene switches), that switch included.
/// </summary>
internal static class MatchBench
{
    private const float FrameTime = 1f / 60f;
    private const int Stretch = 250;

    [BenchCommand("match", "headless match per mode: real-time factor, phase costs, allocations: --frames F (3000) --mode M (all) --bots N (scene)")]
    public static int Run(string[] args)
    {
        int frames = Arg(args, "--frames", 3000);
        // The default -1 selects all five modes; a number outside 0 to 4 that isn't negative
        // matches none, and nothing is measured.
        int only = Arg(args, "--mode", -1);
        int bots = Arg(args, "--bots", 0);
        for (int mode = 0; mode < 5; mode++)
        {
            if (only < 0 || mode == only)
            {
                Measure(mode, frames, bots);
            }
        }

        return 0;
    }

    private static void Measure(int mode, int frames, int bots)
    {
        // Each mode starts from a fresh process state (no ad service, ads manager or match left from the last
        // one), with the autopilot playing the human so the match runs its whole course.
        using var game = new HeadlessGame(seed: 1, bots, autopilot: true);
        EngineRuntime runtime = game.Runtime;
        game.LoadMatch(mode);
        // These 300 frames are 5 s of game time. The profile, clocks and counters start only
        // afterwards, so nothing spent here reaches the figures.
        for (int i = 0; i < 300; i++)
        {
            runtime.Frame(FrameTime);
        }

        GameManager? match = GameManager.instance;
        Jitter2.World jitter = runtime.GetSystem<PhysicsWorld>()!.JitterWorld;
        int bodies = jitter.RigidBodies.Count;
        var contestants = new List<SharedController>();
        // Gathered once, after the warm-up. Contestants that go inactive later stay in the list,
        // and the loop skips them.
        foreach (GameObject o in runtime.Objects)
        {
            if (o.GetComponent<SharedController>() is SharedController c)
            {
                contestants.Add(c);
            }
        }

        long upright = 0;
        long tilted = 0;
        var stages = new double[(int)Jitter2.World.Timings.Last];
        var stretchBytes = new List<long>();
        var profile = new FrameProfile();
        runtime.Profile = profile;
        long contacts = 0;
        // This counter covers the calling thread only, while the processor time below covers the
        // whole process, so CPU per frame can exceed wall time per frame.
        long before = GC.GetAllocatedBytesForCurrentThread();
        long stretchStart = before;
        double quietest = double.MaxValue;
        TimeSpan cpu0 = Process.GetCurrentProcess().TotalProcessorTime;
        long t0 = Stopwatch.GetTimestamp();
        long s0 = t0;
        int done = 0;
        long switchTicks = 0;
        while (done < frames && match.Exists() && GameManager.instance == match)
        {
            long f0 = Stopwatch.GetTimestamp();
            runtime.Frame(FrameTime);
            done++;
            // The loop condition held just before this frame, so a mismatch here means this frame
            // ended the match. It can happen only once, as the loop then stops.
            if (!match.Exists() || GameManager.instance != match)
            {
                // The frame that left the match loaded the next scene: reported on its own.
                switchTicks = Stopwatch.GetTimestamp() - f0;
            }

            for (int k = 0; k < stages.Length; k++)
            {
                stages[k] += jitter.DebugTimings[k];
            }

            contacts += jitter.RawData.ActiveContacts.Length;
            for (int c = 0; c < contestants.Count; c++)
            {
                if (contestants[c].GameObject.ActiveInHierarchy)
                {
                    // The Y part of a unit up vector is the cosine of its tilt, and cos 45° is
                    // about 0.7071: at 60° it is 0.5, which counts as tilted.
                    if (contestants[c].Transform.Up.Y < 0.7071f)
                    {
                        tilted++;
                    }
                    else
                    {
                        upright++;
                    }
                }
            }
            // Only full stretches are sampled: 3000 frames give 12, and leftover frames count only
            // in the totals. A stretch of 0.05 s is 200 µs a frame, or 83x real time.
            if (done % Stretch == 0)
            {
                long now = Stopwatch.GetTimestamp();
                long bytesNow = GC.GetAllocatedBytesForCurrentThread();
                quietest = Math.Min(quietest, (double)(now - s0) / Stopwatch.Frequency / Stretch);
                stretchBytes.Add((bytesNow - stretchStart) / Stretch);
                s0 = now;
                stretchStart = bytesNow;
            }
        }

        double wall = Stopwatch.GetElapsedTime(t0).TotalSeconds;
        double switchSeconds = (double)switchTicks / Stopwatch.Frequency;
        // Takes the switching frame out of both frame count and time. With 1800 frames in 3.2 s,
        // the last taking 0.2 s, 1799 frames in 3.0 s give 10x. The minimum of 1 avoids dividing
        // by zero.
        int played = Math.Max(1, done - (switchTicks > 0 ? 1 : 0));
        double playWall = wall - switchSeconds;
        double cpu = (Process.GetCurrentProcess().TotalProcessorTime - cpu0).TotalSeconds;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // Called after the time and byte totals are taken, so its own cost stays out of them, and
        // before the profile is read.
        runtime.CollectProfile();
        int n = Math.Max(1, done);
        Console.WriteLine(Text(
            $"mode {mode}: {done} frames{(done < frames ? " (the match ended)" : "")}, {played * FrameTime / playWall:0}x real time, {playWall * 1e6 / played:0} µs/frame (CPU {cpu * 1e6 / n:0}; quietest {Stretch} frames {quietest * 1e6:0} µs = {FrameTime / quietest:0}x), {(double)bytes / n:0.#} B/frame") +
            (switchTicks > 0 ? Text($"; the frame that switched scenes {switchSeconds * 1e3:0.0} ms (not in the figures before it)") : string.Empty));

        // Turns summed stopwatch ticks into microseconds per frame: at 10 million ticks a second,
        // 30 million ticks over 3000 frames are 1000 µs.
        double perFrame = 1e6 / Stopwatch.Frequency / n;
        var parts = new List<string>
        {
            Part("fixed hooks", profile.FixedHooks * perFrame),
            Part("frame hooks", profile.FrameHooks * perFrame),
            Part("end of frame", profile.EndOfFrame * perFrame),
        };
        foreach (var (name, ticks) in profile.Systems.OrderByDescending(p => p.Value))
        {
            parts.Add(Part(name, ticks * perFrame));
        }

        Console.WriteLine("  " + string.Join(", ", parts));
        var stageParts = new List<string>();
        for (int k = 0; k < stages.Length; k++)
        {
            // The sums are in milliseconds. Stages under 1 µs a frame are left out: 6 ms over 3000
            // frames is 2 µs and stays.
            if (stages[k] * 1000 / n >= 1)
            {
                stageParts.Add(Part(((Jitter2.World.Timings)k).ToString(), stages[k] * 1000 / n));
            }
        }

        (int slots, int pairs) = jitter.DynamicTree.HashSetInfo;
        Console.WriteLine(Text($"  physics: {bodies} bodies, {(double)contacts / n:0.#} contacts a step, {pairs} candidate pairs in {slots} slots; ") + string.Join(", ", stageParts));
        Console.WriteLine(Text($"  contestants tilted over 45°: {100.0 * tilted / Math.Max(1, tilted + upright):0.#}% of contestant-frames"));
        Console.WriteLine("  bytes per frame by stretch of " + Stretch + " frames: " + string.Join(" ", stretchBytes));
        // These are totals for the measured run, not per frame, and only the six largest are
        // shown.
        foreach (var (key, b) in profile.HookAllocations.OrderByDescending(p => p.Value).Take(6))
        {
            Console.WriteLine(Text($"  allocated in {key.Behaviour.Name}.{key.Hook}: {b} B"));
        }

        foreach (var (name, b) in profile.SystemAllocations.OrderByDescending(p => p.Value))
        {
            Console.WriteLine(Text($"  allocated in {name}: {b} B"));
        }
    }

    /// <summary>
    /// Takes the interpolated string before it is formatted, so numbers get a decimal point
    /// whatever the machine's culture.
    /// </summary>
    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    private static string Part(string name, double microseconds) => Text($"{name} {microseconds:0} µs");

    /// <summary>
    /// An option given last without a value takes the fallback, unlike in MatchArgs, which throws.
    /// Text that isn't an integer throws here too.
    /// </summary>
    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? int.Parse(args[i + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
