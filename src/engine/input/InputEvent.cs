using System.Numerics;

namespace Bumblefest.Engine.Input;

/// <summary>
/// One change of input at the start of a numbered frame (the frame in which <see cref="Core.Time.FrameCount"/>
/// reads <see cref="Frame"/>). Build them with the factory methods; fields that a kind does not use are default.
/// </summary>
public readonly record struct InputEvent(
    int Frame,
    InputEventKind Kind,
    KeyCode Key = KeyCode.None,
    string? Name = null,
    int Pad = 0,
    PadButton Button = default,
    PadAxis Axis = default,
    bool Down = false,
    float Value = 0f,
    Vector2 Position = default)
{
    public static InputEvent KeyDown(int frame, KeyCode key) => new(frame, InputEventKind.Key, Key: key, Down: true);

    public static InputEvent KeyUp(int frame, KeyCode key) => new(frame, InputEventKind.Key, Key: key, Down: false);

    public static InputEvent MouseMove(int frame, Vector2 position) => new(frame, InputEventKind.MousePosition, Position: position);

    public static InputEvent Wheel(int frame, float value) => new(frame, InputEventKind.MouseWheel, Value: value);

    public static InputEvent NamedAxis(int frame, string name, float value) => new(frame, InputEventKind.Axis, Name: name, Value: value);

    public static InputEvent NamedButton(int frame, string name, bool down) => new(frame, InputEventKind.Button, Name: name, Down: down);

    public static InputEvent PadConnected(int frame, int pad, bool connected) => new(frame, InputEventKind.PadConnection, Pad: pad, Down: connected);

    public static InputEvent PadButtonDown(int frame, int pad, PadButton button, bool down = true) =>
        new(frame, InputEventKind.PadButton, Pad: pad, Button: button, Down: down);

    public static InputEvent PadAxisValue(int frame, int pad, PadAxis axis, float value) =>
        new(frame, InputEventKind.PadAxis, Pad: pad, Axis: axis, Value: value);
}
