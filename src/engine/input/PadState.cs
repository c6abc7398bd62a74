namespace Bumblefest.Engine.Input;

/// <summary>
/// One game pad as the input backend saw it at the start of the frame: connected or not, the axes
/// (see <see cref="PadAxis"/> for ranges and signs) and the held buttons. A disconnected pad reads zero and
/// nothing held. Filled by the backend in the input system's BeginFrame, read by the bindings right after.
/// </summary>
public sealed class PadState
{
    /// <summary>Number of axes in <see cref="PadAxis"/>.</summary>
    public const int AxisCount = 6;

    /// <summary>Number of buttons in <see cref="PadButton"/>.</summary>
    public const int ButtonCount = 17;

    private readonly float[] _axes = new float[AxisCount];
    private readonly bool[] _buttons = new bool[ButtonCount];
    private readonly bool[] _before = new bool[ButtonCount];

    /// <summary>Whether a pad is plugged in at this index.</summary>
    public bool Connected { get; set; }

    /// <summary>An axis value; 0 while the pad is disconnected.</summary>
    public float Axis(PadAxis axis)
    {
        int a = (int)axis;
        return Connected && (uint)a < AxisCount ? _axes[a] : 0f;
    }

    /// <summary>Whether a button is held; false while the pad is disconnected.</summary>
    public bool Button(PadButton button)
    {
        int b = (int)button;
        return Connected && (uint)b < ButtonCount && _buttons[b];
    }

    /// <summary>Held this frame and not in the previous one (plugging a pad in with it held counts).</summary>
    public bool ButtonDown(PadButton button)
    {
        int b = (int)button;
        return Button(button) && !_before[b];
    }

    /// <summary>A button that went down this frame (the first in <see cref="PadButton"/> order); false when none did.</summary>
    public bool TryGetButtonPressed(out PadButton button)
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            if (ButtonDown((PadButton)b))
            {
                button = (PadButton)b;
                return true;
            }
        }

        button = default;
        return false;
    }

    /// <summary>Keeps the buttons as held now for this frame's edges; the input system calls it before the backend writes.</summary>
    internal void KeepPrevious()
    {
        for (int b = 0; b < ButtonCount; b++)
        {
            _before[b] = Button((PadButton)b);
        }
    }

    /// <summary>Sets an axis, clamped to its range (sticks −1 to 1, triggers 0 to 1).</summary>
    public void SetAxis(PadAxis axis, float value)
    {
        int a = (int)axis;
        if ((uint)a >= AxisCount)
        {
            return;
        }

        float low = axis is PadAxis.LeftTrigger or PadAxis.RightTrigger ? 0f : -1f;
        _axes[a] = float.IsFinite(value) ? Math.Clamp(value, low, 1f) : 0f;
    }

    public void SetButton(PadButton button, bool down)
    {
        int b = (int)button;
        if ((uint)b < ButtonCount)
        {
            _buttons[b] = down;
        }
    }

    /// <summary>Centres every axis and lets go of every button (the connection flag is kept).</summary>
    public void Clear()
    {
        Array.Clear(_axes);
        Array.Clear(_buttons);
    }
}
