namespace Bumblefest.Engine.Core;

/// <summary>
/// Where frame time goes, summed over frames while a runtime's <see cref="EngineRuntime.Profile"/> is set:
/// the hook phases and each system's share (all of its calls in a frame), in stopwatch ticks.
/// </summary>
public sealed class FrameProfile
{
    /// <summary>Ticks in FixedUpdate hooks.</summary>
    public long FixedHooks { get; internal set; }

    /// <summary>Ticks in Start, Update, sequences and LateUpdate.</summary>
    public long FrameHooks { get; internal set; }

    /// <summary>Ticks in deferred destroys and scene loads.</summary>
    public long EndOfFrame { get; internal set; }

    /// <summary>Frames summed.</summary>
    public int Frames { get; internal set; }

    /// <summary>Ticks per system, by the system's type name.</summary>
    public Dictionary<string, long> Systems { get; } = new(StringComparer.Ordinal);

    internal long[] SystemTicks { get; set; } = new long[16];

    public void Reset()
    {
        FixedHooks = 0;
        FrameHooks = 0;
        EndOfFrame = 0;
        Frames = 0;
        Systems.Clear();
        Array.Clear(SystemTicks);
    }
}
