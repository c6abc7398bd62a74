using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// A match pauses itself through its pause menu when the window loses the focus or a plugged-in pad is
/// unplugged; a window that never had the focus (a bare X server) and a pad plugged in do not pause it.
/// </summary>
public sealed class AutoPauseTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run = SceneRunner.ForGame();
    private readonly ScriptedInputBackend _pad = new(new InputScript());

    public AutoPauseTests() => _run.Runtime.GetSystem<InputSystem>()!.Override = _pad;

    public void Dispose()
    {
        _run.Dispose();
        Screen.SetFocused(true);
    }

    public enum Cause { FocusLost, PadUnplugged, NeverFocused, PadPluggedIn }

    [Theory]
    [InlineData(Cause.FocusLost, true)]
    [InlineData(Cause.PadUnplugged, true)]
    [InlineData(Cause.NeverFocused, false)]
    [InlineData(Cause.PadPluggedIn, false)]
    public void The_match_pauses_itself_only_when_it_loses_the_window_or_a_pad(Cause cause, bool pauses)
    {
        Screen.SetFocused(cause != Cause.NeverFocused);
        _pad.Script.Add(InputEvent.PadConnected(1, 0, cause == Cause.PadUnplugged));
        _run.Load(Match);
        _run.Step(10);
        PauseMenu menu = _run.Runtime.Objects.Select(o => o.GetComponent<PauseMenu>()).First(p => p != null)!;
        Assert.False(menu.IsPaused);

        int at = Time.FrameCount + 1;
        switch (cause)
        {
            case Cause.FocusLost: Screen.SetFocused(false); break;
            case Cause.PadUnplugged: _pad.Script.Add(InputEvent.PadConnected(at, 0, false)); break;
            case Cause.PadPluggedIn: _pad.Script.Add(InputEvent.PadConnected(at, 0, true)); break;
        }

        _run.Step(3);
        Assert.Equal(pauses, menu.IsPaused);
        Assert.Equal(pauses ? 0f : 1f, Time.TimeScale);
    }
}
