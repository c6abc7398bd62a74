/*
 * Run drives the check one mode at a time. Record yields a take and the digests gathered by its
 * frame driver, Play feeds the take to a second game and collects a digest per step, and Run
 * compares the two lists by index. Record and Play build separate games, so the take is the only
 * thing handed from one to the other. After the modes, the allocation cost is measured on two
 * further headless games, and the exit code reflects only the replay comparison.
 */
using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Replay;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Replays;

namespace Bumblefest.Bench.Match;

/// <summary>
/// For each mode: one match recorded in a window (run it under Xvfb) with the autopilot playing, the window's
/// devices recorded and frame times jittered, then played back headless in a fresh game; compares the contestant
/// digest frame by frame and the result. Also measures what recording adds to a steady headless frame.
/// </summary>
internal static class ReplayCheckCommand
{
    [BenchCommand("replay-check", "record a match per mode in a window (under Xvfb) with jittered frame times, play each back headless, compare: --seed S (1) --mode M (all) --max-seconds T (300)")]
    public static int Run(string[] args)
    {
        int seed = MatchArgs.Int(args, "--seed", 1);
        int only = MatchArgs.Int(args, "--mode", -1);
        // The limit is a frame count, 144 per second asked for: 300 gives 43200 frames, whatever
        // game time the jittered frames add up to.
        int maxFrames = (int)(MatchArgs.Double(args, "--max-seconds", 300) * 144);
        bool allSame = true;
        Console.WriteLine("mode  name             frames  seconds  result rec/play  frames equal  first differing  final positions hash  bytes");
        for (int mode = 0; mode < 5; mode++)
        {
            // Skipped modes keep their numbers, so a mode gets the same seed alone as in a full
            // run: with --seed 1, mode 3 records with seed 4 either way.
            if (only >= 0 && mode != only)
            {
                continue;
            }

            (ReplayFile take, List<ulong> digests)? recorded = Record(mode, seed + mode, maxFrames);
            // Ends the whole command, so later modes and the allocation measurement do not run.
            if (recorded == null)
            {
                Console.WriteLine($"{mode,4}  no window could open (run under xvfb-run)");
                return 1;
            }

            (ReplayFile take, List<ulong> digests) = recorded.Value;
            // Playback gets the take as read back from its bytes, so anything lost in writing or
            // reading shows up as a difference.
            take = ReplayFile.FromBytes(take.ToBytes(), $"mode {mode}", MatchReplays.Version);
            (ReplayPlayback playback, List<ulong> played) = Play(take);
            int equal = 0;
            int first = -1;
            // A recorded frame with no played counterpart counts as differing: 100 recorded and 90
            // played, all alike, give 90 equal and first differing 90.
            for (int i = 0; i < digests.Count; i++)
            {
                if (i < played.Count && played[i] == digests[i])
                {
                    equal++;
                }
                else if (first < 0)
                {
                    first = i;
                }
            }

            // The loop above runs over the recorded digests only, so surplus played frames are
            // caught here by the frame count.
            bool same = first < 0 && playback.Mismatches == 0 && played.Count == take.FrameCount && playback.LastResult == take.Header.Result;
            allSame &= same;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{mode,4}  {MatchWatch.ModeNameOf(mode),-15}  {take.FrameCount,6}  {take.Seconds,7:0.0}  {take.Header.Result,5}/{playback.LastResult,-5}    {equal,6}/{digests.Count,-6}  {(first < 0 ? "none" : first.ToString(CultureInfo.InvariantCulture)),15}  {playback.LastDigest:x16}  {take.ToBytes().Length,6}"));
        }

        MeasureRecordingCost(seed);
        Console.WriteLine(allSame ? "every replay matched its recording" : "SOME REPLAYS DIFFER");
        return allSame ? 0 : 1;
    }

    private static (ReplayFile, List<ulong>)? Record(int mode, int seed, int maxFrames)
    {
        using var game = new HeadlessGame(seed, autopilot: true);
        ReplayRecorder recorder = MatchReplays.CreateRecorder();
        // These two values travel in the take's header; Play reads them to build an autopilot with
        // the same seed.
        recorder.HostValues.Add(new ReplaySetting(MatchReplays.AutopilotKey, 1));
        recorder.HostValues.Add(new ReplaySetting(MatchReplays.AutopilotSeedKey, seed));
        ReplayFile? take = null;
        // Keeps the first finished take and ignores later ones.
        recorder.TakeFinished += t => take ??= t;
        game.Runtime.AddSystem(recorder);
        InputSystem input = game.Runtime.GetSystem<InputSystem>()!;
        input.Override = new RecordingInputBackend(new RaylibInputBackend(), recorder);
        game.LoadMatch(mode);
        var driver = new JitterDriver(seed, recorder, MatchReplays.Digest, maxFrames);
        game.Runtime.Driver = driver;
        int exit = WindowHost.Run(game.Runtime, new WindowOptions { VSync = false, Title = "replay-check" });
        // The quit state is static, so it is cleared before another game runs in this process.
        Application.ResetQuit();
        return exit != WindowHost.ExitOk || take == null ? null : (take, driver.Digests);
    }

    private static (ReplayPlayback, List<ulong>) Play(ReplayFile take)
    {
        // The seed is fixed rather than copied from the recording, and the autopilot is left out
        // because the header decides below whether to add one.
        using var game = new HeadlessGame(seed: 12345, autopilot: false);
        if (take.Header.HostValue(MatchReplays.AutopilotKey, 0) == 1)
        {
            game.Runtime.AddSystem(new Autopilot(take.Header.HostValue(MatchReplays.AutopilotSeedKey, 1)));
        }

        ReplayPlayback playback = game.Runtime.AddSystem(MatchReplays.CreatePlayback());
        playback.ApplyScreenSize = true;
        playback.Start(game.Runtime, take, "take");
        var played = new List<ulong>();
        // The digest is read after each successful step, so index i in the list belongs to step i.
        while (playback.Step(game.Runtime))
        {
            played.Add(playback.LastDigest);
        }

        playback.Stop();
        return (playback, played);
    }

    /// <summary>Bytes allocated per steady headless match frame (frames 600 to 1800 of a multi-tag match), without and with a recorder.</summary>
    private static void MeasureRecordingCost(int seed)
    {
        long without = FrameBytes(seed, record: false);
        long with = FrameBytes(seed, record: true);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"steady frame allocation, multi tag, frames 600-1800: {without / 1200.0:0.0} bytes a frame without recording, {with / 1200.0:0.0} with (recording buffer growth included)"));
    }

    private static long FrameBytes(int seed, bool record)
    {
        using var game = new HeadlessGame(seed, autopilot: true);
        if (record)
        {
            ReplayRecorder recorder = MatchReplays.CreateRecorder();
            game.Runtime.AddSystem(recorder);
            InputSystem input = game.Runtime.GetSystem<InputSystem>()!;
            // With no window here, the recorder wraps the backend the headless game already has,
            // not the Raylib devices used in Record.
            input.Override = new RecordingInputBackend(input.Backend, recorder);
        }

        game.LoadMatch(0);
        // These frames run before the counter is read, which keeps loading and early allocations
        // out of the figure.
        for (int f = 0; f < 600; f++)
        {
            game.Frame();
        }

        // The counter covers the current thread only; the returned difference is the total for
        // 1200 frames, which the caller divides.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < 1200; f++)
        {
            game.Frame();
        }

        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
