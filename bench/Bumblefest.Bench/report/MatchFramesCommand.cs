using System.Diagnostics;
using System.Globalization;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Core;

namespace Bumblefest.Bench.Report;

/// <summary>
/// How a whole match's time spreads over its frames, from the scene load to the frame that leaves it (warm
/// process, as whole-match runs it): the load, the countdown, play, the stretch after the result, the share of the
/// match each takes, percentiles of frame cost, and the costliest frames with where their time went. A second
/// game with the same seed profiles every frame (the profile's probes cost a little) to name the phase and the
/// hooks of each costly frame. The collections (and their pauses) from the load on say whether a costly frame
/// was the collector's.
/// </summary>
internal static class MatchFramesCommand
{
    private const int Worst = 12;

    [BenchCommand("match-frames", "frame costs over a whole match, load to leaving: --bots N (32) --mode M (all) --seed S (1) --worst K costliest frames (12)")]
    public static int Run(string[] args)
    {
        int bots = MatchArgs.Int(args, "--bots", 32);
        int only = MatchArgs.Int(args, "--mode", -1);
        int seed = MatchArgs.Int(args, "--seed", 1);
        int worst = MatchArgs.Int(args, "--worst", Worst);
        ReportMeasures.WarmUp(seed);

        for (int m = 0; m < ReportMeasures.Modes; m++)
        {
            if (only < 0 || m == only)
            {
                Measure(m, bots, seed, worst);
            }
        }

        return 0;
    }

    private static void Measure(int mode, int bots, int seed, int worst)
    {
        (double loadMs, long[] ticks, int started, int resulted, GcCounts gc) = Timed(mode, bots, seed);
        double us = 1e6 / Stopwatch.Frequency;
        int n = ticks.Length;
        double total = loadMs * 1e3;
        for (int i = 0; i < n; i++)
        {
            total += ticks[i] * us;
        }

        double game = n * HeadlessGame.FrameTime;
        Console.WriteLine(Text($"{mode} {MatchWatch.ModeNameOf(mode)}, {bots} bots, seed {seed}: {n} frames, {game / (total * 1e-6):0.0} x real time, mean {total / n:0} µs a frame with the load"));
        Console.WriteLine(Text($"  load             {loadMs * 1e3,10:0} µs  {100 * loadMs * 1e3 / total,5:0.0} %"));
        Console.WriteLine(Text($"  collections from the load on: gen0 {gc.Gen0}, gen1 {gc.Gen1}, gen2 {gc.Gen2}, paused {gc.PauseMs:0.0} ms ({100 * gc.PauseMs * 1e3 / total:0.0} %)"));
        Stretch("countdown", ticks, 0, started, total);
        Stretch("play", ticks, started, resulted, total);
        Stretch("after the result", ticks, resulted, n, total);
        long[] sorted = (long[])ticks.Clone();
        Array.Sort(sorted);
        Console.WriteLine(Text($"  frame µs: median {sorted[n / 2] * us:0}, p90 {sorted[(int)(n * 0.9)] * us:0}, p99 {sorted[(int)(n * 0.99)] * us:0}, max {sorted[n - 1] * us:0}; frames over 1 ms take {Over(sorted, 1000 / us) * us / total * 100:0.0} % of the match"));

        int[] costly = Enumerable.Range(0, n).OrderByDescending(i => ticks[i]).Take(worst).OrderBy(i => i).ToArray();
        Dictionary<int, string> where = Profiled(mode, bots, seed, costly, n);
        Console.WriteLine($"  costliest {costly.Length} frames (frame 1 follows the load; where: second game, same seed):");
        foreach (int i in costly)
        {
            Console.WriteLine(Text($"    frame {i + 1,5} {ticks[i] * us,8:0} µs  {where.GetValueOrDefault(i, "-")}"));
        }
    }

    /// <summary>The timed game: load milliseconds, each frame's ticks, the first frames of play and of the result, and the collections.</summary>
    private static (double LoadMs, long[] Ticks, int Started, int Resulted, GcCounts Gc) Timed(int mode, int bots, int seed)
    {
        using var game = new HeadlessGame(seed, bots, autopilot: true);
        var gc = GcCounts.Now();
        long start = Stopwatch.GetTimestamp();
        game.LoadMatch(mode);
        double loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        using var watch = new MatchWatch(game.Runtime);
        int maxFrames = (int)(300 / HeadlessGame.FrameTime);
        var ticks = new long[maxFrames];
        int n = 0;
        int started = -1;
        int resulted = -1;
        while (n < maxFrames && !watch.Ended)
        {
            long t0 = Stopwatch.GetTimestamp();
            game.Frame();
            ticks[n] = Stopwatch.GetTimestamp() - t0;
            watch.AfterFrame();
            if (started < 0 && watch.Started)
            {
                started = n;
            }

            if (resulted < 0 && watch.ResultSet)
            {
                resulted = n;
            }

            n++;
        }

        started = started < 0 ? n : started;
        resulted = resulted < 0 ? n : resulted;
        return (loadMs, ticks[..n], started, resulted, GcCounts.Now() - gc);
    }

    /// <summary>For each asked frame of a second game with the same seed: the phases and the three costliest hooks.</summary>
    private static Dictionary<int, string> Profiled(int mode, int bots, int seed, int[] frames, int count)
    {
        var wanted = new HashSet<int>(frames);
        var where = new Dictionary<int, string>();
        using var game = new HeadlessGame(seed, bots, autopilot: true);
        game.LoadMatch(mode);
        using var watch = new MatchWatch(game.Runtime);
        var profile = new FrameProfile();
        game.Runtime.Profile = profile;
        double us = 1e6 / Stopwatch.Frequency;
        for (int i = 0; i < count && !watch.Ended; i++)
        {
            profile.Reset();
            game.Frame();
            watch.AfterFrame();
            if (!wanted.Contains(i))
            {
                continue;
            }

            game.Runtime.CollectProfile();
            var parts = new List<(string Name, double Us)>
            {
                ("fixed hooks", profile.FixedHooks * us),
                ("frame hooks", profile.FrameHooks * us),
                ("end of frame", profile.EndOfFrame * us),
            };
            parts.AddRange(profile.Systems.Select(s => (s.Key, s.Value * us)));
            IEnumerable<string> phases = parts.Where(p => p.Us >= 50).OrderByDescending(p => p.Us).Select(p => Text($"{p.Name} {p.Us:0}"));
            IEnumerable<string> hooks = profile.HookTicks.OrderByDescending(h => h.Value).Take(3).Select(h => Text($"{h.Key.Behaviour.Name}.{h.Key.Hook} {h.Value * us:0}"));
            where[i] = string.Join(", ", phases) + " | " + string.Join(", ", hooks);
        }

        return where;
    }

    private static void Stretch(string name, long[] ticks, int from, int to, double total)
    {
        double us = 1e6 / Stopwatch.Frequency;
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += ticks[i] * us;
        }

        int frames = Math.Max(0, to - from);
        Console.WriteLine(Text($"  {name,-16} {sum,10:0} µs  {100 * sum / total,5:0.0} %  {frames,5} frames, mean {(frames > 0 ? sum / frames : 0):0} µs"));
    }

    private static double Over(long[] sorted, double limit)
    {
        double sum = 0;
        for (int i = sorted.Length - 1; i >= 0 && sorted[i] > limit; i--)
        {
            sum += sorted[i];
        }

        return sum;
    }

    private static string Text(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    /// <summary>Collections by generation and the time the process was paused for them.</summary>
    private readonly record struct GcCounts(int Gen0, int Gen1, int Gen2, double PauseMs)
    {
        public static GcCounts Now() => new(GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2), GC.GetTotalPauseDuration().TotalMilliseconds);

        public static GcCounts operator -(GcCounts a, GcCounts b) => new(a.Gen0 - b.Gen0, a.Gen1 - b.Gen1, a.Gen2 - b.Gen2, a.PauseMs - b.PauseMs);
    }
}
