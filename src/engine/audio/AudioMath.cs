using System.Numerics;

namespace Bumblefest.Engine.Audio;

/// <summary>The mixing rules: distance fade, stereo pan and Doppler shift. Distances in world units, speeds in units per second.</summary>
internal static class AudioMath
{
    /// <summary>Speed of sound for the Doppler shift, in world units (metres) per second.</summary>
    public const float SpeedOfSound = 343f;

    /// <summary>Gain from 0 to 1 at a distance.</summary>
    public static float Attenuation(float distance, float minDistance, float maxDistance, AudioRolloffMode mode)
    {
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (mode == AudioRolloffMode.Linear)
        {
            if (distance >= maxDistance || maxDistance <= minDistance)
            {
                return 0f;
            }

            return 1f - ((distance - minDistance) / (maxDistance - minDistance));
        }

        float d = MathF.Min(distance, MathF.Max(maxDistance, minDistance));
        return minDistance <= 0f ? 0f : minDistance / d;
    }

    /// <summary>
    /// Pan from −1 (left) to 1 (right) of a point seen from a listener: the sideways share of the direction.
    /// </summary>
    public static float Pan(Vector3 offsetInListenerSpace)
    {
        float len = offsetInListenerSpace.Length();
        return len < 1e-4f ? 0f : Math.Clamp(offsetInListenerSpace.X / len, -1f, 1f);
    }

    /// <summary>
    /// Pitch factor of the Doppler shift (within 0.5 to 2): above 1 while source and listener close in.
    /// <paramref name="level"/> scales both speeds (0 turns the effect off).
    /// </summary>
    public static float Doppler(Vector3 sourcePosition, Vector3 sourceVelocity, Vector3 listenerPosition, Vector3 listenerVelocity, float level)
    {
        if (level <= 0f)
        {
            return 1f;
        }

        Vector3 d = sourcePosition - listenerPosition;
        float len = d.Length();
        if (len < 1e-4f)
        {
            return 1f;
        }

        Vector3 dir = d / len;
        float towardSource = Math.Clamp(Vector3.Dot(listenerVelocity, dir) * level, -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
        float awayFromListener = Math.Clamp(Vector3.Dot(sourceVelocity, dir) * level, -SpeedOfSound * 0.5f, SpeedOfSound * 0.5f);
        float f = (SpeedOfSound + towardSource) / (SpeedOfSound + awayFromListener);
        return Math.Clamp(f, 0.5f, 2f);
    }
}
