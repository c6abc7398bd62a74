namespace Bumblefest.Engine.UI;

/// <summary>
/// Which button the keyboard or a pad has focused, and which the mouse hovers, as the UI pass left them this
/// frame. The focus shows only after a menu key or pad press and hides again when the mouse is used.
/// </summary>
public static class UiFocus
{
    /// <summary>The focused button, or null while the focus is hidden or no menu is open.</summary>
    public static Button? Focused { get; internal set; }

    /// <summary>The button under the mouse pointer while the focus is hidden.</summary>
    public static Button? Hovered { get; internal set; }

    /// <summary>A button has the keyboard / pad focus now: Enter and pad A belong to it.</summary>
    public static bool Shown => Focused != null;

    /// <summary>The player walks menus by keys or pad (until the mouse is used).</summary>
    public static bool KeyMode { get; internal set; }

    /// <summary>
    /// A key or pad pressed the focused button this frame, so the same press (pad A is also the jump) is spent:
    /// game code that reads it as play input skips it.
    /// </summary>
    public static bool PressedThisFrame => _pressedFrame == Core.Time.FrameCount;

    private static int _pressedFrame = -1;

    // the UI pass runs before the clock counts the frame it belongs to
    internal static void Pressed() => _pressedFrame = Core.Time.FrameCount + 1;

    internal static void Reset()
    {
        _pressedFrame = -1;
        Focused = null;
        Hovered = null;
        KeyMode = false;
    }
}
