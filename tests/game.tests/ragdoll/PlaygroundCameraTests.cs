/*
 * Checks that PlaygroundCamera frames two still targets at several spacings. Each case puts them
 * at mirrored points about the origin, lets the camera follow for 120 frames (2.4 s), then
 * projects both back through the camera.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Ragdoll;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The playground camera keeps every target on screen, however far apart they wander.</summary>
public sealed class PlaygroundCameraTests : IDisposable
{
    private readonly RagdollRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(12f, 0f)]
    [InlineData(6f, 14f)]
    public void Both_targets_stay_inside_the_view(float apartX, float apartZ)
    {
        var a = new GameObject("a");
        var b = new GameObject("b");
        // Half the spacing goes to each side: 6 and 14 give (-3, 1, -7) and (3, 1, 7).
        a.Transform.Position = new Vector3(-apartX / 2f, 1f, -apartZ / 2f);
        b.Transform.Position = new Vector3(apartX / 2f, 1f, apartZ / 2f);
        var go = new GameObject("camera");
        Camera camera = go.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        PlaygroundCamera follow = go.AddComponent<PlaygroundCamera>();
        follow.targets = [a.Transform, b.Transform];
        _rig.Step(120);
        foreach (GameObject t in new[] { a, b })
        {
            Vector3 v = camera.WorldToViewportPoint(t.Transform.Position);
            // Viewport x and y run from 0 to 1 across the screen, so this asks for a 5% margin;
            // positive z means in front of the camera.
            Assert.True(v.Z > 0f && v.X is > 0.05f and < 0.95f && v.Y is > 0.05f and < 0.95f, $"{t.Name} at viewport {v}");
        }
    }
}
