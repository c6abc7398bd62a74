using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Raylib_cs;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The native window and its frame: open it, run engine frames inside it (each between Raylib's begin and
/// end of drawing, so the frame can be read back before it is shown), toggle fullscreen, capture, close.
/// One window per process at a time. <see cref="WindowHost"/> runs the usual loop on it; tests drive it
/// frame by frame. Without a display it refuses to open (Raylib would crash).
/// </summary>
public sealed class GameWindow : IDisposable
{
    private static GameWindow? _open;
    private readonly WindowOptions _options;
    private RenderSystem? _system;
    private EngineRuntime? _runtime;
    private bool _closed;

    private GameWindow(WindowOptions options, RaylibRenderer renderer)
    {
        _options = options;
        Renderer = renderer;
    }

    /// <summary>The renderer drawing into this window.</summary>
    public RaylibRenderer Renderer { get; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>True once the user asked to close the window (close button or the window manager).</summary>
    public bool CloseRequested => !_closed && Raylib.WindowShouldClose();

    /// <summary>Why no window can open here (no display), or null when one can.</summary>
    public static string? DisplayProblem()
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return "No display: DISPLAY is not set. Run with --headless, or start an X server first (for example Xvfb :99 and DISPLAY=:99).";
        }

        return null;
    }

    /// <summary>Opens the window, or returns null with one error line when there is no display or a window is already open.</summary>
    public static GameWindow? Open(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        string? problem = DisplayProblem();
        if (problem != null)
        {
            Debug.LogError(problem);
            return null;
        }

        if (_open != null)
        {
            Debug.LogError("A window is already open in this process.");
            return null;
        }

        RaylibLog.Install();
        ConfigFlags flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.Hidden)
        {
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(64, options.Width), Math.Max(64, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            Debug.LogError("The window could not be opened (no OpenGL 3.3 context?).");
            return null;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
        FrameCap = Math.Max(0, options.FrameRateCap);
        Raylib.SetTargetFPS(FrameCap);
        Raylib.SetWindowMinSize(320, 180);
        var window = new GameWindow(options, new RaylibRenderer());
        _open = window;
        SetMode(options.Mode);
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Debug.Log($"window: {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, {Mode}, vsync {(VSync ? "on" : "off")}, frame cap {FrameCap}");
        return window;
    }

    /// <summary>Adds (or finds) the runtime's render system on this window's renderer and turns drawing on.</summary>
    public RenderSystem Attach(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        RenderSystem? system = runtime.GetSystem<RenderSystem>();
        if (system == null)
        {
            system = runtime.AddSystem(new RenderSystem(Renderer));
        }
        else
        {
            system.SetRenderer(Renderer);
        }

        runtime.Drawing = true;
        _runtime = runtime;
        _system = system;
        return system;
    }

    /// <summary>Starts drawing a frame: follows the window size. Pair with <see cref="EndFrame"/>.</summary>
    public void BeginFrame()
    {
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        Screen.SetFocused(Raylib.IsWindowFocused());
        Raylib.BeginDrawing();
    }

    /// <summary>Shows the frame (and polls the window's events).</summary>
    public void EndFrame()
    {
        Raylib.EndDrawing();
        FrameCount++;
    }

    /// <summary>One whole frame: begin, the engine's frame of <paramref name="dt"/> seconds, the window keys, end.</summary>
    public void RunFrame(EngineRuntime runtime, float dt)
    {
        BeginFrame();
        runtime.Frame(dt);
        HandleWindowKeys();
        EndFrame();
    }

    /// <summary>F11 or Alt+Enter toggle fullscreen; F12 saves a screenshot (read through the input facade).</summary>
    public void HandleWindowKeys()
    {
        bool alt = EngineInput.GetKey(KeyCode.LeftAlt) || EngineInput.GetKey(KeyCode.RightAlt);
        if (EngineInput.GetKeyDown(KeyCode.F11) || (alt && (EngineInput.GetKeyDown(KeyCode.Return) || EngineInput.GetKeyDown(KeyCode.KeypadEnter))))
        {
            ToggleFullscreen();
        }

        if (EngineInput.GetKeyDown(KeyCode.F12))
        {
            SaveTimestampedScreenshot();
        }
    }

    /// <summary>Windowed to borderless fullscreen and back; from exclusive fullscreen, back to a window.</summary>
    public static void ToggleFullscreen() => SetMode(Mode == WindowMode.Windowed ? WindowMode.Borderless : WindowMode.Windowed);

    /// <summary>Whether the window is in borderless fullscreen.</summary>
    public static bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Whether a window is open in this process (the settings below act on it; without one they do nothing).</summary>
    public static bool IsOpen => _open != null;

    /// <summary>The window's mode as the window layer reports it (its state flags); windowed when no window is open.</summary>
    public static WindowMode Mode =>
        _open == null ? WindowMode.Windowed
        : Raylib.IsWindowState(ConfigFlags.FullscreenMode) ? WindowMode.Fullscreen
        : Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) ? WindowMode.Borderless
        : WindowMode.Windowed;

    /// <summary>Whether the window waits for the display's refresh, by its state flag; false when no window is open.</summary>
    public static bool VSync => _open != null && Raylib.IsWindowState(ConfigFlags.VSyncHint);

    /// <summary>The frame cap last set on the open window (0 = none).</summary>
    public static int FrameCap { get; private set; }

    /// <summary>Switches the open window to a mode: leaves the current one first (raylib toggles each separately).</summary>
    public static void SetMode(WindowMode mode)
    {
        if (_open == null || mode == Mode)
        {
            return;
        }

        if (Raylib.IsWindowState(ConfigFlags.FullscreenMode))
        {
            Raylib.ToggleFullscreen();
        }

        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        if (mode == WindowMode.Borderless)
        {
            Raylib.ToggleBorderlessWindowed();
        }
        else if (mode == WindowMode.Fullscreen)
        {
            // Exclusive fullscreen keeps the window's size as the video mode; the monitor's own resolution is wanted.
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
    }

    /// <summary>Turns waiting for the display's refresh on or off on the open window.</summary>
    public static void SetVSync(bool on)
    {
        if (_open == null || on == VSync)
        {
            return;
        }

        if (on)
        {
            // raylib's SetWindowState toggles fullscreen whenever the fullscreen bit differs from the window's, so
            // the bit goes along as it stands (else turning vsync on would leave fullscreen).
            ConfigFlags keep = Raylib.IsWindowState(ConfigFlags.FullscreenMode) ? ConfigFlags.FullscreenMode : 0;
            Raylib.SetWindowState(ConfigFlags.VSyncHint | keep);
        }
        else
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>Caps the open window's frame rate (0 = no cap beyond vertical sync).</summary>
    public static void SetFrameCap(int framesPerSecond)
    {
        if (_open == null)
        {
            return;
        }

        FrameCap = Math.Max(0, framesPerSecond);
        Raylib.SetTargetFPS(FrameCap);
    }

    /// <summary>Writes the frame being drawn to a PNG (call between begin and end); logs and returns false on failure.</summary>
    public bool SaveScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        if (!Renderer.SaveScreenshot(full))
        {
            Debug.LogError($"Could not write the screenshot '{full}'.");
            return false;
        }

        Debug.Report($"Screenshot saved to '{full}'.");
        return true;
    }

    /// <summary>The frame being drawn, read back (call between begin and end).</summary>
    public Texture Capture() => Renderer.Capture();

    /// <summary>Releases the GPU resources, hands the runtime a headless renderer and closes the window.</summary>
    public void Dispose()
    {
        if (_closed)
        {
            return;
        }

        _closed = true;
        if (_system != null)
        {
            _system.SetRenderer(new HeadlessRenderer());
        }

        if (_runtime != null)
        {
            _runtime.Drawing = false;
        }

        Renderer.Dispose();
        Raylib.CloseWindow();
        _open = null;
    }

    private void SaveTimestampedScreenshot()
    {
        string name = $"bumblefest-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.png";
        SaveScreenshot(Path.Combine(_options.ScreenshotFolder, name));
    }
}
