/*
 * Checks the bounds, repeatability and spread of the random draws. Each test seeds the shared
 * generator first, so its draws are the same on every run and the statistical limits do not fail
 * by chance from run to run.
 */
using System.Numerics;

namespace Bumblefest.Engine.Tests.Core;

public sealed class RandomTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-3, 4)]
    [InlineData(5, 5)]
    [InlineData(7, 3)]
    public void Integer_draws_exclude_the_upper_bound_and_cover_the_rest(int min, int max)
    {
        Random.InitState(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = Random.Range(min, max);
            seen.Add(v);
            // An empty or reversed range gives min: (5, 5) yields 5 and (7, 3) yields 7.
            Assert.True(max <= min ? v == min : v >= min && v < max, $"{v} outside [{min}, {max})");
        }

        // For (-3, 4) all 7 values from -3 to 3 must turn up; for (7, 3) the difference is -4, so
        // Math.Max makes it 1.
        Assert.Equal(Math.Max(1, max - min), seen.Count);
    }

    [Fact]
    public void Real_draws_reach_both_bounds()
    {
        // Over 2^24 possible values, one million draws near the ends must land within 1e-4 of each.
        Random.InitState(7);
        float lo = 1f, hi = 0f;
        for (int i = 0; i < 1_000_000; i++)
        {
            float v = Random.Value;
            Assert.InRange(v, 0f, 1f);
            lo = MathF.Min(lo, v);
            hi = MathF.Max(hi, v);
        }

        Assert.True(lo < 1e-4f && hi > 1f - 1e-4f, $"range seen [{lo}, {hi}]");
        Assert.Equal(2f, Random.Range(2f, 2f));
        // Unlike the integer version, reversed real bounds still span the interval between them.
        float r = Random.Range(5f, -5f);
        Assert.InRange(r, -5f, 5f);
    }

    [Fact]
    public void A_seed_repeats_the_sequence_and_sphere_points_have_the_right_radii()
    {
        Random.InitState(123);
        var first = new float[20];
        for (int i = 0; i < first.Length; i++)
        {
            first[i] = Random.Range(-10f, 10f);
        }

        Random.InitState(123);
        for (int i = 0; i < first.Length; i++)
        {
            // Compared without tolerance, since the same seed must give identical values.
            Assert.Equal(first[i], Random.Range(-10f, 10f));
        }

        Vector3 mean = Vector3.Zero;
        for (int i = 0; i < 5000; i++)
        {
            Vector3 on = Random.OnUnitSphere;
            Assert.Equal(1f, on.Length(), 3);
            Assert.True(Random.InsideUnitSphere.Length() <= 1.0001f);
            mean += on;
        }

        // The mean of 5000 even unit vectors is typically about 1/sqrt(5000), or 0.014 long, so
        // 0.05 leaves room for chance but catches a lean.
        Assert.True((mean / 5000f).Length() < 0.05f, "points on the sphere are not biased to one side");
    }
}
