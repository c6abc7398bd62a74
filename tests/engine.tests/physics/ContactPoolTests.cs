/*
 * Collides two bodies, destroys them and checks through weak references that the garbage collector
 * can reclaim both, which fails if a pooled contact event still points at either.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>The world's pooled contact events outlive the bodies they told of; they must not keep them alive.</summary>
public sealed class ContactPoolTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Bodies_destroyed_after_a_collision_are_not_kept_by_the_pools()
    {
        (WeakReference ball, WeakReference floor) = CollideAndDestroy();
        _rig.Step(120);
        // The second collection takes what the finalizers of the first one released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(ball.IsAlive, "the ball is still referenced");
        Assert.False(floor.IsAlive, "the floor is still referenced");
    }

    /// <summary>
    /// Inlined, the locals could stay alive in the test's own frame and keep the objects reachable.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private (WeakReference Ball, WeakReference Floor) CollideAndDestroy()
    {
        GameObject floor = PhysicsRig.Floor();
        ContactLog log = floor.AddComponent<ContactLog>();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 1.5f, 0));
        _rig.Step(60);
        // Without a real contact no event would have held the bodies, and the test would prove
        // nothing.
        Assert.NotEmpty(log.Hits);
        GameObject.Destroy(ball.GameObject);
        GameObject.Destroy(floor);
        // Lets the destruction take effect in the world.
        _rig.Step();
        return (new WeakReference(ball.GameObject), new WeakReference(floor));
    }
}
