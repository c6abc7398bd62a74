namespace Bumblefest.Engine.Input;

/// <summary>
/// Buttons of a game pad in the common layout: the face buttons by their usual letters (A bottom,
/// B right, X left, Y top), the D-pad as four buttons, shoulders, trigger clicks, the middle buttons and
/// the stick clicks.
/// </summary>
public enum PadButton
{
    DPadUp,
    DPadRight,
    DPadDown,
    DPadLeft,
    Y,
    B,
    A,
    X,
    LeftBumper,
    LeftTriggerButton,
    RightBumper,
    RightTriggerButton,
    Back,
    Guide,
    Start,
    LeftStick,
    RightStick,
}
