using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Replay;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Game.Replays;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Replays;

/// <summary>
/// A whole match, recorded with the autopilot playing and uneven frame times, plays back with the same positions
/// every frame; so does a take played with rebound keys, through the rebinds it was played with.
/// </summary>
public sealed class MatchReplayTests
{
    private const string MatchScene = "Bumblefest_Quillmor_Map_76";

    /// <summary>
    /// Records one match of a mode from its load until the scene it leads to; returns the take and the digest after
    /// each frame but the last (in which the next scene replaced the match).
    /// </summary>
    private static (ReplayFile Take, List<ulong> Digests) Record(int mode, int seed)
    {
        using var run = SceneRunner.ForGame(seed);
        ReplayRecorder recorder = MatchReplays.CreateRecorder();
        recorder.HostValues.Add(new ReplaySetting(MatchReplays.AutopilotKey, 1));
        recorder.HostValues.Add(new ReplaySetting(MatchReplays.AutopilotSeedKey, seed));
        ReplayFile? take = null;
        recorder.TakeFinished += t => take ??= t;
        run.Runtime.AddSystem(recorder);
        run.Runtime.AddSystem(new Autopilot(seed));
        InputSystem input = run.Runtime.GetSystem<InputSystem>()!;
        input.Override = new RecordingInputBackend(input.Backend, recorder);
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, mode);
        run.Load(MatchScene);
        var jitter = new System.Random(seed);
        var digests = new List<ulong>();
        for (int f = 0; take == null && f < 30_000; f++)
        {
            run.Runtime.Frame((float)((1.0 / 144) + (jitter.NextDouble() * ((1.0 / 24) - (1.0 / 144)))));
            if (take == null)
            {
                digests.Add(MatchReplays.Digest());
            }
        }

        return (take ?? throw new TimeoutException("The match did not end within 30000 frames."), digests);
    }

    [Fact]
    public void A_recorded_spinning_jump_replays_with_the_same_positions_every_frame_and_the_same_result()
    {
        (ReplayFile recorded, List<ulong> digests) = Record(mode: 3, seed: 11);
        ReplayFile take = ReplayFile.FromBytes(recorded.ToBytes(), "take", MatchReplays.Version);

        using var run = SceneRunner.ForGame(seed: 2);
        run.Runtime.AddSystem(new Autopilot(take.Header.HostValue(MatchReplays.AutopilotSeedKey, 1)));
        ReplayPlayback playback = run.Runtime.AddSystem(MatchReplays.CreatePlayback());
        playback.ApplyScreenSize = true;
        playback.Start(run.Runtime, take, "take");
        var played = new List<ulong>();
        while (playback.Step(run.Runtime))
        {
            played.Add(playback.LastDigest);
        }

        Assert.Equal("won", take.Header.Result);
        Assert.Equal(take.Header.Result, playback.LastResult);
        // The last frame loads the next scene, so the recording's own list stops a frame short of the take.
        Assert.Equal(digests.Count + 1, take.FrameCount);
        Assert.Equal(digests, played.GetRange(0, digests.Count));
        Assert.Equal(-1, playback.FirstMismatch);
        Assert.Equal(1, PlayerPrefs.GetInt(BotSkill.Key, 1));
    }

    [Fact]
    public void A_take_played_with_a_rebound_key_replays_through_that_rebind_and_gives_the_players_back_after()
    {
        ReplayFile? recorded = null;
        float moved;
        using (SceneRunner run = SceneRunner.ForGame(seed: 5))
        {
            ControlBindings.Bind(ControlBindings.Live!, ControlBindings.Action("MoveUp"), BindingDevice.Keyboard, BoundInput.OfKey(KeyCode.I));
            ReplayRecorder recorder = MatchReplays.CreateRecorder();
            recorder.TakeFinished += t => recorded ??= t;
            run.Runtime.AddSystem(recorder);
            InputSystem input = run.Runtime.GetSystem<InputSystem>()!;
            input.Override = new RecordingInputBackend(input.Backend, recorder);
            PlayerPrefs.SetInt(MatchModes.GameTypeKey, 0);
            run.Load(MatchScene);
            run.StepUntil(() => GameManager.instance.Exists() && GameManager.instance!.GameStarted, 600, "play to start");
            System.Numerics.Vector3 start = GameManager.instance!.player!.Transform.Position;
            run.Press(KeyCode.I);
            run.Step(90);

            System.Numerics.Vector3 d = GameManager.instance!.player!.Transform.Position - start;
            moved = new System.Numerics.Vector2(d.X, d.Z).Length();
            run.Load("MainMenu_5");
            run.Step(2);
        }

        Assert.True(moved > 1f, $"I moved the player only {moved:0.00} m while recording");
        ReplayFile take = ReplayFile.FromBytes(recorded!.ToBytes(), "take", MatchReplays.Version);
        using SceneRunner play = SceneRunner.ForGame(seed: 6);
        ReplayPlayback playback = play.Runtime.AddSystem(MatchReplays.CreatePlayback());
        playback.Start(play.Runtime, take, "take");
        Assert.Equal("I", ControlBindings.Describe(ControlBindings.Live!, ControlBindings.Action("MoveUp"), BindingDevice.Keyboard));
        while (playback.Step(play.Runtime))
        {
        }

        // Each played frame's positions against the recorded ones: read without the rebind, I would move nobody.
        Assert.Equal(take.FrameCount, playback.FramesPlayed);
        Assert.Equal(-1, playback.FirstMismatch);
        playback.Stop();
        Assert.Equal("W, Up", ControlBindings.Describe(ControlBindings.Live!, ControlBindings.Action("MoveUp"), BindingDevice.Keyboard));
    }
}
