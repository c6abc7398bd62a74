using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Bumblefest.Bench.Match;
using Bumblefest.Bench.Navigation;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Game.Match;

namespace Bumblefest.Bench.Report;

/// <summary>The measures behind the report, each on a fresh headless game as the other match commands run it.</summary>
internal static class ReportMeasures
{
    public const int Modes = 5;

    /// <summary>
    /// A warm process, as a host is after its first matches: every mode played once at 9 bots (not counted), then
    /// the menu loaded with a frame. A won match leaves through the ad break, so without that the first lost
    /// match of a run would pay for compiling the menu's code (80 ms once, against 1.4 ms warm).
    /// </summary>
    public static void WarmUp(int seed)
    {
        for (int m = 0; m < Modes; m++)
        {
            WholeMatch(m, 9, seed);
        }

        using var game = new HeadlessGame(seed, autopilot: false);
        game.LoadFirstScene();
        game.Frame();
        game.Frame();
    }

    /// <summary>
    /// A whole match from its scene load to the frame that leaves it: real-time factor, bots on the course when play
    /// began, and the milliseconds of the scene load within it.
    /// </summary>
    public static (double Factor, int Placed, int Bots, double LoadMs) WholeMatch(int mode, int bots, int seed)
    {
        using var game = new HeadlessGame(seed, bots, autopilot: true);
        long start = Stopwatch.GetTimestamp();
        game.LoadMatch(mode);
        double loadMs = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        using var watch = new MatchWatch(game.Runtime);
        GameManager manager = GameManager.instance!;
        int total = manager.allAIHolder?.ChildCount ?? 0;
        int placed = -1;
        int frames = 0;
        int maxFrames = (int)(300 / HeadlessGame.FrameTime);
        for (; frames < maxFrames && !watch.Ended; frames++)
        {
            game.Frame();
            watch.AfterFrame();
            if (placed < 0 && manager.GameStarted)
            {
                placed = MatchCostCommand.ActiveBots(manager);
            }
        }

        double factor = frames * HeadlessGame.FrameTime / Stopwatch.GetElapsedTime(start).TotalSeconds;
        return (factor, Math.Max(0, placed), total, loadMs);
    }

    /// <summary>
    /// Steady frames of a match after a warm-up: median microseconds a frame, mean managed bytes a frame and the
    /// share of frames that allocated. When asked, the microseconds a frame of each phase and system, and of each
    /// behaviour's hooks, over the same frames of a second game with the same seed (the profile's own tables
    /// allocate and its probes cost time, so it cannot share the measured game).
    /// </summary>
    public static SteadyResult Steady(int mode, int bots, int warmup, int frames, bool phases)
    {
        using var game = new HeadlessGame(1, bots, autopilot: true);
        game.LoadMatch(mode);
        using var watch = new MatchWatch(game.Runtime);
        for (int i = 0; i < warmup && !watch.Ended; i++)
        {
            game.Frame();
            watch.AfterFrame();
        }

        var ticks = new long[frames];
        int done = 0;
        int allocating = 0;
        long bytes = 0;
        while (done < frames && !watch.Ended)
        {
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            game.Frame();
            long spent = Stopwatch.GetTimestamp() - t0;
            long allocated = GC.GetAllocatedBytesForCurrentThread() - b0;
            watch.AfterFrame();
            if (watch.Ended)
            {
                break;
            }

            ticks[done++] = spent;
            bytes += allocated;
            allocating += allocated > 0 ? 1 : 0;
        }

        Array.Sort(ticks, 0, done);
        double median = done > 0 ? ticks[done / 2] * 1e6 / Stopwatch.Frequency : double.NaN;
        PhaseSplit split = phases && done > 0 ? Split(mode, bots, warmup, done) : PhaseSplit.None;
        return new SteadyResult(done, median, done > 0 ? (double)bytes / done : double.NaN, done > 0 ? (double)allocating / done : 0, split.Phases)
        {
            FirstFrame = warmup + 1,
            PhaseFrames = split.Frames,
            Hooks = split.Hooks,
        };
    }

    /// <summary>
    /// The phase split of frames warmup+1 to warmup+frames of a fresh game with the same seed: each frame is
    /// profiled on its own and kept only while the match goes on, so the frame that leaves it (results, the next
    /// scene's load) never enters the split, even if this game's match ended sooner than the measured one.
    /// </summary>
    private static PhaseSplit Split(int mode, int bots, int warmup, int frames)
    {
        using var game = new HeadlessGame(1, bots, autopilot: true);
        game.LoadMatch(mode);
        using var watch = new MatchWatch(game.Runtime);
        for (int i = 0; i < warmup && !watch.Ended; i++)
        {
            game.Frame();
            watch.AfterFrame();
        }

        var total = new FrameProfile();
        var frame = new FrameProfile();
        game.Runtime.Profile = frame;
        for (int n = 0; n < frames && !watch.Ended; n++)
        {
            frame.Reset();
            game.Frame();
            watch.AfterFrame();
            if (!watch.Ended)
            {
                total.Add(frame);
            }
        }

        game.Runtime.Profile = total;
        game.Runtime.CollectProfile();
        double us = 1e6 / Stopwatch.Frequency / Math.Max(1, total.Frames);
        var phases = new SortedDictionary<string, double>(StringComparer.Ordinal)
        {
            ["fixed hooks"] = total.FixedHooks * us,
            ["frame hooks"] = total.FrameHooks * us,
            ["end of frame"] = total.EndOfFrame * us,
        };
        foreach (var (name, t) in total.Systems)
        {
            phases[name] = t * us;
        }

        var hooks = new SortedDictionary<string, double>(StringComparer.Ordinal);
        foreach (var (key, t) in total.HookTicks)
        {
            hooks[$"{key.Behaviour.Name}.{key.Hook}"] = t * us;
        }

        return new PhaseSplit(total.Frames, phases, hooks);
    }

    /// <summary>Microseconds per path query between random walkable points of the navigation bench's course, after a warm-up.</summary>
    public static double[] PathQueries(int queries, int seed)
    {
        using var rt = new EngineRuntime();
        NavGeometryList course = NavCourse.Build(seed);
        var nav = rt.AddSystem(new NavMeshSystem(course));
        nav.BakeScene();
        Vector3[] points = NavCourse.WalkablePoints(nav, seed + 1);
        var path = new NavMeshPath();
        NavCourse.WarmQueries(nav, points, path);
        var us = new double[queries];
        for (int i = 0; i < queries; i++)
        {
            Vector3 a = points[i % points.Length];
            Vector3 b = points[((i * 13) + 5) % points.Length];
            long t0 = Stopwatch.GetTimestamp();
            nav.CalculatePath(a, b, path);
            us[i] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
        }

        return us;
    }

    /// <summary>
    /// The bench itself started again as a fresh process, for the start-up rows: its own report child line
    /// (headless first frame, first scene load, first match's factor), parsed.
    /// </summary>
    public static (double FirstFrameMs, double LoadMs, double Factor) FreshProcess(int mode)
    {
        string line = RunSelf($"report-child {mode.ToString(CultureInfo.InvariantCulture)}");
        string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), double.Parse(parts[1], CultureInfo.InvariantCulture), double.Parse(parts[2], CultureInfo.InvariantCulture));
    }

    /// <summary>Wall time of the windowed host started fresh for one frame of the menu and closed (an upper bound of start to first frame); NaN without a display or a built host.</summary>
    public static double WindowedStartMs(string hostDll)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || !File.Exists(hostDll))
        {
            return double.NaN;
        }

        var info = new ProcessStartInfo("dotnet", $"\"{hostDll}\" --frames 1") { RedirectStandardOutput = true, RedirectStandardError = true };
        long t0 = Stopwatch.GetTimestamp();
        using Process p = Process.Start(info)!;
        p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? Stopwatch.GetElapsedTime(t0).TotalMilliseconds : double.NaN;
    }

    private static string RunSelf(string arguments)
    {
        string self = Environment.ProcessPath!;
        string dll = typeof(ReportMeasures).Assembly.Location;
        bool viaHost = Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase);
        var info = new ProcessStartInfo(self, viaHost ? $"\"{dll}\" {arguments}" : arguments) { RedirectStandardOutput = true };
        info.Environment["DOTNET_gcServer"] = "0";
        using Process p = Process.Start(info)!;
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        string? last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault();
        return last ?? throw new InvalidOperationException("the fresh process printed nothing");
    }
}

/// <summary>Steady frames of one match: how many were measured, median µs, mean bytes, share allocating, phase split (µs a frame).</summary>
internal sealed record SteadyResult(int Frames, double MedianMicroseconds, double BytesPerFrame, double AllocatingShare, SortedDictionary<string, double> Phases)
{
    /// <summary>The match frame (counted from the scene load) the measured stretch starts at.</summary>
    public int FirstFrame { get; init; }

    /// <summary>Frames the phase split sums (the measured ones, fewer if the second game's match ended sooner); 0 without a split.</summary>
    public int PhaseFrames { get; init; }

    /// <summary>Microseconds a frame in each behaviour type's hooks ("Type.Hook"), over the split's frames.</summary>
    public SortedDictionary<string, double> Hooks { get; init; } = new(StringComparer.Ordinal);
}

/// <summary>A phase split: frames summed, µs a frame per phase and system, and per behaviour hook.</summary>
internal sealed record PhaseSplit(int Frames, SortedDictionary<string, double> Phases, SortedDictionary<string, double> Hooks)
{
    public static PhaseSplit None { get; } = new(0, new(StringComparer.Ordinal), new(StringComparer.Ordinal));
}
