/*
 * Checks the relation between frame time, fixed steps and the scaled and unscaled clocks. A test
 * sets the runner's frame length, steps it, and compares a counting behaviour and the static Time
 * values with totals worked out beforehand.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

public sealed class TimeTests : IDisposable
{
    private readonly EngineRunner _run = new();

    public void Dispose() => _run.Dispose();

    private sealed class FixedCounter : Behaviour
    {
        public int steps;
        public float seenDelta;

        protected override void FixedUpdate()
        {
            steps++;
            // Inside FixedUpdate, DeltaTime is expected to read the fixed step and not the frame
            // length.
            seenDelta = Time.DeltaTime;
        }
    }

    /// <summary>
    /// Expected steps are total time over step length: 10 frames of 0.05 s make 0.5 s, which holds
    /// 25 steps of 0.02 s.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 0.02f, 60, 50)]
    [InlineData(0.02f, 0.02f, 10, 10)]
    [InlineData(0.05f, 0.02f, 10, 25)]
    [InlineData(1f / 60f, 0.01f, 60, 100)]
    public void Fixed_steps_keep_pace_with_game_time(float frame, float step, int frames, int expectedSteps)
    {
        Time.FixedDeltaTime = step;
        _run.FrameTime = frame;
        FixedCounter c = _run.Create().AddComponent<FixedCounter>();
        _run.Step(frames);
        Assert.Equal(expectedSteps, c.steps);
        Assert.Equal(step, c.seenDelta);
    }

    [Fact]
    public void A_long_frame_is_clamped_before_scaling_and_a_zero_scale_pauses()
    {
        _run.FrameTime = 5f;
        FixedCounter c = _run.Create().AddComponent<FixedCounter>();
        _run.Step();
        Assert.Equal(Time.DefaultMaximumDeltaTime, Time.UnscaledDeltaTime);
        Assert.Equal(Time.DefaultMaximumDeltaTime, Time.FrameDeltaTime);
        // Unclamped, five seconds at the 1/50 s step would need 250 steps.
        Assert.Equal(16, c.steps);

        Time.TimeScale = 0f;
        _run.Step(10);
        Assert.Equal(0f, Time.FrameDeltaTime);
        Assert.Equal(16, c.steps);
        Assert.Equal(Time.DefaultMaximumDeltaTime, Time.GameTime, 5);
        // Unscaled time keeps running while paused: one frame before the pause plus ten during it,
        // each clamped.
        Assert.Equal(11 * Time.DefaultMaximumDeltaTime, Time.UnscaledTime, 4);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-0.02f)]
    [InlineData(float.NaN)]
    public void Invalid_step_lengths_are_refused(float step) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => Time.FixedDeltaTime = step);
}
