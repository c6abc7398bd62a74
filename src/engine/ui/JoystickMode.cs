namespace Bumblefest.Engine.UI;

/// <summary>Where a joystick's centre is while it is dragged.</summary>
public enum JoystickMode
{
    /// <summary>The centre of the joystick's rectangle.</summary>
    Fixed,

    /// <summary>The point where the press landed inside the rectangle.</summary>
    Floating,
}
