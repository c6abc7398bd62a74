namespace Bumblefest.Engine.Audio;

/// <summary>
/// The volume of each <see cref="AudioBus"/>, 0..1, applied to every source on it after distance fading and
/// before the master volume (<see cref="AudioListener.Volume"/>). Process-wide, as the master volume is.
/// </summary>
public static class AudioMixer
{
    private static float _music = 1f;
    private static float _effects = 1f;

    public static float MusicVolume
    {
        get => _music;
        set => _music = Clamp(value);
    }

    public static float EffectsVolume
    {
        get => _effects;
        set => _effects = Clamp(value);
    }

    /// <summary>The volume of a bus.</summary>
    public static float Volume(AudioBus bus) => bus == AudioBus.Music ? _music : _effects;

    /// <summary>Every bus back to full volume.</summary>
    public static void Reset()
    {
        _music = 1f;
        _effects = 1f;
    }

    private static float Clamp(float value) => float.IsNaN(value) ? 1f : Math.Clamp(value, 0f, 1f);
}
