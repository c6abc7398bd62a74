namespace Bumblefest.Engine.Input;

/// <summary>The device numbers rebinding uses: the keyboard, or a pad by its index 0 to 3.</summary>
public static class BindingDevice
{
    /// <summary>The keyboard.</summary>
    public const int Keyboard = -1;

    /// <summary>Whether <paramref name="device"/> is the keyboard or a pad index 0 to 3.</summary>
    public static bool IsValid(int device) => device >= Keyboard && device < InputFrame.PadCount;
}
