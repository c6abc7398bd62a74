/*
 * Steps small scenes whose outcome can be worked out by hand and compares it with what ContactLog
 * recorded on each side of a collision. The tests fix the sign rules: the normal points towards
 * the object that receives the event, and the relative velocity is the other body's minus its own.
 * They also fix that an event comes once when a contact begins, not on each step it lasts. Tests
 * that need exact speeds turn gravity off after the rig is built.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>Collision-begin fields against a hand-worked drop, delivery to both sides, once per begin.</summary>
public sealed class CollisionEventTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_ball_landing_reports_normal_relative_velocity_and_impulse_to_both_sides_once()
    {
        // 2 kg at 5 m/s straight down onto static ground, no gravity, no bounce: the contact must take
        // out the whole approach speed, an impulse of m·v = 10 N·s, upward on the ball.
        PhysicsApi.Gravity = Vector3.Zero;
        GameObject floor = PhysicsRig.Floor();
        ContactLog floorLog = floor.AddComponent<ContactLog>();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 1.2f, 0), mass: 2f);
        ContactLog ballLog = ball.GameObject.AddComponent<ContactLog>();
        // Lets the new objects and their logs start before the ball is set moving.
        _rig.Step();
        ball.Velocity = new Vector3(0, -5, 0);
        _rig.Step(60);

        ContactLog.Hit hit = Assert.Single(ballLog.Hits);
        Assert.Equal("floor", hit.Collider);
        Assert.Equal("floor", hit.Object);
        Assert.True(Vector3.Distance(Vector3.UnitY, hit.Normal) < 1e-3f, $"normal {hit.Normal}");
        // Floor minus ball is 0 - (-5) = +5. The floor's own log sees the same approach as -5.
        Assert.True(Vector3.Distance(new Vector3(0, 5, 0), hit.RelativeVelocity) < 1e-3f, $"relative velocity {hit.RelativeVelocity}");
        Assert.True(Math.Abs(hit.Impulse.Length() - 10f) < 0.5f, $"impulse {hit.Impulse}");
        Assert.True(hit.Impulse.Y > 0f);
        // The floor's top is at height 0, so the contact point has to lie there.
        Assert.True(Math.Abs(hit.Point.Y) < 0.05f, $"point {hit.Point}");
        Assert.True(Math.Abs(ball.Velocity.Y) < 0.5f, $"ball still moving at {ball.Velocity}");

        ContactLog.Hit seen = Assert.Single(floorLog.Hits);
        Assert.Equal("ball", seen.Collider);
        // Both sides hear of the contact in the same physics step.
        Assert.Equal(hit.Step, seen.Step);
        Assert.True(Vector3.Distance(-Vector3.UnitY, seen.Normal) < 1e-3f, $"floor normal {seen.Normal}");
        Assert.True(Vector3.Distance(new Vector3(0, -5, 0), seen.RelativeVelocity) < 1e-3f);
        // The two sides get equal and opposite impulses, up to rounding.
        Assert.True(Vector3.Distance(-hit.Impulse, seen.Impulse) < 1e-4f);
    }

    [Fact]
    public void Impulse_of_a_drop_under_gravity_matches_the_momentum_it_removes()
    {
        GameObject floor = PhysicsRig.Floor();
        _ = floor;
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 3f, 0), mass: 3f);
        ContactLog log = ball.GameObject.AddComponent<ContactLog>();
        Vector3 before = Vector3.Zero;
        log.onCollision = c => before = c.RelativeVelocity;
        float previous = 0f;
        float atImpact = 0f;
        float afterImpact = 0f;
        // Stops at the first contact, since later steps would change the velocity that is read as
        // the one after impact. With no contact in 120 steps the Single below fails.
        for (int i = 0; i < 120 && log.Hits.Count == 0; i++)
        {
            // Read before the step, because afterwards the contact has already taken the speed
            // away.
            previous = ball.Velocity.Y;
            _rig.Step();
            if (log.Hits.Count == 1)
            {
                atImpact = previous;
                afterImpact = ball.Velocity.Y;
            }
        }

        ContactLog.Hit hit = Assert.Single(log.Hits);

        // The impulse removed the approach momentum and held up the weight over the step: m·Δv + m·g·dt.
        float expected = 3f * (afterImpact - atImpact) + (3f * 9.81f * PhysicsRig.Dt);
        // For a ball arriving at -6 and stopping dead, the expected value is 3 x 6 = 18 plus the
        // weight over one step. The 5% margin covers the solver's error.
        Assert.True(Math.Abs(hit.Impulse.Y - expected) < 0.05f * expected, $"impulse {hit.Impulse.Y}, expected {expected}");
        // The event carries the approach speed from before the step that made the contact, not
        // what was left after it.
        Assert.Equal(-atImpact, hit.RelativeVelocity.Y, 3);
    }

    [Fact]
    public void A_kinematic_pusher_and_a_static_wall_are_reported_as_partners()
    {
        PhysicsApi.Gravity = Vector3.Zero;
        GameObject wall = PhysicsRig.StaticBox("wall", new Vector3(5, 0, 0), new Vector3(1, 4, 4));
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(2, 0, 0));
        ContactLog ballLog = ball.GameObject.AddComponent<ContactLog>();
        var pusher = new GameObject("pusher");
        pusher.Transform.Position = new Vector3(0, 0, 0);
        pusher.AddComponent<BoxCollider>();
        Rigidbody kin = pusher.AddComponent<Rigidbody>();
        kin.IsKinematic = true;
        _ = wall;
        for (int i = 0; i < 90; i++)
        {
            // The target is worked out anew from the current position, which moves the pusher at 2
            // units a second and gives the relative velocity of about 2 checked below.
            kin.MovePosition(pusher.Transform.Position + new Vector3(2f * PhysicsRig.Dt, 0, 0));
            _rig.Step();
        }

        // The pusher stands still now, while the ball, without gravity, coasts on to the wall if
        // it has not reached it yet.
        _rig.Step(60);
        Assert.Contains(ballLog.Hits, h => h.Object == "pusher" && h.RelativeVelocity.X > 1.9f && h.Normal.X > 0.9f);
        Assert.Contains(ballLog.Hits, h => h.Object == "wall" && h.Normal.X < -0.9f);
        // One hit for each partner, however many steps the pusher stayed in touch with the ball.
        Assert.Equal(2, ballLog.Hits.Count);
        // The wall's near face is at 5 - 0.5 = 4.5, so a ball centre beyond 4.6 would be inside
        // it.
        Assert.True(ball.Transform.Position.X < 4.6f, $"ball passed into the wall: {ball.Transform.Position}");
    }

    [Fact]
    public void A_bouncy_ball_keeps_most_of_its_speed_and_the_pair_takes_the_bouncier_value()
    {
        PhysicsApi.Gravity = Vector3.Zero;
        PhysicsRig.Floor();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 2, 0));
        // Set on the ball only: the floor keeps its own value, and the pair must use the larger
        // one.
        ball.GetComponent<Collider>()!.Bounciness = 0.8f;
        _rig.Step();
        ball.Velocity = new Vector3(0, -5, 0);
        _rig.Step(60);
        // 5 x 0.8 = 4, with half a unit allowed either way. Without gravity the rebound speed
        // lasts to the final step.
        Assert.True(ball.Velocity.Y > 3.5f && ball.Velocity.Y < 4.5f, $"rebound {ball.Velocity}");
    }

    [Fact]
    public void A_compound_body_gets_one_event_per_collider_pair_with_its_child_named()
    {
        PhysicsRig.Floor();
        var body = new GameObject("body");
        body.Transform.Position = new Vector3(0, 1, 0);
        foreach (float x in new[] { -1f, 1f })
        {
            var foot = new GameObject(x < 0 ? "left" : "right");
            // With false the child keeps its local placing, and the next line then sets it
            // relative to the body.
            foot.Transform.SetParent(body.Transform, false);
            foot.Transform.LocalPosition = new Vector3(x, 0, 0);
            foot.AddComponent<SphereCollider>().Radius = 0.25f;
        }

        // Added to the parent after both feet are in place, so the two child colliders belong to
        // one body.
        Rigidbody rb = body.AddComponent<Rigidbody>();
        ContactLog log = body.AddComponent<ContactLog>();
        ContactLog floorLog = GameObject.Find("floor")!.AddComponent<ContactLog>();
        // Equal feet at -1 and +1 balance at the body's origin, so it falls level and both feet
        // land.
        Assert.True(rb.CenterOfMass.Length() < 1e-5f);
        _rig.Step(90);
        Assert.Equal(2, log.Hits.Count);
        Assert.Equal(2, floorLog.Hits.Count);
        // Collider names the child that touched, while Object names the parent that holds the
        // Rigidbody.
        Assert.Contains(floorLog.Hits, h => h.Collider == "left" && h.Object == "body");
        Assert.Contains(floorLog.Hits, h => h.Collider == "right" && h.Object == "body");
    }
}
