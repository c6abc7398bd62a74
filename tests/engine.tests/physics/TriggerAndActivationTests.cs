/*
 * Drives a small physics scene step by step and checks what contact logs, positions and body
 * counts say about triggers, deactivation and destruction. Each test builds its scene with the
 * rig's static helpers, steps _rig, changes an object, then steps again before it reads the
 * result. xUnit makes a new instance of the class for each test, so _rig belongs to one test and
 * Dispose ends it. Two tests set gravity to zero, so that a trigger is the one thing that could
 * change the ball's motion.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>Trigger enter once per overlap, triggers never push, and deactivation takes colliders out of the world.</summary>
public sealed class TriggerAndActivationTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_ball_falling_through_a_trigger_is_reported_once_to_both_and_is_not_slowed()
    {
        PhysicsApi.Gravity = Vector3.Zero;
        GameObject zone = PhysicsRig.StaticBox("zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        zone.Tag = "OffGround";
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 3, 0));
        ball.GameObject.Tag = "Player";
        ContactLog ballLog = ball.GameObject.AddComponent<ContactLog>();
        _rig.Step();
        // At 60 steps a second the ball moves 0.05 a step, so 100 steps take it from y 3 to y -2,
        // through a zone that spans y -1 to 1.
        ball.Velocity = new Vector3(0, -3, 0);
        _rig.Step(100);

        // Inside the zone for about 60 steps, told once, never pushed.
        (string other, string tag, long step) = Assert.Single(ballLog.Triggers);
        Assert.Equal(("zone", "OffGround"), (other, tag));
        // Both logs must name each other and carry the same step number, so the two sides are told
        // in the same step.
        Assert.Equal(("ball", "Player", step), Assert.Single(zoneLog.Triggers));
        Assert.Empty(ballLog.Hits);
        Assert.Equal(new Vector3(0, -3, 0), ball.Velocity);

        // Out below it now; coming back is a new entry.
        Assert.True(ball.Transform.Position.Y < -1.5f);
        ball.Velocity = new Vector3(0, 3, 0);
        // Sixty steps up take the ball from about -2 to 1, so it enters again from below and is
        // still inside at the end: one more entry, no more.
        _rig.Step(60);
        Assert.Equal(2, ballLog.Triggers.Count);
    }

    [Fact]
    public void A_body_asleep_inside_a_trigger_is_not_reported_again_when_it_wakes()
    {
        PhysicsRig.Floor();
        GameObject zone = PhysicsRig.StaticBox("zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        ContactLog zoneLog = zone.AddComponent<ContactLog>();
        Rigidbody cube = PhysicsRig.Cube("cube", new Vector3(0, 0.5f, 0));
        _rig.Runner.StepUntil(cube.IsSleeping, 600, "the cube sleeps in the zone");
        _rig.Step(30);
        // At 0.5 units a second the cube slides at most 0.25 in 30 steps and cannot leave the 4
        // wide zone, so a second report could come only from the waking.
        cube.AddForce(new Vector3(0.5f, 0, 0), ForceMode.VelocityChange);
        _rig.Step(30);
        Assert.Single(zoneLog.Triggers);
    }

    [Fact]
    public void Deactivated_ground_lets_the_ball_fall_and_reactivated_ground_catches_the_next_one()
    {
        GameObject floor = PhysicsRig.Floor();
        ContactLog floorLog = floor.AddComponent<ContactLog>();
        Rigidbody first = PhysicsRig.Ball("first", new Vector3(0, 0.5f, 0));
        _rig.Step(30);
        Assert.Single(floorLog.Hits);
        Assert.True(first.Transform.Position.Y > 0.45f);

        floor.SetActive(false);
        _rig.Step(30);
        Assert.True(first.Transform.Position.Y < -0.5f, $"still held at {first.Transform.Position}");
        // The collider of ground that is switched off must still answer the question, and with no
        // body, as the floor is static.
        Assert.Null(floor.GetComponent<BoxCollider>()!.AttachedRigidbody);

        floor.SetActive(true);
        // The first ball is taken out before the second drops, so the new hit on the floor can
        // come only from the second.
        first.GameObject.SetActive(false);
        Rigidbody second = PhysicsRig.Ball("second", new Vector3(3, 2, 0));
        _rig.Step(90);
        Assert.True(second.Transform.Position.Y > 0.45f, $"second fell through at {second.Transform.Position}");
        Assert.Equal(2, floorLog.Hits.Count);
        Assert.Equal("second", floorLog.Hits[1].Collider);

        // The deactivated ball comes back where it was, and falls on from there.
        Vector3 at = first.Transform.Position;
        // The position was copied before the object came back, so one step of falling is enough to
        // show that the body moves again from the same place.
        first.GameObject.SetActive(true);
        _rig.Step();
        Assert.True(first.Transform.Position.Y < at.Y);
    }

    [Fact]
    public void Ground_switched_off_waits_as_its_own_body_takes_a_new_size_and_leaves_the_world_when_destroyed()
    {
        GameObject tile = PhysicsRig.StaticBox("tile", new Vector3(0, -0.5f, 0), new Vector3(1, 1, 1));
        _rig.Step();
        // The baseline is counted with the tile already in the world; the later counts are
        // measured against it.
        int bodies = _rig.World.JitterWorld.RigidBodies.Count;

        // Resized while off: it comes back at the new size, so a ball off the old box's edge lands on it.
        tile.SetActive(false);
        _rig.Step();
        tile.GetComponent<BoxCollider>()!.Size = new Vector3(6, 1, 6);
        tile.SetActive(true);
        // The old box ended at x 0.5 and the new one ends at x 3, so a ball at x 2 is held only if
        // the new size took effect. The top stays at y 0.
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(2, 1, 0));
        _rig.Step(60);
        Assert.True(ball.Transform.Position.Y > 0.45f, $"fell past the resized tile to {ball.Transform.Position}");
        // One more body than before is the ball: switching the tile off and on must not leave a
        // second body behind.
        Assert.Equal(bodies + 1, _rig.World.JitterWorld.RigidBodies.Count);

        tile.SetActive(false);
        GameObject.Destroy(tile);
        _rig.Step();
        // The tile is gone and the ball has taken its place in the count. Destroying it while
        // inactive must still remove its body.
        Assert.Equal(bodies, _rig.World.JitterWorld.RigidBodies.Count);
    }

    [Fact]
    public void A_trigger_on_a_reactivated_object_reports_an_overlap_again()
    {
        PhysicsApi.Gravity = Vector3.Zero;
        GameObject zone = PhysicsRig.StaticBox("zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        // The ball rests at the zone's centre without gravity, so the second entry can come only
        // from the zone being switched on again.
        Rigidbody ball = PhysicsRig.Ball("ball", Vector3.Zero);
        ContactLog log = ball.GameObject.AddComponent<ContactLog>();
        _rig.Step(5);
        Assert.Single(log.Triggers);
        zone.SetActive(false);
        _rig.Step(5);
        zone.SetActive(true);
        _rig.Step(5);
        Assert.Equal(2, log.Triggers.Count);
    }

    [Fact]
    public void Destroying_a_rigid_body_leaves_its_colliders_as_static_geometry()
    {
        Rigidbody crate = PhysicsRig.Cube("crate", new Vector3(0, 5, 0));
        _rig.Step(10);
        // This destroys the Rigidbody component, not its object, so the transform and the collider
        // live on.
        GameObject.Destroy(crate);
        _rig.Step();
        float y = crate.Transform.Position.Y;
        _rig.Step(30);
        Assert.Equal(y, crate.Transform.Position.Y, 3);
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 8, 0));
        _rig.Step(120);
        // A ball resting on the crate has its centre 1 above the crate's: half the cube plus the
        // ball's radius. The limit of 0.9 leaves room for sinking in.
        Assert.True(ball.Transform.Position.Y > y + 0.9f, $"ball at {ball.Transform.Position}, crate top {y + 0.5f}");
    }
}
