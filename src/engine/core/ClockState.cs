namespace Bumblefest.Engine.Core;

/// <summary>
/// The engine clock between two frames (<see cref="Time"/>): totals in seconds, the frame counter, the step, the
/// scale, the clamp and the last frame's lengths. A replay stores the clock as its match began and restores it
/// before the first recorded frame, since the same frames from another start time round differently.
/// </summary>
public readonly record struct ClockState
{
    public double FrameTime { get; init; }

    public double FixedTime { get; init; }

    public double UnscaledTime { get; init; }

    public int FrameCount { get; init; }

    public float FixedDeltaTime { get; init; }

    public float TimeScale { get; init; }

    public float MaximumDeltaTime { get; init; }

    public float FrameDeltaTime { get; init; }

    public float UnscaledDeltaTime { get; init; }

    /// <summary>Whether every value is one the clock can hold (a replay file is checked with this).</summary>
    public bool IsValid =>
        double.IsFinite(FrameTime) && FrameTime >= 0 && double.IsFinite(FixedTime) && FixedTime >= 0 &&
        double.IsFinite(UnscaledTime) && UnscaledTime >= 0 && FrameCount >= -1 &&
        FixedDeltaTime > 0f && float.IsFinite(FixedDeltaTime) && TimeScale >= 0f && float.IsFinite(TimeScale) &&
        MaximumDeltaTime > 0f && float.IsFinite(MaximumDeltaTime) && FrameDeltaTime >= 0f && float.IsFinite(FrameDeltaTime) &&
        UnscaledDeltaTime >= 0f && float.IsFinite(UnscaledDeltaTime);
}
