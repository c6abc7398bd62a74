using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>On the memory floor the autopilot runs to the target tile, or, when it misremembers, to the tile it guessed.</summary>
public sealed class AutopilotMemoryTests
{
    [Theory]
    [InlineData(0.0)]
    [InlineData(1.0)]
    public void After_the_pictures_it_stands_on_the_target_or_on_its_guess(double misremember)
    {
        using SceneRunner run = SceneRunner.ForGame(seed: 4);
        var pilot = new Autopilot { MisrememberChance = misremember };
        run.Runtime.AddSystem(pilot);
        PlayerPrefs.SetInt("GameType", 1);
        run.Load("Bumblefest_Quillmor_Map_76");
        GameManager gm = GameManager.instance!;
        run.StepUntil(() => gm.GameStarted && gm.stateShowingCards, 60 * 10, "the pictures");
        run.StepUntil(() => !gm.stateShowingCards, 60 * 30, "the drop");
        run.Step();
        Transform goal = misremember > 0.5 ? pilot.Guess! : gm.tempTiles[0];
        Assert.Equal(misremember > 0.5, pilot.Guess != null);
        if (pilot.Guess != null)
        {
            Assert.NotSame(gm.tempTiles[0], pilot.Guess);
        }

        // Measured over the run there, not at its end: a bot may knock the player over on the tile and it lies
        // a while before it gets up, slid toward an edge. Every other tile is 3.8 m or more away.
        Transform player = gm.player!.Transform;
        float nearest = float.MaxValue;
        for (float t = 0f; t < 3f; t += run.FrameTime)
        {
            run.Step();
            Vector3 off = player.Position - goal.Position;
            nearest = MathF.Min(nearest, new Vector2(off.X, off.Z).Length());
        }

        Assert.True(nearest < 1.9f, $"the player came no nearer than {nearest:0.00} m to the tile it went for");

        // And it stayed: when the 3 s are up it is still on that tile or just off its edge (the next is 3.8 m off).
        Vector3 end = player.Position - goal.Position;
        float endDistance = new Vector2(end.X, end.Z).Length();
        Assert.True(endDistance < 2.5f, $"the player ended {endDistance:0.00} m from the tile it went for");
    }
}
