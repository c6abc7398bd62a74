using System.Numerics;

namespace Bumblefest.Engine.Core;

/// <summary>
/// The one shared, seeded generator (xoshiro128**). Integer draws exclude the upper bound; real draws
/// include both bounds. Same seed, same calls: same numbers, on every machine.
/// </summary>
public static class Random
{
    private const float InvMax24 = 1f / 16777215f;
    private static uint _s0, _s1, _s2, _s3;

    static Random() => InitState(Environment.TickCount);

    /// <summary>The seed last given to <see cref="InitState"/>.</summary>
    public static int Seed { get; private set; }

    /// <summary>Restarts the sequence from a seed.</summary>
    public static void InitState(int seed)
    {
        Seed = seed;
        ulong x = (ulong)(uint)seed;
        _s0 = SplitMix(ref x);
        _s1 = SplitMix(ref x);
        _s2 = SplitMix(ref x);
        _s3 = SplitMix(ref x);
    }

    /// <summary>The generator's whole state (a replay restores it to repeat the draws that follow).</summary>
    public static RandomState State
    {
        get => new(Seed, _s0, _s1, _s2, _s3);
        set
        {
            Seed = value.Seed;
            _s0 = value.S0;
            _s1 = value.S1;
            _s2 = value.S2;
            _s3 = value.S3;
        }
    }

    /// <summary>Uniform real in [0, 1], both ends included.</summary>
    public static float Value => (NextUInt() >> 8) * InvMax24;

    /// <summary>Uniform integer in [min, max); returns min when max is not above min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>Uniform real in [min, max], both ends included (also when max is below min).</summary>
    public static float Range(float min, float max) => min + ((max - min) * Value);

    /// <summary>A uniformly distributed point on the unit sphere.</summary>
    public static Vector3 OnUnitSphere
    {
        get
        {
            float z = Range(-1f, 1f);
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(a), r * MathF.Sin(a), z);
        }
    }

    /// <summary>A uniformly distributed point inside (or on) the unit sphere.</summary>
    public static Vector3 InsideUnitSphere => OnUnitSphere * MathF.Cbrt(Value);

    /// <summary>A uniformly distributed point inside (or on) the unit circle.</summary>
    public static Vector2 InsideUnitCircle
    {
        get
        {
            float a = Range(0f, MathF.Tau);
            float r = MathF.Sqrt(Value);
            return new Vector2(r * MathF.Cos(a), r * MathF.Sin(a));
        }
    }

    private static uint NextUInt()
    {
        uint result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        uint t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    private static uint SplitMix(ref ulong x)
    {
        ulong z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return (uint)(z ^ (z >> 31));
    }
}
