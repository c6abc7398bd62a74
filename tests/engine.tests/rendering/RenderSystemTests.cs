/*
 * Runs scenes without a window and checks which objects RenderSystem passes on, by the counters
 * HeadlessRenderer keeps, and when BlobShadow.TryPlace finds a place for a shadow. The first test
 * changes one scene between steps and reads the counters as it goes; the second calls TryPlace
 * directly, with no step. BlobShadow.GroundProbe is static, so a test that sets it must put it
 * back.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>What the render system hands to its backend, checked with the headless renderer.</summary>
public sealed class RenderSystemTests
{
    [Fact]
    public void Only_enabled_renderers_on_active_objects_are_drawn_and_only_through_a_camera()
    {
        using var runner = new EngineRunner();
        var headless = new HeadlessRenderer();
        runner.Runtime.AddSystem(new RenderSystem(headless));
        runner.Runtime.Drawing = true;
        MeshRenderer a = new GameObject("a").AddComponent<MeshRenderer>();
        MeshRenderer b = new GameObject("b").AddComponent<MeshRenderer>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<MeshRenderer>();
        SpriteRenderer sprite = new GameObject("s").AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite("s", new Texture("s", 2, 2));
        new GameObject("t").AddComponent<TextMesh>().Text = "hello";
        new GameObject("empty text").AddComponent<TextMesh>();

        // No camera exists yet, so nothing may be drawn although the objects are already in place.
        runner.Step();
        Assert.False(headless.Drew3D);
        Assert.Equal(0, headless.MeshesDrawn);

        new GameObject("cam").AddComponent<Camera>();
        runner.Step();
        Assert.True(headless.Drew3D);
        // The three are a, b and the child. The TextMesh without text is not counted, so world
        // texts stay at one.
        Assert.Equal(3, headless.MeshesDrawn);
        Assert.Equal(1, headless.SpritesDrawn);
        Assert.Equal(1, headless.WorldTextsDrawn);

        // Takes away each mesh by another route: its own switch, an inactive parent, destruction.
        b.Enabled = false;
        parent.SetActive(false);
        GameObject.Destroy(a.GameObject);
        runner.Step();
        runner.Step();
        // Zero after three shows that the counter holds one frame and does not add up.
        Assert.Equal(0, headless.MeshesDrawn);
        b.Enabled = true;
        runner.Step();
        Assert.Equal(1, headless.MeshesDrawn);
    }

    [Fact]
    public void Blob_shadows_fade_out_with_height_and_vanish_without_ground_below()
    {
        using var runner = new EngineRunner();
        var body = new GameObject("body");
        BlobShadow shadow = body.AddComponent<BlobShadow>();

        body.Transform.Position = new Vector3(0, 0.1f, 0);
        Assert.True(shadow.TryPlace(out Vector3 low, out _, out float lowRadius, out float lowOpacity));
        body.Transform.Position = new Vector3(0, 4f, 0);
        Assert.True(shadow.TryPlace(out _, out _, out float highRadius, out float highOpacity));
        // With no probe set the ground is the plane y = 0.
        Assert.Equal(0f, low.Y);
        Assert.True(highOpacity < lowOpacity && highRadius < lowRadius);
        body.Transform.Position = new Vector3(0, 20f, 0);
        Assert.False(shadow.TryPlace(out _, out _, out _, out _));

        // A probe that finds nothing must win over the default ground: at height 0.1, where the
        // shadow was placed before, TryPlace now fails.
        BlobShadow.GroundProbe = (Vector3 from, float max, out Vector3 point, out Vector3 normal) =>
        {
            point = default;
            normal = default;
            return false;
        };
        try
        {
            body.Transform.Position = new Vector3(0, 0.1f, 0);
            Assert.False(shadow.TryPlace(out _, out _, out _, out _));
        }
        finally
        {
            BlobShadow.GroundProbe = null;
        }
    }
}
