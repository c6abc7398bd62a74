/*
 * Picks a setting's wording by its id and formats numbers culture-invariantly, without range
 * checks.
 */
using System.Globalization;

namespace Bumblefest.Game.Frontend;

/// <summary>How the settings screen writes a value.</summary>
public static class SettingText
{
    /// <summary>
    /// An id with no arm of its own reads as a percentage; CameraShake 0 gives "NONE", while 50
    /// falls through to "50%".
    /// </summary>
    public static string Of(SettingId id, int v) => id switch
    {
        SettingId.WindowMode => v switch { 1 => "BORDERLESS", 2 => "FULLSCREEN", _ => "WINDOWED" },
        SettingId.VSync or SettingId.ShowFps => v != 0 ? "ON" : "OFF",
        SettingId.FrameCap => v == 0 ? "NONE" : v.ToString(CultureInfo.InvariantCulture),
        SettingId.CameraShake when v == 0 => "NONE",
        _ => v.ToString(CultureInfo.InvariantCulture) + "%",
    };
}
