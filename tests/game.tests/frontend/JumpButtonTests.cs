/*
 * Drives the match scene's jump control frame by frame and counts how often the player leaves the
 * ground. Each test gets a grounded player from StartPlay, feeds input by key, by the button's
 * pointer events or by a scripted pad, and lets TakeOffs step the run while it counts. TakeOffs
 * advances the game itself, so successive calls cover successive stretches of play.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The match scene's jump control: keys jump on the press, the on-screen button when it is let go.</summary>
public sealed class JumpButtonTests
{
    [Fact]
    public void The_jump_key_jumps_on_the_press_and_once_however_long_it_is_held()
    {
        using var run = SceneRunner.ForGame();
        CharacterController controls = StartPlay(run, out _);

        run.Press(KeyCode.Space);
        run.Step();
        Assert.False(controls.IsJumpRequested);
        int takeOffs = TakeOffs(run, controls, frames: 150);
        run.Release(KeyCode.Space);
        // Counting goes on after the release, so a second jump caused by letting go would make the
        // sum 2.
        takeOffs += TakeOffs(run, controls, frames: 60);

        Assert.Equal(1, takeOffs);
    }

    [Fact]
    public void The_on_screen_button_jumps_when_let_go_not_while_held()
    {
        using var run = SceneRunner.ForGame();
        CharacterController controls = StartPlay(run, out Button button);

        button.OnPointerDown.Invoke();
        Assert.Equal(0, TakeOffs(run, controls, frames: 30));
        // The request is still pending after 30 held frames without a take-off; letting go is what
        // turns it into the jump.
        Assert.True(controls.IsJumpRequested);

        button.OnPointerUp.Invoke();
        Assert.Equal(1, TakeOffs(run, controls, frames: 60));
    }

    [Fact]
    public void Pad_a_that_presses_resume_in_the_pause_menu_does_not_also_jump()
    {
        using var run = SceneRunner.ForGame();
        CharacterController controls = StartPlay(run, out _);
        var pad = new ScriptedInputBackend(new InputScript());
        run.Runtime.GetSystem<InputSystem>()!.Override = pad;
        // Script events carry absolute frame numbers. With the current frame as N, Start goes down
        // at N+1, D-pad down at N+5 and A at N+9, each let go two frames later.
        int at = Time.FrameCount + 1;
        foreach ((int frame, PadButton button) in new[] { (at, PadButton.Start), (at + 4, PadButton.DPadDown), (at + 8, PadButton.A) })
        {
            pad.Script.Add(InputEvent.PadButtonDown(frame, 0, button)).Add(InputEvent.PadButtonDown(frame + 2, 0, button, down: false));
        }

        // Six steps end at N+6, after the D-pad press but before A at N+9, so the game is still
        // paused with Resume focused.
        run.Step(6);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("Resume", UiFocus.Focused?.GameObject.Name);
        int takeOffs = TakeOffs(run, controls, frames: 90);

        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0, takeOffs);
    }

    /// <summary>The obstacle course after the countdown, the player standing on the start pad.</summary>
    private static CharacterController StartPlay(SceneRunner run, out Button button)
    {
        PlayerPrefs.SetInt("GameType", 2);
        run.Load("Bumblefest_Quillmor_Map_76");
        GameManager.instance!.gameStartTiming = 1f;
        JumpButton jump = run.Runtime.Objects.Select(o => o.GetComponent<JumpButton>()).First(j => j != null)!;
        button = jump.GetComponent<Button>()!;
        CharacterController controls = jump.controller!;
        run.StepUntil(() => controls.IsActiveAndEnabled && controls.IsGrounded, 300, "play started, player on the ground");
        return controls;
    }

    private static int TakeOffs(SceneRunner run, CharacterController controls, int frames)
    {
        Rigidbody body = controls.GameObject.GetComponent<Rigidbody>()!;
        int count = 0;
        // Starts from the current state, so a call that begins in mid-air counts nothing until the
        // player has landed once.
        bool grounded = controls.IsGrounded;
        for (int i = 0; i < frames; i++)
        {
            run.Step();
            // A take-off is a change from grounded to airborne while rising faster than 1, so
            // slipping off an edge is not counted.
            if (grounded && !controls.IsGrounded && body.Velocity.Y > 1f)
            {
                count++;
            }

            grounded = controls.IsGrounded;
        }

        return count;
    }
}
