using System.Diagnostics;
using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Frame cost of a match per mode with the scene's bots and with more (copies of its bots, real match bots): the
/// median microseconds per frame over the steady frames after a warm-up, the real-time factor, and the managed
/// bytes allocated per frame. The autopilot plays the human; measuring stops early if the match is left.
/// </summary>
internal static class MatchCostCommand
{
    private const float OnCourseAbove = -10f;

    private static readonly int[] _defaultCounts = { 9, 32 };

    [BenchCommand("match-cost", "match frame cost per mode and bot count: --bots 9,32 --mode M (all) --warmup F (300) --frames F (1800) --seed S (1) --deterministic")]
    public static int Run(string[] args)
    {
        int[] counts = MatchArgs.Ints(args, "--bots", _defaultCounts);
        int only = MatchArgs.Int(args, "--mode", -1);
        int warmup = MatchArgs.Int(args, "--warmup", 300);
        int frames = MatchArgs.Int(args, "--frames", 1800);
        int seed = MatchArgs.Int(args, "--seed", 1);
        bool deterministic = MatchArgs.Flag(args, "--deterministic");

        using var log = new LogTally();
        Console.WriteLine($"match-cost: warm-up {warmup} frames, then up to {frames} frames at 1/60 s, seed {seed}, physics solve {(deterministic ? "deterministic (forced)" : "as content/physics.json")}");
        Console.WriteLine("  mode              bots  frames  median µs  mean µs  p95 µs  max µs  x real time  B/frame  gen0  bots on course start→end  left");
        for (int mode = 0; mode < 5; mode++)
        {
            if (only >= 0 && mode != only)
            {
                continue;
            }

            foreach (int bots in counts)
            {
                Console.WriteLine(Measure(mode, bots, warmup, frames, seed, deterministic));
            }
        }

        Console.WriteLine($"error lines {log.Errors}, warnings {log.Warnings}");
        log.Print(Console.Out);
        return 0;
    }

    private static string Measure(int mode, int bots, int warmup, int frames, int seed, bool deterministic)
    {
        using var game = new HeadlessGame(seed, bots, autopilot: true, deterministic);
        game.LoadMatch(mode);
        using var watch = new MatchWatch(game.Runtime);
        GameManager manager = GameManager.instance!;
        int total = manager.allAIHolder?.ChildCount ?? 0;
        for (int i = 0; i < warmup && !watch.Ended; i++)
        {
            game.Frame();
            watch.AfterFrame();
        }

        int activeAtStart = ActiveBots(manager);
        var ticks = new long[frames];
        int done = 0;
        int gen0 = GC.CollectionCount(0);
        long bytes = 0;
        long wallTicks = 0;
        while (done < frames)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long f0 = Stopwatch.GetTimestamp();
            game.Frame();
            long spent = Stopwatch.GetTimestamp() - f0;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            watch.AfterFrame();

            // The frame that leaves the match (loading the menu, or the break beginning) is not match play.
            if (watch.Ended)
            {
                break;
            }

            ticks[done++] = spent;
            wallTicks += spent;
            bytes += allocated;
        }

        double wall = (double)wallTicks / Stopwatch.Frequency;
        gen0 = GC.CollectionCount(0) - gen0;
        int activeAtEnd = watch.Ended ? -1 : ActiveBots(manager);
        if (done == 0)
        {
            return $"  {Label(mode),-16}  {total,4}  left during the warm-up ({watch.Exit})";
        }

        Array.Sort(ticks, 0, done);
        double us = 1e6 / Stopwatch.Frequency;
        double median = ticks[done / 2] * us;
        double p95 = ticks[Math.Min(done - 1, (int)(done * 0.95))] * us;
        double max = ticks[done - 1] * us;
        double mean = wall * 1e6 / done;
        double factor = done * HeadlessGame.FrameTime / wall;
        string left = watch.Ended ? $"{watch.Exit} after {done}" : "-";
        string end = activeAtEnd < 0 ? "left" : activeAtEnd.ToString(CultureInfo.InvariantCulture);
        return string.Create(CultureInfo.InvariantCulture,
            $"  {Label(mode),-16}  {total,4}  {done,6}  {median,9:0}  {mean,7:0}  {p95,6:0}  {max,6:0}  {factor,11:0}  {(double)bytes / done,7:0}  {gen0,4}  {activeAtStart,13}→{end,-10}  {left}");
    }

    private static string Label(int mode) => $"{mode} {MatchWatch.ModeNameOf(mode)}";

    /// <summary>
    /// Bots still on a course: active and above the height of the courses' "OffGround" zones (about 12 m below
    /// the floors). A bot that drops off before play starts is never sent back or out (its contestant component
    /// is still disabled then, so the zone's entry does not reach it); it falls on, active, and is not counted.
    /// </summary>
    internal static int ActiveBots(GameManager manager)
    {
        Transform? holder = manager.allAIHolder;
        int n = 0;
        for (int i = 0; i < (holder?.ChildCount ?? 0); i++)
        {
            Transform bot = holder!.GetChild(i);
            if (bot.GameObject.ActiveSelf && bot.Position.Y > OnCourseAbove)
            {
                n++;
            }
        }

        return n;
    }
}
