namespace Bumblefest.Engine.Input;

/// <summary>No devices: nothing is ever held, the pointer stays where it is. For headless runs without a script.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(InputFrame frame)
    {
    }

    public void ApplyCursor(bool locked, bool visible)
    {
    }
}
