using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>What counts as ground: for bodies, the contact they rest on (not what they lean on or hover over); for rays, the solid floor below.</summary>
public sealed class GroundContactTests : IDisposable
{
    private static readonly float _level45 = MathF.Cos(45f * Mathf.Deg2Rad);

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_resting_body_finds_its_floor_and_a_falling_one_none()
    {
        GameObject floor = PhysicsRig.Floor();
        Rigidbody resting = PhysicsRig.Ball("resting", new Vector3(0, 0.5f, 0));
        Rigidbody falling = PhysicsRig.Ball("falling", new Vector3(5, 6f, 0));
        _rig.Step(20);

        Assert.Same(floor, PhysicsApi.GroundContact(resting, _level45, 0.1f)?.GameObject);
        Assert.Null(PhysicsApi.GroundContact(falling, _level45, 0.1f));

        // A tilted limit it cannot meet: level ground is the flattest there is.
        Assert.Null(PhysicsApi.GroundContact(resting, 1.01f, 0.1f));
    }

    [Fact]
    public void Across_two_equally_flat_floors_the_ground_is_the_one_made_first_whichever_it_touched_first()
    {
        PhysicsRig.StaticBox("early", new Vector3(-1f, -0.5f, 0), new Vector3(2, 1, 4));
        PhysicsRig.StaticBox("late", new Vector3(1f, -0.5f, 0), new Vector3(2, 1, 4));

        // Resting on the later box alone first, then on the seam: its contact with the later box comes first.
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0.8f, 0.5f, 0));
        _rig.Step(10);
        Assert.Equal("late", PhysicsApi.GroundContact(ball, _level45, 0.1f)?.GameObject.Name);
        ball.Position = new Vector3(0f, 0.5f, 0);
        _rig.Step(10);

        Assert.Equal(2, ball.Link!.Body.Contacts.Count);
        Assert.Equal("early", PhysicsApi.GroundContact(ball, _level45, 0.1f)?.GameObject.Name);
    }

    [Fact]
    public void A_wall_the_body_leans_on_is_not_ground()
    {
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 3f, 0));
        ball.UseGravity = false;
        PhysicsRig.StaticBox("wall", new Vector3(1f, 3f, 0), new Vector3(1, 4, 4));
        ball.AddForce(new Vector3(2f, 0, 0), ForceMode.VelocityChange);
        _rig.Step(30);

        Assert.Null(PhysicsApi.GroundContact(ball, _level45, 0.1f));

        // Standing on the same box's top counts.
        ball.UseGravity = true;
        ball.Transform.Position = new Vector3(1f, 5.6f, 0);
        _rig.Step(40);
        Assert.Equal("wall", PhysicsApi.GroundContact(ball, _level45, 0.1f)?.GameObject.Name);
    }

    [Fact]
    public void The_solid_ray_passes_trigger_zones_even_when_queries_hit_triggers()
    {
        PhysicsRig.Floor(y: -1f);
        PhysicsRig.StaticBox("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        _rig.Step();

        PhysicsApi.QueriesHitTriggers = true;
        try
        {
            Assert.Equal("zone", PhysicsApi.Raycast(new Vector3(0, 1.6f, 0), -Vector3.UnitY, out RaycastHit any, 5f) ? any.Collider.GameObject.Name : null);
            Assert.True(PhysicsApi.RaycastSolid(new Vector3(0, 1.6f, 0), -Vector3.UnitY, out RaycastHit solid, 5f));
            Assert.Equal("floor", solid.Collider.GameObject.Name);
            Assert.Equal(-1f, solid.Point.Y, 3);
        }
        finally
        {
            PhysicsApi.QueriesHitTriggers = false;
        }

        // Past the floor's edge nothing solid is below.
        Assert.False(PhysicsApi.RaycastSolid(new Vector3(100f, 1.6f, 0), -Vector3.UnitY, out _, 5f));
    }
}
