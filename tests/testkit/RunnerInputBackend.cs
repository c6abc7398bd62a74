using Bumblefest.Engine.Input;

namespace Bumblefest.Testing;

/// <summary>The scene runner's device: keys a test holds down, pad buttons it holds, and the mouse where the test puts it.</summary>
internal sealed class RunnerInputBackend : IInputBackend
{
    public readonly HashSet<KeyCode> Held = new();
    public readonly HashSet<KeyCode> LetGo = new();

    public System.Numerics.Vector2 MousePosition { get; set; }

    /// <summary>Pad buttons held, per pad; a pad with any entry here (or plugged in by the test) reads as connected.</summary>
    public readonly HashSet<(int Pad, PadButton Button)> PadHeld = new();

    public readonly bool[] PadPlugged = new bool[InputFrame.PadCount];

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

        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            PadState pad = frame.Pad(p);
            pad.Connected = PadPlugged[p];
            pad.Clear();
        }

        foreach ((int p, PadButton b) in PadHeld)
        {
            frame.Pad(p).SetButton(b, true);
        }

        System.Numerics.Vector2 before = frame.State.MousePosition;
        frame.State.MousePosition = MousePosition;
        frame.State.MouseDelta = MousePosition - before;
    }

    public void ApplyCursor(bool locked, bool visible)
    {
    }
}
