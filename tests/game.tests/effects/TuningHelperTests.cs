/*
 * Covers the small components that write engine-wide settings: PhysicsUpdateRate and TimeManager
 * on the clock, NormalTimeScale and SlowMotionLabel around slow motion, and ShaderHelper on the
 * shader globals. Each test sets up the static state, adds a component, steps the runner so the
 * component runs, and reads the static state back. Several tests combine components, because they
 * change the same Time.TimeScale and Time.FixedDeltaTime, and the order in which they act decides
 * the result.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Effects;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>The physics rate, F1 slow motion (and what it must leave alone), and the shadow globals.</summary>
public sealed class TuningHelperTests
{
    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(50, 0.02f)]
    [InlineData(120, 1f / 120f)]
    public void The_rate_sets_the_physics_step(int rate, float step)
    {
        using var run = SceneRunner.ForGame();
        // A step that none of the rates produces, so the assertion can pass only if the component
        // wrote the value. A rate of 50 gives 1/50 = 0.02.
        Time.FixedDeltaTime = 0.03f;
        run.Create("Rate").AddComponent<PhysicsUpdateRate>().updatesPerSecond = rate;
        run.Step();

        Assert.Equal(step, Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-10)]
    public void A_rate_of_zero_or_less_is_refused_with_a_warning(int rate)
    {
        using var run = SceneRunner.ForGame();
        Time.FixedDeltaTime = 0.03f;
        run.Create("Rate").AddComponent<PhysicsUpdateRate>().updatesPerSecond = rate;
        run.Step();

        Assert.Equal(0.03f, Time.FixedDeltaTime);
        // The single warning must quote the refused rate, such as "is -10", while the step keeps
        // the value it had.
        Assert.Single(run.Lines(LogLevel.Warning), l => l.Contains($"is {rate}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_step_the_command_line_chose_holds_against_the_scenes_rate()
    {
        using var run = SceneRunner.ForGame();
        Time.FixedDeltaTime = 0.01f;
        // With this flag set the rate component leaves the step alone: a rate of 50 would give
        // 0.02, but 0.01 stays, and no warning is logged.
        Time.FixedStepChosenByHost = true;
        run.Create("Rate").AddComponent<PhysicsUpdateRate>().updatesPerSecond = 50;
        run.Step();

        Assert.Equal(0.01f, Time.FixedDeltaTime);
        Assert.Empty(run.Lines(LogLevel.Warning));
    }

    /// <summary>
    /// One full key stroke: a frame with the key down, then a frame with it up. The release
    /// matters, since a following call must count as a new press and toggle slow motion back.
    /// </summary>
    private static void PressF1(SceneRunner run)
    {
        run.Press(KeyCode.F1);
        run.Step();
        run.Release(KeyCode.F1);
        run.Step();
    }

    [Fact]
    public void F1_slows_the_game_tenfold_with_a_tenth_of_the_step_and_a_second_press_restores_both()
    {
        using var run = SceneRunner.ForGame();
        run.Create("Time").AddComponent<TimeManager>();
        run.Step();
        // Read after the first frame, as the normal step that slow motion scales and later gives
        // back. Comparisons use six decimals because multiplying by 0.1 and then by 10 can leave a
        // rounding error.
        float step = Time.FixedDeltaTime;

        PressF1(run);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.Equal(step * 0.1f, Time.FixedDeltaTime, 6);

        PressF1(run);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime, 6);
    }

    [Fact]
    public void A_rate_set_during_slow_motion_is_multiplied_by_ten_when_it_ends()
    {
        using var run = SceneRunner.ForGame();
        run.Create("Time").AddComponent<TimeManager>();
        PressF1(run);
        // A rate of 100 sets the step to 0.01 while time is already slowed. Ending slow motion
        // multiplies whatever step is current by ten instead of restoring a remembered one, so the
        // result is 0.1.
        run.Create("Rate").AddComponent<PhysicsUpdateRate>().updatesPerSecond = 100;
        run.Step();

        PressF1(run);

        Assert.Equal(0.1f, Time.FixedDeltaTime, 6);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void F1_leaves_the_pause_menus_frozen_time_alone(bool slowFirst)
    {
        using var run = SceneRunner.ForGame();
        run.Create("Time").AddComponent<TimeManager>();
        PauseMenu menu = run.Create("Pause").AddComponent<PauseMenu>();
        run.Step();
        if (slowFirst)
        {
            PressF1(run);
        }

        // Taken before the pause: 1 in the first case, 0.1 in the second. Resume must bring back
        // this value, so a game paused in slow motion continues in slow motion, and F1 during the
        // pause must not alter either number.
        float scale = Time.TimeScale;
        float step = Time.FixedDeltaTime;
        menu.Pause();

        PressF1(run);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime);

        menu.Resume();
        Assert.Equal(scale, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime);
    }

    [Fact]
    public void F1_leaves_an_ad_breaks_frozen_time_alone()
    {
        using var run = SceneRunner.ForGame();
        run.Create("Time").AddComponent<TimeManager>();
        AdService.Initialize("test", testMode: true);
        run.StepUntil(AdService.IsReady, 600, "the ad to load");
        float step = Time.FixedDeltaTime;
        // Showing the ad freezes time within the call itself, before another frame runs.
        AdService.Show("video");
        Assert.Equal(0f, Time.TimeScale);

        PressF1(run);

        Assert.Equal(AdBreakState.Showing, AdService.State);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(step, Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData(1f, "")]
    [InlineData(0.1f, "SLOW MOTION")]
    [InlineData(0f, "")]
    public void The_slow_motion_label_shows_only_while_the_game_runs_slow(float scale, string text)
    {
        using var run = SceneRunner.ForGame();
        SlowMotionLabel slow = run.Create("Canvas").AddComponent<SlowMotionLabel>();
        slow.label = run.Create("Label").AddComponent<Label>();
        // Leftover text that must also be cleared, so the cases expecting an empty label prove
        // that the component writes it. A time scale of 0 counts as frozen, not slow.
        slow.label.Text = "stale";
        Time.TimeScale = scale;

        run.Step();

        Assert.Equal(text, slow.label.Text);
    }

    [Theory]
    [InlineData("MainMenu_5")]
    [InlineData("Bumblefest_Quillmor_Map_76")]
    public void The_party_scenes_take_back_their_step_and_speed_whatever_the_ball_yard_left(string scene)
    {
        using var run = SceneRunner.ForGame();
        run.Load("ball");
        run.Step();
        Assert.Equal(1f / 60f, Time.FixedDeltaTime);
        // Leaves both settings slowed when the scene changes: speed 0.1 and a step of 1/600. They
        // are static and outlast the load, so the party scene has to set 0.02 and 1 itself.
        PressF1(run);
        Assert.Equal(0.1f, Time.TimeScale);
        Assert.Equal(0.1f / 60f, Time.FixedDeltaTime, 6);

        run.Load(scene);
        run.Step();

        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(0.1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    public void Normal_speed_returns_after_slow_motion_but_a_frozen_clock_stays_frozen(float before, float after)
    {
        using var run = SceneRunner.ForGame();
        // Stands for what an earlier scene left behind. Only a slowed clock is raised to 1; a
        // value of 0 is kept, so a freeze in force is not lifted.
        Time.TimeScale = before;
        run.Create("Speed").AddComponent<NormalTimeScale>();

        run.Step();

        Assert.Equal(after, Time.TimeScale);
    }

    [Theory]
    [InlineData(false, 0.1f)]
    [InlineData(true, 0.7f)]
    public void The_shadow_globals_are_pushed_at_start_and_every_frame_only_when_asked(bool everyFrame, float clipAfterChange)
    {
        using var run = SceneRunner.ForGame();
        // The globals do not belong to the scene, so they are cleared here and again at the end to
        // keep values from passing between tests.
        Shader.ResetGlobals();
        ShaderHelper helper = run.Create("Shader").AddComponent<ShaderHelper>();
        helper.ShadowTint = new Color(0.2f, 0.3f, 0.4f, 1f);
        helper.ShadowClip = 0.1f;
        helper.UpdateEveryFrame = everyFrame;
        run.Step();
        Assert.Equal(helper.ShadowTint, Shader.GetGlobalColor("_ShadowCol"));
        Assert.Equal(0.1f, Shader.GetGlobalFloat("_ShadowClip"));

        // Changing the field alone pushes nothing. After the next frame the global is 0.7 only
        // when UpdateEveryFrame is on; otherwise it keeps the 0.1 pushed at start.
        helper.ShadowClip = 0.7f;
        run.Step();
        Assert.Equal(clipAfterChange, Shader.GetGlobalFloat("_ShadowClip"));

        // A direct call pushes the current values whatever the flag says.
        helper.UpdateShaderGlobals();
        Assert.Equal(0.7f, Shader.GetGlobalFloat("_ShadowClip"));
        Shader.ResetGlobals();
    }
}
