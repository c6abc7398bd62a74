/*
 * Drops balls onto a floor and reads their height to tell whether a collision was filtered out.
 * Each test sets its rule through the static physics API, steps the shared rig by a fixed number
 * of frames, and compares the filtered ball with an unfiltered one or with its own earlier rest
 * height. A ball of radius 0.5 rests at y = 0.5 on the floor's top at 0, so 0.45 leaves 5 cm for
 * sinking in.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>Ignored collider pairs and the layer matrix.</summary>
public sealed class FilterTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_ignored_pair_passes_through_while_others_still_land()
    {
        GameObject floor = PhysicsRig.Floor();
        Rigidbody ghost = PhysicsRig.Ball("ghost", new Vector3(-2, 2, 0));
        Rigidbody solid = PhysicsRig.Ball("solid", new Vector3(2, 2, 0));
        PhysicsApi.IgnoreCollision(ghost.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        // Asked in the opposite order to the call that set it, because the rule belongs to the
        // pair and not to an ordered first and second.
        Assert.True(PhysicsApi.GetIgnoreCollision(floor.GetComponent<Collider>()!, ghost.GetComponent<Collider>()!));
        _rig.Step(90);
        Assert.True(ghost.Transform.Position.Y < -2f);
        Assert.True(solid.Transform.Position.Y > 0.45f);
    }

    [Fact]
    public void Ignoring_a_resting_pair_drops_it_at_once_and_the_rule_survives_deactivation()
    {
        GameObject floor = PhysicsRig.Floor();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 0.5f, 0));
        _rig.Step(60);
        Assert.True(ball.Transform.Position.Y > 0.45f);
        Collider a = ball.GetComponent<Collider>()!;
        Collider b = floor.GetComponent<Collider>()!;
        PhysicsApi.IgnoreCollision(b, a);
        // Ten frames of free fall drop the ball about 0.15 m, to roughly 0.35, so it still
        // overlaps the floor when that is switched off and on. A lost rule would then hold it up.
        _rig.Step(10);
        Assert.True(ball.Transform.Position.Y < 0.45f, $"ball held at {ball.Transform.Position}");
        floor.SetActive(false);
        floor.SetActive(true);
        _rig.Step(30);
        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball held at {ball.Transform.Position}");
    }

    [Fact]
    public void Layers_that_ignore_each_other_pass_through_and_names_give_masks()
    {
        int ground = LayerMask.NameToLayer("Ground");
        int water = LayerMask.NameToLayer("Water");
        Assert.True(ground > 0 && water > 0);
        // Indices 3 and 4, for example, would give 8 | 16 = 24.
        Assert.Equal((1 << ground) | (1 << water), LayerMask.GetMask("Ground", "Water"));
        GameObject floor = PhysicsRig.Floor();
        floor.Layer = ground;
        Rigidbody drop = PhysicsRig.Ball("drop", new Vector3(-2, 2, 0));
        drop.GameObject.Layer = water;
        Rigidbody rock = PhysicsRig.Ball("rock", new Vector3(2, 2, 0));
        PhysicsApi.IgnoreLayerCollision(ground, water);
        Assert.True(PhysicsApi.GetIgnoreLayerCollision(water, ground));
        _rig.Step(90);
        Assert.True(drop.Transform.Position.Y < -2f);
        Assert.True(rock.Transform.Position.Y > 0.45f);
    }

    [Fact]
    public void Destroyed_colliders_take_their_ignore_rules_with_them()
    {
        GameObject floor = PhysicsRig.Floor();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 2, 0));
        Collider a = ball.GetComponent<Collider>()!;
        PhysicsApi.IgnoreCollision(a, floor.GetComponent<Collider>()!);
        GameObject.DestroyImmediate(ball.GameObject);
        // Read from the surviving floor, straight after the immediate destroy and with no step
        // between.
        Assert.Equal(0, floor.GetComponent<Collider>()!.IgnoreCount);
    }
}
