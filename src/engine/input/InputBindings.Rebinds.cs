namespace Bumblefest.Engine.Input;

/// <summary>
/// Rebinding: a layer over the file's bindings that replaces, for one device (the keyboard or one pad), what
/// feeds a named button or one side of a named axis. The file's sources of other devices and of the other side
/// stay; with no rebind left a binding reads exactly as the file says. A change rebuilds that binding's source
/// list once, between frames, so <see cref="Evaluate"/> stays as it was and allocates nothing.
/// </summary>
public sealed partial class InputBindings
{
    private readonly Dictionary<string, AxisBinding> _axisByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttonByName = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Name, int Direction, int Device), BoundInput> _rebinds = new();

    /// <summary>
    /// Makes <paramref name="input"/> the one thing <paramref name="device"/> (<see cref="BindingDevice"/>) gives
    /// the button <paramref name="name"/> (<paramref name="direction"/> 0) or the side of the axis
    /// <paramref name="name"/> that reads +1 or −1 (<paramref name="direction"/> 1 or −1). The keyboard takes a
    /// key, a pad a pad button. Throws for a name the file does not define or an input of the wrong device.
    /// </summary>
    public void Rebind(string name, int direction, int device, BoundInput input)
    {
        Check(name, direction, device);
        bool fits = device == BindingDevice.Keyboard
            ? input.Kind == BoundInputKind.Key && input.Key != KeyCode.None
            : input.Kind == BoundInputKind.PadButton && Enum.IsDefined(input.Button);
        if (!fits)
        {
            throw new ArgumentException($"{input} cannot be bound on {(device == BindingDevice.Keyboard ? "the keyboard" : $"pad {device}")} (\"{name}\").", nameof(input));
        }

        _rebinds[(name, direction, device)] = input;
        Rebuild(name, direction);
    }

    /// <summary>Gives the slot back to the file's sources; false when it was not rebound.</summary>
    public bool ClearRebind(string name, int direction, int device)
    {
        Check(name, direction, device);
        if (!_rebinds.Remove((name, direction, device)))
        {
            return false;
        }

        Rebuild(name, direction);
        return true;
    }

    /// <summary>Every rebind of one device goes (the file's bindings of that device are back).</summary>
    public void ClearRebinds(int device)
    {
        var gone = new List<(string Name, int Direction, int Device)>();
        foreach ((string Name, int Direction, int Device) key in _rebinds.Keys)
        {
            if (key.Device == device)
            {
                gone.Add(key);
            }
        }

        foreach ((string name, int direction, int d) in gone)
        {
            _rebinds.Remove((name, direction, d));
            Rebuild(name, direction);
        }
    }

    /// <summary>Every rebind goes: the bindings read exactly as the file says.</summary>
    public void ClearRebinds()
    {
        for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
        {
            ClearRebinds(device);
        }
    }

    public bool IsRebound(string name, int direction, int device) => _rebinds.ContainsKey((name, direction, device));

    /// <summary>
    /// Fills <paramref name="into"/> (cleared first) with what <paramref name="device"/> gives the slot now, the
    /// file's order kept: rebinds included, sides taken elsewhere left out.
    /// </summary>
    public void GetBound(string name, int direction, int device, List<BoundInput> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        Check(name, direction, device);
        into.Clear();
        if (direction == 0)
        {
            foreach (ButtonSource s in _buttonByName[name].Sources)
            {
                if (s.IsPad ? s.Pad == device : device == BindingDevice.Keyboard)
                {
                    into.Add(s.IsPad ? BoundInput.OfPadButton(s.Button) : BoundInput.OfKey(s.Key));
                }
            }

            return;
        }

        foreach (AxisSource s in _axisByName[name].Sources)
        {
            bool positiveSide = direction > 0 != s.Invert;
            switch (s.Kind)
            {
                case AxisSource.SourceKind.Keys when device == BindingDevice.Keyboard:
                    foreach (KeyCode k in positiveSide ? s.Positive : s.Negative)
                    {
                        into.Add(BoundInput.OfKey(k));
                    }

                    break;
                case AxisSource.SourceKind.PadAxis when s.Pad == device && (s.KeepSign == 0 || s.KeepSign == direction):
                    into.Add(BoundInput.OfStick(s.Axis, positiveSide ? 1 : -1));
                    break;
                case AxisSource.SourceKind.PadButtons when s.Pad == device:
                    PadButton b = positiveSide ? s.PositiveButton : s.NegativeButton;
                    if (b != AxisSource.NoButton)
                    {
                        into.Add(BoundInput.OfPadButton(b));
                    }

                    break;
            }
        }
    }

    private void IndexByName()
    {
        foreach (AxisBinding a in _axes)
        {
            _axisByName[a.Name] = a;
        }

        foreach (ButtonBinding b in _buttons)
        {
            _buttonByName[b.Name] = b;
        }
    }

    private void Check(string name, int direction, int device)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!BindingDevice.IsValid(device))
        {
            throw new ArgumentOutOfRangeException(nameof(device), device, "expected the keyboard (-1) or a pad 0 to 3");
        }

        bool known = direction switch
        {
            0 => _buttonByName.ContainsKey(name),
            1 or -1 => _axisByName.ContainsKey(name),
            _ => throw new ArgumentOutOfRangeException(nameof(direction), direction, "expected 0 (a button), 1 or -1 (a side of an axis)"),
        };
        if (!known)
        {
            throw new ArgumentException($"{(direction == 0 ? "button" : "axis")} \"{name}\" is not set up in the bindings", nameof(name));
        }
    }

    private BoundInput? Rebound(string name, int direction, int device) =>
        _rebinds.TryGetValue((name, direction, device), out BoundInput input) ? input : null;

    private void Rebuild(string name, int direction)
    {
        if (direction == 0)
        {
            RebuildButton(_buttonByName[name]);
        }
        else
        {
            RebuildAxis(_axisByName[name]);
        }
    }

    private void RebuildButton(ButtonBinding b)
    {
        var sources = new List<ButtonSource>();
        bool any = false;
        foreach (ButtonSource s in b.FileSources)
        {
            if (Rebound(b.Name, 0, s.IsPad ? s.Pad : BindingDevice.Keyboard) == null)
            {
                sources.Add(s);
            }
        }

        for (int device = BindingDevice.Keyboard; device < InputFrame.PadCount; device++)
        {
            if (Rebound(b.Name, 0, device) is BoundInput input)
            {
                any = true;
                sources.Add(input.IsPad
                    ? new ButtonSource(KeyCode.None, device, input.Button, true)
                    : new ButtonSource(input.Key, 0, default, false));
            }
        }

        b.Sources = any ? sources.ToArray() : b.FileSources;
    }

    private void RebuildAxis(AxisBinding a)
    {
        string name = a.Name;
        BoundInput? keyPlus = Rebound(name, 1, BindingDevice.Keyboard);
        BoundInput? keyMinus = Rebound(name, -1, BindingDevice.Keyboard);
        var sources = new List<AxisSource>();
        bool keysPlaced = false;
        foreach (AxisSource s in a.FileSources)
        {
            switch (s.Kind)
            {
                case AxisSource.SourceKind.Keys:
                {
                    // The keys of a rebound side go to the first key source; later key sources lose that side.
                    BoundInput? forPositive = s.Invert ? keyMinus : keyPlus;
                    BoundInput? forNegative = s.Invert ? keyPlus : keyMinus;
                    KeyCode[]? positive = forPositive is BoundInput p ? (keysPlaced ? Array.Empty<KeyCode>() : new[] { p.Key }) : null;
                    KeyCode[]? negative = forNegative is BoundInput n ? (keysPlaced ? Array.Empty<KeyCode>() : new[] { n.Key }) : null;
                    keysPlaced = true;
                    sources.Add(positive == null && negative == null ? s : s.Copy(positive: positive, negative: negative));
                    break;
                }

                case AxisSource.SourceKind.PadAxis:
                {
                    bool plus = IsRebound(name, 1, s.Pad);
                    bool minus = IsRebound(name, -1, s.Pad);
                    if (!plus && !minus)
                    {
                        sources.Add(s);
                    }
                    else if (plus != minus)
                    {
                        sources.Add(s.Copy(keepSign: plus ? -1 : 1));
                    }

                    break;
                }

                case AxisSource.SourceKind.PadButtons:
                {
                    bool positiveTaken = IsRebound(name, s.Invert ? -1 : 1, s.Pad);
                    bool negativeTaken = IsRebound(name, s.Invert ? 1 : -1, s.Pad);
                    if (!positiveTaken && !negativeTaken)
                    {
                        sources.Add(s);
                    }
                    else if (positiveTaken != negativeTaken)
                    {
                        sources.Add(positiveTaken ? s.Copy(positiveButton: AxisSource.NoButton) : s.Copy(negativeButton: AxisSource.NoButton));
                    }

                    break;
                }

                default:
                    sources.Add(s);
                    break;
            }
        }

        if (!keysPlaced && (keyPlus != null || keyMinus != null))
        {
            sources.Add(new AxisSource
            {
                Kind = AxisSource.SourceKind.Keys,
                Positive = keyPlus is BoundInput p ? new[] { p.Key } : Array.Empty<KeyCode>(),
                Negative = keyMinus is BoundInput n ? new[] { n.Key } : Array.Empty<KeyCode>(),
                Gravity = 3f,
                Sensitivity = 3f,
                Dead = 0.001f,
            });
        }

        bool any = keyPlus != null || keyMinus != null;
        for (int pad = 0; pad < InputFrame.PadCount; pad++)
        {
            BoundInput? plus = Rebound(name, 1, pad);
            BoundInput? minus = Rebound(name, -1, pad);
            if (plus != null || minus != null)
            {
                any = true;
                sources.Add(new AxisSource
                {
                    Kind = AxisSource.SourceKind.PadButtons,
                    Pad = pad,
                    PositiveButton = plus?.Button ?? AxisSource.NoButton,
                    NegativeButton = minus?.Button ?? AxisSource.NoButton,
                });
            }
        }

        a.Sources = any ? sources.ToArray() : a.FileSources;
    }
}
