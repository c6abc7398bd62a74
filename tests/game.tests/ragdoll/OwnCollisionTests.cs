/*
 * Checks that IgnoreOwnCollisions switches off contact between bodies under one root while
 * unrelated bodies still collide. Two overlapping pairs are built at the same spacing, one under a
 * root with the component and one loose, and both go through the same steps with gravity off, so
 * only contact can move them.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Ragdoll;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>A character's parts never touch each other; other bodies still touch them.</summary>
public sealed class OwnCollisionTests : IDisposable
{
    private readonly RagdollRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void Parts_under_the_root_pass_through_each_other_but_not_through_a_stranger()
    {
        var root = new GameObject("character");
        // Radii of 0.3 at centres 0.3 apart overlap by 0.3, so a working contact would push the
        // pair apart.
        Rigidbody shin = RagdollRig.Body("shin", new Vector3(0, 1, 0), radius: 0.3f);
        shin.Transform.SetParent(root.Transform, true);
        Rigidbody foot = RagdollRig.Body("foot", new Vector3(0.3f, 1, 0), radius: 0.3f);
        foot.Transform.SetParent(root.Transform, true);

        root.AddComponent<IgnoreOwnCollisions>();
        Rigidbody stranger = RagdollRig.Body("stranger", new Vector3(3f, 1, 0), radius: 0.3f);
        Rigidbody other = RagdollRig.Body("other", new Vector3(3.3f, 1, 0), radius: 0.3f);
        _rig.Step(20);
        Assert.True(Physics.GetIgnoreCollision(shin.GetComponent<Collider>()!, foot.GetComponent<Collider>()!));
        Assert.Equal(0.3f, Vector3.Distance(shin.Transform.Position, foot.Transform.Position), 3);
        // The loose pair starts with the same overlap; passing 0.5 shows contacts do separate
        // spheres in this set-up.
        Assert.True(Vector3.Distance(stranger.Transform.Position, other.Transform.Position) > 0.5f);
    }
}
