using Bumblefest.Engine.Content;

namespace Bumblefest.Engine.Audio;

/// <summary>
/// A sound asset: mono samples in −1..1 at a sample rate, with the name content refers to it by
/// (<c>"sfx/jump"</c>). Immutable once made; clips made in code come from <see cref="AudioClips"/>.
/// </summary>
[ContentAsset]
public sealed class AudioClip
{
    /// <summary>The rate our generated clips use, in samples per second.</summary>
    public const int DefaultSampleRate = 44100;

    private readonly float[] _samples;

    /// <summary>Makes a clip over the given samples (kept, not copied: the caller hands them over).</summary>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate < 8000 || sampleRate > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"Clip '{name}': sample rate must be 8000 to 192000 per second.");
        }

        Name = name;
        _samples = samples;
        SampleRate = sampleRate;
        LengthExact = samples.Length / (double)sampleRate;
    }

    public string Name { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Number of samples (one channel).</summary>
    public int SampleCount => _samples.Length;

    /// <summary>Length in seconds at the natural rate (pitch 1).</summary>
    public float Length => (float)LengthExact;

    /// <summary>The samples, mono, −1..1.</summary>
    public ReadOnlySpan<float> Samples => _samples;

    internal double LengthExact { get; }

    internal float[] SampleArray => _samples;

    public override string ToString() => Name;
}
