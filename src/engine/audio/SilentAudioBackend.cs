namespace Bumblefest.Engine.Audio;

/// <summary>
/// No sound: every voice request is refused and every call does nothing. Headless runs and tests use it; the
/// audio sources still play by the game clock (<see cref="AudioSource.IsPlaying"/> follows clip length and pitch).
/// </summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool Audible => false;

    public int Start(AudioClip clip, double offsetSeconds, bool loop) => -1;

    public void Set(int voice, float volume, float pitch, float pan, bool loop)
    {
    }

    public void Stop(int voice)
    {
    }

    public void Release(int voice)
    {
    }

    public void Update()
    {
    }

    public void Shutdown()
    {
    }
}
