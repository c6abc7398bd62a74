using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>The ball yard as content builds it: a landing throws smoke and sounds.</summary>
public sealed class BallYardSceneTests
{
    [Fact]
    public void Dropped_balls_land_in_smoke_with_a_hard_impact_sound()
    {
        using var run = SceneRunner.ForGame();
        run.Load("ball");

        run.StepUntil(() => EffectsRig.Puffs(run).Count > 0, 150, "a smoke ring on the first landing");

        Assert.InRange(EffectsRig.Puffs(run).Count, 8, 11);
        Assert.Contains(EffectsRig.Named(run, "OneShotAudio"), o => o.GetComponent<AudioSource>()!.Clip!.Name == "sfx/impact_hard");
        Assert.Equal(1f / 60f, Time.FixedDeltaTime);
    }
}
