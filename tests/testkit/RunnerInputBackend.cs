using Bumblefest.Engine.Input;

namespace Bumblefest.Testing;

/// <summary>The scene runner's device: keys a test holds down, and the mouse where the test puts it.</summary>
internal sealed class RunnerInputBackend : IInputBackend
{
    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> LetGo = new();

    public System.Numerics.Vector2 MousePosition { get; set; }

    public void Poll(InputFrame frame)
    {
        foreach (KeyCode k in LetGo)
        {
            frame.State.SetKey(k, false);
        }

        LetGo.Clear();
        foreach (KeyCode k in Held)
        {
            frame.State.SetKey(k, true);
        }

        System.Numerics.Vector2 before = frame.State.MousePosition;
        frame.State.MousePosition = MousePosition;
        frame.State.MouseDelta = MousePosition - before;
    }

    public void ApplyCursor(bool locked, bool visible)
    {
    }
}
