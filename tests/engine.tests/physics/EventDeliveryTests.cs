using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>
/// Who hears collision and trigger events: every started behaviour of an active object, enabled or not. A behaviour
/// that was never started (disabled since it was added) hears nothing, and neither does one whose object an earlier
/// hook of the same delivery switched off.
/// </summary>
public sealed class EventDeliveryTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public enum Listener
    {
        Enabled,
        SwitchedOffAfterItsStart,
        DisabledSinceAdded,
    }

    [Theory]
    [InlineData(Listener.Enabled, true)]
    [InlineData(Listener.SwitchedOffAfterItsStart, true)]
    [InlineData(Listener.DisabledSinceAdded, false)]
    public void A_ball_dropping_through_a_zone_onto_a_floor_is_reported_to_started_listeners_enabled_or_not(Listener listener, bool hears)
    {
        PhysicsApi.Gravity = Vector3.Zero;
        GameObject floor = PhysicsRig.Floor();
        GameObject zone = PhysicsRig.StaticBox("zone", new Vector3(0, 2, 0), new Vector3(2, 1, 2), trigger: true);
        ContactLog onFloor = floor.AddComponent<ContactLog>();
        ContactLog onZone = zone.AddComponent<ContactLog>();
        if (listener == Listener.DisabledSinceAdded)
        {
            onFloor.Enabled = onZone.Enabled = false;
        }

        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 4, 0));
        _rig.Step();
        if (listener == Listener.SwitchedOffAfterItsStart)
        {
            onFloor.Enabled = onZone.Enabled = false;
        }

        ball.Velocity = new Vector3(0, -4, 0);
        _rig.Step(90);

        Assert.True(ball.Transform.Position.Y < 1f, $"the ball stopped at {ball.Transform.Position}");
        Assert.Equal(hears ? 1 : 0, onZone.Triggers.Count);
        Assert.Equal(hears ? 1 : 0, onFloor.Hits.Count);
        Assert.Equal(listener != Listener.Enabled, !onFloor.Enabled);
    }

    [Fact]
    public void A_hook_that_switches_its_object_off_ends_the_delivery_to_the_rest_of_it()
    {
        GameObject floor = PhysicsRig.Floor();
        ContactLog first = floor.AddComponent<ContactLog>();
        ContactLog second = floor.AddComponent<ContactLog>();
        first.onCollision = _ => floor.SetActive(false);
        PhysicsRig.Ball("ball", new Vector3(0, 1, 0));
        _rig.Step();
        second.Enabled = false;   // started and switched off: it would hear the landing if its object stayed active
        _rig.Step(60);

        Assert.Single(first.Hits);
        Assert.Empty(second.Hits);
        Assert.False(floor.ActiveSelf);
    }
}
