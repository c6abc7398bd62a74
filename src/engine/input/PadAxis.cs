namespace Bumblefest.Engine.Input;

/// <summary>
/// Analogue axes of a game pad. Sticks read −1 to 1 as the device reports them (x positive to the right,
/// y positive when pushed down); triggers read 0 released to 1 fully pulled.
/// </summary>
public enum PadAxis
{
    LeftX,
    LeftY,
    RightX,
    RightY,
    LeftTrigger,
    RightTrigger,
}
