using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Wraps the backend a host uses (the window's devices, a script) and hands each frame, as that backend wrote
/// it, to a <see cref="ReplayRecorder"/>: what the recorder keeps is what the bindings are about to read.
/// </summary>
public sealed class RecordingInputBackend : IInputBackend
{
    private readonly ReplayRecorder _recorder;

    public RecordingInputBackend(IInputBackend inner, ReplayRecorder recorder)
    {
        Inner = inner ?? throw new ArgumentNullException(nameof(inner));
        _recorder = recorder ?? throw new ArgumentNullException(nameof(recorder));
    }

    /// <summary>The backend that reads the devices.</summary>
    public IInputBackend Inner { get; }

    public void Poll(InputFrame frame)
    {
        Inner.Poll(frame);
        _recorder.Capture(frame);
    }

    public void ApplyCursor(bool locked, bool visible) => Inner.ApplyCursor(locked, visible);
}
