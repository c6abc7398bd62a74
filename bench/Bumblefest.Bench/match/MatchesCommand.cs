using System.Diagnostics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Match;

/// <summary>
/// Seeded headless matches per mode with the autopilot playing the human: how each ended, how long play lasted,
/// how many bots finished and fell, and the error lines logged.
/// </summary>
internal static class MatchesCommand
{
    private static bool _visitReported;

    [BenchCommand("matches", "seeded headless matches per mode, autopilot: --runs N (20) --seed S (1) --mode M (all) --max-seconds T (300) --bots B (scene) --detail --content-physics --fixed-step S (0.02) --visit SCENE (none) --visit-frames N (240) --visit-f1 K (2) --visit-keep-clock --bot-skill L (stored: normal)")]
    public static int Run(string[] args)
    {
        int runs = MatchArgs.Int(args, "--runs", 20);
        int seed = MatchArgs.Int(args, "--seed", 1);
        int only = MatchArgs.Int(args, "--mode", -1);
        int bots = MatchArgs.Int(args, "--bots", 0);
        bool detail = MatchArgs.Flag(args, "--detail");
        string? visit = MatchArgs.Text(args, "--visit");
        int visitFrames = MatchArgs.Int(args, "--visit-frames", 240);
        bool keepClock = MatchArgs.Flag(args, "--visit-keep-clock");
        int presses = MatchArgs.Int(args, "--visit-f1", 2);
        int skill = MatchArgs.Int(args, "--bot-skill", -1);
        if (skill is < -1 or > BotSkill.Hard)
        {
            Console.Error.WriteLine("--bot-skill takes 0 (easy), 1 (normal) or 2 (hard)");
            return 2;
        }

        // Physics step lengths other than the default, to tell which ones the game's matches still end with.
        float fixedStep = (float)MatchArgs.Double(args, "--fixed-step", Time.DefaultFixedDeltaTime);

        // content/physics.json leaves the solver in its regular order, in which a seed does not repeat from one
        // process to the next; the tables force the deterministic order unless asked to keep the content's.
        bool deterministic = !MatchArgs.Flag(args, "--content-physics");
        double maxSeconds = MatchArgs.Double(args, "--max-seconds", 300);
        int maxFrames = (int)Math.Ceiling(maxSeconds / HeadlessGame.FrameTime);

        if (skill >= 0)
        {
            Console.WriteLine($"bot skill: {skill} (stored before each match)");
        }

        Console.WriteLine($"physics solve order: {(deterministic ? "deterministic (forced; runs repeat)" : "as content/physics.json")}");
        if (visit != null)
        {
            Console.WriteLine($"before each match: {visitFrames} frames of scene '{visit}' in the same process, F1 pressed {presses} times, then the generator reseeded" +
                (keepClock ? "; the clock runs on" : "; the clock's counters restart, its physics step and time scale stay"));
        }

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
                rows.Add(Play(mode, seed + r, bots, deterministic, maxFrames, log, detail, fixedStep, visit, visitFrames, presses, keepClock, skill));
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

    private static MatchRow Play(int mode, int seed, int bots, bool deterministic, int maxFrames, LogTally log, bool detail, float fixedStep, string? visit, int visitFrames, int presses, bool keepClock, int skill)
    {
        int errorsBefore = log.Errors;
        using var game = new HeadlessGame(seed, bots, autopilot: true, deterministic, visit != null ? VisitKeys(visitFrames, presses) : null);
        Time.FixedDeltaTime = fixedStep;
        Time.FixedStepChosenByHost = fixedStep != Time.DefaultFixedDeltaTime;
        string? crash = null;
        MatchWatch? watch = null;
        double factor = 0;
        try
        {
            if (visit != null)
            {
                Visit(game, seed, visit, visitFrames, keepClock);
            }

            if (skill >= 0)
            {
                PlayerPrefs.SetInt(BotSkill.Key, skill);
            }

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

    /// <summary>
    /// F1 down and up <paramref name="presses"/> times, spread over the visit's first half: an even count turns slow
    /// motion on and off again (leaving the physics step a rounding away from where it was), an odd one leaves it on.
    /// </summary>
    private static InputScript VisitKeys(int frames, int presses)
    {
        var script = new InputScript();
        for (int i = 0; i < presses; i++)
        {
            int at = (frames / 4) + (i * frames / 4 / Math.Max(1, presses));
            script.Add(InputEvent.KeyDown(at, KeyCode.F1)).Add(InputEvent.KeyUp(at + 1, KeyCode.F1));
        }

        return script;
    }

    /// <summary>
    /// Plays another scene in the match's process first. What it leaves in the process-wide tuning (physics step,
    /// time scale) and static state is what a match must not feel. The shared generator is reseeded afterwards,
    /// since any scene's draws move it; unless asked to keep it, the clock's counters restart too: a match
    /// replays differently from a later start time whatever scene came first (the menu included), and that is
    /// not what this measures.
    /// </summary>
    private static void Visit(HeadlessGame game, int seed, string scene, int frames, bool keepClock)
    {
        game.Runtime.LoadSceneNow(scene);
        for (int f = 0; f < frames; f++)
        {
            game.Frame();
        }

        if (!_visitReported)
        {
            _visitReported = true;
            Console.WriteLine(FormattableString.Invariant($"the visit left the physics step at {Time.FixedDeltaTime:R} s and the time scale at {Time.TimeScale:R}"));
        }

        Random.InitState(seed);
        if (!keepClock)
        {
            float step = Time.FixedDeltaTime;
            float scale = Time.TimeScale;
            Time.Reset();
            Time.FixedDeltaTime = step;
            Time.TimeScale = scale;
        }
    }
}
