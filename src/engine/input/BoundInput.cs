namespace Bumblefest.Engine.Input;

/// <summary>
/// One physical input a named button or one side of a named axis listens to: a key, a pad button, or one
/// direction of a pad stick (only content binds sticks; a rebind sets a key or a pad button).
/// </summary>
public readonly record struct BoundInput
{
    private BoundInput(BoundInputKind kind, KeyCode key, PadButton button, PadAxis axis, int sign)
    {
        Kind = kind;
        Key = key;
        Button = button;
        Axis = axis;
        Sign = sign;
    }

    public BoundInputKind Kind { get; }

    /// <summary>The key, for <see cref="BoundInputKind.Key"/>.</summary>
    public KeyCode Key { get; }

    /// <summary>The pad button, for <see cref="BoundInputKind.PadButton"/>.</summary>
    public PadButton Button { get; }

    /// <summary>The pad axis, for <see cref="BoundInputKind.PadStick"/>.</summary>
    public PadAxis Axis { get; }

    /// <summary>The direction of <see cref="Axis"/> as the device reports it (+1 or −1), for <see cref="BoundInputKind.PadStick"/>.</summary>
    public int Sign { get; }

    /// <summary>Whether a pad gives this input (a keyboard binding otherwise).</summary>
    public bool IsPad => Kind != BoundInputKind.Key;

    public static BoundInput OfKey(KeyCode key) => new(BoundInputKind.Key, key, default, default, 0);

    public static BoundInput OfPadButton(PadButton button) => new(BoundInputKind.PadButton, KeyCode.None, button, default, 0);

    public static BoundInput OfStick(PadAxis axis, int sign) => new(BoundInputKind.PadStick, KeyCode.None, default, axis, Math.Sign(sign));

    public override string ToString() => Kind switch
    {
        BoundInputKind.Key => Key.ToString(),
        BoundInputKind.PadButton => "pad " + Button,
        _ => $"pad {Axis}{(Sign < 0 ? "-" : "+")}",
    };
}
