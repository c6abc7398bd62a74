namespace Bumblefest.Engine.Input;

/// <summary>
/// One device input that feeds a named axis: a key pair that ramps (gravity, sensitivity, snap), a pad axis,
/// a pair of pad buttons, or pointer movement. Key pairs keep their ramp between frames.
/// </summary>
internal sealed class AxisSource
{
    public enum SourceKind
    {
        Keys,
        PadAxis,
        PadButtons,
        Mouse,
    }

    /// <summary>
    /// "No button" on one side of a pad-button pair (a rebind took that side elsewhere); a pad reads it as never
    /// held, as it reads any number outside <see cref="PadButton"/>.
    /// </summary>
    public const PadButton NoButton = (PadButton)(-1);

    public enum PointerAxis
    {
        X,
        Y,
        Wheel,
    }

    public SourceKind Kind { get; init; }

    public KeyCode[] Positive { get; init; } = Array.Empty<KeyCode>();

    public KeyCode[] Negative { get; init; } = Array.Empty<KeyCode>();

    public int Pad { get; init; }

    public PadAxis Axis { get; init; }

    public PadButton PositiveButton { get; init; }

    public PadButton NegativeButton { get; init; }

    public PointerAxis Pointer { get; init; }

    /// <summary>Units per second a key axis falls back to 0 when no key is held.</summary>
    public float Gravity { get; init; } = 3f;

    /// <summary>Units per second a key axis moves toward its target; a multiplier for the other kinds.</summary>
    public float Sensitivity { get; init; } = 1f;

    /// <summary>Magnitudes below this read 0 (not rescaled, so values above it pass exactly).</summary>
    public float Dead { get; init; }

    /// <summary>A key axis jumps to 0 before it ramps the other way.</summary>
    public bool Snap { get; init; }

    public bool Invert { get; init; }

    /// <summary>
    /// For pad sources: 0 passes both directions; +1 or −1 passes only values of that sign (a rebind moved the
    /// other direction of the stick or button pair to another input).
    /// </summary>
    public int KeepSign { get; init; }

    /// <summary>The ramped value of a key pair, kept across frames.</summary>
    public float Ramp { get; set; }

    /// <summary>Reads this frame's value: smoothed (ramped keys) and raw (the target without ramp).</summary>
    public void Read(InputFrame frame, float dt, out float value, out float raw)
    {
        InputState state = frame.State;
        switch (Kind)
        {
            case SourceKind.Keys:
            {
                float target = (AnyHeld(state, Positive) ? 1f : 0f) - (AnyHeld(state, Negative) ? 1f : 0f);
                float r = Ramp;
                if (target != 0f)
                {
                    if (Snap && r != 0f && MathF.Sign(r) != MathF.Sign(target))
                    {
                        r = 0f;
                    }

                    r = MoveTowards(r, target, Sensitivity * dt);
                }
                else
                {
                    r = MoveTowards(r, 0f, Gravity * dt);
                }

                Ramp = r;
                float sign = Invert ? -1f : 1f;
                value = MathF.Abs(r) < Dead ? 0f : r * sign;
                raw = target * sign;
                return;
            }

            case SourceKind.PadAxis:
            {
                float v = frame.Pad(Pad).Axis(Axis);
                if (MathF.Abs(v) < Dead)
                {
                    v = 0f;
                }

                v = Kept(v * (Invert ? -Sensitivity : Sensitivity));
                value = v;
                raw = v;
                return;
            }

            case SourceKind.PadButtons:
            {
                PadState pad = frame.Pad(Pad);
                float v = (pad.Button(PositiveButton) ? 1f : 0f) - (pad.Button(NegativeButton) ? 1f : 0f);
                v = Kept(Invert ? -v : v);
                value = v;
                raw = v;
                return;
            }

            default:
            {
                float v = Pointer switch
                {
                    PointerAxis.X => state.MouseDelta.X,
                    PointerAxis.Y => state.MouseDelta.Y,
                    _ => state.MouseWheel,
                };
                v *= Invert ? -Sensitivity : Sensitivity;
                value = v;
                raw = v;
                return;
            }
        }
    }

    /// <summary>A copy to change a few fields of (a rebind); the ramp starts again from rest.</summary>
    public AxisSource Copy(KeyCode[]? positive = null, KeyCode[]? negative = null, PadButton? positiveButton = null,
        PadButton? negativeButton = null, int? keepSign = null) => new()
    {
        Kind = Kind,
        Positive = positive ?? Positive,
        Negative = negative ?? Negative,
        Pad = Pad,
        Axis = Axis,
        PositiveButton = positiveButton ?? PositiveButton,
        NegativeButton = negativeButton ?? NegativeButton,
        Pointer = Pointer,
        Gravity = Gravity,
        Sensitivity = Sensitivity,
        Dead = Dead,
        Snap = Snap,
        Invert = Invert,
        KeepSign = keepSign ?? KeepSign,
    };

    private float Kept(float v) => KeepSign == 0 || MathF.Sign(v) == KeepSign ? v : 0f;

    private static bool AnyHeld(InputState state, KeyCode[] keys)
    {
        for (int i = 0; i < keys.Length; i++)
        {
            if (state.Key(keys[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static float MoveTowards(float current, float target, float maxDelta)
    {
        float d = target - current;
        return MathF.Abs(d) <= maxDelta ? target : current + (MathF.Sign(d) * maxDelta);
    }
}
