/*
 * Loads the match scene, notes the alpha of the joystick, the jump button and its label at full
 * visibility, then uses a key and the pointer in turn and compares the colours with those notes.
 */
using System.Numerics;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The match scene's touch controls fade while keys drive the player and come back for the mouse.</summary>
public sealed class TouchControlsFadeTests
{
    [Theory]
    [InlineData(KeyCode.W)]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.Escape)]
    public void Keys_fade_the_joystick_and_jump_button_and_the_mouse_brings_them_back(KeyCode key)
    {
        using var run = SceneRunner.ForGame();
        PlayerPrefs.SetInt("GameType", 0);
        run.Load("Bumblefest_Quillmor_Map_76");
        TouchControlsFade fade = run.Runtime.Objects.Select(o => o.GetComponent<TouchControlsFade>()).First(f => f != null)!;
        Joystick stick = fade.GetComponent<Joystick>()!;
        Image jump = fade.others[0]!.GetComponent<Image>()!;
        Label jumpText = fade.others[0]!.GetComponentInChildren<Label>()!;
        run.Step(2);
        // The fade multiplies each control's own alpha and does not replace it, so the starting
        // values are needed: an alpha of 0.6 with a fadedAlpha of 0.5 should give 0.3.
        float stickAlpha = stick.BaseColor.A, jumpAlpha = jump.Color.A, textAlpha = jumpText.Color.A;
        Assert.Equal(1f, fade.Visibility);

        run.Press(key);
        run.StepSeconds(0.5f);
        run.Release(key);
        run.StepSeconds(0.5f);

        // The key has been up for half a second by now, so releasing it does not end the fade.
        Assert.True(fade.KeysInUse);
        Assert.Equal(fade.fadedAlpha, fade.Visibility, 3);
        Assert.Equal(stickAlpha * fade.fadedAlpha, stick.BaseColor.A, 3);
        Assert.Equal(jumpAlpha * fade.fadedAlpha, jump.Color.A, 3);
        Assert.Equal(textAlpha * fade.fadedAlpha, jumpText.Color.A, 3);

        // Moving the pointer is enough; no button is pressed.
        run.Pointer += new Vector2(30f, 0f);
        run.StepSeconds(0.5f);

        Assert.False(fade.KeysInUse);
        Assert.Equal(1f, fade.Visibility);
        Assert.Equal(stickAlpha, stick.BaseColor.A, 3);
        Assert.Equal(jumpAlpha, jump.Color.A, 3);
    }
}
