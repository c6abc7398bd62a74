/*
 * Places a blob shadow under a body and checks where TryPlace puts it. One test has a physics
 * world with a floor and a trigger zone; the other has none and falls back to the flat default
 * plane.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Tests.Hazards;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Art;

/// <summary>Where the game's blob shadows lie: on the solid floor below, at its height, never on a trigger zone.</summary>
public sealed class ShadowGroundTests
{
    [Fact]
    public void Blob_shadows_lie_on_the_solid_floor_below_at_its_height_not_on_trigger_zones()
    {
        GameModule.Register();
        using var run = new SceneRunner(frameTime: 1f / 60f);
        // This gives the runtime a physics world, which the other test leaves out on purpose.
        PhysicsWorld.For(run.Runtime);
        // The floor's top is at -1.5 + 0.5 = -1. The zone's top is at 1, between body and floor,
        // so a shadow that stopped at triggers would lie at 1 instead.
        HazardRig.Box("floor", new Vector3(0, -1.5f, 0), new Vector3(40, 1, 40));
        HazardRig.Box("zone", new Vector3(0, 0.5f, 0), new Vector3(4, 1, 4), trigger: true);
        var body = new GameObject("body");
        BlobShadow shadow = body.AddComponent<BlobShadow>();
        shadow.Offset = new Vector3(0, -0.9f, 0);
        body.Transform.Position = new Vector3(0, 1.5f, 0);
        run.Step();

        Assert.True(shadow.TryPlace(out Vector3 centre, out Vector3 normal, out _, out _));
        Assert.Equal(-1f, centre.Y, 3);
        Assert.Equal(1f, normal.Y, 3);

        // Past the floor's edge nothing solid is below.
        body.Transform.Position = new Vector3(100f, 1.5f, 0);
        // The floor ends at x = 20. No step runs after the move, so the shadow must be placed from
        // the body's current position.
        Assert.False(shadow.TryPlace(out _, out _, out _, out _));
    }

    [Fact]
    public void Without_a_physics_world_shadows_keep_the_flat_plane()
    {
        GameModule.Register();
        using var run = new SceneRunner();
        var body = new GameObject("body");
        BlobShadow shadow = body.AddComponent<BlobShadow>();
        body.Transform.Position = new Vector3(3f, 2f, -1f);
        run.Step();

        Assert.True(shadow.TryPlace(out Vector3 centre, out _, out _, out _));
        // The centre takes x and z from the body and its height from the plane.
        Assert.Equal(new Vector3(3f, BlobShadow.DefaultGroundHeight, -1f), centre);
        body.Transform.Position = new Vector3(3f, BlobShadow.DefaultGroundHeight - 1f, -1f);
        // A body one unit under the plane has no ground below it, so it gets no shadow.
        Assert.False(shadow.TryPlace(out _, out _, out _, out _));
    }
}
