/*
 * Checks MathFL's precomputed tables and the functions that read them. The tables are static and
 * shared by the tests, and the constructor asks for setup before each one; a repeated setup must
 * keep the same arrays. Most sine, cosine and circle checks compare floats exactly, so expected
 * values are built from the same Step products as the tables. The sphere pools also share a static
 * index, so their test starts from its current value.
 */
using System.Numerics;
using Bumblefest.Game.Effects;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>The math tables: their contents, the wrapped index, and the rolling sphere pools.</summary>
public sealed class MathFLTests
{
    /// <summary>
    /// One turn split over 2000 entries, about 0.00314 radians each.
    /// </summary>
    private const float Step = 6.2831855f / 2000;

    public MathFLTests() => MathFL.SetupLookupTables();

    /// <summary>
    /// The index is the wrapped angle divided by Step, rounded down: 0.5 / 0.00314 = 159.15 reads
    /// entry 159, and -0.001 wraps to just under a turn and reads 1999. The last three rows sit on
    /// the seam, where the result must be entry 0.
    /// </summary>
    public static TheoryData<float, float, float> Lookups() => new()
    {
        // angle, Sin, Cos
        { 0f, 0f, 1f },
        { -0.001f, MathF.Sin(Step * 1999), MathF.Cos(Step * 1999) },
        { MathF.PI / 2, MathF.Sin(Step * 500), MathF.Cos(Step * 500) },
        { 6.2831855f * 3 + 0.5f, MathF.Sin(Step * 159), MathF.Cos(Step * 159) },
        { -1e-9f, 0f, 1f },
        { -1e-7f, 0f, 1f },
        { 6.2831855f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Lookups))]
    public void Lookups_wrap_into_one_turn_and_sample_the_entry_below(float angle, float sin, float cos)
    {
        Assert.Equal(sin, MathFL.Sin(angle));
        Assert.Equal(cos, MathFL.Cos(angle));
    }

    [Fact]
    public void An_angle_a_hair_below_zero_wraps_to_a_full_turn_and_reads_entry_zero()
    {
        // Such an angle rounds to exactly one turn, whose index would be one past the table's end.
        float a = -1e-8f;
        // The floor of a tiny negative fraction is -1, so a whole turn is added. Floats near 6.28
        // are about 4.8e-7 apart, so the -1e-8 is lost and the sum is exactly one turn.
        float w = a - (MathF.Floor(a / MathFL.PI2) * MathFL.PI2);
        Assert.Equal(MathFL.PI2, w);
        Assert.Equal(new Vector3(1f, 0f, 0f), MathFL.Point3OnCircle(a, 1f));
        Assert.Equal(new Vector2(0f, 1f), MathFL.Point2OnCircle(a, 1f));
    }

    [Fact]
    public void Sine_and_cosine_tables_hold_the_library_values_at_each_step()
    {
        float[] sin = MathFL.sinLookupTable!;
        float[] cos = MathFL.cosLookupTable!;
        Assert.Equal(2000, sin.Length);
        for (int i = 0; i < sin.Length; i++)
        {
            Assert.Equal(MathF.Sin(Step * i), sin[i]);
            Assert.Equal(MathF.Cos(Step * i), cos[i]);
        }
    }

    /// <summary>
    /// Step * i divided by Step can come out slightly under i in float arithmetic, and rounding
    /// down then reads entry i - 1. The circle tables keep these repeats, so they must be compared
    /// with the lookups and not with fresh sines and cosines.
    /// </summary>
    [Fact]
    public void Circle_tables_go_through_the_lookups_and_keep_their_staircase()
    {
        float[] sin = MathFL.sinLookupTable!;
        float[] cos = MathFL.cosLookupTable!;
        Vector3[] circle3 = MathFL.vector3LookupTable!;
        Vector2[] circle2 = MathFL.vector2LookupTable!;
        int stale = 0;
        for (int i = 0; i < 2000; i++)
        {
            Assert.Equal(new Vector3(MathFL.Cos(Step * i), 0f, MathFL.Sin(Step * i)), circle3[i]);
            Assert.Equal(new Vector2(MathFL.Sin(Step * i), MathFL.Cos(Step * i)), circle2[i]);
            // Entry 0 cannot get here, since angle 0 reads sample 0 exactly; that keeps i - 1 in
            // range.
            if (circle2[i].X != sin[i])
            {
                // A stale entry holds the sample of the angle before its own.
                Assert.Equal(sin[i - 1], circle2[i].X);
                Assert.Equal(cos[i - 1], circle3[i].X);
                stale++;
            }
        }

        // The repeats must be present but remain a minority of the 2000 entries.
        Assert.InRange(stale, 300, 700);
    }

    /// <summary>
    /// The 3D point is (cos, 0, sin) and the 2D point is (sin, cos), so angle 0 lies on X in one
    /// and on Y in the other.
    /// </summary>
    public static TheoryData<float, float, Vector3, Vector2> Circles() => new()
    {
        { 0f, 5f, new Vector3(5f, 0f, 0f), new Vector2(0f, 5f) },
        { Step * 500, 2f, new Vector3(2f * MathF.Cos(Step * 500), 0f, 2f * MathF.Sin(Step * 500)), new Vector2(2f * MathF.Sin(Step * 500), 2f * MathF.Cos(Step * 500)) },
    };

    [Theory]
    [MemberData(nameof(Circles))]
    public void Circle_points_use_their_two_layouts(float angle, float radius, Vector3 point3, Vector2 point2)
    {
        Assert.Equal(point3, MathFL.Point3OnCircle(angle, radius));
        Assert.Equal(point2, MathFL.Point2OnCircle(angle, radius));
    }

    /// <summary>
    /// The angle runs from X towards Z, as in Atan2(z, x): (1, -1) gives -π/4. The large Y values
    /// would show up if height leaked in.
    /// </summary>
    public static TheoryData<Vector3, float> Angles() => new()
    {
        { new Vector3(0f, 7f, 1f), MathF.PI / 2 },
        { new Vector3(-1f, -3f, 0f), MathF.PI },
        { new Vector3(1f, 100f, -1f), -MathF.PI / 4 },
    };

    [Theory]
    [MemberData(nameof(Angles))]
    public void Angles_come_from_x_and_z_only(Vector3 v, float expected)
    {
        Assert.Equal(expected, MathFL.GetAngle(v), 6);
        Assert.Equal(expected, MathFL.GetAngle(v.X, v.Z), 6);
        Assert.Equal(expected, MathFL.GetAngle(new Vector2(v.X, v.Z)), 6);
    }

    [Fact]
    public void Sphere_pools_roll_through_their_first_thousand_entries_on_one_shared_index()
    {
        Vector3[] on = MathFL.pointOnSphereTable!;
        Vector3[] inside = MathFL.pointInsideSphereTable!;
        int start = MathFL.pointIndex;
        for (int call = 1; call <= 2500; call++)
        {
            // The index moves before the read, so the first call returns entry start + 1, and
            // after 999 comes 0. 2500 calls wrap at least twice from any start.
            int expected = (start + call) % 1000;
            Vector3 p = (call % 3 == 0) ? MathFL.GetRandomPointInsideSphere() : MathFL.GetRandomPointOnSphere();
            Assert.Equal((call % 3 == 0) ? inside[expected] : on[expected], p);
            Assert.Equal(expected, MathFL.pointIndex);
        }

        // The whole pools are checked, including the upper thousand that the rolling index does
        // not reach.
        for (int i = 0; i < 2000; i++)
        {
            Assert.InRange(on[i].Length(), 0.9999f, 1.0001f);
            Assert.InRange(inside[i].Length(), 0f, 1.0001f);
        }
    }

    [Fact]
    public void Setting_up_again_changes_nothing_and_draws_nothing()
    {
        float[] sin = MathFL.sinLookupTable!;
        Vector3[] on = MathFL.pointOnSphereTable!;
        Random.InitState(77);
        float expected = Random.Value;

        // Seeding again with 77 replays the sequence, so if setup drew even one number the next
        // value would differ from the expected one.
        Random.InitState(77);
        MathFL.SetupLookupTables();

        Assert.Equal(expected, Random.Value);
        Assert.Same(sin, MathFL.sinLookupTable);
        Assert.Same(on, MathFL.pointOnSphereTable);
    }

    [Fact]
    public void A_random_point_on_the_circle_lies_on_the_horizontal_unit_circle()
    {
        for (int i = 0; i < 200; i++)
        {
            // Height must be exactly zero, while the length gets a small tolerance for float
            // rounding of the two coordinates.
            Vector3 p = MathFL.RandomPointOnCircle();
            Assert.Equal(0f, p.Y);
            Assert.InRange(p.Length(), 0.9999f, 1.0001f);
        }
    }
}
