/*
 * Runs the nav_demo scene for 25 simulated seconds with a fixed seed and judges the bots by the
 * outcome. The tally gives arrivals and re-routes for the whole group, the log shows that each bot
 * arrived at least once, and the final positions show that none fell and some got far across.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Game.Demos;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Demos;

/// <summary>The repository's navigation demo: a dozen bots crossing a cluttered course, baked from its colliders at load.</summary>
public sealed class NavDemoSceneTests
{
    [Fact]
    public void Every_bot_of_the_demo_reaches_random_destinations_across_the_course()
    {
        using SceneRunner run = SceneRunner.ForGame(seed: 1);
        run.Load("nav_demo");
        NavMeshSystem nav = run.Runtime.GetSystem<NavMeshSystem>()!;
        Assert.True(nav.HasMesh);

        var bots = new List<AgentController>();
        foreach (GameObject o in run.Runtime.Objects)
        {
            if (o.GetComponent<AgentController>() is { } c)
            {
                bots.Add(c);
            }
        }

        Assert.Equal(12, bots.Count);
        run.StepSeconds(25f);

        NavDemoTally tally = GameObject.Find("Nav Demo")!.GetComponent<NavDemoTally>()!;
        // An average of two for each of the 12 bots; the loop below checks that no bot was left
        // out.
        Assert.True(tally.Arrivals >= 24, $"{tally.Arrivals} arrivals in 25 s");
        // Integer division rounds the limit down: 27 arrivals allow 6 re-routes.
        Assert.True(tally.Rerouted <= tally.Arrivals / 4, $"{tally.Rerouted} re-routes for {tally.Arrivals} arrivals");
        for (int i = 0; i < bots.Count; i++)
        {
            Assert.Contains(run.Log, l => l.Text.StartsWith($"NavDemo: {bots[i].Name} arrived", StringComparison.Ordinal));
            Assert.True(bots[i].Transform.Position.Y > 0.5f, $"{bots[i].Name} fell through at {bots[i].Transform.Position}");
        }

        // The bots start in the south third; by now some are past both walls.
        Assert.Contains(bots, b => b.Transform.Position.Z > 4f);
        Assert.Empty(run.Lines(LogLevel.Warning));
    }
}
