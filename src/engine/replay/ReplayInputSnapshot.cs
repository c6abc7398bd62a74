using System.Numerics;
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// The input a backend produced for one frame, as a replay keeps it: held keys, pointer, wheel, pads, named
/// values and the screen size. The recorder diffs against the previous one; playback holds the current one.
/// </summary>
internal sealed class ReplayInputSnapshot
{
    public readonly bool[] Keys = new bool[InputState.KeyCount];
    public readonly bool[] PadConnected = new bool[InputFrame.PadCount];
    public readonly float[] PadAxes = new float[InputFrame.PadCount * PadState.AxisCount];
    public readonly uint[] PadButtons = new uint[InputFrame.PadCount];
    public readonly Dictionary<string, float> NamedAxes = new(StringComparer.Ordinal);
    public readonly Dictionary<string, bool> NamedButtons = new(StringComparer.Ordinal);
    public Vector2 Pointer;
    public Vector2 PointerDelta;
    public float Wheel;
    public int ScreenWidth;
    public int ScreenHeight;

    /// <summary>Nothing held, pointer at the origin, no pad, no names: where every take and every playback starts.</summary>
    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(PadConnected);
        Array.Clear(PadAxes);
        Array.Clear(PadButtons);
        NamedAxes.Clear();
        NamedButtons.Clear();
        Pointer = Vector2.Zero;
        PointerDelta = Vector2.Zero;
        Wheel = 0f;
        ScreenWidth = 0;
        ScreenHeight = 0;
    }

    /// <summary>Reads one pad of a frame into the slot of pad <paramref name="p"/>.</summary>
    public void ReadPad(int p, PadState pad, Span<float> axes, out uint buttons)
    {
        for (int a = 0; a < PadState.AxisCount; a++)
        {
            axes[a] = pad.Axis((PadAxis)a);
        }

        buttons = 0;
        for (int b = 0; b < PadState.ButtonCount; b++)
        {
            if (pad.Button((PadButton)b))
            {
                buttons |= 1u << b;
            }
        }
    }

    /// <summary>Writes this snapshot into an input frame, as a backend's poll does.</summary>
    public void WriteTo(InputFrame frame)
    {
        InputState state = frame.State;
        for (int k = 0; k < Keys.Length; k++)
        {
            state.SetKey((KeyCode)k, Keys[k]);
        }

        state.MousePosition = Pointer;
        state.MouseDelta = PointerDelta;
        state.MouseWheel = Wheel;
        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            PadState pad = frame.Pad(p);
            pad.Connected = PadConnected[p];
            for (int a = 0; a < PadState.AxisCount; a++)
            {
                pad.SetAxis((PadAxis)a, PadAxes[(p * PadState.AxisCount) + a]);
            }

            for (int b = 0; b < PadState.ButtonCount; b++)
            {
                pad.SetButton((PadButton)b, (PadButtons[p] & (1u << b)) != 0);
            }
        }

        frame.NamedAxes.Clear();
        foreach (KeyValuePair<string, float> kv in NamedAxes)
        {
            frame.NamedAxes[kv.Key] = kv.Value;
        }

        frame.NamedButtons.Clear();
        foreach (KeyValuePair<string, bool> kv in NamedButtons)
        {
            frame.NamedButtons[kv.Key] = kv.Value;
        }
    }
}
