namespace Bumblefest.Engine.Audio;

/// <summary>
/// Plays voices for the <see cref="AudioSystem"/>: one voice is one clip playing from an offset, with volume,
/// pitch and pan set every frame. Handles are small integers; a handle of a voice that has ended is ignored.
/// Called on the main thread in the audio system's LateFrame. Implementations never throw from these calls.
/// </summary>
public interface IAudioBackend
{
    /// <summary>Whether sound really comes out (false for the silent backend and a device that failed).</summary>
    bool Audible { get; }

    /// <summary>Starts a voice at an offset in seconds of the clip; −1 when none can play (no device, all voices busy).</summary>
    int Start(AudioClip clip, double offsetSeconds, bool loop);

    /// <summary>Volume 0..1, pitch (rate factor, 1 natural), pan −1 left .. 1 right, looping.</summary>
    void Set(int voice, float volume, float pitch, float pan, bool loop);

    /// <summary>Silences a voice now.</summary>
    void Stop(int voice);

    /// <summary>Lets a voice play to the end of its clip, then frees it (a looping voice stops now).</summary>
    void Release(int voice);

    /// <summary>Once per frame after every voice was set: feeds the device.</summary>
    void Update();

    /// <summary>Stops every voice and closes the device.</summary>
    void Shutdown();
}
