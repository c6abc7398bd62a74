using System.Numerics;

namespace Bumblefest.Engine.Input;

/// <summary>
/// Input for game code: the snapshot taken at the start of the frame (keys held, pressed and released this
/// frame, mouse, named axes and buttons). An input system fills <see cref="State"/> once per frame from a
/// backend (the window's devices or a script); the methods here only read, never block and never allocate.
/// Mouse positions are window pixels, origin top-left.
/// </summary>
public static class Input
{
    /// <summary>The current frame's snapshot; replaced by the input system, reset by tests.</summary>
    public static InputState State { get; set; } = new();

    /// <summary>Held this frame.</summary>
    public static bool GetKey(KeyCode key) => State.Key(key);

    /// <summary>Went down since the previous frame (true for exactly one frame).</summary>
    public static bool GetKeyDown(KeyCode key) => State.KeyDown(key);

    /// <summary>Went up since the previous frame (true for exactly one frame).</summary>
    public static bool GetKeyUp(KeyCode key) => State.KeyUp(key);

    /// <summary>A named axis in [−1, 1] (content/input.json), smoothed where the binding asks for it.</summary>
    public static float GetAxis(string name) => State.Axis(name, raw: false);

    /// <summary>A named axis in [−1, 1] without smoothing.</summary>
    public static float GetAxisRaw(string name) => State.Axis(name, raw: true);

    /// <summary>A named button held this frame.</summary>
    public static bool GetButton(string name) => State.Button(name, ButtonEdge.Held);

    public static bool GetButtonDown(string name) => State.Button(name, ButtonEdge.Pressed);

    public static bool GetButtonUp(string name) => State.Button(name, ButtonEdge.Released);

    /// <summary>Mouse button 0 left, 1 right, 2 middle, held this frame.</summary>
    public static bool GetMouseButton(int button) => State.Key(MouseKey(button));

    public static bool GetMouseButtonDown(int button) => State.KeyDown(MouseKey(button));

    public static bool GetMouseButtonUp(int button) => State.KeyUp(MouseKey(button));

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 MousePosition => State.MousePosition;

    /// <summary>A pad (0-3) as read this frame (held buttons, axes, plugged in), or null when nothing feeds pads.</summary>
    public static PadState? GetPad(int index) => State.Pad(index);

    /// <summary>Pointer movement since the previous frame, in pixels.</summary>
    public static Vector2 MouseDelta => State.MouseDelta;

    /// <summary>Wheel movement this frame.</summary>
    public static float MouseWheel => State.MouseWheel;

    /// <summary>Cursor captured by the window (mouse look); the input system applies it.</summary>
    public static bool CursorLocked
    {
        get => State.CursorLocked;
        set => State.CursorLocked = value;
    }

    /// <summary>Cursor drawn; the input system applies it.</summary>
    public static bool CursorVisible
    {
        get => State.CursorVisible;
        set => State.CursorVisible = value;
    }

    private static KeyCode MouseKey(int button) => button switch
    {
        0 => KeyCode.Mouse0,
        1 => KeyCode.Mouse1,
        2 => KeyCode.Mouse2,
        _ => KeyCode.None,
    };
}
