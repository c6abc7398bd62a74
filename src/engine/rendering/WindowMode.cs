namespace Bumblefest.Engine.Rendering;

/// <summary>How the game window covers the screen. The values are the ones stored in the settings file.</summary>
public enum WindowMode
{
    /// <summary>A framed, resizable window.</summary>
    Windowed = 0,

    /// <summary>A borderless window the size of the monitor (switches instantly, keeps the desktop's video mode).</summary>
    Borderless = 1,

    /// <summary>Exclusive fullscreen at the monitor's resolution.</summary>
    Fullscreen = 2,
}
