using System.Diagnostics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>The windowed game loop the host calls.</summary>
public static class WindowHost
{
    /// <summary>Exit code: the window closed, the game quit, or the screenshot was written.</summary>
    public const int ExitOk = 0;

    /// <summary>Exit code: no window could open (no display) or the screenshot could not be written.</summary>
    public const int ExitNoWindow = 1;

    /// <summary>
    /// Opens the window, adds the render system and runs <c>runtime.Frame(dt)</c> with the measured frame time
    /// (or <see cref="WindowOptions.FixedFrameTime"/>) until the window closes, the game quits, the screenshot
    /// frame was written or <see cref="WindowOptions.MaxFrames"/> ran. A minimised window keeps running.
    /// Returns an exit code; the runtime stays alive (the caller disposes it).
    /// </summary>
    public static int Run(EngineRuntime runtime, WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        using GameWindow? window = GameWindow.Open(options);
        if (window == null)
        {
            return ExitNoWindow;
        }

        window.Attach(runtime);
        options.Opened?.Invoke();
        var clock = Stopwatch.StartNew();
        double last = 0;
        while (!window.CloseRequested && !Application.QuitRequested)
        {
            double now = clock.Elapsed.TotalSeconds;
            float dt = options.FixedFrameTime > 0f ? options.FixedFrameTime : (float)(now - last);
            last = now;
            window.BeginFrame();
            runtime.Tick(window.FrameCount == 0 && options.FixedFrameTime <= 0f ? 1f / 60f : dt);
            window.HandleWindowKeys();
            int frame = window.FrameCount + 1;
            if (options.ScreenshotPath != null && frame >= options.ScreenshotFrame)
            {
                bool saved = window.SaveScreenshot(options.ScreenshotPath);
                window.EndFrame();
                return saved ? ExitOk : ExitNoWindow;
            }

            window.EndFrame();
            if (window.FrameCount == 1)
            {
                options.FirstFrameShown?.Invoke();
            }

            if (options.MaxFrames > 0 && window.FrameCount >= options.MaxFrames)
            {
                break;
            }
        }

        return ExitOk;
    }
}
