using Bumblefest.Engine.Core;
using System.Diagnostics;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Seeded headless matches per mode with the autopilot playing the human: how each ended, how long play lasted,
/// how many bots finished and fell, and the error lines logged.
/// </summary>
internal static class MatchesCommand
{
    [BenchCommand("matches", "seeded headless matches per mode, autopilot: --runs N (20) --seed S (1) --mode M (all) --max-seconds T (300) --bots B (scene) --detail --content-physics --fixed-step S (0.02)")]
    public static int Run(string[] args)
    {
        int runs = MatchArgs.Int(args, "--runs", 20);
        int seed = MatchArgs.Int(args, "--seed", 1);
        int only = MatchArgs.Int(args, "--mode", -1);
        int bots = MatchArgs.Int(args, "--bots", 0);
        bool detail = MatchArgs.Flag(args, "--detail");

        // Physics step lengths other than the default, to tell which ones the game's matches still end with.
        float fixedStep = (float)MatchArgs.Double(args, "--fixed-step", Time.DefaultFixedDeltaTime);

        // content/physics.json leaves the solver in its regular order, in which a seed does not repeat from one
        // process to the next; the tables force the deterministic order unless asked to keep the content's.
        bool deterministic = !MatchArgs.Flag(args, "--content-physics");
        double maxSeconds = MatchArgs.Double(args, "--max-seconds", 300);
        int maxFrames = (int)Math.Ceiling(maxSeconds / HeadlessGame.FrameTime);

        Console.WriteLine($"physics solve order: {(deterministic ? "deterministic (forced; runs repeat)" : "as content/physics.json")}");
        using var log = new LogTally();
        var all = new List<MatchRow>();
        for (int mode = 0; mode < 5; mode++)
        {
            if (only >= 0 && mode != only)
            {
                continue;
            }

            var rows = new List<MatchRow>();
            for (int r = 0; r < runs; r++)
            {
                rows.Add(Play(mode, seed + r, bots, deterministic, maxFrames, log, detail, fixedStep));
            }

            MatchRow.PrintTable(Console.Out, $"mode {mode} ({MatchWatch.ModeNameOf(mode)}), {runs} runs from seed {seed}, limit {maxSeconds:0} s", rows);
            all.AddRange(rows);
        }

        if (only < 0)
        {
            Console.WriteLine(MatchRow.Summary("all modes", all));
        }

        log.Print(Console.Out);
        return 0;
    }

    private static MatchRow Play(int mode, int seed, int bots, bool deterministic, int maxFrames, LogTally log, bool detail, float fixedStep)
    {
        int errorsBefore = log.Errors;
        using var game = new HeadlessGame(seed, bots, autopilot: true, deterministic);
        Time.FixedDeltaTime = fixedStep;
        string? crash = null;
        MatchWatch? watch = null;
        double factor = 0;
        try
        {
            long start = Stopwatch.GetTimestamp();
            game.LoadMatch(mode);
            watch = new MatchWatch(game.Runtime);
            int frames = 0;
            for (; frames < maxFrames && !watch.Ended; frames++)
            {
                game.Frame();
                watch.AfterFrame();
            }

            factor = frames * HeadlessGame.FrameTime / Stopwatch.GetElapsedTime(start).TotalSeconds;

            if (!watch.ResultSet)
            {
                watch.Count();
            }

            if (detail && watch.Exit != MatchExit.OtherScene)
            {
                Console.WriteLine($"  seed {seed}: {MatchRow.Name(watch.Outcome)} after {watch.PlaySeconds:0.0} s of play");
                foreach (string line in watch.Detail())
                {
                    Console.WriteLine(line);
                }
            }
        }
        catch (Exception e)
        {
            crash = $"{e.GetType().Name}: {e.Message}";
        }

        MatchRow row = MatchRow.From(watch, seed, log.Errors - errorsBefore, crash) with { RealTimeFactor = factor };
        watch?.Dispose();
        return row;
    }
}
