namespace Bumblefest.Engine.Core;

/// <summary>
/// Takes over a host's frames (<see cref="EngineRuntime.Driver"/>): each call stands for one turn of the host's
/// loop, and the driver runs as many engine frames as it wants (none, one or several), with whatever lengths.
/// Called on the main thread, between frames.
/// </summary>
public interface IFrameDriver
{
    /// <summary>One turn of the host's loop that took <paramref name="realDeltaTime"/> seconds.</summary>
    void Tick(EngineRuntime runtime, float realDeltaTime);
}
