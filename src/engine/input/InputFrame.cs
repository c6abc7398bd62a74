namespace Bumblefest.Engine.Input;

/// <summary>
/// What an <see cref="IInputBackend"/> writes at the start of a frame: the keys and mouse of
/// <see cref="State"/>, the game pads, and named values that replace nothing but join the bindings as one more
/// source (a script's "axis" and "button" events). Owned and reused by the input system.
/// </summary>
public sealed class InputFrame
{
    /// <summary>Pads kept: indices 0 to 3 (content's pad index; names carry index + 1 as suffix).</summary>
    public const int PadCount = 4;

    private readonly PadState[] _pads = new PadState[PadCount];

    public InputFrame()
    {
        for (int i = 0; i < PadCount; i++)
        {
            _pads[i] = new PadState();
        }
    }

    /// <summary>The snapshot being built; keys keep their held state from the previous frame until written.</summary>
    public InputState State { get; internal set; } = new();

    /// <summary>Number of this frame, as <see cref="Core.Time.FrameCount"/> will read during it.</summary>
    public int Number { get; internal set; }

    /// <summary>Named axis values that take part in the bindings like a device (largest magnitude wins).</summary>
    public Dictionary<string, float> NamedAxes { get; } = new(StringComparer.Ordinal);

    /// <summary>Named buttons held by something other than a device (ORed into the bindings).</summary>
    public Dictionary<string, bool> NamedButtons { get; } = new(StringComparer.Ordinal);

    /// <summary>Every pad keeps its held buttons as the previous frame's, for <see cref="PadState.ButtonDown"/>.</summary>
    internal void KeepPadButtons()
    {
        for (int i = 0; i < PadCount; i++)
        {
            _pads[i].KeepPrevious();
        }
    }

    /// <summary>A pad by index 0 to 3; an index outside that range is a programming error.</summary>
    public PadState Pad(int index) => _pads[index];
}
