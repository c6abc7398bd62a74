using System.Globalization;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Replay;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Replays;

namespace Bumblefest.App;

/// <summary>
/// The host's replays: a window run records every match into the user's data folder (the last 20 kept), and
/// <c>--replay FILE</c> plays one, in the window or headless with one summary line. A damaged file or one of
/// another version is one error line and exit status 2.
/// </summary>
internal static class ReplayHost
{
    /// <summary>
    /// The input backend the host uses: for a window run that plays (not a replay), the device wrapped so each
    /// match is recorded; otherwise the device as it is.
    /// </summary>
    public static IInputBackend Record(EngineRuntime runtime, HostOptions options, IInputBackend device)
    {
        if (options.Headless || options.ReplayPath != null)
        {
            return device;
        }

        ReplayLibrary.Folder = ReplayLibrary.DefaultFolder(
            Environment.GetEnvironmentVariable("XDG_DATA_HOME"), Environment.GetFolderPath(Environment.SpecialFolder.UserProfile));
        ReplayRecorder recorder = MatchReplays.CreateRecorder();
        if (options.Autopilot)
        {
            recorder.HostValues.Add(new ReplaySetting(MatchReplays.AutopilotKey, 1));
            recorder.HostValues.Add(new ReplaySetting(MatchReplays.AutopilotSeedKey, options.Seed ?? 1));
        }

        recorder.TakeFinished += static replay =>
        {
            string? path = ReplayLibrary.Save(replay);
            if (path != null)
            {
                Debug.Log($"Replay saved: {path} ({replay.FrameCount} frames, {replay.Header.Result})");
            }
        };
        runtime.AddSystem(recorder);
        return new RecordingInputBackend(device, recorder);
    }

    /// <summary>Plays --replay: in the window through the replay driver, headless frame after frame to the end.</summary>
    public static int Play(EngineRuntime runtime, HostOptions options)
    {
        string path = options.ReplayPath!;
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(path, MatchReplays.Version);
        }
        catch (ReplayException e)
        {
            Debug.LogError(e.Message);
            return Host.BadInput;
        }

        if (replay.Header.HostValue(MatchReplays.AutopilotKey, 0) == 1)
        {
            runtime.AddSystem(new Autopilot(replay.Header.HostValue(MatchReplays.AutopilotSeedKey, 1)));
        }

        if (!options.Headless)
        {
            WatchReplay.Play(runtime, replay, path, Application.Quit);
            return Host.RunWindowed(runtime, options);
        }

        ReplayPlayback playback = runtime.AddSystem(MatchReplays.CreatePlayback());
        playback.ApplyScreenSize = true;
        try
        {
            playback.Start(runtime, replay, path);
        }
        catch (Exception e) when (e is ReplayException or SceneLoadException)
        {
            Debug.LogError(e.Message);
            return Host.BadInput;
        }

        int limit = options.Frames ?? int.MaxValue;
        int frames = 0;
        while (frames < limit && playback.Step(runtime))
        {
            frames++;
        }

        string result = playback.LastResult;
        bool same = playback.Mismatches == 0 && (frames < replay.FrameCount || result == replay.Header.Result);
        string match = playback.Mismatches == 0
            ? "every frame matches the recording"
            : $"{playback.Mismatches} frames differ from the recording, the first at frame {playback.FirstMismatch}";
        Debug.Log(string.Create(CultureInfo.InvariantCulture,
            $"replay: {Path.GetFileName(path)}: {frames} of {replay.FrameCount} frames, {replay.Header.Scene}, result {result} (recorded {replay.Header.Result}), " +
            $"positions hash {playback.LastDigest:x16}, {match}"));
        playback.Stop();
        return same ? 0 : 1;
    }
}
