namespace Bumblefest.Game.Art.Sounds;

/// <summary>
/// Attack, decay, sustain, release in seconds (sustain a level 0..1). The level rises over the attack, falls to
/// the sustain level over the decay, holds while the note is held, then fades out over the release.
/// </summary>
public readonly record struct Envelope(float Attack, float Decay, float Sustain, float Release)
{
    /// <summary>The level at <paramref name="t"/> seconds into a note held for <paramref name="held"/> seconds.</summary>
    public float Level(float t, float held)
    {
        if (t < 0f)
        {
            return 0f;
        }

        if (t >= held)
        {
            float atRelease = Held(held);
            return Release <= 0f ? 0f : atRelease * MathF.Max(0f, 1f - ((t - held) / Release));
        }

        return Held(t);
    }

    private float Held(float t)
    {
        if (t < Attack)
        {
            return t / Attack;
        }

        t -= Attack;
        return t < Decay ? 1f - ((1f - Sustain) * (t / Decay)) : Sustain;
    }
}
