/*
 * Feeds the engine's input snapshot from raylib's polled window state and passes cursor requests
 * the other way. Two static tables pair raylib's keys and pad buttons with the engine's, and Poll
 * walks them each frame, writing keys and mouse into the frame's InputState and pads into its
 * PadState objects. The input system calls ApplyCursor, when a cursor request is due, before Poll
 * in the same BeginFrame. Both methods ask raylib whether the window is ready before they touch a
 * device.
 */
using Raylib_cs;

namespace Bumblefest.Engine.Input;

/// <summary>
/// The window's keyboard, mouse and game pads through raylib, polled once per frame (raylib itself polls the
/// window inside EndDrawing, so this reads what the previous frame's end collected). Keys map to the engine's
/// numbering; pads 0 to 3 report sticks as raylib gives them (y negative when pushed up) and triggers rescaled
/// to 0 released .. 1 pulled. Does nothing while no window is open.
/// </summary>
public sealed class RaylibInputBackend : IInputBackend
{
    /// <summary>
    /// Built once when the type is initialised, then only read by Poll; KeyTable hands out this
    /// same array, so writing to an element there would change the mapping for every instance.
    /// </summary>
    private static readonly (KeyboardKey Raylib, KeyCode Engine)[] _keys = BuildKeyTable();

    /// <summary>
    /// Face buttons are paired by position, so RightFaceDown is A and RightFaceRight is B. All 17
    /// PadButton values appear here; one left out would never be written by Poll and would read as
    /// not held.
    /// </summary>
    private static readonly (GamepadButton Raylib, PadButton Engine)[] _padButtons =
    {
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.LeftTrigger1, PadButton.LeftBumper),
        (GamepadButton.LeftTrigger2, PadButton.LeftTriggerButton),
        (GamepadButton.RightTrigger1, PadButton.RightBumper),
        (GamepadButton.RightTrigger2, PadButton.RightTriggerButton),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.Middle, PadButton.Guide),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.LeftThumb, PadButton.LeftStick),
        (GamepadButton.RightThumb, PadButton.RightStick),
    };

    public void Poll(InputFrame frame)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        InputState state = frame.State;
        for (int i = 0; i < _keys.Length; i++)
        {
            // Writes up as well as down, because a key written only while held would never be let
            // go.
            state.SetKey(_keys[i].Engine, Raylib.IsKeyDown(_keys[i].Raylib));
        }

        state.SetKey(KeyCode.Mouse0, Raylib.IsMouseButtonDown(MouseButton.Left));
        state.SetKey(KeyCode.Mouse1, Raylib.IsMouseButtonDown(MouseButton.Right));
        state.SetKey(KeyCode.Mouse2, Raylib.IsMouseButtonDown(MouseButton.Middle));
        state.MousePosition = Raylib.GetMousePosition();
        state.MouseDelta = Raylib.GetMouseDelta();
        state.MouseWheel = Raylib.GetMouseWheelMove();

        for (int p = 0; p < InputFrame.PadCount; p++)
        {
            PadState pad = frame.Pad(p);
            bool connected = Raylib.IsGamepadAvailable(p);
            pad.Connected = connected;
            // The old axes and buttons may stay in the pad, since PadState reads as zero and not
            // held while Connected is false. On reconnecting, the writes below replace all six
            // axes and every button in the same poll.
            if (!connected)
            {
                continue;
            }

            pad.SetAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftX));
            pad.SetAxis(PadAxis.LeftY, Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftY));
            pad.SetAxis(PadAxis.RightX, Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightX));
            pad.SetAxis(PadAxis.RightY, Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightY));
            // Raylib rests a trigger at −1, so −1 becomes 0, 0 becomes 0.5 and 1 stays 1. Without
            // the shift, SetAxis would clamp the first half of the pull to 0.
            pad.SetAxis(PadAxis.LeftTrigger, (Raylib.GetGamepadAxisMovement(p, GamepadAxis.LeftTrigger) + 1f) * 0.5f);
            pad.SetAxis(PadAxis.RightTrigger, (Raylib.GetGamepadAxisMovement(p, GamepadAxis.RightTrigger) + 1f) * 0.5f);
            for (int b = 0; b < _padButtons.Length; b++)
            {
                pad.SetButton(_padButtons[b].Engine, Raylib.IsGamepadButtonDown(p, _padButtons[b].Raylib));
            }
        }
    }

    public void ApplyCursor(bool locked, bool visible)
    {
        if (!Raylib.IsWindowReady())
        {
            return;
        }

        // Capture wins over visibility: DisableCursor both locks and hides the pointer, so the
        // visible flag is not looked at here.
        if (locked)
        {
            Raylib.DisableCursor();
            return;
        }

        // Must come before the visibility choice, because EnableCursor also shows the pointer and
        // would undo an earlier HideCursor.
        Raylib.EnableCursor();
        if (visible)
        {
            Raylib.ShowCursor();
        }
        else
        {
            Raylib.HideCursor();
        }
    }

    /// <summary>Raylib key to engine key, for every engine key that has a raylib twin.</summary>
    internal static (KeyboardKey Raylib, KeyCode Engine)[] KeyTable => _keys;

    private static (KeyboardKey, KeyCode)[] BuildKeyTable()
    {
        var table = new List<(KeyboardKey, KeyCode)>
        {
            (KeyboardKey.Backspace, KeyCode.Backspace),
            (KeyboardKey.Tab, KeyCode.Tab),
            (KeyboardKey.Enter, KeyCode.Return),
            (KeyboardKey.Escape, KeyCode.Escape),
            (KeyboardKey.Space, KeyCode.Space),
            (KeyboardKey.Apostrophe, KeyCode.Quote),
            (KeyboardKey.Comma, KeyCode.Comma),
            (KeyboardKey.Minus, KeyCode.Minus),
            (KeyboardKey.Period, KeyCode.Period),
            (KeyboardKey.Slash, KeyCode.Slash),
            (KeyboardKey.Semicolon, KeyCode.Semicolon),
            (KeyboardKey.Equal, KeyCode.Equals),
            (KeyboardKey.LeftBracket, KeyCode.LeftBracket),
            (KeyboardKey.Backslash, KeyCode.Backslash),
            (KeyboardKey.RightBracket, KeyCode.RightBracket),
            (KeyboardKey.Grave, KeyCode.BackQuote),
            (KeyboardKey.Delete, KeyCode.Delete),
            (KeyboardKey.KpDecimal, KeyCode.KeypadPeriod),
            (KeyboardKey.KpDivide, KeyCode.KeypadDivide),
            (KeyboardKey.KpMultiply, KeyCode.KeypadMultiply),
            (KeyboardKey.KpSubtract, KeyCode.KeypadMinus),
            (KeyboardKey.KpAdd, KeyCode.KeypadPlus),
            (KeyboardKey.KpEnter, KeyCode.KeypadEnter),
            (KeyboardKey.Up, KeyCode.UpArrow),
            (KeyboardKey.Down, KeyCode.DownArrow),
            (KeyboardKey.Right, KeyCode.RightArrow),
            (KeyboardKey.Left, KeyCode.LeftArrow),
            (KeyboardKey.Insert, KeyCode.Insert),
            (KeyboardKey.Home, KeyCode.Home),
            (KeyboardKey.End, KeyCode.End),
            (KeyboardKey.PageUp, KeyCode.PageUp),
            (KeyboardKey.PageDown, KeyCode.PageDown),
            (KeyboardKey.RightShift, KeyCode.RightShift),
            (KeyboardKey.LeftShift, KeyCode.LeftShift),
            (KeyboardKey.RightControl, KeyCode.RightControl),
            (KeyboardKey.LeftControl, KeyCode.LeftControl),
            (KeyboardKey.RightAlt, KeyCode.RightAlt),
            (KeyboardKey.LeftAlt, KeyCode.LeftAlt),
        };
        // Relies on both enums numbering their digits in unbroken order: i = 7 pairs Seven with
        // Alpha7 and Kp7 with Keypad7. The bound includes 9, giving ten digits.
        for (int i = 0; i <= 9; i++)
        {
            table.Add((KeyboardKey.Zero + i, KeyCode.Alpha0 + i));
            table.Add((KeyboardKey.Kp0 + i, KeyCode.Keypad0 + i));
        }

        // Letters run consecutively in both enums, so i = 25 pairs Z with Z.
        for (int i = 0; i < 26; i++)
        {
            table.Add((KeyboardKey.A + i, KeyCode.A + i));
        }

        // Covers F1 to F12, the last at i = 11.
        for (int i = 0; i < 12; i++)
        {
            table.Add((KeyboardKey.F1 + i, KeyCode.F1 + i));
        }

        return table.ToArray();
    }
}
