using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Cameras;
using Bumblefest.Engine.Replay;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Replay;

/// <summary>The viewer's keys during a windowed playback: 1× against the clock, 4×, pause and step, the free camera, leaving.</summary>
public sealed class ReplayWindowDriverTests
{
    private const float Turn = 1f / 60f;

    [Fact]
    public void Speed_pause_step_free_camera_and_leaving_act_while_the_recorded_frames_still_repeat()
    {
        ReplayFile take = ReplayRig.Record(600).Take;
        using var run = new EngineRunner(scenes: ReplayRig.Scenes());
        var viewer = new InputScript();
        run.Runtime.AddSystem(new InputSystem(new ScriptedInputBackend(viewer), ReplayRig.Bindings));
        DebugFlycam flycam = run.Runtime.AddSystem(new DebugFlycam());
        ReplayPlayback playback = run.Runtime.AddSystem(new ReplayPlayback { Digest = ReplayMover.Digest });
        var driver = new ReplayWindowDriver(playback, take, "take");
        int left = 0;
        driver.Left += () => left++;
        run.Runtime.Driver = driver;

        int normal = Turns(run, 60);
        Tap(run, viewer, KeyCode.F);
        int fast = Turns(run, 60);
        Tap(run, viewer, KeyCode.Space);
        int paused = Turns(run, 30);
        int beforeStep = playback.FramesPlayed;
        Tap(run, viewer, KeyCode.RightArrow);
        int stepped = playback.FramesPlayed - beforeStep;
        Tap(run, viewer, KeyCode.F2);
        bool flying = flycam.IsOn;
        Tap(run, viewer, KeyCode.Space);
        Turns(run, 30);
        int mismatches = playback.Mismatches;
        Tap(run, viewer, KeyCode.Escape);
        run.Runtime.Tick(Turn);

        // Recorded frames average about 1/35 s: one second of turns plays about 35 of them, four times that at 4×.
        Assert.InRange(normal, 25, 45);
        Assert.InRange(fast, 3 * normal, 5 * normal);
        Assert.Equal(0, paused);
        Assert.Equal(1, stepped);
        Assert.True(flying);
        Assert.Equal(0, mismatches);
        Assert.False(playback.IsPlaying);
        Assert.Null(run.Runtime.Driver);
        Assert.Equal(1, left);
    }

    /// <summary>Runs turns of the window loop; returns the recorded frames they played.</summary>
    private static int Turns(EngineRunner run, int turns)
    {
        ReplayPlayback playback = run.Runtime.GetSystem<ReplayPlayback>()!;
        int before = playback.FramesPlayed;
        for (int i = 0; i < turns; i++)
        {
            run.Runtime.Tick(Turn);
        }

        return playback.FramesPlayed - before;
    }

    /// <summary>A key down for one turn of the viewer's device, then up.</summary>
    private static void Tap(EngineRunner run, InputScript viewer, KeyCode key)
    {
        viewer.Add(InputEvent.KeyDown(0, key));
        run.Runtime.Tick(Turn);
        viewer.Add(InputEvent.KeyUp(0, key));
        run.Runtime.Tick(Turn);
    }
}
