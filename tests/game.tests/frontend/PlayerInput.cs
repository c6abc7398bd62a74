using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>A player's hands on the shipped front end: clicks on buttons by name and key taps, a frame down and a frame up.</summary>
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
}
