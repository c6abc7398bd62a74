using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Encodes recorded frames: the real frame time, what changed in the backend's input since the frame before,
/// then a digest of the game's state after the frame. The input half is written when the backend is polled, the
/// time and digest once the frame has run (<see cref="EndFrame"/>). Nothing is allocated per frame beyond the
/// buffer's growth; named values are copied only on the frames they change.
/// </summary>
internal sealed class ReplayFrameWriter
{
    private readonly ReplayInputSnapshot _last = new();
    private readonly float[] _axes = new float[PadState.AxisCount];
    private int _timeSlot = -1;

    /// <summary>Frames finished since <see cref="Reset"/>.</summary>
    public int Frames { get; private set; }

    /// <summary>Starts a take: the first frame is written against nothing held.</summary>
    public void Reset()
    {
        _last.Clear();
        _timeSlot = -1;
        Frames = 0;
    }

    /// <summary>Writes the input half of a frame (the backend has just polled into <paramref name="frame"/>).</summary>
    public void BeginFrame(InputFrame frame, int screenWidth, int screenHeight, ReplayBuffer into)
    {
        _timeSlot = into.Length;
        into.WriteSingle(0f);
        int flagsAt = into.Length;
        into.WriteByte(0);
        var flags = ReplayFrameFlags.None;
        InputState state = frame.State;

        int changed = 0;
        for (int k = 0; k < InputState.KeyCount; k++)
        {
            if (state.Key((KeyCode)k) != _last.Keys[k])
            {
                changed++;
            }
        }

        if (changed > 0)
        {
            flags |= ReplayFrameFlags.Keys;
            into.WriteUInt16((ushort)changed);
            for (int k = 0; k < InputState.KeyCount; k++)
            {
                bool down = state.Key((KeyCode)k);
                if (down != _last.Keys[k])
                {
                    _last.Keys[k] = down;
                    into.WriteUInt16((ushort)k);
                }
            }
        }

        if (state.MousePosition != _last.Pointer || state.MouseDelta != _last.PointerDelta)
        {
            flags |= ReplayFrameFlags.Pointer;
            _last.Pointer = state.MousePosition;
            _last.PointerDelta = state.MouseDelta;
            into.WriteSingle(Clamp(_last.Pointer.X));
            into.WriteSingle(Clamp(_last.Pointer.Y));
            into.WriteSingle(Clamp(_last.PointerDelta.X));
            into.WriteSingle(Clamp(_last.PointerDelta.Y));
        }

        if (state.MouseWheel != 0f)
        {
            flags |= ReplayFrameFlags.Wheel;
            into.WriteSingle(Clamp(state.MouseWheel));
        }

        WritePads(frame, into, ref flags);
        WriteNamed(frame, into, ref flags);

        if (screenWidth != _last.ScreenWidth || screenHeight != _last.ScreenHeight)
        {
            flags |= ReplayFrameFlags.Screen;
            _last.ScreenWidth = Math.Clamp(screenWidth, 1, ReplayLimits.MaxScreen);
            _last.ScreenHeight = Math.Clamp(screenHeight, 1, ReplayLimits.MaxScreen);
            into.WriteUInt16((ushort)_last.ScreenWidth);
            into.WriteUInt16((ushort)_last.ScreenHeight);
        }

        into.PatchByte(flagsAt, (byte)flags);
    }

    /// <summary>Finishes the frame begun last: its real length and the digest of the state it left.</summary>
    public void EndFrame(float realDeltaTime, ulong digest, ReplayBuffer into)
    {
        if (_timeSlot < 0)
        {
            return;
        }

        float dt = float.IsFinite(realDeltaTime) ? Math.Clamp(realDeltaTime, 0f, ReplayLimits.MaxFrameSeconds) : 0f;
        into.PatchSingle(_timeSlot, dt);
        into.WriteUInt64(digest);
        _timeSlot = -1;
        Frames++;
    }

    /// <summary>Whether a frame's input half is written and waits for its end.</summary>
    public bool FrameOpen => _timeSlot >= 0;

    /// <summary>Where the open frame starts in the buffer (-1 when none is open).</summary>
    public int OpenFrameStart => _timeSlot;

    /// <summary>Forgets the open frame (the take ends before it did); the caller cuts the buffer at its start.</summary>
    public void Abandon() => _timeSlot = -1;

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, -ReplayLimits.MaxPointer, ReplayLimits.MaxPointer) : 0f;

    private void WritePads(InputFrame frame, ReplayBuffer into, ref ReplayFrameFlags flags)
    {
        int mask = 0;
        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            PadState pad = frame.Pad(p);
            _last.ReadPad(p, pad, _axes, out uint buttons);
            bool same = pad.Connected == _last.PadConnected[p] && buttons == _last.PadButtons[p];
            for (int a = 0; a < PadState.AxisCount && same; a++)
            {
                same = _axes[a] == _last.PadAxes[(p * PadState.AxisCount) + a];
            }

            if (!same)
            {
                mask |= 1 << p;
            }
        }

        if (mask == 0)
        {
            return;
        }

        flags |= ReplayFrameFlags.Pads;
        into.WriteByte((byte)mask);
        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            if ((mask & (1 << p)) == 0)
            {
                continue;
            }

            PadState pad = frame.Pad(p);
            _last.ReadPad(p, pad, _axes, out uint buttons);
            _last.PadConnected[p] = pad.Connected;
            _last.PadButtons[p] = buttons;
            into.WriteByte(pad.Connected ? (byte)1 : (byte)0);
            for (int a = 0; a < PadState.AxisCount; a++)
            {
                _last.PadAxes[(p * PadState.AxisCount) + a] = _axes[a];
                into.WriteSingle(_axes[a]);
            }

            into.WriteUInt32(buttons);
        }
    }

    private void WriteNamed(InputFrame frame, ReplayBuffer into, ref ReplayFrameFlags flags)
    {
        if (SameNamed(frame))
        {
            return;
        }

        flags |= ReplayFrameFlags.Named;
        _last.NamedAxes.Clear();
        _last.NamedButtons.Clear();
        int axes = Math.Min(frame.NamedAxes.Count, ReplayLimits.MaxNamed);
        into.WriteByte((byte)axes);
        foreach (KeyValuePair<string, float> kv in frame.NamedAxes)
        {
            if (_last.NamedAxes.Count == axes)
            {
                break;
            }

            float v = float.IsFinite(kv.Value) ? Math.Clamp(kv.Value, -1f, 1f) : 0f;
            _last.NamedAxes[kv.Key] = v;
            into.WriteText(kv.Key);
            into.WriteSingle(v);
        }

        int buttons = Math.Min(frame.NamedButtons.Count, ReplayLimits.MaxNamed);
        into.WriteByte((byte)buttons);
        foreach (KeyValuePair<string, bool> kv in frame.NamedButtons)
        {
            if (_last.NamedButtons.Count == buttons)
            {
                break;
            }

            _last.NamedButtons[kv.Key] = kv.Value;
            into.WriteText(kv.Key);
            into.WriteByte(kv.Value ? (byte)1 : (byte)0);
        }
    }

    private bool SameNamed(InputFrame frame)
    {
        if (frame.NamedAxes.Count != _last.NamedAxes.Count || frame.NamedButtons.Count != _last.NamedButtons.Count)
        {
            return false;
        }

        foreach (KeyValuePair<string, float> kv in frame.NamedAxes)
        {
            if (!_last.NamedAxes.TryGetValue(kv.Key, out float v) || v != kv.Value)
            {
                return false;
            }
        }

        foreach (KeyValuePair<string, bool> kv in frame.NamedButtons)
        {
            if (!_last.NamedButtons.TryGetValue(kv.Key, out bool v) || v != kv.Value)
            {
                return false;
            }
        }

        return true;
    }
}
