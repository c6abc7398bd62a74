using System.Numerics;

namespace Bumblefest.Engine.Input;

/// <summary>
/// Plays an <see cref="InputScript"/>: at the start of each frame it applies every event numbered up to that frame
/// not yet applied (so a script starts right even when the system joins late), then writes the held keys, the
/// pointer, the wheel, the pads and the named values. Keys, pads and named values stay as the last event left
/// them; the wheel lasts one frame; the pointer movement of a frame is its position change.
/// </summary>
public sealed class ScriptedInputBackend : IInputBackend
{
    private readonly List<KeyCode> _held = new(16);
    private readonly List<KeyCode> _released = new(16);
    private readonly PadState[] _pads = new PadState[InputFrame.PadCount];
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);
    private int _next;
    private Vector2 _mouse;
    private Vector2 _mouseBefore;
    private float _wheel;

    public ScriptedInputBackend(InputScript script)
    {
        Script = script ?? throw new ArgumentNullException(nameof(script));
        for (int i = 0; i < _pads.Length; i++)
        {
            _pads[i] = new PadState();
        }
    }

    /// <summary>The script; events may be added while it plays (for frames not yet reached).</summary>
    public InputScript Script { get; }

    /// <summary>Cursor capture as last applied by the input system.</summary>
    public bool CursorLocked { get; private set; }

    /// <summary>Cursor visibility as last applied by the input system.</summary>
    public bool CursorVisible { get; private set; } = true;

    public void Poll(InputFrame frame)
    {
        _released.Clear();
        _wheel = 0f;
        IReadOnlyList<InputEvent> events = Script.Events;
        while (_next < events.Count && events[_next].Frame <= frame.Number)
        {
            Apply(events[_next++]);
        }

        InputState state = frame.State;
        for (int i = 0; i < _released.Count; i++)
        {
            state.SetKey(_released[i], false);
        }

        for (int i = 0; i < _held.Count; i++)
        {
            state.SetKey(_held[i], true);
        }

        state.MousePosition = _mouse;
        state.MouseDelta = _mouse - _mouseBefore;
        state.MouseWheel = _wheel;
        _mouseBefore = _mouse;

        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            PadState src = _pads[p];
            PadState dst = frame.Pad(p);
            dst.Connected = src.Connected;
            for (int a = 0; a < PadState.AxisCount; a++)
            {
                dst.SetAxis((PadAxis)a, src.Axis((PadAxis)a));
            }

            for (int b = 0; b < PadState.ButtonCount; b++)
            {
                dst.SetButton((PadButton)b, src.Button((PadButton)b));
            }
        }

        frame.NamedAxes.Clear();
        foreach (KeyValuePair<string, float> kv in _axes)
        {
            frame.NamedAxes[kv.Key] = kv.Value;
        }

        frame.NamedButtons.Clear();
        foreach (KeyValuePair<string, bool> kv in _buttons)
        {
            frame.NamedButtons[kv.Key] = kv.Value;
        }
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }

    private void Apply(in InputEvent e)
    {
        switch (e.Kind)
        {
            case InputEventKind.Key:
                if (e.Down)
                {
                    if (!_held.Contains(e.Key))
                    {
                        _held.Add(e.Key);
                    }

                    _released.Remove(e.Key);
                }
                else if (_held.Remove(e.Key))
                {
                    _released.Add(e.Key);
                }

                break;
            case InputEventKind.MousePosition:
                _mouse = e.Position;
                break;
            case InputEventKind.MouseWheel:
                _wheel += e.Value;
                break;
            case InputEventKind.Axis:
                _axes[e.Name!] = Math.Clamp(e.Value, -1f, 1f);
                break;
            case InputEventKind.Button:
                _buttons[e.Name!] = e.Down;
                break;
            case InputEventKind.PadConnection:
                _pads[e.Pad].Connected = e.Down;
                if (!e.Down)
                {
                    _pads[e.Pad].Clear();
                }

                break;
            case InputEventKind.PadButton:
                _pads[e.Pad].Connected = true;
                _pads[e.Pad].SetButton(e.Button, e.Down);
                break;
            case InputEventKind.PadAxis:
                _pads[e.Pad].Connected = true;
                _pads[e.Pad].SetAxis(e.Axis, e.Value);
                break;
        }
    }
}
