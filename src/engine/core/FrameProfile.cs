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

    /// <summary>Managed bytes allocated by behaviour hooks, by behaviour type and hook; only hooks that allocated appear.</summary>
    public Dictionary<(Type Behaviour, string Hook), long> HookAllocations { get; } = new();

    /// <summary>Managed bytes allocated by each system's calls, by the system's type name; only systems that allocated appear.</summary>
    public Dictionary<string, long> SystemAllocations { get; } = new(StringComparer.Ordinal);

    internal long[] SystemTicks { get; set; } = new long[16];

    internal long[] SystemBytes { get; set; } = new long[16];

    internal void ChargeHook(Type behaviour, HookMask hook, long bytes)
    {
        if (bytes > 0)
        {
            var key = (behaviour, hook.ToString());
            HookAllocations[key] = HookAllocations.GetValueOrDefault(key) + bytes;
        }
    }

    public void Reset()
    {
        FixedHooks = 0;
        FrameHooks = 0;
        EndOfFrame = 0;
        Frames = 0;
        Systems.Clear();
        HookAllocations.Clear();
        SystemAllocations.Clear();
        Array.Clear(SystemTicks);
        Array.Clear(SystemBytes);
    }
}
