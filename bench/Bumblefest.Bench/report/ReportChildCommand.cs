using System.Diagnostics;
using System.Globalization;
using Bumblefest.Bench.Match;
using Bumblefest.Game;

namespace Bumblefest.Bench.Report;

/// <summary>
/// Run by <c>report</c> as a fresh process: milliseconds from the process start to the end of the first match
/// frame (headless), the first match scene load, and the first match's real-time factor, on one line. It starts
/// the same background work as the game's program (<see cref="GameModule.StartBackgroundWork"/>).
/// </summary>
internal static class ReportChildCommand
{
    [BenchCommand("report-child", "(used by report) fresh-process start-up of one match: MODE")]
    public static int Run(string[] args)
    {
        DateTime started = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        int mode = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 0;

        // What the game's program starts behind its first scene: sounds, content types, the code warm-up.
        GameModule.StartBackgroundWork();
        using var game = new HeadlessGame(1, 0, autopilot: true);
        long t0 = Stopwatch.GetTimestamp();
        game.LoadMatch(mode);
        double loadMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        using var watch = new MatchWatch(game.Runtime);
        game.Frame();
        watch.AfterFrame();
        double firstFrameMs = (DateTime.UtcNow - started).TotalMilliseconds;
        int frames = 1;
        int maxFrames = (int)(300 / HeadlessGame.FrameTime);
        for (; frames < maxFrames && !watch.Ended; frames++)
        {
            game.Frame();
            watch.AfterFrame();
        }

        double factor = frames * HeadlessGame.FrameTime / Stopwatch.GetElapsedTime(t0).TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{firstFrameMs:0.0} {loadMs:0.0} {factor:0.0}"));
        return 0;
    }
}
