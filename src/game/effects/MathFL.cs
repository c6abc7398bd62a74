using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Bumblefest.Game.Effects;

/// <summary>
/// Precomputed tables for effect code that spawns many particles at once: table sine and cosine, points on a
/// circle in two layouts, and rolling pools of random points on and inside the unit sphere. Angles are radians,
/// any finite value is wrapped into one turn and sampled nearest-lower (no interpolation). The tables are built
/// by <see cref="EffectsController"/> when it is created, once per process, and nowhere else: building draws about
/// ten thousand numbers from the shared generator, so a table read before that throws rather than building them
/// behind a seeded run's back.
/// </summary>
public static class MathFL
{
    /// <summary>One full turn in radians as a 32-bit float; what <see cref="PI2"/> becomes at setup.</summary>
    private const float FullTurn = 6.2831855f;

    /// <summary>The sphere pools hand out only their first thousand entries, then start again.</summary>
    private const int PointCycle = 1000;

    /// <summary>Entries in every table.</summary>
    public static int lookupResolution { get; } = 2000;

    /// <summary>One full turn in radians; 1 until setup.</summary>
    public static float PI2 { get; private set; } = 1f;

    /// <summary>1 / <see cref="PI2"/>; 1 until setup.</summary>
    public static float invPI2 { get; private set; } = 1f;

    public static float[]? sinLookupTable { get; private set; }

    public static float[]? cosLookupTable { get; private set; }

    /// <summary>Unit circle in the horizontal plane: (cos, 0, sin), through the table lookups.</summary>
    public static Vector3[]? vector3LookupTable { get; private set; }

    /// <summary>Unit circle with the sine in x and the cosine in y, through the table lookups.</summary>
    public static Vector2[]? vector2LookupTable { get; private set; }

    public static Vector3[]? pointOnSphereTable { get; private set; }

    public static Vector3[]? pointInsideSphereTable { get; private set; }

    /// <summary>Read position shared by both sphere pools; the last entry handed out.</summary>
    public static int pointIndex { get; private set; }

    /// <summary>True once the tables are built.</summary>
    public static bool setup { get; private set; }

    /// <summary>Builds every table; does nothing (and draws nothing) once they are built.</summary>
    public static void SetupLookupTables()
    {
        if (setup)
        {
            return;
        }

        int n = lookupResolution;
        PI2 = FullTurn;
        invPI2 = 1f / PI2;
        float step = FullTurn / n;
        var sin = new float[n];
        var cos = new float[n];
        for (int i = 0; i < n; i++)
        {
            sin[i] = MathF.Sin(step * i);
        }

        for (int i = 0; i < n; i++)
        {
            cos[i] = MathF.Cos(step * i);
        }

        sinLookupTable = sin;
        cosLookupTable = cos;

        // Through the lookups, not the library: the truncated index lands some angles on the sample before
        // their own, and that staircase is part of the tables.
        var circle3 = new Vector3[n];
        var circle2 = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            int k = Index(step * i);
            circle3[i] = new Vector3(cos[k], 0f, sin[k]);
        }

        for (int i = 0; i < n; i++)
        {
            int k = Index(step * i);
            circle2[i] = new Vector2(sin[k], cos[k]);
        }

        vector3LookupTable = circle3;
        vector2LookupTable = circle2;

        var onSphere = new Vector3[n];
        var inSphere = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            onSphere[i] = Random.OnUnitSphere;
        }

        for (int i = 0; i < n; i++)
        {
            inSphere[i] = Random.InsideUnitSphere;
        }

        pointOnSphereTable = onSphere;
        pointInsideSphereTable = inSphere;
        setup = true;
    }

    public static float Sin(float a)
    {
        EnsureSetup();
        return sinLookupTable![Index(a)];
    }

    public static float Cos(float a)
    {
        EnsureSetup();
        return cosLookupTable![Index(a)];
    }

    /// <summary>(r·cos, 0, r·sin): the angle runs from +x towards +z.</summary>
    public static Vector3 Point3OnCircle(float angle, float radius)
    {
        EnsureSetup();
        return vector3LookupTable![Index(angle)] * radius;
    }

    /// <summary>(r·sin, r·cos): the angle runs from +y towards +x.</summary>
    public static Vector2 Point2OnCircle(float angle, float radius)
    {
        EnsureSetup();
        return vector2LookupTable![Index(angle)] * radius;
    }

    /// <summary>A point of the horizontal unit circle at a uniformly random angle.</summary>
    public static Vector3 RandomPointOnCircle() => Point3OnCircle(Random.Value * PI2, 1f);

    /// <summary>The next entry of the on-sphere pool (a cycle of a thousand, shared with the inside pool).</summary>
    public static Vector3 GetRandomPointOnSphere()
    {
        EnsureSetup();
        return pointOnSphereTable![NextPoint()];
    }

    /// <summary>The next entry of the inside-sphere pool (same rolling index as the on-sphere pool).</summary>
    public static Vector3 GetRandomPointInsideSphere()
    {
        EnsureSetup();
        return pointInsideSphereTable![NextPoint()];
    }

    public static Vector3 ForceZeroZ(Vector3 v) => new(v.X, v.Y, 0f);

    /// <summary>−1 when a uniform draw in [0, 1] is above one half, else +1.</summary>
    public static int RandomNegativePositive() => Random.Value > 0.5f ? -1 : 1;

    /// <summary>atan2(z, x), radians in [−π, π].</summary>
    public static float GetAngle(float x, float z) => MathF.Atan2(z, x);

    /// <summary>atan2(v.y, v.x).</summary>
    public static float GetAngle(Vector2 v) => MathF.Atan2(v.Y, v.X);

    /// <summary>atan2(v.z, v.x); y plays no part.</summary>
    public static float GetAngle(Vector3 v) => MathF.Atan2(v.Z, v.X);

    /// <summary>
    /// Table index of an angle: wrap into [0, <see cref="PI2"/>], scale and truncate. The wrap can give exactly a
    /// full turn (an angle a hair below zero), whose index would be one past the end: a full turn is angle 0.
    /// </summary>
    private static int Index(float a)
    {
        float w = a - (MathF.Floor(a / PI2) * PI2);
        w = Math.Clamp(w, 0f, PI2);
        int i = (int)(w * invPI2 * lookupResolution);
        return (uint)i < (uint)lookupResolution ? i : 0;
    }

    private static int NextPoint()
    {
        int i = pointIndex + 1;
        if (i >= PointCycle)
        {
            i = 0;
        }

        pointIndex = i;
        return i;
    }

    /// <summary>One predictable branch per read: the tables must have been built.</summary>
    private static void EnsureSetup()
    {
        if (!setup)
        {
            ThrowNotBuilt();
        }
    }

    // Out of line, so the check inlines into every read.
    [DoesNotReturn]
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowNotBuilt() =>
        throw new InvalidOperationException("MathFL's tables are not built yet: an EffectsController builds them when it is created.");
}
