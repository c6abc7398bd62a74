namespace Bumblefest.Engine.Input;

/// <summary>
/// Where input comes from: the window's devices, a script, or nothing. Called by the
/// <see cref="InputSystem"/> on the main thread, first thing in a frame. Implementations never allocate in
/// <see cref="Poll"/> and never throw.
/// </summary>
public interface IInputBackend
{
    /// <summary>
    /// Writes this frame's devices into <paramref name="frame"/>: held keys and mouse buttons through
    /// <see cref="InputState.SetKey"/>, mouse position, movement and wheel, pads, named values. The state's
    /// previous-frame copy was already taken.
    /// </summary>
    void Poll(InputFrame frame);

    /// <summary>Applies cursor capture and visibility; called when either changed (and once at the start).</summary>
    void ApplyCursor(bool locked, bool visible);
}
