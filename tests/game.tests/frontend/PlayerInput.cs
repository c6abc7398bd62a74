using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// A player's hands on the shipped front end: clicks on buttons by name, key and pad-button taps (a frame down
/// and a frame up), and walking the keyboard focus to a button by arrows.
/// </summary>
internal static class PlayerInput
{
    /// <summary>Presses and releases the pointer over the live, active button of that name.</summary>
    public static void Click(this SceneRunner run, string buttonName)
    {
        Button button = run.Runtime.Objects.First(o => o.Name == buttonName && !o.IsDestroyed && o.ActiveInHierarchy).GetComponent<Button>()!;
        run.Pointer = button.ScreenRect.Center;
        run.Press(KeyCode.Mouse0);
        run.Step();
        run.Release(KeyCode.Mouse0);
        run.Step();
    }

    public static void Tap(this SceneRunner run, KeyCode key)
    {
        run.Press(key);
        run.Step();
        run.Release(key);
        run.Step();
    }

    public static void TapPad(this SceneRunner run, int pad, PadButton button)
    {
        run.PressPad(pad, button);
        run.Step();
        run.ReleasePad(pad, button);
        run.Step();
    }

    /// <summary>Walks the focus to the named button by arrows toward it, as a player looking at the screen would.</summary>
    public static void FocusTo(this SceneRunner run, string buttonName)
    {
        if (!UiFocus.Shown)
        {
            run.Tap(KeyCode.DownArrow);
        }

        Button target = run.Runtime.Objects.First(o => o.Name == buttonName && !o.IsDestroyed && o.ActiveInHierarchy).GetComponent<Button>()!;
        bool vertical = true;
        for (int i = 0; i < 40 && UiFocus.Focused != target; i++)
        {
            Button from = UiFocus.Focused ?? throw new Xunit.Sdk.XunitException($"no focus on the way to {buttonName}");
            System.Numerics.Vector2 d = target.ScreenRect.Center - from.ScreenRect.Center;
            bool canVertical = MathF.Abs(d.Y) > 1f;
            bool canHorizontal = MathF.Abs(d.X) > 1f;
            bool goVertical = canVertical && (vertical || !canHorizontal);
            run.Tap(goVertical ? (d.Y < 0f ? KeyCode.UpArrow : KeyCode.DownArrow) : (d.X < 0f ? KeyCode.LeftArrow : KeyCode.RightArrow));
            vertical = UiFocus.Focused == from ? !goVertical : MathF.Abs(d.Y) >= MathF.Abs(d.X);
        }

        Assert.Equal(buttonName, UiFocus.Focused?.GameObject.Name);
    }
}
