namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The size of the drawing area in pixels. The window sets it every frame (it follows resizes and
/// fullscreen); headless runs keep 1280×720 unless a test sets another size.
/// </summary>
public static class Screen
{
    /// <summary>Width in pixels.</summary>
    public static int Width { get; private set; } = 1280;

    /// <summary>Height in pixels.</summary>
    public static int Height { get; private set; } = 720;

    /// <summary>Whether the window has the keyboard focus (headless runs are always focused unless a test says not).</summary>
    public static bool Focused { get; private set; } = true;

    /// <summary>Sets the focus (called by the window each frame; tests use it to simulate switching away).</summary>
    public static void SetFocused(bool focused) => Focused = focused;

    /// <summary>Sets the size (called by the window each frame; tests use it to simulate a window).</summary>
    public static void SetSize(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
    }
}
