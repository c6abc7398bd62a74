/*
 * Checks how transform parenting and rigid bodies interact, by stepping a small hierarchy and
 * comparing world positions with where each body should be.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>Rigid bodies nested in the hierarchy (ragdoll parts) move on their own; moving a plain parent carries them.</summary>
public sealed class HierarchyTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_child_body_stays_put_while_its_parent_body_falls_even_asleep()
    {
        Rigidbody chest = PhysicsRig.Ball("chest", new Vector3(0, 50, 0));
        Rigidbody arm = PhysicsRig.Ball("arm", Vector3.Zero, radius: 0.2f);
        arm.Transform.SetParent(chest.Transform, false);
        arm.Transform.LocalPosition = new Vector3(2, 0, 0);
        // Without gravity the arm has no motion of its own, so any drift from (2, 50, 0) must come
        // from its falling parent.
        arm.UseGravity = false;
        Assert.Same(arm, arm.GetComponent<Collider>()!.AttachedRigidbody);
        Assert.Same(chest, chest.GetComponent<Collider>()!.AttachedRigidbody);
        // 150 frames are 2.5 s, in which the chest falls about 30 m.
        _rig.Step(150);
        Assert.True(arm.IsSleeping());
        Assert.True(chest.Transform.Position.Y < 40f);
        Assert.True(Vector3.Distance(new Vector3(2, 50, 0), arm.Transform.Position) < 1e-3f, $"arm at {arm.Transform.Position}");
    }

    [Fact]
    public void Moving_a_plain_parent_teleports_the_bodies_under_it()
    {
        var root = new GameObject("root");
        Rigidbody part = PhysicsRig.Cube("part", Vector3.Zero);
        part.UseGravity = false;
        part.Transform.SetParent(root.Transform, false);
        _rig.Step(5);
        root.Transform.Position = new Vector3(10, 0, 0);
        _rig.Step();
        // Reads the body's centre of mass, since the child's transform would follow its parent
        // through the hierarchy alone.
        Assert.True(Vector3.Distance(new Vector3(10, 0, 0), part.WorldCenterOfMass) < 1e-3f, $"body at {part.WorldCenterOfMass}");
    }
}
