/*
 * Checks that a finished timer lets go of its owner and calls the right one when reused. One test
 * watches a destroyed object through a weak reference after forced collections; the other runs two
 * timers in turn on different hosts.
 */
using System.Runtime.CompilerServices;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

/// <summary>Finished timers wait in the scheduler for reuse; waiting there, they must not keep their owners alive.</summary>
public sealed class TimerPoolTests : IDisposable
{
    private readonly EngineRunner _run = new(frameTime: 0.1f);

    public void Dispose() => _run.Dispose();

    private sealed class Host : Behaviour
    {
        public int Fired { get; set; }
    }

    [Fact]
    public void The_owner_of_a_finished_timer_is_not_kept_once_destroyed()
    {
        WeakReference owner = FireAndDestroy();
        _run.Step(2);
        // The second collection reclaims objects that were only waiting for their finalizers
        // during the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(owner.IsAlive, "the timer's owner is still referenced");
    }

    [Fact]
    public void A_reused_timer_calls_its_new_owner()
    {
        Host first = _run.Create("first").AddComponent<Host>();
        Assert.True(first.StartTimer(0.2f, static b => ((Host)b).Fired++));
        // Half a second is well past the 0.2 s timer, so it has finished before the second one
        // starts.
        _run.StepSeconds(0.5f);
        Host second = _run.Create("second").AddComponent<Host>();
        Assert.True(second.StartTimer(0.2f, static b => ((Host)b).Fired += 10));
        _run.StepSeconds(0.5f);

        Assert.Equal(1, first.Fired);
        Assert.Equal(10, second.Fired);
    }

    /// <summary>
    /// Kept out of line so that no local of this method lingers in the caller's stack frame and
    /// keeps the object alive through the collection.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference FireAndDestroy()
    {
        GameObject obj = _run.Create("stunned");
        Host host = obj.AddComponent<Host>();
        Assert.True(host.StartTimer(0.2f, static b => ((Host)b).Fired++));
        _run.StepUntil(() => host.Fired == 1, 20, "the timer to fire");
        GameObject.Destroy(obj);
        _run.Step();
        return new WeakReference(obj);
    }
}
