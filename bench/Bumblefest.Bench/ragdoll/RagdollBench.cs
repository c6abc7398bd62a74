/*
 * Steps a RagdollRunner frame by frame and folds the counters its courses kept into one summary
 * line. The runner does each frame's work: courses write their keys unless idle, the engine
 * advances, then the courses measure the result. The totals are read after the last frame, before
 * the runner is disposed. The exit code is 0 whatever the numbers say.
 */
using System.Globalization;

namespace Bumblefest.Bench.Ragdoll;

/// <summary>
/// The playground's two ragdolls through their course (<see cref="RagdollCourse"/>) for 60 s of game time,
/// seeded and headless: metres walked (per character), falls, stand-ups after jumps, joint separation and the
/// physics step's cost. <c>--trace</c> adds a line per second per character; <c>--seconds</c> changes the length.
/// </summary>
internal static class RagdollBench
{
    [BenchCommand("ragdoll", "playground ragdolls walk, turn, cross a ramp, jump 10 times and stand for 60 s: --seed S (1) --seconds T (60) --trace --idle (no keys)")]
    public static int Run(string[] args)
    {
        int seed = Arg(args, "--seed", 1);
        int seconds = Arg(args, "--seconds", 60);
        bool trace = Array.IndexOf(args, "--trace") >= 0;
        using var run = new RagdollRunner(seed) { Idle = Array.IndexOf(args, "--idle") >= 0 };
        int frames = (int)(seconds / RagdollRunner.FrameTime);
        for (int f = 0; f < frames; f++)
        {
            run.Frame();
            // The last frame of each 60 reports, so f = 59 prints as second 1 and f = 119 as
            // second 2.
            if (trace && f % 60 == 59)
            {
                foreach (RagdollCourse c in run.Courses)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                        $"{(f + 1) / 60,3}s {c.Name}: {c.Phase,-7} chest ({c.Chest.X:0.00}, {c.Chest.Y:0.00}, {c.Chest.Z:0.00}) tilt {c.Tilt,5:0.0}° steps {c.Steps} walked {c.Walked:0.0} falls {c.Falls} jumps {c.JumpsMade} ups {c.StandUps} sep max {c.SeparationMax * 1000:0} mm"));
                }
            }
        }

        float walked = 0f;
        int falls = 0, ups = 0, jumps = 0;
        double sum = 0;
        long samples = 0;
        float max = 0f;
        foreach (RagdollCourse c in run.Courses)
        {
            // Distance is averaged over the characters while the counts below are summed: 20 m and
            // 22 m give 21 m, but 1 and 2 falls give 3.
            walked += c.Walked / run.Courses.Length;
            falls += c.Falls;
            ups += c.StandUps;
            jumps += c.JumpsMade;
            sum += c.SeparationSum;
            samples += c.SeparationSamples;
            max = MathF.Max(max, c.SeparationMax);
        }

        // When no frame ran, samples is 0 and the divisor of 1 gives a mean of 0 instead of NaN.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ragdoll: walked {walked:0.0} m, falls {falls}, stand-ups {ups}/{jumps}, joint separation mean {sum / Math.Max(1, samples) * 1000:0.0} mm max {max * 1000:0.0} mm, step {run.PhysicsMicrosecondsPerStep():0} µs"));
        if (trace)
        {
            foreach (RagdollCourse c in run.Courses)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"final {c.Name} chest ({c.Chest.X:R}, {c.Chest.Y:R}, {c.Chest.Z:R}), separation max outside jumps {c.GroundSeparationMax * 1000:0.0} mm, walk legs timed out {c.TimedOut}"));
            }
        }

        return 0;
    }

    private static int Arg(string[] args, string name, int fallback)
    {
        int i = Array.IndexOf(args, name);
        // A missing name, a name with nothing after it, or a value that is no whole number gives
        // the fallback.
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) ? v : fallback;
    }
}
