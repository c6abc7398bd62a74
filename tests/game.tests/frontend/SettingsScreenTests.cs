/*
 * Exercises the settings from the stored file to what they drive: the screen's rows, audio
 * volumes, UI scale, the FPS label and the game window. Each test points the static PlayerPrefs
 * store at its own temporary file, then clicks through the pause menu or runs the start-up steps.
 * Stored values are checked by opening the file a second time, so a value held only in memory does
 * not pass. Start-up has a fixed order: set the store, apply the settings, fill the window
 * options, and only then open a window or load a scene.
 */
using Bumblefest.App;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Effects;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// The settings screen as a player uses it from the match's pause menu, with a settings file on disk: each
/// change is applied at once and is in the file; a restart reads every value back, clamped, before any scene.
/// </summary>
public sealed class SettingsScreenTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run;
    /// <summary>
    /// The process id and a fresh GUID keep tests and test processes that run side by side off each
    /// other's file.
    /// </summary>
    private readonly string _file = Path.Combine(Path.GetTempPath(), $"bumblefest-settings-test-{Environment.ProcessId}-{Guid.NewGuid():N}.json");

    public SettingsScreenTests()
    {
        _run = SceneRunner.ForGame();
        // Set after the runner is made, so that the file store is the one in force when the test
        // begins. The file need not exist yet.
        PlayerPrefs.Store = SettingsStore.Open(_file);
        Screen.SetSize(1280, 720);
    }

    public void Dispose()
    {
        _run.Dispose();
        // Deleting a file that was never written does not throw, which matters for tests that
        // store nothing.
        File.Delete(_file);

        // A window of these tests sets the screen's size; the tests after them lay out at the usual one.
        Screen.SetSize(1280, 720);
    }

    /// <summary>
    /// Finds only what is visible, and throws when the object is hidden; use Shown to ask without
    /// failing.
    /// </summary>
    private GameObject Named(string name) => _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    private bool Shown(string name) => _run.Runtime.Objects.Any(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    /// <summary>
    /// Relies on the naming of the rows: "Music Volume" has its text in the object "Music Volume
    /// Value".
    /// </summary>
    private string ValueText(string row) => Named(row + " Value").GetComponent<Label>()!.Text;

    /// <summary>
    /// The silent backend lets the audio system work out mixed volumes without a sound device.
    /// Anything the screen should show from the file must be stored before this is called, since
    /// the scene loads here.
    /// </summary>
    private void OpenFromPauseMenu()
    {
        _run.Runtime.AddSystem(new AudioSystem(new SilentAudioBackend()));
        _run.Load(Match);
        _run.Step(3);
        _run.Tap(KeyCode.Escape);
        Assert.True(Shown("Pause Menu"));
        _run.Click("Settings");
        Assert.True(Shown("Settings Panel"));
    }

    /// <summary>
    /// Rows start from the defaults, and volumes move in tens: three clicks down from 100 give 70.
    /// Five clicks down on the UI scale stop at its lower end of 70, and the frame cap goes from 0
    /// to 30 to 60.
    /// </summary>
    public static TheoryData<string, int, string, string, int> Clicks => new()
    {
        // button, clicks, row, text shown, stored value
        { "Master Volume Down", 3, "Master Volume", "70%", 70 },
        { "Music Volume Down", 10, "Music Volume", "0%", 0 },
        { "Music Volume Down", 12, "Music Volume", "0%", 0 },          // held at the end of its range
        { "Effects Volume Down", 1, "Effects Volume", "90%", 90 },
        { "Window Toggle", 1, "Window", "BORDERLESS", 1 },
        { "Window Toggle", 3, "Window", "WINDOWED", 0 },               // round the three modes
        { "VSync Toggle", 1, "VSync", "OFF", 0 },
        { "Frame Cap Up", 2, "Frame Cap", "60", 60 },
        { "UI Scale Up", 2, "UI Scale", "120%", 120 },
        { "UI Scale Down", 5, "UI Scale", "70%", 70 },
        { "Camera Shake Down", 10, "Camera Shake", "NONE", 0 },
        { "Show FPS Toggle", 1, "Show FPS", "ON", 1 },
    };

    [Theory]
    [MemberData(nameof(Clicks))]
    public void A_click_shows_stores_and_applies_the_value_at_once(string button, int clicks, string row, string text, int stored)
    {
        OpenFromPauseMenu();
        // The game's own keys are noted before the clicks and compared afterwards, so a settings
        // change that touches them fails.
        int gameType = PlayerPrefs.GetInt("GameType", -1);
        int skin = PlayerPrefs.GetInt("PlayerSkin", -1);
        for (int i = 0; i < clicks; i++)
        {
            _run.Click(button);
        }

        Assert.Equal(text, ValueText(row));
        SettingRow settingRow = Named(row + " Setting").GetComponent<SettingRow>()!;
        // A second store on the same file sees only what has been written to disk, so the click
        // itself must have saved.
        Assert.Equal(stored, SettingsStore.Open(_file).GetInt(GameSettings.Definition(settingRow.setting).Key, -1));
        Assert.Equal(gameType, PlayerPrefs.GetInt("GameType", -1));
        Assert.Equal(skin, PlayerPrefs.GetInt("PlayerSkin", -1));

        // Applied: what the value drives reads it now (the window parts are checked in a window run).
        AudioSource music = Named("Music").GetComponent<AudioSource>()!;
        // Mixed volumes and button rectangles are worked out during a step, so they are read after
        // one.
        _run.Step();
        switch (settingRow.setting)
        {
            case SettingId.MasterVolume:
                Assert.Equal(0.7f, AudioListener.Volume, 5);
                // The music's own volume of 0.35 times the master's 0.7 gives 0.245.
                Assert.Equal(0.35f * 0.7f, music.MixedVolume, 5);
                break;
            case SettingId.MusicVolume:
                Assert.Equal(0f, music.MixedVolume);
                break;
            case SettingId.EffectsVolume:
                Assert.Equal(0.9f, AudioMixer.EffectsVolume, 5);
                // Turning the effects down must leave the music at its full 0.35, which shows the
                // two buses are separate.
                Assert.Equal(0.35f, music.MixedVolume, 5);
                break;
            case SettingId.UiScale:
                Assert.Equal(stored / 100f, Canvas.UiScale, 5);
                // The Resume button is 340 wide at full scale, so 120% makes it 408 and 70% makes
                // it 238.
                Assert.Equal(340f * stored / 100f, Named("Resume").GetComponent<Button>()!.ScreenRect.Width, 2);
                break;
            case SettingId.CameraShake:
                Assert.Equal(0f, GameSettings.CameraShake);
                break;
            case SettingId.ShowFps:
                Assert.True(Shown("FPS"));
                break;
        }
    }

    [Fact]
    public void Escape_closes_the_settings_first_then_resumes_the_match()
    {
        OpenFromPauseMenu();
        _run.Tap(KeyCode.Escape);
        Assert.False(Shown("Settings Panel"));
        Assert.True(Shown("Pause Menu"));
        // Time is still stopped: the first Escape closed only the panel, and the match stays
        // paused behind the menu.
        Assert.Equal(0f, Time.TimeScale);

        _run.Click("Settings");
        _run.Click("Settings Back");
        Assert.False(Shown("Settings Panel"));
        Assert.True(Shown("Pause Menu"));

        _run.Tap(KeyCode.Escape);
        Assert.False(Shown("Pause Menu"));
        Assert.NotEqual(0f, Time.TimeScale);
    }

    [Fact]
    public void A_restart_reads_every_value_back_clamped_and_applies_it_before_the_first_scene()
    {
        // A hand-edited file: values in range, out of range both ways, and the game's own keys beside them.
        SettingsStore written = SettingsStore.Open(_file);
        (string Key, int Value)[] stored =
        {
            ("Settings.MasterVolume", 250), ("Settings.MusicVolume", -20), ("Settings.EffectsVolume", 40),
            ("Settings.WindowMode", 9), ("Settings.VSync", 0), ("Settings.FrameCap", 144),
            ("Settings.UiScale", 10), ("Settings.CameraShake", 30), ("Settings.ShowFps", 3),
            ("GameType", 3), ("PlayerSkin", 5),
        };
        foreach ((string key, int value) in stored)
        {
            // Written straight to the store, which bypasses the limits of the settings and lets
            // the out-of-range numbers reach the file.
            written.SetInt(key, value);
        }

        // What the host does on start: open the file, apply, open the window with its settings.
        PlayerPrefs.Store = SettingsStore.Open(_file);
        StartupSettings.Apply();
        var window = new WindowOptions();
        StartupSettings.FillWindow(window);

        // Each value is held to its own range: 250 reads as 100%, -20 as 0%, window mode 9 as the
        // last mode, UI scale 10 as 70%, and 3 for the FPS display as on.
        Assert.Equal(1f, AudioListener.Volume);
        Assert.Equal(0f, AudioMixer.MusicVolume);
        Assert.Equal(0.4f, AudioMixer.EffectsVolume, 5);
        Assert.Equal(WindowMode.Fullscreen, window.Mode);
        Assert.False(window.VSync);
        Assert.Equal(144, window.FrameRateCap);
        Assert.Equal(0.7f, Canvas.UiScale, 5);
        Assert.Equal(0.3f, GameSettings.CameraShake, 5);
        Assert.True(GameSettings.ShowFps);

        // The screen shows the values in force, and reading them wrote nothing over the file.
        OpenFromPauseMenu();
        Assert.Equal("100%", ValueText("Master Volume"));
        Assert.Equal("FULLSCREEN", ValueText("Window"));
        Assert.Equal("144", ValueText("Frame Cap"));
        Assert.Equal("70%", ValueText("UI Scale"));
        SettingsStore reread = SettingsStore.Open(_file);
        // The clamping is done on reading only, so the file keeps its 250 although the screen
        // shows 100%.
        Assert.Equal(250, reread.GetInt("Settings.MasterVolume"));
        Assert.Equal(5, reread.GetInt("PlayerSkin"));
    }

    [Fact]
    public void The_window_opens_as_stored_by_its_own_flags_and_a_change_on_the_screen_reaches_it()
    {
        if (GameWindow.DisplayProblem() != null)
        {
            return; // no display: the window layer cannot be asked (the scripted run under Xvfb covers it)
        }

        // Exclusive fullscreen is left to the engine's window test: this assembly's tests run beside the
        // engine's on the same display, and a mode switch there must not reach a window of theirs.
        SettingsStore written = SettingsStore.Open(_file);
        written.SetInt("Settings.WindowMode", 0);
        written.SetInt("Settings.VSync", 0);
        written.SetInt("Settings.FrameCap", 75);
        PlayerPrefs.Store = SettingsStore.Open(_file);
        StartupSettings.Apply();
        var options = new WindowOptions { Width = 640, Height = 360 };
        // The options carry the stored window settings into Open, so they must be filled before
        // the window is made; the size is left as set above.
        StartupSettings.FillWindow(options);
        using GameWindow window = GameWindow.Open(options) ?? throw new InvalidOperationException("The test window did not open.");
        window.Attach(_run.Runtime);
        window.RunFrame(_run.Runtime, 1f / 60f);
        Assert.Equal((WindowMode.Windowed, false, 75), (GameWindow.Mode, GameWindow.VSync, GameWindow.FrameCap));

        OpenFromPauseMenu();
        _run.Click("Window Toggle");
        _run.Click("VSync Toggle");
        _run.Click("Frame Cap Up");
        // A frame is run after the clicks so the window has had its turn to take up the changes
        // before it is asked.
        window.RunFrame(_run.Runtime, 1f / 60f);
        // Each click moves one step from the stored start: windowed to borderless, VSync from off
        // to on, and the cap from 75 to 120.
        Assert.Equal((WindowMode.Borderless, true, 120), (GameWindow.Mode, GameWindow.VSync, GameWindow.FrameCap));
        SettingsStore reread = SettingsStore.Open(_file);
        Assert.Equal((1, 1, 120), (reread.GetInt("Settings.WindowMode"), reread.GetInt("Settings.VSync"), reread.GetInt("Settings.FrameCap")));
    }

    [Fact]
    public void Defaults_open_the_window_as_before_with_every_volume_full()
    {
        // Nothing has been stored, so every value comes from its default; a frame cap of 0 means
        // none.
        StartupSettings.Apply();
        var window = new WindowOptions();
        StartupSettings.FillWindow(window);

        Assert.Equal((WindowMode.Windowed, true, 0), (window.Mode, window.VSync, window.FrameRateCap));
        Assert.Equal((1f, 1f, 1f, 1f), (AudioListener.Volume, AudioMixer.MusicVolume, AudioMixer.EffectsVolume, Canvas.UiScale));
        Assert.False(GameSettings.ShowFps);
        // Reading and applying defaults must not write them, or the file would exist by now.
        Assert.False(File.Exists(_file));
    }

    /// <summary>
    /// At 100 the neighbours are 120 above and 75 below. The ends hold: 240 does not go up and 0
    /// does not go down.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 30)]
    [InlineData(75, -1, 60)]
    [InlineData(100, 1, 120)]     // a stored value between the steps moves to the next one either way
    [InlineData(100, -1, 75)]
    [InlineData(240, 1, 240)]
    [InlineData(0, -1, 0)]
    public void The_frame_cap_steps_through_the_usual_rates(int from, int direction, int expected)
    {
        Assert.Equal(expected, GameSettings.Definition(SettingId.FrameCap).Next(from, direction));
    }

    /// <summary>
    /// 0 stands for no cap and negatives read as 0. Other values are held between 30 and 1000, so 5
    /// becomes 30 and 5000 becomes 1000, while 144 is kept although it may lie between the steps.
    /// </summary>
    [Theory]
    [InlineData(5, 30)]
    [InlineData(144, 144)]
    [InlineData(5000, 1000)]
    [InlineData(-3, 0)]
    public void A_stored_frame_cap_is_read_back_as_none_or_a_playable_rate(int stored, int expected)
    {
        PlayerPrefs.SetInt("Settings.FrameCap", stored);
        Assert.Equal(expected, GameSettings.Get(SettingId.FrameCap));
    }

    [Fact]
    public void The_frame_rate_shows_only_while_the_setting_is_on_and_its_text_is_made_only_when_it_changes()
    {
        OpenFromPauseMenu();
        Assert.False(Shown("FPS"));
        _run.Click("Show FPS Toggle");
        // The label needs some running time before it has a rate to show, so the text is not
        // checked right after the click.
        _run.StepSeconds(0.6f);
        Label fps = Named("FPS").GetComponent<Label>()!;
        Assert.Equal("60 FPS", fps.Text);

        string first = fps.Text;
        _run.StepSeconds(1.5f);
        // Compares the string objects and not their characters: an equal text built anew would
        // fail, which proves none was made while the rate stayed the same.
        Assert.Same(first, fps.Text);

        // Halving the frame rate forces a new text, so the check above cannot pass merely because
        // the label never updates.
        _run.FrameTime = 1f / 30f;
        _run.StepSeconds(1.2f);
        Assert.Equal("30 FPS", fps.Text);

        _run.Click("Show FPS Toggle");
        Assert.False(Shown("FPS"));
    }

    [Theory]
    [InlineData(Match)]
    [InlineData("ball")]
    [InlineData("MainMenu_5")]
    [InlineData("playground")]
    public void Music_plays_on_the_music_bus_and_every_other_sound_on_the_effects_bus(string scene)
    {
        _run.Load(scene);
        _run.Step(3);
        List<AudioSource> sources = _run.Runtime.Objects.Where(o => !o.IsDestroyed)
            .SelectMany(o => o.ComponentList.OfType<AudioSource>()).ToList();
        // Without this a scene with no music source would pass the loop below unnoticed.
        Assert.Contains(sources, s => s.Bus == AudioBus.Music);
        foreach (AudioSource s in sources)
        {
            // A source counts as music by its clip's "music/" name or by having a
            // SimpleMusicPlayer beside it, which also covers a source with no clip set yet.
            bool music = s.Clip?.Name.StartsWith("music/", StringComparison.Ordinal) == true
                || s.GetComponent<SimpleMusicPlayer>() != null;
            // The comparison works both ways: music off the music bus fails, and so does any other
            // sound on it.
            Assert.True(music == (s.Bus == AudioBus.Music), $"'{s.Name}' ({s.Clip?.Name}) is on the {s.Bus} bus");
        }
    }
}
