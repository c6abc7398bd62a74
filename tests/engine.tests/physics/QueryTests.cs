/*
 * Checks what the physics queries report: which colliders they hit, in what order, at what
 * distance, and how layers, triggers and rigid bodies filter them. The constructor lays out the
 * same row of boxes for each test case, and the expected figures come from their faces, half a
 * unit either side of the centres. Tests that add shapes place them off the row or in a gap of it.
 * Several tests query with no step after the boxes are made, so new colliders and layer changes
 * must be visible at once.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>Ray, sphere sweep, overlap and screen-ray queries, with and without layer masks, on a row of unit boxes.</summary>
public sealed class QueryTests : IDisposable
{
    private readonly PhysicsRig _rig = new();
    /// <summary>
    /// A layer index, as GameObject.Layer takes it; the queries take bit masks from
    /// LayerMask.GetMask instead, and the two must not be mixed.
    /// </summary>
    private readonly int _ground = LayerMask.NameToLayer("Ground");

    public QueryTests()
    {
        // Unit boxes along +x at 3 (Default), 6 (Ground), 9 (Default, a trigger) and 12 (Ground, a rigid body at rest).
        PhysicsRig.StaticBox("a", new Vector3(3, 0, 0), Vector3.One);
        // The layer is set after the box has been made, so a query mask has to see the later
        // value.
        PhysicsRig.StaticBox("wall", new Vector3(6, 0, 0), Vector3.One).Layer = _ground;
        PhysicsRig.StaticBox("zone", new Vector3(9, 0, 0), Vector3.One, trigger: true);
        Rigidbody far = PhysicsRig.Cube("far", new Vector3(12, 0, 0));
        // Without this the box would drop off the row in tests that step the world.
        far.UseGravity = false;
        far.GameObject.Layer = _ground;
    }

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The near faces stand at 2.5 and 5.5, so lengths 2.4 and 5.4 stop just short of them. The
    /// Water case misses because no box is on that layer. The distance of a miss is not compared.
    /// </summary>
    public static TheoryData<string[], float, string?, float> Rays => new()
    {
        // mask layer names (empty: default), max distance, expected hit, expected distance
        { Array.Empty<string>(), float.PositiveInfinity, "a", 2.5f },
        { new[] { "Ground" }, float.PositiveInfinity, "wall", 5.5f },
        { new[] { "Ground" }, 5.4f, null, 0f },
        { Array.Empty<string>(), 2.4f, null, 0f },
        { new[] { "Water" }, float.PositiveInfinity, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void Raycast_finds_the_nearest_hit_on_the_masked_layers_within_its_length(string[] layers, float length, string? expected, float distance)
    {
        int mask = layers.Length == 0 ? PhysicsApi.DefaultRaycastLayers : LayerMask.GetMask(layers);
        // The direction has length 10 on purpose: distances and the length limit must be in world
        // units, so a hit at 2.5 may not come back as 0.25.
        bool hit = PhysicsApi.Raycast(new Vector3(0, 0, 0), new Vector3(10, 0, 0), out RaycastHit h, length, mask);
        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, h.Collider.GameObject.Name);
            Assert.Equal(distance, h.Distance, 3);
            Assert.True(Vector3.Distance(new Vector3(distance, 0, 0), h.Point) < 1e-3f);
            Assert.True(Vector3.Distance(-Vector3.UnitX, h.Normal) < 1e-3f);
        }
    }

    [Fact]
    public void Raycast_reports_the_rigid_body_and_skips_a_collider_around_its_origin()
    {
        // The ray starts in the middle of the last box with nothing beyond it, so a hit could come
        // from that box alone.
        Assert.True(PhysicsApi.Raycast(new Vector3(12, 0, 0), Vector3.UnitX, out RaycastHit inside) == false, $"hit {inside.Collider}");
        // Falls from y = 5 to the top face at 0.5, hence the distance of 4.5.
        Assert.True(PhysicsApi.Raycast(new Vector3(12, 5, 0), -Vector3.UnitY, out RaycastHit top));
        Assert.Equal("far", top.Rigidbody!.GameObject.Name);
        Assert.Same(top.Rigidbody.Transform, top.Transform);
        Assert.Equal(4.5f, top.Distance, 3);
        // The first box has a collider but no rigid body, which the hit reports as null.
        Assert.True(PhysicsApi.Raycast(new Vector3(3, 5, 0), -Vector3.UnitY, out RaycastHit still));
        Assert.Null(still.Rigidbody);
    }

    [Fact]
    public void Queries_see_triggers_only_when_asked()
    {
        var hits = new List<RaycastHit>();
        PhysicsApi.SphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, hits);
        Assert.DoesNotContain(hits, h => h.Collider.GameObject.Name == "zone");
        // A global switch that the next query must obey, without the trigger being made again.
        PhysicsApi.QueriesHitTriggers = true;
        PhysicsApi.SphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, hits);
        Assert.Contains(hits, h => h.Collider.GameObject.Name == "zone");
    }

    [Fact]
    public void Sphere_cast_returns_every_hit_in_order_without_a_length_limit()
    {
        RaycastHit[] all = PhysicsApi.SphereCastAll(new Vector3(0, 0, 0), 0.25f, new Vector3(2, 0, 0));
        Assert.Equal(new[] { "a", "wall", "far" }, all.Select(h => h.Collider.GameObject.Name));
        // The distance is how far the sphere's centre travels before touching: 2.5 − 0.25 = 2.25,
        // and likewise 5.25 and 11.25. Rounding absorbs the small error of the sweep.
        Assert.Equal(new[] { 2.25f, 5.25f, 11.25f }, all.Select(h => MathF.Round(h.Distance, 2)));
        Assert.True(Vector3.Distance(-Vector3.UnitX, all[0].Normal) < 1e-2f, $"normal {all[0].Normal}");
        // The contact point lies on the box face at 2.5, not at the sphere's centre, which has
        // stopped at 2.25.
        Assert.True(Math.Abs(all[0].Point.X - 2.5f) < 1e-2f, $"point {all[0].Point}");

        var ground = new List<RaycastHit>();
        Assert.Equal(2, PhysicsApi.SphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, ground, layerMask: LayerMask.GetMask("Ground")));
        Assert.Equal(new[] { "wall", "far" }, ground.Select(h => h.Collider.GameObject.Name));
        // A length of 4 reaches the first box at 2.25 but not the wall at 5.25.
        Assert.Single(PhysicsApi.SphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, 4f));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_static_only_sweep_passes_over_every_body_and_finds_the_rest_as_the_full_sweep_does(bool triggers)
    {
        // Spans x = 4 to 5, in the gap between the first box and the wall, so the static sweep has
        // to pass through a body to reach the wall.
        Rigidbody moving = PhysicsRig.Cube("moving", new Vector3(4.5f, 0, 0));
        moving.IsKinematic = true;
        PhysicsApi.QueriesHitTriggers = triggers;
        _rig.Step();

        var all = new List<RaycastHit>();
        var course = new List<RaycastHit>();
        PhysicsApi.SphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, all);
        PhysicsApi.StaticSphereCastAll(new Vector3(0, 0, 0), 0.25f, Vector3.UnitX, course);

        Assert.Contains(all, h => h.Rigidbody == moving);
        Assert.Contains(all, h => h.Collider.GameObject.Name == "far");
        // The full sweep with the body hits taken out serves as the reference, so order,
        // distances, points and normals must match exactly. The names are also checked on their
        // own, since two empty results would agree with each other.
        RaycastHit[] expected = all.Where(h => h.Rigidbody == null).ToArray();
        Assert.Equal(triggers ? new[] { "a", "wall", "zone" } : new[] { "a", "wall" }, course.Select(h => h.Collider.GameObject.Name));
        Assert.Equal(expected.Select(h => (h.Collider, h.Distance, h.Point, h.Normal)), course.Select(h => (h.Collider, h.Distance, h.Point, h.Normal)));
    }

    /// <summary>
    /// The gaps lie 0.005 either side of the sweep's radius of 0.3, so a small error in a shape's
    /// outline flips one of its two cases.
    /// </summary>
    public static TheoryData<string, float> Grazes => new()
    {
        // shape passed at the side, gap between the sweep's path and the shape (the ball's radius is 0.3)
        { "turned box", 0.295f },
        { "turned box", 0.305f },
        { "lying capsule", 0.295f },
        { "lying capsule", 0.305f },
        { "ball", 0.295f },
        { "ball", 0.305f },
    };

    [Theory]
    [MemberData(nameof(Grazes))]
    public void A_short_sweep_grazing_a_shape_hits_it_exactly_when_the_gap_is_under_its_radius(string shape, float gap)
    {
        // A scaled box turned 45 degrees: its corner edge stands at x = √2 from its middle.
        GameObject box = PhysicsRig.StaticBox("turned box", new Vector3(0, 0, 50), Vector3.One);
        box.Transform.LocalScale = new Vector3(2, 1, 2);
        box.Transform.Rotation = Quat.Euler(0, 45, 0);

        // A capsule lying along x on a kinematic body: its core ends at x = 20.5, its cap at 21.
        var lying = new GameObject("lying capsule");
        lying.Transform.Position = new Vector3(20, 0, 50);
        lying.Transform.Rotation = Quat.Euler(0, 0, 90);
        CapsuleCollider capsule = lying.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        lying.AddComponent<Rigidbody>().IsKinematic = true;

        // Gravity is off so that the step below leaves the ball at its height.
        PhysicsRig.Ball("ball", new Vector3(30, 0, 50)).UseGravity = false;
        _rig.Step();

        // The outermost x of the shape under test; for the ball that is its centre at 30 plus its
        // radius of 0.5.
        float side = shape switch
        {
            "turned box" => MathF.Sqrt(2f),
            "lying capsule" => 21f,
            _ => 30.5f,
        };
        var hits = new List<RaycastHit>();
        // The sphere goes straight down from y = 2 to y = −1, past the shape's middle at y = 0, so
        // its closest approach is the gap itself. At z = 50 the row of boxes is out of reach.
        PhysicsApi.SphereCastAll(new Vector3(side + gap, 2, 50), 0.3f, -Vector3.UnitY, hits, 3f);
        Assert.Equal(gap < 0.3f, hits.Any(h => h.Collider.GameObject.Name == shape));
    }

    [Fact]
    public void Sphere_overlap_tests_honour_the_mask()
    {
        int ground = LayerMask.GetMask("Ground");
        // The wall's top is at 0.5. The sphere's lowest point is 0.9 − 0.45 = 0.45 here, which
        // overlaps, and 1.1 − 0.45 = 0.65 in the next check, which is clear.
        Assert.True(PhysicsApi.CheckSphere(new Vector3(6, 0.9f, 0), 0.45f));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(6, 1.1f, 0), 0.45f));
        Assert.True(PhysicsApi.CheckSphere(new Vector3(6, 0, 0), 0.1f, ground));
        Assert.False(PhysicsApi.CheckSphere(new Vector3(3, 0, 0), 0.1f, ground));

        var found = new List<Collider>();
        // The sphere covers x = 3.3 to 5.7, past the facing sides of both boxes at 3.5 and 5.5.
        Assert.Equal(2, PhysicsApi.OverlapSphere(new Vector3(4.5f, 0, 0), 1.2f, found));
        Assert.Equal(new[] { "a", "wall" }, found.Select(c => c.GameObject.Name));
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(4.5f, 0, 0), 1.2f, found, ground));
        // The list still held the first box from the call before, so finding the wall at index 0
        // shows that the query replaces the contents and does not append.
        Assert.Equal("wall", found[0].GameObject.Name);
    }

    [Fact]
    public void A_ray_through_the_screen_centre_looks_along_the_camera_and_a_corner_ray_leans_out()
    {
        Quaternion yaw = Quat.Euler(0, 90, 0);
        // A yaw of 90 degrees turns the forward axis from +z to +x, and (400, 300) is the middle
        // of an 800 × 600 screen, so the ray runs along the row.
        Ray centre = PhysicsApi.ScreenPointToRay(new Vector3(0, 0, 0), yaw, 60f, new Vector2(800, 600), new Vector2(400, 300));
        Assert.True(Vector3.Distance(Vector3.UnitX, centre.Direction) < 1e-5f, $"{centre.Direction}");
        Assert.True(PhysicsApi.Raycast(centre, out RaycastHit hit));
        Assert.Equal("a", hit.Collider.GameObject.Name);

        // Top-left pixel of an unturned camera: up by the half field of view, left by the aspect times as much.
        Ray corner = PhysicsApi.ScreenPointToRay(Vector3.Zero, Quaternion.Identity, 90f, new Vector2(200, 100), Vector2.Zero);
        // Half of 90 degrees has a tangent of 1, so the ray goes 1 up for 1 forward, and the
        // aspect of 200 / 100 makes it 2 to the left.
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(-2, 1, 1)), corner.Direction) < 1e-5f, $"{corner.Direction}");
    }

    [Fact]
    public void Box_size_and_centre_follow_the_object_scale()
    {
        GameObject big = PhysicsRig.StaticBox("big", new Vector3(0, 10, 0), Vector3.One);
        big.GetComponent<BoxCollider>()!.Center = new Vector3(0, 0.5f, 0);
        // The scale applies to the offset as well as the size: the centre moves up 0.5 × 4 = 2 to
        // y = 12, and half the height of 4 puts the top at 14.
        big.Transform.LocalScale = new Vector3(2, 4, 2);
        _rig.Step();
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY, out RaycastHit top));
        Assert.Equal(14f, top.Point.Y, 3);
        Bounds b = big.GetComponent<Collider>()!.Bounds;
        Assert.True(Vector3.Distance(new Vector3(0, 12, 0), b.Center) < 1e-3f && Vector3.Distance(new Vector3(2, 4, 2), b.Size) < 1e-2f, $"{b}");
    }
}
