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

    /// <summary>
    /// Ticks spent in each behaviour type's hooks, by type and hook. A hook called from inside another one (a
    /// trigger event during the physics step, an Awake during an Instantiate) is counted in both.
    /// </summary>
    internal Dictionary<(Type Behaviour, HookMask Hook), long> HookTicks { get; } = new();

    /// <summary>Managed bytes allocated by each system's calls, by the system's type name; only systems that allocated appear.</summary>
    public Dictionary<string, long> SystemAllocations { get; } = new(StringComparer.Ordinal);

    internal long[] SystemTicks { get; set; } = new long[16];

    internal long[] SystemBytes { get; set; } = new long[16];

    internal void ChargeHook(Type behaviour, HookMask hook, long ticks, long bytes)
    {
        var timed = (behaviour, hook);
        HookTicks[timed] = HookTicks.GetValueOrDefault(timed) + ticks;
        if (bytes > 0)
        {
            var key = (behaviour, hook.ToString());
            HookAllocations[key] = HookAllocations.GetValueOrDefault(key) + bytes;
        }
    }

    /// <summary>
    /// Adds another profile's sums to this one, so a stretch can be profiled frame by frame and only the frames
    /// kept are summed. Call before either profile's tables are collected by name.
    /// </summary>
    internal void Add(FrameProfile other)
    {
        FixedHooks += other.FixedHooks;
        FrameHooks += other.FrameHooks;
        EndOfFrame += other.EndOfFrame;
        Frames += other.Frames;
        if (SystemTicks.Length < other.SystemTicks.Length)
        {
            SystemTicks = Grown(SystemTicks, other.SystemTicks.Length);
            SystemBytes = Grown(SystemBytes, other.SystemBytes.Length);
        }

        for (int i = 0; i < other.SystemTicks.Length; i++)
        {
            SystemTicks[i] += other.SystemTicks[i];
            SystemBytes[i] += other.SystemBytes[i];
        }

        foreach (var (key, ticks) in other.HookTicks)
        {
            HookTicks[key] = HookTicks.GetValueOrDefault(key) + ticks;
        }

        foreach (var (key, bytes) in other.HookAllocations)
        {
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
        HookTicks.Clear();
        SystemAllocations.Clear();
        Array.Clear(SystemTicks);
        Array.Clear(SystemBytes);
    }

    private static long[] Grown(long[] sums, int length)
    {
        var grown = new long[length];
        Array.Copy(sums, grown, sums.Length);
        return grown;
    }
}
