using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// The player's settings: each is an integer in the settings file under a "Settings." key of its own, read
/// back clamped to its range, and applied the moment it is set (the volumes to the audio buses, the window's
/// mode, vertical sync and frame cap to the open window, the UI scale to every canvas). The host applies all of
/// them at start (<see cref="ApplyAll"/>). There is no camera shake in the game yet: its strength is stored and
/// kept in <see cref="CameraShake"/> for when there is.
/// </summary>
public static class GameSettings
{
    /// <summary>The lowest frame cap there is, other than none.</summary>
    public const int MinFrameCap = 30;

    private static readonly int[] _frameCaps = { 0, 30, 60, 75, 120, 144, 165, 240 };

    private static readonly SettingDefinition[] _definitions =
    {
        new("Settings.MasterVolume", 0, 100, 100, 10, Array.Empty<int>()),
        new("Settings.MusicVolume", 0, 100, 100, 10, Array.Empty<int>()),
        new("Settings.EffectsVolume", 0, 100, 100, 10, Array.Empty<int>()),
        new("Settings.WindowMode", 0, 2, 0, 1, Array.Empty<int>()),
        new("Settings.VSync", 0, 1, 1, 1, Array.Empty<int>()),
        new("Settings.FrameCap", 0, 1000, 0, 1, _frameCaps),
        new("Settings.UiScale", 70, 130, 100, 10, Array.Empty<int>()),
        new("Settings.CameraShake", 0, 100, 100, 10, Array.Empty<int>()),
        new("Settings.ShowFps", 0, 1, 0, 1, Array.Empty<int>()),
    };

    /// <summary>Camera shake strength, 0 (none) .. 1; nothing reads it yet.</summary>
    public static float CameraShake { get; private set; } = 1f;

    /// <summary>Whether the frame rate shows on screen.</summary>
    public static bool ShowFps { get; private set; }

    public static SettingDefinition Definition(SettingId id) => _definitions[(int)id];

    /// <summary>The stored value, in range; the default when none is stored.</summary>
    public static int Get(SettingId id)
    {
        SettingDefinition definition = Definition(id);
        int v = definition.Clamp(PlayerPrefs.GetInt(definition.Key, definition.Default));

        // A cap of a few frames a second would leave the game unplayable, settings screen included.
        return id == SettingId.FrameCap && v is > 0 and < MinFrameCap ? MinFrameCap : v;
    }

    /// <summary>Stores a value (clamped) and applies it at once; returns what was stored.</summary>
    public static int Set(SettingId id, int value)
    {
        SettingDefinition definition = Definition(id);
        int v = definition.Clamp(value);
        PlayerPrefs.SetInt(definition.Key, v);
        Apply(id, v);
        if (id is SettingId.WindowMode or SettingId.VSync or SettingId.FrameCap && GameWindow.IsOpen)
        {
            // As the window layer reports it, not as asked: the log shows whether the change took.
            Debug.Log($"settings: {definition.Key} = {v}; window now {GameWindow.Mode}, vsync {(GameWindow.VSync ? "on" : "off")}, frame cap {GameWindow.FrameCap}");
        }
        else
        {
            Debug.Log($"settings: {definition.Key} = {v}");
        }

        return v;
    }

    /// <summary>Applies every stored value (the host calls this at start; the window parts act once it is open).</summary>
    public static void ApplyAll()
    {
        for (int i = 0; i < _definitions.Length; i++)
        {
            Apply((SettingId)i, Get((SettingId)i));
        }
    }

    /// <summary>The window's settings as stored, for opening it.</summary>
    public static void FillWindowOptions(WindowOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Mode = (WindowMode)Get(SettingId.WindowMode);
        options.VSync = Get(SettingId.VSync) != 0;
        options.FrameRateCap = Get(SettingId.FrameCap);
    }

    /// <summary>The process-wide values these settings drive back to the defaults (tests start from them).</summary>
    public static void ResetApplied()
    {
        AudioListener.Volume = 1f;
        AudioMixer.Reset();
        Canvas.UiScale = 1f;
        CameraShake = 1f;
        ShowFps = false;
    }

    private static void Apply(SettingId id, int v)
    {
        switch (id)
        {
            case SettingId.MasterVolume:
                AudioListener.Volume = v / 100f;
                break;
            case SettingId.MusicVolume:
                AudioMixer.MusicVolume = v / 100f;
                break;
            case SettingId.EffectsVolume:
                AudioMixer.EffectsVolume = v / 100f;
                break;
            case SettingId.WindowMode:
                GameWindow.SetMode((WindowMode)v);
                break;
            case SettingId.VSync:
                GameWindow.SetVSync(v != 0);
                break;
            case SettingId.FrameCap:
                GameWindow.SetFrameCap(v);
                break;
            case SettingId.UiScale:
                Canvas.UiScale = v / 100f;
                break;
            case SettingId.CameraShake:
                CameraShake = v / 100f;
                break;
            case SettingId.ShowFps:
                ShowFps = v != 0;
                break;
        }
    }
}
