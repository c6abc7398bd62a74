using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Demos;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Demos;

/// <summary>The repository's demo scene: a turntable that spins, a spawner that makes and removes crates, a counter that logs.</summary>
public sealed class DemoSceneTests
{
    private static string RepoContent => ContentPaths.FindRoot() ?? throw new InvalidOperationException("No content root found from the test run.");

    [Fact]
    public void The_demo_scene_spins_spawns_removes_and_counts()
    {
        // Frames of 1/8 s keep the game clock exact. The spawner starts in the first frame (0.125 s), so copies
        // come at 0.625, 1.125, 1.625, 2.125 and 2.625 s, and the first is removed 2 s after it came.
        using var run = new EngineRunner(frameTime: 0.125f, scenes: new ContentSceneSource(RepoContent));
        run.Load("demo");
        Transform turntable = GameObject.Find("Turntable")!.Transform;
        var spawner = GameObject.Find("Spawner")!.GetComponent<Spawner>()!;
        Vector3 left = turntable.Find("Left Muzzle")!.Position;

        run.Step(24);
        Vector3 expected = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0, 45f * 3f, 0));
        Assert.True(Vector3.Distance(expected, turntable.Forward) < 1e-3f, $"forward {turntable.Forward}, expected {expected}");
        Assert.NotEqual(left, turntable.Find("Left Muzzle")!.Position);

        Assert.Equal(5, spawner.Spawned);
        Assert.Equal(4, spawner.Alive);
        Assert.Equal(4, run.Runtime.Objects.Count(o => o.Name == "Crate" && o.ActiveInHierarchy));
        Assert.Equal(new[] { "Demo: 1 s, 1 spawned, 1 alive", "Demo: 2 s, 3 spawned, 3 alive", "Demo: 3 s, 5 spawned, 4 alive" }, run.Lines(LogLevel.Info));
    }
}
