/*
 * Steps a small scene with the F3 key pressed, held and released, and reads the navigation
 * overlay's visibility after each step.
 */
using System.Numerics;
using Bumblefest.App;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.App;

/// <summary>The host's F3 key shows and hides the navigation overlay, refreshed in the frame of the press.</summary>
public sealed class NavOverlayKeyTests
{
    [Fact]
    public void Each_press_of_F3_flips_the_overlay_and_holding_it_does_not()
    {
        using var run = new SceneRunner();
        run.Runtime.AddSystem(new NavOverlayKey(run.Runtime));
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The box is 1 high and centred at -0.5, so its top lies at y = 0.
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        new GameObject("agent").AddComponent<NavMeshAgent>();
        run.Step();
        NavMeshSystem nav = run.Runtime.GetSystem<NavMeshSystem>()!;
        Assert.False(nav.Overlay.Visible);

        run.Press(KeyCode.F3);
        run.Step();
        Assert.True(nav.Overlay.Visible);
        Assert.NotEmpty(nav.Overlay.MeshLines);
        // Three frames with the key still down: code that flipped on the held state would flip an
        // odd number of times and end hidden.
        run.Step(3);
        Assert.True(nav.Overlay.Visible);

        // A frame with the key up makes the next press a new one.
        run.Release(KeyCode.F3);
        run.Step();
        run.Press(KeyCode.F3);
        run.Step();
        Assert.False(nav.Overlay.Visible);
    }
}
