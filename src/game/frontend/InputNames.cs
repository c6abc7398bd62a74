/*
 * Turns bound inputs and device numbers into the short text the player reads. Of picks a naming
 * method by the input's kind, and the controls card and controls screen build their lines from its
 * result; the screen upper-cases the names itself, so they keep mixed case here. Every method
 * works from its arguments alone, so there is no state and no order of calls to keep.
 */
using Bumblefest.Engine.Input;

namespace Bumblefest.Game.Frontend;

/// <summary>How the screens name a key, a pad button or a stick direction: "W", "Space", "Up", "D-pad Up", "L Stick Up".</summary>
public static class InputNames
{
    /// <summary>
    /// Any kind other than a key or pad button is named from its axis and sign.
    /// </summary>
    public static string Of(BoundInput input) => input.Kind switch
    {
        BoundInputKind.Key => Key(input.Key),
        BoundInputKind.PadButton => PadButtonName(input.Button),
        _ => Stick(input.Axis, input.Sign),
    };

    /// <summary>
    /// Printable codes are handled first, so a switch arm below for a key with a code from 33 to
    /// 126 would never be reached.
    /// </summary>
    public static string Key(KeyCode key)
    {
        int k = (int)key;
        // The bounds leave out 32, a blank as text, and 127, a control character.
        if (k is > 32 and < 127)
        {
            // Code 97 ('a') gives "A", whatever the machine's culture.
            return char.ToUpperInvariant((char)k).ToString();
        }

        // The keypad arm needs the digits' codes consecutive: Keypad0 + 7 gives "Keypad 7".
        // Unlisted keys show their enum name.
        return key switch
        {
            KeyCode.Space => "Space",
            KeyCode.Escape => "Esc",
            KeyCode.Return => "Enter",
            KeyCode.Backspace => "Backspace",
            KeyCode.UpArrow => "Up",
            KeyCode.DownArrow => "Down",
            KeyCode.LeftArrow => "Left",
            KeyCode.RightArrow => "Right",
            KeyCode.LeftShift => "Left Shift",
            KeyCode.RightShift => "Right Shift",
            KeyCode.LeftControl => "Left Ctrl",
            KeyCode.RightControl => "Right Ctrl",
            KeyCode.LeftAlt => "Left Alt",
            KeyCode.RightAlt => "Right Alt",
            KeyCode.PageUp => "Page Up",
            KeyCode.PageDown => "Page Down",
            KeyCode.KeypadEnter => "Keypad Enter",
            >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Keypad " + (k - (int)KeyCode.Keypad0),
            _ => key.ToString(),
        };
    }

    /// <summary>
    /// The triggers read "LT" and "RT" as in Stick, so a trigger has one name whether bound as
    /// button or axis.
    /// </summary>
    public static string PadButtonName(PadButton button) => button switch
    {
        PadButton.DPadUp => "D-pad Up",
        PadButton.DPadDown => "D-pad Down",
        PadButton.DPadLeft => "D-pad Left",
        PadButton.DPadRight => "D-pad Right",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftTriggerButton => "LT",
        PadButton.RightTriggerButton => "RT",
        PadButton.LeftStick => "L Stick Press",
        PadButton.RightStick => "R Stick Press",
        _ => button.ToString(),
    };

    /// <summary>A stick direction as the device reports it (y is negative pushed up); a trigger is its pull.</summary>
    public static string Stick(PadAxis axis, int sign) => axis switch
    {
        PadAxis.LeftX => sign > 0 ? "L Stick Right" : "L Stick Left",
        PadAxis.LeftY => sign < 0 ? "L Stick Up" : "L Stick Down",
        PadAxis.RightX => sign > 0 ? "R Stick Right" : "R Stick Left",
        PadAxis.RightY => sign < 0 ? "R Stick Up" : "R Stick Down",
        PadAxis.LeftTrigger => "LT",
        _ => "RT",
    };

    /// <summary>"Keyboard", "Pad 1" .. "Pad 4" (pad index 0 to 3).</summary>
    public static string Device(int device) => device == BindingDevice.Keyboard ? "Keyboard" : "Pad " + (device + 1);
}
