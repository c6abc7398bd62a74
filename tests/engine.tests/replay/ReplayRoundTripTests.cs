/*
 * Records takes with ReplayRig.Record and checks what a playback makes of them: the input read,
 * the header, the digests and the settings. Two tests play through ReplayRig.Play, whose runner
 * has another seed and has already run a lobby of its own. The last test wires its runner by hand,
 * because it must inspect the recorder and the settings store afterwards.
 */
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Replay;
using Bumblefest.Engine.Settings;

namespace Bumblefest.Engine.Tests.Replay;

/// <summary>A take recorded with scripted input and uneven frame times plays back frame for frame in another runner.</summary>
public sealed class ReplayRoundTripTests
{
    private const int Frames = 240;

    [Fact]
    public void Playback_reads_the_recorded_input_and_repeats_every_frame()
    {
        (ReplayFile take, List<string> recorded) = ReplayRig.Record(Frames);
        // Going through bytes makes the comparison below cover the stored form as well as the take
        // in memory.
        ReplayFile read = ReplayFile.FromBytes(take.ToBytes(), "take", ReplayRig.Version);

        (ReplayPlayback playback, List<string> played) = ReplayRig.Play(read);

        Assert.Equal(Frames, read.FrameCount);
        // Both sides probe once after each arena frame, so the lists pair up by index and a
        // missing frame fails too.
        Assert.Equal(recorded, played);
        Assert.Equal(0, playback.Mismatches);
        Assert.Equal(Frames, playback.FramesPlayed);
        // Zero mismatches would also hold if no digest had been computed; a nonzero one rules that
        // out.
        Assert.NotEqual(0UL, playback.LastDigest);
    }

    [Fact]
    public void The_header_keeps_the_settings_present_and_absent_and_the_host_values()
    {
        ReplayFile take = ReplayFile.FromBytes(ReplayRig.Record(10).Take.ToBytes(), "take", ReplayRig.Version);

        Assert.Equal("Arena", take.Header.Scene);
        // "Absent" was never set, and Present tells that apart from a setting stored as 0.
        Assert.Equal(new[] { new ReplaySetting("GameType", 3), new ReplaySetting("Absent", 0, Present: false) }, take.Header.Settings);
        Assert.Equal(7, take.Header.HostValue("Pilot", 0));
        Assert.Equal(ReplayRig.Version, take.Header.GameVersion);
    }

    [Fact]
    public void A_take_started_from_another_generator_state_is_caught_by_the_digest()
    {
        ReplayFile take = ReplayRig.Record(60).Take;
        // XOR with 1 flips the lowest bit, so the state surely differs while the recorded input
        // stays the same.
        var moved = new ReplayFile(take.Header with { Random = take.Header.Random with { S0 = take.Header.Random.S0 ^ 1 } }, take.Frames, take.FrameCount);

        ReplayPlayback playback = ReplayRig.Play(moved).Playback;

        Assert.Equal(0, playback.FirstMismatch);
        Assert.Equal(60, playback.Mismatches);
    }

    [Fact]
    public void No_take_is_recorded_while_the_recorder_is_suspended_and_playback_gives_the_settings_back()
    {
        ReplayFile take = ReplayRig.Record(30).Take;
        using var run = new Testing.EngineRunner(scenes: ReplayRig.Scenes());
        var recorder = new ReplayRecorder(ReplayRig.Version, new[] { "Arena" }, new[] { "GameType" });
        int takes = 0;
        recorder.TakeFinished += _ => takes++;
        run.Runtime.AddSystem(recorder);
        var input = new InputSystem(new NullInputBackend(), ReplayRig.Bindings);
        run.Runtime.AddSystem(input);
        input.Override = new RecordingInputBackend(new NullInputBackend(), recorder);
        ReplayPlayback playback = run.Runtime.AddSystem(new ReplayPlayback());
        SettingsStore userStore = PlayerPrefs.Store;

        playback.Start(run.Runtime, take, "take");
        Assert.Equal(3, PlayerPrefs.GetInt("GameType"));
        while (playback.Step(run.Runtime))
        {
        }

        playback.Stop();
        // Loading the lobby ends a take, so one begun during the playback would be counted by now.
        run.Runtime.LoadSceneNow("Lobby");

        Assert.Equal(0, takes);
        Assert.Same(userStore, PlayerPrefs.Store);
        Assert.False(recorder.Suspended);
    }
}
