using System.Numerics;
using System.Runtime.CompilerServices;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>
/// The broad phase may keep removed shapes in stale slots for a while; a removed shape must not keep its collider's
/// object (and through it the rest of its scene) alive.
/// </summary>
public sealed class RemovedShapeTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Moving_bodies_destroyed_are_not_kept_by_the_broad_phase()
    {
        WeakReference[] balls = FallAndDestroy(8);
        _rig.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, balls.Count(b => b.IsAlive));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private WeakReference[] FallAndDestroy(int count)
    {
        var balls = new GameObject[count];
        for (int i = 0; i < count; i++)
        {
            balls[i] = PhysicsRig.Ball($"ball {i}", new Vector3(i * 2f, 10f, 0f)).GameObject;
        }

        _rig.Step(10);
        Assert.All(balls, b => Assert.True(b.Transform.Position.Y < 10f, "the balls fall"));
        foreach (GameObject b in balls)
        {
            GameObject.Destroy(b);
        }

        _rig.Step();
        return balls.Select(b => new WeakReference(b)).ToArray();
    }
}
