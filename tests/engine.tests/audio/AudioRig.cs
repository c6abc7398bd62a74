using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Tests.Audio;

/// <summary>A runtime with an audio system on a given backend, frames of 1/60 s, and clips of plain tones.</summary>
internal sealed class AudioRig : IDisposable
{
    public AudioRig(IAudioBackend? backend = null)
    {
        Runtime = new EngineRuntime();
        System = Runtime.AddSystem(new AudioSystem(backend ?? new SilentAudioBackend()));
    }

    public EngineRuntime Runtime { get; }

    public AudioSystem System { get; }

    /// <summary>A sine tone clip of the given length in seconds.</summary>
    public static AudioClip Tone(string name, double seconds, float hz = 440f, float amplitude = 0.5f, int rate = 44100)
    {
        var s = new float[(int)Math.Round(seconds * rate)];
        for (int i = 0; i < s.Length; i++)
        {
            s[i] = amplitude * MathF.Sin(2f * MathF.PI * hz * i / rate);
        }

        return new AudioClip(name, s, rate);
    }

    public static AudioSource Source(AudioClip? clip = null, string name = "source")
    {
        var source = new GameObject(name).AddComponent<AudioSource>();
        source.Clip = clip;
        return source;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Frame(1f / 60f);
        }
    }

    /// <summary>Frames stepped until the source stops playing (at most the limit).</summary>
    public int FramesUntilSilent(AudioSource source, int limit = 2000)
    {
        for (int f = 0; f < limit; f++)
        {
            if (!source.IsPlaying)
            {
                return f;
            }

            Step();
        }

        return limit;
    }

    public void Dispose() => Runtime.Dispose();
}
