/*
 * Computes each effect sample by sample into a float array, scales it to a chosen peak and wraps
 * it in an AudioClip. Jump has its own loop, while the three impacts are parameter sets for the
 * shared Impact method. Oscillator phases are accumulated in cycles, so pitch can slide without
 * jumps in the wave. The noise seeds are fixed, so each call gives the same samples.
 */
using Bumblefest.Engine.Audio;

namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// Short effects: a springy "sfx/jump", and three bumps from soft to hard ("sfx/impact_soft", "sfx/impact_medium",
/// "sfx/impact_hard") that grow louder, lower-thumped and brighter, each with a cartoon "bonk" on top.
/// </summary>
public static class SoundEffects
{
    public static AudioClip Jump()
    {
        float[] s = new float[(int)(0.26f * Synth.Rate)];
        double phase = 0d;
        double phase2 = 0d;
        // Wave requires a noise state, but the square and sine used here never draw from it.
        uint noise = 7;
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;

            // A quick upward sweep (a fifth and an octave) with a little wobble: a happy hop.
            double hz = Synth.Hz(67 + (19 * (1 - Math.Exp(-t / 0.06))) + (0.4 * Math.Sin(2 * Math.PI * 28 * t)));
            // Adding each sample's share of a cycle keeps the wave continuous while hz changes.
            // The base pitch climbs from note 67 towards 86, passing about 79 after 60 ms.
            phase += hz / Synth.Rate;
            phase2 += hz * 2 / Synth.Rate;
            float env = MathF.Min(1f, t / 0.006f) * MathF.Exp(-t / 0.09f);
            s[i] = env * ((0.28f * Synth.Wave(Waveform.Square, phase, 0.3f, ref noise)) + (0.5f * Synth.Wave(Waveform.Sine, phase2, 0.5f, ref noise)));
        }

        // Filtering comes after scaling, so the final peak can end up below 0.8 but not above it.
        return new AudioClip("sfx/jump", Smooth(Synth.Normalize(s, 0.8f), 6000f));
    }

    public static AudioClip ImpactSoft() => Impact("sfx/impact_soft", length: 0.22f, thumpHz: 150f, thumpDrop: 0.5f, noiseLevel: 0.15f, noiseCutoff: 1200f,
        bonkHz: 520f, bonkLevel: 0.25f, decay: 0.05f, peak: 0.45f, seed: 11);

    public static AudioClip ImpactMedium() => Impact("sfx/impact_medium", length: 0.3f, thumpHz: 115f, thumpDrop: 0.6f, noiseLevel: 0.35f, noiseCutoff: 3200f,
        bonkHz: 660f, bonkLevel: 0.35f, decay: 0.07f, peak: 0.7f, seed: 23);

    public static AudioClip ImpactHard() => Impact("sfx/impact_hard", length: 0.42f, thumpHz: 90f, thumpDrop: 0.65f, noiseLevel: 0.7f, noiseCutoff: 9000f,
        bonkHz: 880f, bonkLevel: 0.45f, decay: 0.1f, peak: 0.95f, seed: 37);

    /// <summary>A thump that drops in pitch, a burst of filtered noise and a springy "bonk" tone.</summary>
    private static AudioClip Impact(string name, float length, float thumpHz, float thumpDrop, float noiseLevel, float noiseCutoff,
        float bonkHz, float bonkLevel, float decay, float peak, uint seed)
    {
        float[] s = new float[(int)(length * Synth.Rate)];
        double thump = 0d;
        double bonk = 0d;
        // The seed must not be 0, because the xorshift state would then stay 0 and give a constant
        // instead of noise.
        uint noise = seed;
        float lp = 0f;
        float alpha = 1f - MathF.Exp(-2f * MathF.PI * noiseCutoff / Synth.Rate);
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)Synth.Rate;
            // The thump slides down for 80 ms and then holds; the hard impact goes from 90 Hz to
            // 31.5 Hz.
            thump += thumpHz * (1f - (thumpDrop * MathF.Min(1f, t / 0.08f))) / Synth.Rate;
            bonk += bonkHz * (1f + (0.08f * MathF.Sin(2f * MathF.PI * 18f * t))) * (1f - (0.25f * MathF.Min(1f, t / length))) / Synth.Rate;
            lp += alpha * (Synth.NextNoise(ref noise) - lp);
            float attack = MathF.Min(1f, t / 0.002f);
            // The three parts fade at different speeds: with a decay of 0.1, the body takes 160 ms
            // to fall to about 37%, the ring 120 ms and the noise 35 ms.
            float body = MathF.Exp(-t / (decay * 1.6f)) * Synth.Wave(Waveform.Sine, thump, 0.5f, ref noise);
            float crack = MathF.Exp(-t / (decay * 0.35f)) * lp * noiseLevel;
            float ring = MathF.Exp(-t / (decay * 1.2f)) * Synth.Wave(Waveform.Triangle, bonk, 0.5f, ref noise) * bonkLevel;
            s[i] = attack * (body + crack + ring) * FadeOut(t, length);
        }

        return new AudioClip(name, Synth.Normalize(s, peak));
    }

    /// <summary>
    /// Ramps the last 20 ms towards silence so the clip does not end in a click: 10 ms before the
    /// end the factor is 0.5.
    /// </summary>
    private static float FadeOut(float t, float length) => MathF.Min(1f, (length - t) / 0.02f);

    /// <summary>
    /// One-pole low-pass that overwrites and returns the array it is given.
    /// </summary>
    private static float[] Smooth(float[] s, float cutoff)
    {
        float alpha = 1f - MathF.Exp(-2f * MathF.PI * cutoff / Synth.Rate);
        float lp = 0f;
        for (int i = 0; i < s.Length; i++)
        {
            lp += alpha * (s[i] - lp);
            s[i] = lp;
        }

        return s;
    }
}
