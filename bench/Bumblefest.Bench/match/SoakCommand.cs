using System.Diagnostics;
using System.Globalization;
using Bumblefest.Engine.Core;
using System.Numerics;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Match after match as the headless host plays them with the autopilot: from the first scene of the build list
/// (the menu) through Play, the match, the result, the ad break after a win or the menu after a loss, and on.
/// Counts error lines and exceptions, and the managed memory after a full collection each time a match scene has
/// just loaded after a match. The heap at that moment depends on the mode being loaded (each course holds its
/// own objects), so growth is judged between two loads of the same mode: the last one and the first like it.
/// Fails on any error line or exception, on memory grown by more than a tenth, or when the game got stuck.
/// </summary>
internal static class SoakCommand
{
    private const double AllowedGrowth = 1.10;

    private static float _lastZ;

    [BenchCommand("soak", "consecutive autopilot matches from the menu, as the host plays: --matches N (100) --seed S (1) --minutes M (15) --max-seconds T (300) --give-up")]
    public static int Run(string[] args)
    {
        int matches = MatchArgs.Int(args, "--matches", 100);
        int seed = MatchArgs.Int(args, "--seed", 1);
        double minutes = MatchArgs.Double(args, "--minutes", 15);
        double maxSeconds = MatchArgs.Double(args, "--max-seconds", 300);
        int maxFrames = (int)Math.Ceiling(maxSeconds / HeadlessGame.FrameTime);

        // The host would wait forever in a match that never ends; with --give-up the player leaves it through
        // the pause menu instead and the soak goes on (the match counts as "no end").
        bool giveUp = MatchArgs.Flag(args, "--give-up");
        int traceMatch = MatchArgs.Int(args, "--trace-match", -1);
        int[] holdAt = MatchArgs.Ints(args, "--hold-at", Array.Empty<int>());

        using var log = new LogTally();
        using var game = new HeadlessGame(seed);
        var rows = new List<MatchRow>();
        MatchWatch? watch = null;
        bool matchLoaded = false;
        game.Runtime.SceneLoaded += scene => matchLoaded |= scene.Name == HeadlessGame.MatchScene;

        var memory = new List<(int After, int Mode, long Bytes)>();
        int outsideFrames = 0;
        int thrown = 0;
        string? stuck = null;
        long frames = 0;
        var wall = Stopwatch.StartNew();
        game.LoadFirstScene();
        Console.WriteLine($"soak: {matches} matches from '{game.ActiveScene}', seed {seed}, physics solve {(game.Deterministic ? "deterministic" : "regular")} (content/physics.json)");
        while (true)
        {
            if (matchLoaded)
            {
                matchLoaded = false;
                watch?.Dispose();
                watch = new MatchWatch(game.Runtime);
                outsideFrames = 0;

                // Measured at every load of a match scene after the first match: the managed heap differs by
                // the mode being loaded, so growth is told by comparing loads of the same mode.
                if (rows.Count > 0)
                {
                    memory.Add((rows.Count, watch.Mode, Memory()));
                    if (Array.IndexOf(holdAt, rows.Count) >= 0)
                    {
                        // Time for a heap inspector to attach at exactly the measured moment.
                        Console.WriteLine($"  holding after match {rows.Count}: {memory[^1].Bytes / 1024} KiB, process {Environment.ProcessId}");
                        Thread.Sleep(8000);
                    }
                }

                if (rows.Count == matches)
                {
                    break;
                }
            }

            if (wall.Elapsed.TotalMinutes >= minutes)
            {
                stuck = $"time budget of {minutes:0.#} min spent";
                break;
            }

            try
            {
                game.Frame();
            }
            catch (Exception e)
            {
                thrown++;
                Console.WriteLine($"  frame {frames} threw {e.GetType().Name}: {e.Message}");
                stuck = "a frame threw";
                break;
            }

            frames++;
            if (watch == null)
            {
                if (++outsideFrames > maxFrames)
                {
                    stuck = $"no match began for {maxSeconds:0} s in '{game.ActiveScene}'";
                    break;
                }

                continue;
            }

            watch.AfterFrame();
            if (rows.Count + 1 == traceMatch && GameManager.instance?.player is GameObject traced)
            {
                Vector3 p = traced.Transform.Position;
                Vector3 v = traced.GetComponent<Rigidbody>()?.Velocity ?? Vector3.Zero;
                if (p.Z > 70f && (Math.Abs(p.Z - _lastZ) > 0.01f || p.Y > 3f) && watch.Frames % 5 == 0)
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  trace frame {watch.Frames}: ({p.X:0.00}, {p.Y:0.00}, {p.Z:0.00}) v ({v.X:0.0}, {v.Y:0.0}, {v.Z:0.0})"));
                }

                _lastZ = p.Z;
            }

            if (watch.Ended)
            {
                rows.Add(MatchRow.From(watch, seed, 0, null));
                watch.Dispose();
                watch = null;
            }
            else if (watch.Frames > maxFrames)
            {
                // Where everyone is in a match that does not end tells what holds it.
                Console.WriteLine($"  match {rows.Count + 1} ({MatchWatch.ModeNameOf(watch.Mode)}) still running after {maxSeconds:0} s:");
                foreach (string line in watch.Detail())
                {
                    Console.WriteLine(line);
                }

                watch.Count();
                rows.Add(MatchRow.From(watch, seed, 0, null));
                watch.Dispose();
                watch = null;
                if (!giveUp)
                {
                    stuck = $"match {rows.Count} ({MatchWatch.ModeNameOf(rows[^1].Mode)}) did not end within {maxSeconds:0} s";
                    break;
                }

                GiveUp();
            }
        }

        wall.Stop();
        watch?.Dispose();
        if (memory.Count == 0 || memory[^1].After != rows.Count)
        {
            memory.Add((rows.Count, -1, Memory()));
        }

        Print(rows, frames, wall.Elapsed.TotalSeconds);
        double ratio = PrintMemory(memory);
        Console.WriteLine($"error lines {log.Errors} (exceptions in hooks {log.HookExceptions}), exceptions out of a frame {thrown}, warnings {log.Warnings}");
        log.Print(Console.Out);
        int abandoned = rows.Count(r => r.Outcome == MatchOutcome.NoEnd);
        if (giveUp && abandoned > 0)
        {
            Console.WriteLine($"given up through the pause menu after {maxSeconds:0} s: {abandoned} matches (the host would have waited on)");
        }

        if (stuck != null)
        {
            Console.WriteLine($"stopped early: {stuck}");
        }

        bool grew = !(ratio <= AllowedGrowth);
        bool failed = log.Errors > 0 || thrown > 0 || grew || stuck != null;
        Console.WriteLine(failed ? "soak FAILED" : "soak passed");
        return failed ? 1 : 0;
    }

    /// <summary>Prints the loads measured; returns the growth from the first load of the last load's mode to the last load.</summary>
    private static double PrintMemory(List<(int After, int Mode, long Bytes)> memory)
    {
        (int After, int Mode, long Bytes) first = memory[0];
        (int After, int Mode, long Bytes) last = memory[^1];
        double raw = (double)last.Bytes / first.Bytes;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"managed memory after a full collection: {first.Bytes / 1024.0:0} KiB after match {first.After} (mode {first.Mode} loading), {last.Bytes / 1024.0:0} KiB after match {last.After} (mode {last.Mode} loading): x{raw:0.000}"));

        // Stopped outside a load (the game got stuck): only the first and the last can be set side by side.
        (int After, int Mode, long Bytes) same = last.Mode < 0 ? first : memory.First(m => m.Mode == last.Mode);
        double ratio = (double)last.Bytes / same.Bytes;
        if (same.After != last.After)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  same mode loading: {same.Bytes / 1024.0:0} KiB after match {same.After}, {last.Bytes / 1024.0:0} KiB after match {last.After}: x{ratio:0.000}"));
        }

        var shown = memory.Where(m => m.After <= 10 || m.After % 10 == 0 || m.After == last.After).Select(m =>
            string.Create(CultureInfo.InvariantCulture, $"{m.After}:{m.Mode} {m.Bytes / 1024.0:0}"));
        Console.WriteLine("  KiB after match:mode loading: " + string.Join(", ", shown));
        return ratio;
    }

    private static void GiveUp()
    {
        PauseMenu? pause = GameObject.Find("Canvas")?.GetComponent<PauseMenu>();
        if (pause != null)
        {
            pause.BackToMenu();
        }
        else
        {
            SceneManager.LoadScene(PauseMenu.MenuScene);
        }
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static void Print(List<MatchRow> rows, long frames, double wallSeconds)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{rows.Count} matches, {frames} frames ({frames * HeadlessGame.FrameTime / 60:0.0} game minutes) in {wallSeconds:0} s wall"));
        Console.Write("  modes in order:");
        for (int i = 0; i < rows.Count; i++)
        {
            Console.Write($" {rows[i].Mode}{Letter(rows[i].Outcome)}");
        }

        Console.WriteLine();
        for (int mode = -1; mode < 5; mode++)
        {
            var of = rows.Where(r => r.Mode == mode).ToList();
            if (of.Count > 0)
            {
                Console.WriteLine(MatchRow.Summary($"  mode {mode} ({MatchWatch.ModeNameOf(mode)}), {of.Count} matches", of));
            }
        }

        Console.WriteLine(MatchRow.Summary("  all", rows));
    }

    private static char Letter(MatchOutcome o) => o switch
    {
        MatchOutcome.Won => 'W',
        MatchOutcome.Lost => 'L',
        MatchOutcome.NoEnd => 'N',
        MatchOutcome.NoExit => 'X',
        _ => '?',
    };
}
