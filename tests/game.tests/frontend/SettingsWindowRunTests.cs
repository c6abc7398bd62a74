using System.Diagnostics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// The game itself, in a window, three times over one settings file, each run a process of its own: the
/// scripted clicks of docs/ change every value, and each start opens the window as the last run left it. What
/// counts is the window layer's own report (its state flags, logged as the window opens and after each change),
/// exclusive fullscreen included, which is why these runs are processes and not windows of the test process.
/// </summary>
public sealed class SettingsWindowRunTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), $"bumblefest-settings-run-{Environment.ProcessId}-{Guid.NewGuid():N}");

    public SettingsWindowRunTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void Every_change_reaches_the_window_and_each_restart_opens_it_as_stored()
    {
        if (GameWindow.DisplayProblem() != null)
        {
            return; // no display: nothing to open a window on (run the tests under xvfb-run)
        }

        string settings = Path.Combine(_dir, "settings.json");

        List<string> first = Run(settings, "docs/settings-change.input.json", 110);
        Assert.Contains("window: 1280x720, Windowed, vsync on, frame cap 0", first);
        Assert.Contains("settings: Settings.WindowMode = 1; window now Borderless, vsync on, frame cap 0", first);
        Assert.Contains("settings: Settings.VSync = 0; window now Borderless, vsync off, frame cap 0", first);
        Assert.Contains("settings: Settings.FrameCap = 60; window now Borderless, vsync off, frame cap 60", first);
        SettingsStore stored = SettingsStore.Open(settings);
        Assert.Equal(
            (90, 70, 80, 1, 0, 60, 110, 70, 1),
            (stored.GetInt("Settings.MasterVolume"), stored.GetInt("Settings.MusicVolume"), stored.GetInt("Settings.EffectsVolume"),
             stored.GetInt("Settings.WindowMode"), stored.GetInt("Settings.VSync"), stored.GetInt("Settings.FrameCap"),
             stored.GetInt("Settings.UiScale"), stored.GetInt("Settings.CameraShake"), stored.GetInt("Settings.ShowFps")));

        List<string> second = Run(settings, "docs/settings-fullscreen.input.json", 60);
        Assert.Contains("window: 1280x720, Borderless, vsync off, frame cap 60", second);
        Assert.Contains("settings: Settings.WindowMode = 2; window now Fullscreen, vsync off, frame cap 60", second);

        // Vertical sync turned on in exclusive fullscreen stays in fullscreen.
        List<string> third = Run(settings, "docs/settings-vsync.input.json", 60);
        Assert.Contains("window: 1280x720, Fullscreen, vsync off, frame cap 60", third);
        Assert.Contains("settings: Settings.VSync = 1; window now Fullscreen, vsync on, frame cap 60", third);
    }

    /// <summary>Runs the game in the match scene with the script; the log's lines without their time stamps.</summary>
    private List<string> Run(string settings, string script, int frames)
    {
        string content = ContentPaths.FindRoot() ?? throw new InvalidOperationException("content/build.json not found above the test folder.");
        string root = Path.GetDirectoryName(content)!;
        string log = Path.Combine(_dir, $"run-{Guid.NewGuid():N}.log");
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "Bumblefest.exe" : "Bumblefest"))
        {
            WorkingDirectory = root,
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (string a in new[]
        {
            "--content", content, "--scene", "Bumblefest_Quillmor_Map_76", "--seed", "1", "--settings", settings,
            "--input-script", Path.Combine(root, script), "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--screenshot", Path.Combine(_dir, "shot.png"), "--log", log,
        })
        {
            start.ArgumentList.Add(a);
        }

        using Process game = Process.Start(start) ?? throw new InvalidOperationException("the game did not start");
        Task<string> output = game.StandardOutput.ReadToEndAsync();
        Task<string> errors = game.StandardError.ReadToEndAsync();
        if (!game.WaitForExit(60_000))
        {
            game.Kill();
            throw new TimeoutException("the game's window run did not end within a minute");
        }

        Assert.True(game.ExitCode == 0, $"the game exited with {game.ExitCode}: {output.Result}{errors.Result}");
        return File.ReadAllLines(log).Select(l => l.Contains("] ", StringComparison.Ordinal) ? l[(l.IndexOf("] ", StringComparison.Ordinal) + 2)..] : l).ToList();
    }
}
