using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Tests.Cameras;

/// <summary>
/// A runtime with an input system on a device the test drives: keys held, named axes ("Mouse X", "Vertical")
/// given as values, and the cursor state the input system last applied. Frames of 1/60 s.
/// </summary>
internal sealed class FlycamRig : IDisposable, IInputBackend
{
    public const float Frame = 1f / 60f;

    private readonly HashSet<KeyCode> _held = new();
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);

    public FlycamRig()
    {
        Engine.Input.Input.State = new InputState();
        Runtime = new EngineRuntime();
        Runtime.AddSystem(new InputSystem(this, InputBindings.Empty));
    }

    public EngineRuntime Runtime { get; }

    /// <summary>The cursor as last handed to the device: (locked, visible).</summary>
    public (bool Locked, bool Visible) Cursor { get; private set; } = (false, true);

    public void Hold(KeyCode key) => _held.Add(key);

    public void Let(KeyCode key) => _held.Remove(key);

    public void Axis(string name, float value) => _axes[name] = value;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(Frame);
        }
    }

    void IInputBackend.Poll(InputFrame frame)
    {
        foreach (KeyCode k in Enum.GetValues<KeyCode>())
        {
            if (k != KeyCode.None)
            {
                frame.State.SetKey(k, _held.Contains(k));
            }
        }

        frame.NamedAxes.Clear();
        foreach (KeyValuePair<string, float> a in _axes)
        {
            frame.NamedAxes[a.Key] = a.Value;
        }
    }

    void IInputBackend.ApplyCursor(bool locked, bool visible) => Cursor = (locked, visible);

    public void Dispose()
    {
        Runtime.Dispose();
        Engine.Input.Input.State = new InputState();
    }
}
