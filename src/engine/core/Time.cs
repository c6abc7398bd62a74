namespace Bumblefest.Engine.Core;

/// <summary>
/// The engine clock, advanced once per frame by the runtime. All values in seconds of game time unless
/// the name says unscaled. Inside a fixed step <see cref="DeltaTime"/> reads the fixed step length.
/// </summary>
public static class Time
{
    /// <summary>Default physics step: 50 Hz.</summary>
    public const float DefaultFixedDeltaTime = 0.02f;

    /// <summary>Default clamp of one real frame before scaling.</summary>
    public const float DefaultMaximumDeltaTime = 1f / 3f;

    private static float _fixedDeltaTime = DefaultFixedDeltaTime;
    private static float _timeScale = 1f;
    private static float _maximumDeltaTime = DefaultMaximumDeltaTime;

    /// <summary>Scaled length of the current frame; the fixed step length while fixed steps run.</summary>
    public static float DeltaTime => InFixedStep ? _fixedDeltaTime : FrameDeltaTime;

    /// <summary>Scaled length of the current frame, also inside fixed steps.</summary>
    public static float FrameDeltaTime { get; private set; }

    /// <summary>Real length of the current frame as the host measured it, before the clamp (0 for a bad value).</summary>
    public static float RealDeltaTime { get; private set; }

    /// <summary>Real length of the current frame after the clamp, not scaled.</summary>
    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>Physics step length in seconds; settable at run time, takes effect at the next fixed step.</summary>
    public static float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The fixed step must be a positive, finite number of seconds.");
            }

            _fixedDeltaTime = value;
        }
    }

    /// <summary>Scaled game time since the runtime started, at the start of this frame (or of this fixed step).</summary>
    public static float GameTime => InFixedStep ? FixedTime : FrameTime;

    /// <summary>Scaled game time at the end of the current frame (the sum of all frame times so far).</summary>
    public static float FrameTime => (float)FrameTimeExact;

    /// <summary>Game time reached by the fixed steps (the end of the current step while one runs).</summary>
    public static float FixedTime => (float)FixedTimeExact;

    /// <summary>Real time since the runtime started (sum of clamped real frame lengths).</summary>
    public static float UnscaledTime => (float)UnscaledTimeExact;

    internal static double FrameTimeExact { get; private set; }

    internal static double FixedTimeExact { get; private set; }

    internal static double UnscaledTimeExact { get; private set; }

    /// <summary>Game time as the current phase sees it, in double precision.</summary>
    internal static double GameTimeExact => InFixedStep ? FixedTimeExact : FrameTimeExact;

    /// <summary>Multiplier from real to game time. 0 pauses the game (no fixed steps, no waits end).</summary>
    public static float TimeScale
    {
        get => _timeScale;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale must be a finite number of 0 or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>A real frame longer than this is treated as this long (a stall never floods fixed steps).</summary>
    public static float MaximumDeltaTime
    {
        get => _maximumDeltaTime;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The maximum frame time must be positive.");
            }

            _maximumDeltaTime = value;
        }
    }

    /// <summary>
    /// The host was told the physics step (<c>--fixed-step</c>): scenes that set their own step leave it alone, so
    /// a step chosen to try the game at another rate holds in every scene.
    /// </summary>
    public static bool FixedStepChosenByHost { get; set; }

    /// <summary>Frames begun since the runtime started; 0 during the first frame.</summary>
    public static int FrameCount { get; private set; }

    /// <summary>True while FixedUpdate hooks and the physics step run.</summary>
    public static bool InFixedStep { get; internal set; }

    internal static void Reset()
    {
        _fixedDeltaTime = DefaultFixedDeltaTime;
        FixedStepChosenByHost = false;
        _timeScale = 1f;
        _maximumDeltaTime = DefaultMaximumDeltaTime;
        FrameDeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        RealDeltaTime = 0f;
        FrameTimeExact = 0d;
        FixedTimeExact = 0d;
        UnscaledTimeExact = 0d;
        FrameCount = -1;
        InFixedStep = false;
    }

    /// <summary>Advances the clock by a frame of the given real length (clamped, then scaled); returns the scaled frame time.</summary>
    internal static float AdvanceFrame(float realDeltaTime)
    {
        if (!float.IsFinite(realDeltaTime) || realDeltaTime < 0f)
        {
            realDeltaTime = 0f;
        }

        RealDeltaTime = realDeltaTime;
        float clamped = MathF.Min(realDeltaTime, _maximumDeltaTime);
        FrameCount++;
        UnscaledDeltaTime = clamped;
        FrameDeltaTime = clamped * _timeScale;
        UnscaledTimeExact += clamped;
        FrameTimeExact += FrameDeltaTime;
        return FrameDeltaTime;
    }

    /// <summary>The clock between frames: what a replay restores so that the frames that follow repeat exactly.</summary>
    internal static ClockState Capture() => new()
    {
        FrameTime = FrameTimeExact,
        FixedTime = FixedTimeExact,
        UnscaledTime = UnscaledTimeExact,
        FrameCount = FrameCount,
        FixedDeltaTime = _fixedDeltaTime,
        TimeScale = _timeScale,
        MaximumDeltaTime = _maximumDeltaTime,
        FrameDeltaTime = FrameDeltaTime,
        UnscaledDeltaTime = UnscaledDeltaTime,
    };

    /// <summary>Puts back a clock taken by <see cref="Capture"/>; call between frames only.</summary>
    internal static void Restore(in ClockState c)
    {
        FrameTimeExact = c.FrameTime;
        FixedTimeExact = c.FixedTime;
        UnscaledTimeExact = c.UnscaledTime;
        FrameCount = c.FrameCount;
        FixedDeltaTime = c.FixedDeltaTime;
        TimeScale = c.TimeScale;
        MaximumDeltaTime = c.MaximumDeltaTime;
        FrameDeltaTime = c.FrameDeltaTime;
        UnscaledDeltaTime = c.UnscaledDeltaTime;
        RealDeltaTime = c.UnscaledDeltaTime;
        InFixedStep = false;
    }

    /// <summary>True while the fixed steps lag the frame clock by at least one step.</summary>
    internal static bool FixedStepDue => FixedTimeExact + _fixedDeltaTime <= FrameTimeExact + 1e-9;

    internal static void AdvanceFixed() => FixedTimeExact += _fixedDeltaTime;
}
