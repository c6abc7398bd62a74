/*
 * Rebuilds the full input state from frames that store only differences. Reset empties the state,
 * then each Read applies one frame on top of what the previous one left in Current, so frames must
 * be read in order, from the first, with none skipped. The parts come in a fixed order without
 * lengths: time, flags, the parts the flags name, digest. If a Read throws, Current may be half
 * updated and needs a Reset before further use.
 */
using Bumblefest.Engine.Input;

namespace Bumblefest.Engine.Replay;

/// <summary>
/// Decodes recorded frames one after another into the input they held (<see cref="Current"/>), checking every
/// value: a key number, a count, a pad, a float out of range or a flag it does not know is a damaged file.
/// </summary>
internal sealed class ReplayFrameReader
{
    private readonly float[] _axes = new float[PadState.AxisCount];

    /// <summary>The input of the frame read last.</summary>
    public ReplayInputSnapshot Current { get; } = new();

    /// <summary>Real length of the frame read last, seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Digest of the game's state after the frame read last.</summary>
    public ulong Digest { get; private set; }

    /// <summary>
    /// Needed before a new pass, because the writer also starts from nothing held and keys are
    /// stored as flips: a key left down from an earlier pass would come out reversed.
    /// </summary>
    public void Reset()
    {
        Current.Clear();
        DeltaTime = 0f;
        Digest = 0;
    }

    /// <summary>Reads one frame; the wheel lasts one frame, everything else holds until changed.</summary>
    public void Read(ReplayReader r)
    {
        ReplayInputSnapshot s = Current;
        DeltaTime = r.ReadSingle(0f, ReplayLimits.MaxFrameSeconds, "frame time");
        var flags = (ReplayFrameFlags)r.ReadByte();
        // An unknown bit could announce bytes whose size is not known, so decoding cannot go on.
        // The known bits add up to 0x3f; flags of 0x41 leave 0x40 here and are refused.
        if ((flags & ~ReplayFrameFlags.All) != 0)
        {
            throw r.Bad($"unknown frame flags 0x{(int)flags:x2}");
        }

        if ((flags & ReplayFrameFlags.Keys) != 0)
        {
            int n = r.ReadUInt16();
            // The writer sets the Keys flag only when something changed, so a count of zero is
            // damage.
            if (n is 0 or > InputState.KeyCount)
            {
                throw r.Bad($"{n} key changes in one frame");
            }

            for (int i = 0; i < n; i++)
            {
                int k = r.ReadUInt16();
                if (k >= InputState.KeyCount)
                {
                    throw r.Bad($"key number {k}");
                }

                // Only the key number is stored, and each mention flips it: key 32 listed in frame
                // 5 and again in frame 9 is down from 5 to 8. The writer lists a key once per
                // frame; twice would cancel out.
                s.Keys[k] = !s.Keys[k];
            }
        }

        if ((flags & ReplayFrameFlags.Pointer) != 0)
        {
            float m = ReplayLimits.MaxPointer;
            s.Pointer = new(r.ReadSingle(-m, m, "pointer x"), r.ReadSingle(-m, m, "pointer y"));
            // Movement holds like the position does, so the mouse coming to rest is itself a
            // change that the recording carries.
            s.PointerDelta = new(r.ReadSingle(-m, m, "pointer movement x"), r.ReadSingle(-m, m, "pointer movement y"));
        }

        // Assigned on each frame, flag or not, because the writer leaves out a wheel of zero.
        s.Wheel = (flags & ReplayFrameFlags.Wheel) != 0 ? r.ReadSingle(-ReplayLimits.MaxPointer, ReplayLimits.MaxPointer, "wheel") : 0f;
        if ((flags & ReplayFrameFlags.Pads) != 0)
        {
            ReadPads(r, s);
        }

        if ((flags & ReplayFrameFlags.Named) != 0)
        {
            ReadNamed(r, s);
        }

        if ((flags & ReplayFrameFlags.Screen) != 0)
        {
            s.ScreenWidth = ReadSide(r, "screen width");
            s.ScreenHeight = ReadSide(r, "screen height");
        }

        Digest = r.ReadUInt64();
    }

    private static int ReadSide(ReplayReader r, string what)
    {
        int v = r.ReadUInt16();
        return v is >= 1 and <= ReplayLimits.MaxScreen ? v : throw r.Bad($"{what} {v}");
    }

    private void ReadPads(ReplayReader r, ReplayInputSnapshot s)
    {
        int mask = r.ReadByte();
        // One bit per pad, so with four pads the valid masks would be 1 to 15. The shift binds
        // tighter than the comparison.
        if (mask is 0 or >= 1 << InputFrame.PadCount)
        {
            throw r.Bad($"pad mask 0x{mask:x2}");
        }

        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            // A pad missing from the mask has no bytes in the frame and keeps its earlier state. A
            // pad that is present comes whole, even if one axis moved.
            if ((mask & (1 << p)) == 0)
            {
                continue;
            }

            int connected = r.ReadByte();
            if (connected > 1)
            {
                throw r.Bad($"pad {p} connection flag {connected}");
            }

            s.PadConnected[p] = connected == 1;
            for (int a = 0; a < PadState.AxisCount; a++)
            {
                _axes[a] = r.ReadSingle(-1f, 1f, $"pad {p} axis {a}");
                s.PadAxes[(p * PadState.AxisCount) + a] = _axes[a];
            }

            uint buttons = r.ReadUInt32();
            if (buttons >= 1u << PadState.ButtonCount)
            {
                throw r.Bad($"pad {p} buttons 0x{buttons:x}");
            }

            s.PadButtons[p] = buttons;
        }
    }

    private static void ReadNamed(ReplayReader r, ReplayInputSnapshot s)
    {
        // Named values come as complete lists, not differences, and both lists are sent when
        // either changes. Clearing first is what makes a name that is gone disappear.
        s.NamedAxes.Clear();
        s.NamedButtons.Clear();
        int axes = r.ReadCount(ReplayLimits.MaxNamed, "named axes");
        for (int i = 0; i < axes; i++)
        {
            string name = r.ReadText("axis name");
            s.NamedAxes[name] = r.ReadSingle(-1f, 1f, $"axis \"{name}\"");
        }

        int buttons = r.ReadCount(ReplayLimits.MaxNamed, "named buttons");
        for (int i = 0; i < buttons; i++)
        {
            string name = r.ReadText("button name");
            int down = r.ReadByte();
            s.NamedButtons[name] = down <= 1 ? down == 1 : throw r.Bad($"button \"{name}\" value {down}");
        }
    }
}
