namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// The sound generator's building blocks: oscillators over a phase in cycles, a seeded noise source, note names
/// and one-note rendering into a sample buffer. Deterministic: the same call gives the same samples.
/// </summary>
public static class Synth
{
    public const int Rate = Bumblefest.Engine.Audio.AudioClip.DefaultSampleRate;

    /// <summary>ln 2 / 12: a pitch bend of b semitones multiplies the frequency by e^(b × this).</summary>
    private const double SemitoneLog = 0.057762265046662105;

    /// <summary>Frequency in Hz of a MIDI note number (69 = A4 = 440 Hz); fractions bend the pitch.</summary>
    public static double Hz(double midi) => 440d * Math.Pow(2d, (midi - 69d) / 12d);

    /// <summary>
    /// MIDI number of a note name: letter, optional '#' or 'b', octave ("C4" = 60, "F#3" = 54, "Bb5" = 82).
    /// </summary>
    public static int Note(string name)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        int semitone = char.ToUpperInvariant(name[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => throw new FormatException($"'{name}' is not a note name."),
        };
        int i = 1;
        if (i < name.Length && (name[i] == '#' || name[i] == 'b'))
        {
            semitone += name[i] == '#' ? 1 : -1;
            i++;
        }

        if (!int.TryParse(name.AsSpan(i), out int octave))
        {
            throw new FormatException($"'{name}' has no octave.");
        }

        return (12 * (octave + 1)) + semitone;
    }

    /// <summary>One sample of a waveform at a phase in cycles (noise draws from <paramref name="noise"/>).</summary>
    public static float Wave(Waveform wave, double phase, float duty, ref uint noise)
    {
        double p = phase - Math.Floor(phase);
        return wave switch
        {
            Waveform.Sine => MathF.Sin(2f * MathF.PI * (float)p),
            Waveform.Triangle => (float)(p < 0.5 ? (4d * p) - 1d : 3d - (4d * p)),
            Waveform.Square => p < duty ? 1f : -1f,
            Waveform.Saw => (float)((2d * p) - 1d),
            _ => NextNoise(ref noise),
        };
    }

    /// <summary>White noise in −1..1 from a xorshift state (never let the state be 0).</summary>
    public static float NextNoise(ref uint state)
    {
        uint x = state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        state = x;
        return (x / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>
    /// Adds one note to <paramref name="buffer"/> from sample <paramref name="start"/>, held for
    /// <paramref name="held"/> seconds plus the envelope's release. With <paramref name="wrap"/> the tail that runs
    /// past the end continues at the start (music that loops); otherwise it is cut.
    /// </summary>
    public static void AddNote(float[] buffer, long start, Instrument inst, double midi, float held, float velocity, bool wrap, uint seed)
    {
        int n = buffer.Length;
        if (n == 0)
        {
            return;
        }

        int length = (int)((held + inst.Envelope.Release) * Rate);
        double phase = 0d;
        double layerPhase = 0d;
        uint noise = seed == 0 ? 0x9E3779B9u : seed;
        float lowpass = 0f;
        float alpha = inst.Cutoff > 0f ? 1f - MathF.Exp(-2f * MathF.PI * inst.Cutoff / Rate) : 1f;
        double baseHz = Hz(midi);
        double layerRatio = Math.Pow(2d, inst.LayerOctave);
        for (int i = 0; i < length; i++)
        {
            long at = start + i;
            if (at >= n)
            {
                if (!wrap)
                {
                    break;
                }

                at %= n;
            }

            float t = i / (float)Rate;
            double bend = 0d;
            if (inst.VibratoDepth > 0f)
            {
                bend += inst.VibratoDepth * MathF.Sin(2f * MathF.PI * inst.VibratoRate * t) * MathF.Min(1f, t / 0.15f);
            }

            if (inst.Drop != 0f)
            {
                bend -= inst.Drop * Math.Min(1d, t / inst.DropTime);
            }

            double hz = bend == 0d ? baseHz : baseHz * Math.Exp(bend * SemitoneLog);
            phase += hz / Rate;
            float s = Wave(inst.Wave, phase, inst.Duty, ref noise);
            if (inst.Layer is Waveform layer)
            {
                layerPhase += hz * layerRatio / Rate;
                s += inst.LayerLevel * Wave(layer, layerPhase, inst.Duty, ref noise);
            }

            lowpass += alpha * (s - lowpass);
            buffer[at] += lowpass * inst.Level * velocity * inst.Envelope.Level(t, held);
        }
    }

    /// <summary>Scales a buffer so its loudest sample reaches <paramref name="peak"/> (silence is left alone).</summary>
    public static float[] Normalize(float[] buffer, float peak)
    {
        float max = 0f;
        foreach (float s in buffer)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < buffer.Length; i++)
            {
                buffer[i] *= k;
            }
        }

        return buffer;
    }
}
