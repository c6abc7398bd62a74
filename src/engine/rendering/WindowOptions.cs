namespace Bumblefest.Engine.Rendering;

/// <summary>How the game window opens and runs; the host fills it from its command line.</summary>
public sealed class WindowOptions
{
    /// <summary>Initial client width, pixels.</summary>
    public int Width { get; set; } = 1280;

    /// <summary>Initial client height, pixels.</summary>
    public int Height { get; set; } = 720;

    public string Title { get; set; } = "Bumblefest";

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>Most frames per second (0 = no cap beyond vertical sync).</summary>
    public int FrameRateCap { get; set; }

    /// <summary>How the window opens (F11 or Alt+Enter toggle borderless fullscreen at run time).</summary>
    public WindowMode Mode { get; set; } = WindowMode.Windowed;

    /// <summary>Open without showing the window (tests and screenshots under a virtual display); drawing and read-back work as usual.</summary>
    public bool Hidden { get; set; }

    /// <summary>When set, the frame <see cref="ScreenshotFrame"/> is written to this PNG path and the loop ends.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>The 1-based frame to capture for <see cref="ScreenshotPath"/>.</summary>
    public int ScreenshotFrame { get; set; } = 1;

    /// <summary>Folder for screenshots taken with F12 (the user's pictures folder).</summary>
    public string ScreenshotFolder { get; set; } = PicturesFolder.Find();

    /// <summary>Step every frame by this many seconds instead of the measured time (repeatable screenshots); 0 = real time.</summary>
    public float FixedFrameTime { get; set; }

    /// <summary>End after this many frames (0 = run until the window closes or the game quits).</summary>
    public int MaxFrames { get; set; }

    /// <summary>Called once the window is open, before the first frame (the host times its start with it).</summary>
    public Action? Opened { get; set; }

    /// <summary>Called once the first frame has been presented.</summary>
    public Action? FirstFrameShown { get; set; }
}
