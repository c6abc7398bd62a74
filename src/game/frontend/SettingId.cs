namespace Bumblefest.Game.Frontend;

/// <summary>The values of the settings screen, each stored as an integer (<see cref="GameSettings"/>).</summary>
public enum SettingId
{
    MasterVolume,
    MusicVolume,
    EffectsVolume,
    WindowMode,
    VSync,
    FrameCap,
    UiScale,
    CameraShake,
    ShowFps,
}
