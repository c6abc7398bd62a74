/*
 * Checks the game's generated sounds by measuring their samples: length, peak, loudness,
 * brightness and the seam where music loops. Some tests register the sounds and fetch them by
 * name, others call the generators directly to compare fresh clips. The song and synth tests work
 * on known notes, whose samples or frequencies can be worked out by hand. The small measures at
 * the end are shared and read the samples without changing them.
 */
using Bumblefest.Engine.Audio;
using Bumblefest.Game.Art.Sounds;

namespace Bumblefest.Game.Tests.Art.Sounds;

public class GameSoundsTests
{
    /// <summary>
    /// Each row is a clip name with its shortest and longest allowed length in seconds.
    /// </summary>
    public static TheoryData<string, float, float> Lengths() => new()
    {
        { "sfx/jump", 0.1f, 0.5f },
        { "sfx/impact_soft", 0.1f, 0.6f },
        { "sfx/impact_medium", 0.1f, 0.6f },
        { "sfx/impact_hard", 0.1f, 0.8f },
        { "music/sunny_meadow", 5f, 30f },
        { "music/bouncy_castle", 5f, 30f },
        { "music/picnic_parade", 5f, 30f },
    };

    [Theory]
    [MemberData(nameof(Lengths))]
    public void Every_game_sound_is_registered_audible_and_within_range(string name, float minSeconds, float maxSeconds)
    {
        GameSounds.Register();
        AudioClip clip = AudioClips.Get(name);
        Assert.Equal(name, clip.Name);
        Assert.InRange(clip.Length, minSeconds, maxSeconds);
        float peak = 0f;
        foreach (float s in clip.Samples)
        {
            Assert.True(float.IsFinite(s));
            peak = MathF.Max(peak, MathF.Abs(s));
        }

        // 1 is full scale, so a higher peak would clip in playback.
        Assert.InRange(peak, 0.3f, 1f);
        // The peak alone would let a clip with one loud spike and silence around it through; the
        // RMS covers the whole length.
        Assert.True(Rms(clip.Samples) > 0.05, $"{name} is nearly silent");
    }

    [Fact]
    public void Generation_is_deterministic()
    {
        // Each call generates the clip anew, and the samples must match exactly, so a generator
        // may not draw on a clock or an unseeded random source.
        Assert.Equal(MusicTracks.BouncyCastle().Samples.ToArray(), MusicTracks.BouncyCastle().Samples.ToArray());
        Assert.Equal(SoundEffects.ImpactHard().Samples.ToArray(), SoundEffects.ImpactHard().Samples.ToArray());
    }

    [Fact]
    public async Task Clips_made_at_the_same_time_equal_clips_made_one_by_one()
    {
        // The start-up makes every clip on its own worker at once: no generator may share state with another.
        Func<AudioClip>[] generators =
        {
            SoundEffects.Jump, SoundEffects.ImpactSoft, SoundEffects.ImpactMedium, SoundEffects.ImpactHard,
            MusicTracks.SunnyMeadow, MusicTracks.BouncyCastle, MusicTracks.PicnicParade,
        };
        float[][] alone = generators.Select(static g => g().Samples.ToArray()).ToArray();
        // WhenAll returns results in the order of its tasks, not of their completion, so index i
        // names the same generator in both arrays.
        AudioClip[] together = await Task.WhenAll(generators.Select(static g => Task.Run(g)));
        for (int i = 0; i < generators.Length; i++)
        {
            Assert.Equal(alone[i], together[i].Samples.ToArray());
        }
    }

    [Fact]
    public void Impacts_grow_louder_and_brighter_from_soft_to_hard()
    {
        // The order counts: each clip is compared with the softer one before it.
        AudioClip[] impacts = { SoundEffects.ImpactSoft(), SoundEffects.ImpactMedium(), SoundEffects.ImpactHard() };
        for (int i = 1; i < impacts.Length; i++)
        {
            Assert.True(Peak(impacts[i].Samples) > Peak(impacts[i - 1].Samples), $"peak of {impacts[i].Name}");
            Assert.True(Energy(impacts[i].Samples) > Energy(impacts[i - 1].Samples), $"energy of {impacts[i].Name}");
            Assert.True(Brightness(impacts[i].Samples) > Brightness(impacts[i - 1].Samples), $"brightness of {impacts[i].Name}");
        }
    }

    [Theory]
    [InlineData("music/sunny_meadow", 120f)]
    [InlineData("music/bouncy_castle", 140f)]
    [InlineData("music/picnic_parade", 112f)]
    public void Music_is_whole_bars_long_and_loops_without_a_click(string name, float beatsPerMinute)
    {
        GameSounds.Register();
        ReadOnlySpan<float> s = AudioClips.Get(name).Samples;
        // Eight bars of four beats: at 120 beats a minute that is 32 * 0.5 = 16 s, or 705600
        // samples at 44100 a second.
        Assert.Equal(Math.Round(8 * 4 * 60.0 / beatsPerMinute * AudioClip.DefaultSampleRate), s.Length);

        // The jump from the last sample back to the first must look like any step inside the track.
        double typical = 0;
        for (int i = 1; i < s.Length; i++)
        {
            typical += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        }

        // The root mean square of all the steps inside the track; the step across the loop may be
        // at most three times that.
        typical = Math.Sqrt(typical / (s.Length - 1));
        Assert.True(Math.Abs(s[0] - s[^1]) < 3 * typical, $"loop step {Math.Abs(s[0] - s[^1])} against a typical {typical}");
    }

    [Fact]
    public void A_note_that_runs_past_the_last_bar_goes_on_at_the_start()
    {
        var song = new Song(120f, 1);                       // 2 s, 88200 samples
        // These settings must yield a bare sine at full level, since the samples are compared with
        // Math.Sin directly.
        var tone = new Instrument(Waveform.Sine, new Envelope(0f, 0f, 1f, 0f), 1f);
        song.Note(tone, 3.5, 1.0, 69);                      // A4 from 1.75 s for 0.5 s: its second half wraps
        float[] s = song.Finish(1f);
        int wrapAt = s.Length;
        // Phase advance of a 440 Hz tone per sample, about 0.0627 radians.
        double step = 2 * Math.PI * 440 / AudioClip.DefaultSampleRate;

        // The sine carries on across the seam: the first sample is the one after the last, phase for phase
        // (the note's sample k sounds at phase (k + 1) steps).
        double phaseAtEnd = (wrapAt - (1.75 * AudioClip.DefaultSampleRate) + 1) * step;
        // The note starts at sample 77175 and the song has 88200, so s[0] is the note's sample
        // 11025, at phase 11026 steps. Two decimals leave room for float rounding.
        Assert.Equal(Math.Sin(phaseAtEnd), s[0], 2);
        Assert.Equal(Math.Sin(phaseAtEnd + (step * 1000)), s[1000], 2);
        Assert.Equal(0f, s[(int)(0.3 * AudioClip.DefaultSampleRate)]);   // and stops after its 0.25 s there
    }

    [Theory]
    [InlineData("A4", 69)]
    [InlineData("C4", 60)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    public void Note_names_map_to_midi_numbers(string note, int midi)
    {
        Assert.Equal(midi, Synth.Note(note));
        // Note 69 is 440 Hz and each semitone multiplies by 2^(1/12), so Bb5, 13 semitones higher,
        // is about 932.33 Hz.
        Assert.Equal(440d * Math.Pow(2, (midi - 69) / 12d), Synth.Hz(midi), 6);
    }

    /// <summary>
    /// An empty clip gives NaN, which fails the "greater than" check that uses this.
    /// </summary>
    private static double Rms(ReadOnlySpan<float> s) => Math.Sqrt(Energy(s) / s.Length);

    /// <summary>
    /// A plain sum of squares, not divided by the length, so a longer clip of equal loudness has
    /// more energy. The double sum keeps small terms from being lost over many samples.
    /// </summary>
    private static double Energy(ReadOnlySpan<float> s)
    {
        double e = 0;
        foreach (float x in s)
        {
            e += x * x;
        }

        return e;
    }

    /// <summary>
    /// Uses the absolute value, so a deep trough counts as much as a high crest.
    /// </summary>
    private static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0f;
        foreach (float x in s)
        {
            p = MathF.Max(p, MathF.Abs(x));
        }

        return p;
    }

    /// <summary>Share of the energy in the sample-to-sample change: grows with high frequencies.</summary>
    private static double Brightness(ReadOnlySpan<float> s)
    {
        double d = 0;
        for (int i = 1; i < s.Length; i++)
        {
            d += (s[i] - s[i - 1]) * (s[i] - s[i - 1]);
        }

        // Dividing by the energy takes loudness out: doubling the samples multiplies both sums by
        // four and leaves the ratio alone. A silent clip gives NaN, so comparisons with it fail.
        return d / Energy(s);
    }
}
