/*
 * Follows the watch button from an empty replay folder to a running playback. One runner builds
 * the button with nothing saved; a second records a short match, saves it, builds the button again
 * and clicks it. Both read the static ReplayLibrary.Folder, which must be set before either button
 * is built and is put back in Dispose.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Replay;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Replays;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Replays;

/// <summary>The menu's "Watch last match" button: pressable only with a replay kept; a click hands the runtime to a replay driver.</summary>
public sealed class WatchReplayButtonTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "bumblefest-watch-" + Environment.ProcessId);

    [Fact]
    public void Without_a_replay_the_button_is_off_and_with_one_a_click_starts_playback()
    {
        ReplayLibrary.Folder = _folder;
        // The block disposes this runner before the next is made, since each resets the same
        // process-wide state.
        using (var empty = SceneRunner.ForGame())
        {
            Button off = Menu(empty);
            Assert.False(off.Interactable);
        }

        using var run = SceneRunner.ForGame();
        ReplayRecorder recorder = MatchReplays.CreateRecorder();
        // Saving happens inside Finish, so the replay is on disk before the second button is
        // built.
        recorder.TakeFinished += t => ReplayLibrary.Save(t);
        run.Runtime.AddSystem(recorder);
        Engine.Input.InputSystem input = run.Runtime.GetSystem<Engine.Input.InputSystem>()!;
        input.Override = new RecordingInputBackend(input.Backend, recorder);
        run.Load("Bumblefest_Quillmor_Map_76");
        run.Step(5);
        recorder.Finish();
        // The take is finished, so input no longer needs to pass through the recording backend.
        input.Override = null;

        Button on = Menu(run);
        Assert.True(on.Interactable);
        on.OnClick.Invoke();

        var driver = Assert.IsType<ReplayWindowDriver>(run.Runtime.Driver);
        // The click only has to install the driver; this tick by hand gets playback going before
        // it is checked.
        driver.Tick(run.Runtime, 1f / 60f);
        ReplayPlayback playback = run.Runtime.GetSystem<ReplayPlayback>()!;
        Assert.True(playback.IsPlaying);
        Assert.Equal("Bumblefest_Quillmor_Map_76", SceneManager.GetActiveScene().Name);
        playback.Stop();
    }

    public void Dispose()
    {
        ReplayLibrary.Folder = null;
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>A button with the component on it, started.</summary>
    private static Button Menu(SceneRunner run)
    {
        var go = run.Create("Watch last match");
        Button button = go.AddComponent<Button>();
        go.AddComponent<WatchReplayButton>().button = button;
        // The component sets Interactable once it runs, so a frame must pass before a caller reads
        // it.
        run.Step();
        return button;
    }
}
