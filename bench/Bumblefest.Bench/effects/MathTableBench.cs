/*
 * Compares the lookup tables of MathFL with direct computation, one operation at a time. Run
 * prepares the tables and a shared array of random angles, then passes Pair two closures per
 * operation, one looping over the table version and one over the computed version. Pair times both
 * and prints nanoseconds per call, the ratio and a verdict. The loop methods come in twos that
 * differ just in the expression measured, so a change to one loop belongs in its partner as well.
 */
using System.Diagnostics;
using System.Numerics;
using Bumblefest.Game.Effects;

namespace Bumblefest.Bench.Effects;

/// <summary>
/// The effect math tables against computing the same values: table sine against the library's, the two circle
/// layouts against a sine and a cosine, the rolling sphere pools against fresh random draws. Each pair runs in
/// the same process over the same angles, best of five rounds, and is reported as a ratio (table / computed).
/// Every loop is written out on its own: a delegate call per value would cost about as much as what it times.
/// </summary>
internal static class MathTableBench
{
    /// <summary>
    /// Must stay a power of two, because the loops wrap their index with &amp; (Angles - 1) in
    /// place of a slower remainder: call 5000 reads angle 904.
    /// </summary>
    private const int Angles = 4096;

    [BenchCommand("mathfl", "effect math tables against computing: ns per call and ratios, best of 5: --calls N (4000000)")]
    public static int Run(string[] args)
    {
        int calls = Match.MatchArgs.Int(args, "--calls", 4_000_000);
        Random.InitState(1);
        // Done before any timing, so filling the tables is not charged to the table side.
        MathFL.SetupLookupTables();
        var angles = new float[Angles];
        for (int i = 0; i < angles.Length; i++)
        {
            // The range covers a little over three turns each way, so negative angles and angles
            // beyond one turn are part of the measurement.
            angles[i] = Random.Range(-20f, 20f);
        }

        Console.WriteLine($"{calls} calls per round over {Angles} angles in [-20, 20] rad, best of 5 rounds");
        Console.WriteLine($"{"operation",-34} {"table ns",9} {"computed ns",12} {"table/computed",15}");
        // The delegate is invoked once per round, not once per value, so its cost is spread over
        // all the calls.
        Pair("Sin", calls, () => TableSin(angles, calls), () => LibrarySin(angles, calls));
        Pair("Point2OnCircle (r sin, r cos)", calls, () => TableCircle2(angles, calls), () => ComputedCircle2(angles, calls));
        Pair("Point3OnCircle (r cos, 0, r sin)", calls, () => TableCircle3(angles, calls), () => ComputedCircle3(angles, calls));
        Pair("GetRandomPointOnSphere", calls, () => PoolOnSphere(calls), () => DrawOnSphere(calls));
        Pair("GetRandomPointInsideSphere", calls, () => PoolInsideSphere(calls), () => DrawInsideSphere(calls));
        return 0;
    }

    /// <summary>
    /// Keeps the fastest of five rounds for each side, since interruptions can only make a round
    /// slower. Alternating the sides lets a slow spell of the machine touch both. Dividing by calls
    /// gives the cost of one call, loop and summing included.
    /// </summary>
    private static void Pair(string name, int calls, Func<float> table, Func<float> computed)
    {
        // Warm both up first (tiering), then time them in alternating rounds.
        float sink = table() + computed();
        double bestTable = double.MaxValue;
        double bestComputed = double.MaxValue;
        for (int round = 0; round < 5; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            sink += table();
            bestTable = Math.Min(bestTable, Stopwatch.GetElapsedTime(t0).TotalNanoseconds / calls);
            t0 = Stopwatch.GetTimestamp();
            sink += computed();
            bestComputed = Math.Min(bestComputed, Stopwatch.GetElapsedTime(t0).TotalNanoseconds / calls);
        }

        double ratio = bestTable / bestComputed;
        // Differences within about ten percent count as even: 1.2 ns against 2.4 ns is a ratio of
        // 0.5 and reads as table faster, while 0.95 reads as about even.
        string verdict = ratio < 0.9 ? "table faster" : ratio > 1.1 ? "computing faster" : "about even";
        // Testing the sum for NaN uses every loop's result, so the work cannot be dropped as dead
        // code, and it also reveals a NaN produced by either side.
        Console.WriteLine($"{name,-34} {bestTable,9:0.00} {bestComputed,12:0.00} {ratio,15:0.00}  {verdict}{(float.IsNaN(sink) ? " (nan)" : string.Empty)}");
    }

    /// <summary>
    /// Returns the sum so the caller can consume it; the other loops do the same.
    /// </summary>
    private static float TableSin(float[] a, int calls)
    {
        float s = 0f;
        for (int i = 0; i < calls; i++)
        {
            s += MathFL.Sin(a[i & (Angles - 1)]);
        }

        return s;
    }

    private static float LibrarySin(float[] a, int calls)
    {
        float s = 0f;
        for (int i = 0; i < calls; i++)
        {
            s += MathF.Sin(a[i & (Angles - 1)]);
        }

        return s;
    }

    private static float TableCircle2(float[] a, int calls)
    {
        Vector2 s = Vector2.Zero;
        for (int i = 0; i < calls; i++)
        {
            s += MathFL.Point2OnCircle(a[i & (Angles - 1)], 3f);
        }

        return s.X + s.Y;
    }

    private static float ComputedCircle2(float[] a, int calls)
    {
        Vector2 s = Vector2.Zero;
        for (int i = 0; i < calls; i++)
        {
            float t = a[i & (Angles - 1)];
            // Sine goes to X and cosine to Y, as the row's label states; the three-dimensional
            // version below has cosine on X and sine on Z.
            s += new Vector2(MathF.Sin(t), MathF.Cos(t)) * 3f;
        }

        return s.X + s.Y;
    }

    private static float TableCircle3(float[] a, int calls)
    {
        Vector3 s = Vector3.Zero;
        for (int i = 0; i < calls; i++)
        {
            s += MathFL.Point3OnCircle(a[i & (Angles - 1)], 3f);
        }

        // Y is left out because the circle lies in the XZ plane.
        return s.X + s.Z;
    }

    private static float ComputedCircle3(float[] a, int calls)
    {
        Vector3 s = Vector3.Zero;
        for (int i = 0; i < calls; i++)
        {
            float t = a[i & (Angles - 1)];
            s += new Vector3(MathF.Cos(t), 0f, MathF.Sin(t)) * 3f;
        }

        return s.X + s.Z;
    }

    /// <summary>
    /// Takes no angles: the points come from the pool, so only the number of calls matters.
    /// </summary>
    private static float PoolOnSphere(int calls)
    {
        Vector3 s = Vector3.Zero;
        for (int i = 0; i < calls; i++)
        {
            s += MathFL.GetRandomPointOnSphere();
        }

        return s.X + s.Y + s.Z;
    }

    /// <summary>
    /// Draws each point anew from the random generator, which is the cost the pool is meant to
    /// avoid.
    /// </summary>
    private static float DrawOnSphere(int calls)
    {
        Vector3 s = Vector3.Zero;
        for (int i = 0; i < calls; i++)
        {
            s += Random.OnUnitSphere;
        }

        return s.X + s.Y + s.Z;
    }

    private static float PoolInsideSphere(int calls)
    {
        Vector3 s = Vector3.Zero;
        for (int i = 0; i < calls; i++)
        {
            s += MathFL.GetRandomPointInsideSphere();
        }

        return s.X + s.Y + s.Z;
    }

    /// <summary>
    /// Counterpart of PoolInsideSphere; like it, the loop adds up whole vectors and reduces them to
    /// one float after the last call.
    /// </summary>
    private static float DrawInsideSphere(int calls)
    {
        Vector3 s = Vector3.Zero;
        for (int i = 0; i < calls; i++)
        {
            s += Random.InsideUnitSphere;
        }

        return s.X + s.Y + s.Z;
    }
}
