namespace Bumblefest.Engine.Input;

/// <summary>One device input that holds a named button: a key, or a button of a pad.</summary>
internal readonly record struct ButtonSource(KeyCode Key, int Pad, PadButton Button, bool IsPad)
{
    public bool Held(InputFrame frame) => IsPad ? frame.Pad(Pad).Button(Button) : frame.State.Key(Key);
}
