using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Tests.Input;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>
/// The window's mode, vertical sync and frame cap, read back from the window layer's own state flags: as it
/// opens, and switched while it runs. Exclusive fullscreen is tried in a process of its own (the game's
/// settings window-run test): switching a window of this process to it and back leaves later windows here
/// liable to crash the test process under Xvfb.
/// </summary>
public sealed class WindowSettingsTests
{
    [WindowFact]
    public void The_window_opens_in_its_settings_and_switches_between_every_mode()
    {
        using var runner = new EngineRunner();
        using (GameWindow window = GameWindow.Open(new WindowOptions { Width = 640, Height = 360, Mode = WindowMode.Borderless, VSync = false, FrameRateCap = 60 })
            ?? throw new InvalidOperationException("The test window did not open."))
        {
            window.RunFrame(runner.Runtime, 1f / 60f);
            Assert.Equal((WindowMode.Borderless, false, 60), (GameWindow.Mode, GameWindow.VSync, GameWindow.FrameCap));

            WindowMode[] path = { WindowMode.Windowed, WindowMode.Borderless, WindowMode.Windowed };
            foreach (WindowMode mode in path)
            {
                GameWindow.SetMode(mode);
                window.RunFrame(runner.Runtime, 1f / 60f);
                Assert.Equal(mode, GameWindow.Mode);
            }

            // Vertical sync on and off in each mode, and the mode stays.
            foreach (WindowMode mode in new[] { WindowMode.Borderless, WindowMode.Windowed })
            {
                GameWindow.SetMode(mode);
                GameWindow.SetVSync(true);
                window.RunFrame(runner.Runtime, 1f / 60f);
                Assert.Equal((mode, true), (GameWindow.Mode, GameWindow.VSync));
                GameWindow.SetVSync(false);
                window.RunFrame(runner.Runtime, 1f / 60f);
                Assert.Equal((mode, false), (GameWindow.Mode, GameWindow.VSync));
            }
            // F11's toggle: from borderless back to a window, from a window to borderless.
            GameWindow.SetMode(WindowMode.Borderless);
            GameWindow.ToggleFullscreen();
            window.RunFrame(runner.Runtime, 1f / 60f);
            Assert.Equal(WindowMode.Windowed, GameWindow.Mode);
            GameWindow.ToggleFullscreen();
            window.RunFrame(runner.Runtime, 1f / 60f);
            Assert.Equal(WindowMode.Borderless, GameWindow.Mode);

            GameWindow.SetFrameCap(0);
            Assert.Equal(0, GameWindow.FrameCap);
        }

        // Without a window nothing is switched and nothing is claimed.
        GameWindow.SetMode(WindowMode.Borderless);
        GameWindow.SetVSync(true);
        Assert.Equal((WindowMode.Windowed, false), (GameWindow.Mode, GameWindow.VSync));
    }
}
