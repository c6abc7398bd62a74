using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>The ball yard as content builds it: a landing throws smoke and sounds; the rolled ball kicks a loose one.</summary>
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

    [Fact]
    public void The_rolled_ball_kicks_a_loose_ball_up_into_the_air()
    {
        using var run = SceneRunner.ForGame();
        run.Load("ball");
        run.Step();

        // The loose balls' paths depend on their random spin; put one at rest in the rolled ball's way instead.
        Rigidbody target = GameObject.Find("Soccer Ball B")!.GetComponent<Rigidbody>()!;
        target.Position = new Vector3(0f, 0.45f, 3f);
        target.Velocity = Vector3.Zero;
        target.AngularVelocity = Vector3.Zero;
        GameObject.Find("Soccer Ball A")!.GetComponent<Rigidbody>()!.Position = new Vector3(10f, 0.45f, 10f);
        run.Press(KeyCode.W);

        // Pushed along the floor it would barely rise; the kick alone adds 4 / 0.45 = 8.9 m/s upward.
        run.StepUntil(() => target.Velocity.Y > 5f, 120, "the loose ball kicked up");
    }
}
