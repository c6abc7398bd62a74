namespace Bumblefest.Engine.Audio;

/// <summary>The group a source is mixed in; each has its own volume (<see cref="AudioMixer"/>), under the master volume.</summary>
public enum AudioBus
{
    /// <summary>Everything that is not music: jumps, hits, the crowd, menu clicks.</summary>
    Effects,

    /// <summary>Background music.</summary>
    Music,
}
