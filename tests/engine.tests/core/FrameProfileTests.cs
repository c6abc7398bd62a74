/*
 * Runs small behaviours with known costs through an EngineRuntime and checks what its attached
 * FrameProfile reports. Allocating spends memory, Slow spends time, Quiet does almost nothing and
 * Spinning costs time as an engine system. Each test runs one frame before attaching a profile, so
 * that start-up work stays out of the figures, then runs a fixed number of measured frames.
 */
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>
/// The frame profile charges allocations and time to the hook and type that spent them, nothing to quiet ones, and
/// frames profiled one at a time add up to the stretch.
/// </summary>
public sealed class FrameProfileTests
{
    public sealed class Allocating : Behaviour
    {
        public List<int[]> Kept { get; } = new();

        /// <summary>
        /// Each call allocates 256 bytes of array data, plus the array's header and now and then a
        /// larger buffer for the list.
        /// </summary>
        protected override void Update() => Kept.Add(new int[64]);
    }

    public sealed class Quiet : Behaviour
    {
        public int Count { get; private set; }

        /// <summary>
        /// Both hooks raise the same counter, so Count shows the total number of calls, not the
        /// number of frames.
        /// </summary>
        protected override void Update() => Count++;

        protected override void FixedUpdate() => Count++;
    }

    public sealed class Slow : Behaviour
    {
        public static readonly TimeSpan Spin = TimeSpan.FromMilliseconds(2);

        protected override void Update()
        {
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            // Spinning until the clock has moved on guarantees at least 2 ms per call, which gives
            // the timing test a firm lower bound.
            while (System.Diagnostics.Stopwatch.GetElapsedTime(start) < Spin)
            {
            }
        }
    }

    private sealed class Spinning : IEngineSystem
    {
        /// <summary>
        /// Burns a little time so that the system's measured ticks come out above zero.
        /// </summary>
        public void EndFrame() => Thread.SpinWait(1000);
    }

    [Fact]
    public void Allocations_are_charged_to_the_allocating_hook_only()
    {
        using var runtime = new EngineRuntime();
        new GameObject("a").AddComponent<Allocating>();
        var quiet = new GameObject("q").AddComponent<Quiet>();
        runtime.Frame(1f / 60f);
        var profile = new FrameProfile();
        runtime.Profile = profile;
        for (int i = 0; i < 10; i++)
        {
            runtime.Frame(1f / 60f);
        }

        runtime.CollectProfile();
        // Eleven frames give eleven updates, so reaching 20 shows that FixedUpdate ran too and
        // still was charged no allocations.
        Assert.True(quiet.Count >= 20);
        long bytes = Assert.Single(profile.HookAllocations).Value;
        Assert.Equal((typeof(Allocating), "Update"), Assert.Single(profile.HookAllocations).Key);
        // Ten arrays hold 2560 bytes of data, the lower bound; 200 spare bytes per frame allow for
        // headers and list growth, up to 4560.
        Assert.InRange(bytes, 10 * 64 * sizeof(int), 10 * ((64 * sizeof(int)) + 200));
        Assert.Equal(10, profile.Frames);
    }

    [Fact]
    public void Hook_time_is_charged_to_the_type_and_hook_that_spent_it()
    {
        using var runtime = new EngineRuntime();
        new GameObject("s").AddComponent<Slow>();
        new GameObject("q").AddComponent<Quiet>();
        runtime.Frame(1f / 60f);
        var profile = new FrameProfile();
        runtime.Profile = profile;
        for (int i = 0; i < 5; i++)
        {
            runtime.Frame(1f / 60f);
        }

        // Converts stopwatch ticks to milliseconds; five frames of 2 ms must give at least 10.
        double slowMs = profile.HookTicks[(typeof(Slow), HookMask.Update)] * 1e3 / System.Diagnostics.Stopwatch.Frequency;
        Assert.True(slowMs >= 5 * Slow.Spin.TotalMilliseconds, $"{slowMs} ms");
        // Slow does not override FixedUpdate, so it must have no entry at all, not one of zero.
        Assert.False(profile.HookTicks.ContainsKey((typeof(Slow), HookMask.FixedUpdate)));
        Assert.True(profile.HookTicks[(typeof(Quiet), HookMask.Update)] < profile.HookTicks[(typeof(Slow), HookMask.Update)] / 10);
        Assert.True(profile.FrameHooks >= profile.HookTicks[(typeof(Slow), HookMask.Update)]);
    }

    [Fact]
    public void Frames_profiled_one_at_a_time_add_up_to_the_stretch()
    {
        using var runtime = new EngineRuntime();
        runtime.AddSystem(new Spinning());
        new GameObject("a").AddComponent<Allocating>();
        new GameObject("q").AddComponent<Quiet>();
        runtime.Frame(1f / 60f);
        var total = new FrameProfile();
        var frame = new FrameProfile();
        runtime.Profile = frame;
        for (int i = 0; i < 4; i++)
        {
            // Clearing before each frame keeps Add from counting earlier frames again.
            frame.Reset();
            runtime.Frame(1f / 60f);
            total.Add(frame);
        }

        // CollectProfile takes no target, so total has to be the attached profile before the
        // allocations are collected.
        runtime.Profile = total;
        runtime.CollectProfile();
        Assert.Equal(4, total.Frames);
        Assert.InRange(total.HookAllocations[(typeof(Allocating), "Update")], 4 * 64 * sizeof(int), 4 * ((64 * sizeof(int)) + 200));
        Assert.True(total.HookTicks[(typeof(Quiet), HookMask.FixedUpdate)] > 0);
        Assert.True(total.FrameHooks >= total.HookTicks[(typeof(Allocating), HookMask.Update)] + total.HookTicks[(typeof(Quiet), HookMask.Update)]);
        Assert.True(total.Systems[nameof(Spinning)] > 0);
    }
}
