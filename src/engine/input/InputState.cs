using System.Numerics;

namespace Bumblefest.Engine.Input;

/// <summary>
/// One frame of input. Keys are held in two bit sets (this frame, previous frame) so edges are exact.
/// Named axes and buttons are filled by the input system from its bindings; an unknown name reads 0 / false
/// and is reported once by the input system, not here.
/// </summary>
public sealed class InputState
{
    /// <summary>Highest key number kept.</summary>
    public const int KeyCount = 512;

    private readonly bool[] _now = new bool[KeyCount];
    private readonly bool[] _before = new bool[KeyCount];
    private readonly Dictionary<string, AxisValue> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonValue> _buttons = new(StringComparer.Ordinal);

    public Vector2 MousePosition { get; set; }

    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    public bool CursorLocked { get; set; }

    public bool CursorVisible { get; set; } = true;

    /// <summary>The frame whose pads this snapshot reads; set by the input system (none: every pad reads unplugged).</summary>
    internal InputFrame? PadSource { get; set; }

    /// <summary>A pad (0-3) as read this frame, or null when no input system feeds pads.</summary>
    public PadState? Pad(int index) => PadSource?.Pad(index);

    /// <summary>
    /// Told when a query names an axis (true) or button (false) that this frame has no value for; the input
    /// system hooks it to warn once per name. Only the miss path calls it.
    /// </summary>
    internal Action<string, bool>? MissingName { get; set; }

    /// <summary>Starts a new frame: this frame's keys become the previous frame's.</summary>
    public void BeginFrame()
    {
        Array.Copy(_now, _before, KeyCount);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0f;
    }

    /// <summary>Sets whether a key is held this frame.</summary>
    public void SetKey(KeyCode key, bool down)
    {
        int k = (int)key;
        if ((uint)k < KeyCount)
        {
            _now[k] = down;
        }
    }

    public bool Key(KeyCode key)
    {
        int k = (int)key;
        return (uint)k < KeyCount && _now[k];
    }

    public bool KeyDown(KeyCode key)
    {
        int k = (int)key;
        return (uint)k < KeyCount && _now[k] && !_before[k];
    }

    public bool KeyUp(KeyCode key)
    {
        int k = (int)key;
        return (uint)k < KeyCount && !_now[k] && _before[k];
    }

    /// <summary>
    /// The key that went down this frame (the lowest number when several did), mouse buttons aside: what a
    /// "press a key" prompt takes. False when none went down.
    /// </summary>
    public bool TryGetKeyPressed(out KeyCode key)
    {
        for (int k = 1; k < KeyCount; k++)
        {
            if (_now[k] && !_before[k] && k is < (int)KeyCode.Mouse0 or > (int)KeyCode.Mouse2)
            {
                key = (KeyCode)k;
                return true;
            }
        }

        key = KeyCode.None;
        return false;
    }

    /// <summary>Writes a named axis for this frame (smoothed and raw value).</summary>
    public void SetAxis(string name, float value, float raw) => SetAxis(name, value, raw, null);

    /// <summary>Writes a named axis with the part its keys give (<see cref="TryGetKeyAxis"/>; null: no key feeds it).</summary>
    internal void SetAxis(string name, float value, float raw, float? keys)
    {
        _axes[name] = new AxisValue(Math.Clamp(value, -1f, 1f), Math.Clamp(raw, -1f, 1f), Math.Clamp(keys ?? 0f, -1f, 1f), keys.HasValue);
    }

    /// <summary>
    /// Writes a named axis for this frame without the [−1, 1] clamp (pointer movement: a fast flick reads past 1).
    /// </summary>
    public void SetAxisUnclamped(string name, float value, float raw) => SetAxisUnclamped(name, value, raw, null);

    internal void SetAxisUnclamped(string name, float value, float raw, float? keys)
    {
        _axes[name] = new AxisValue(value, raw, keys ?? 0f, keys.HasValue);
    }

    /// <summary>
    /// The part of a named axis its bound keys give this frame, raw (+1, −1 or 0), whatever pads and scripts add;
    /// false when no binding with keys wrote the axis this frame (none defines it, or it was set by hand). Does not warn.
    /// </summary>
    public bool TryGetKeyAxis(string name, out float value)
    {
        bool found = _axes.TryGetValue(name, out AxisValue v) && v.Keyed;
        value = v.Keys;
        return found;
    }

    public float Axis(string name, bool raw)
    {
        if (_axes.TryGetValue(name, out AxisValue v))
        {
            return raw ? v.Raw : v.Smoothed;
        }

        MissingName?.Invoke(name, true);
        return 0f;
    }

    /// <summary>Writes a named button for this frame; edges follow from the previous value.</summary>
    public void SetButton(string name, bool down)
    {
        _buttons.TryGetValue(name, out ButtonValue old);
        _buttons[name] = new ButtonValue(down, old.Down);
    }

    public bool Button(string name, ButtonEdge edge)
    {
        if (!_buttons.TryGetValue(name, out ButtonValue v))
        {
            MissingName?.Invoke(name, false);
            return false;
        }

        return edge switch
        {
            ButtonEdge.Held => v.Down,
            ButtonEdge.Pressed => v.Down && !v.Before,
            _ => !v.Down && v.Before,
        };
    }

    /// <summary>Whether a named axis or button has a binding this frame.</summary>
    public bool HasAxis(string name) => _axes.ContainsKey(name);

    public bool HasButton(string name) => _buttons.ContainsKey(name);

    private readonly record struct AxisValue(float Smoothed, float Raw, float Keys, bool Keyed);

    private readonly record struct ButtonValue(bool Down, bool Before);
}
