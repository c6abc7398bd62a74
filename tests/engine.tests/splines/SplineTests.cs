/*
 * Checks Bézier splines against values worked out in other ways. Spline builds a component in the
 * test's own runner; SplineArcLength maps between distance along the curve and the curve
 * parameter, and SplineFollower uses that map to move at a steady speed. Polyline supplies the
 * reference lengths by adding up many short chords.
 */
using System.Numerics;
using Bumblefest.Engine.Packages.Splines;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Splines;

/// <summary>Bézier splines: slicing a curve, control points, arc length against a fine polyline, and the follower.</summary>
public sealed class SplineTests : IDisposable
{
    private readonly EngineRunner _run = new();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The pace along this curve is uneven: about 13.4 units per unit of parameter at the start and
    /// 10.3 at the middle. Code that confused parameter with distance would therefore show up.
    /// </summary>
    private static readonly Vector3[] SCurve = { new(0, 0, 0), new(2, 4, 0), new(6, -3, 1), new(8, 1, 2) };

    private BezierSpline Spline(params Vector3[] points)
    {
        BezierSpline spline = _run.Create("spline").AddComponent<BezierSpline>();
        // Copied into a new list, so a test that moves control points leaves the shared SCurve as
        // it was.
        spline.Points = new List<Vector3>(points);
        return spline;
    }

    /// <summary>Length of the spline as a polyline of many pieces, world space.</summary>
    private static float Polyline(BezierSpline spline, float from = 0f, float to = 1f, int pieces = 200_000)
    {
        // Summed in double, since adding up to 200,000 tiny floats would let rounding build up.
        double sum = 0;
        Vector3 last = spline.GetPoint(from);
        for (int i = 1; i <= pieces; i++)
        {
            Vector3 p = spline.GetPoint(from + ((to - from) * i / pieces));
            sum += Vector3.Distance(last, p);
            last = p;
        }

        return (float)sum;
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.2f)]
    [InlineData(0.9f)]
    public void A_slice_gives_two_halves_that_meet_and_together_trace_the_curve(float cut)
    {
        BezierSpline spline = Spline(SCurve);
        // Seven points hold two cubics: 0 to 3 and 3 to 6, with point 3 shared at the cut.
        Vector3[] slice = spline.SliceCurve(0, cut);
        Assert.Equal(7, slice.Length);
        Assert.Equal(SCurve[0], slice[0]);
        Assert.Equal(SCurve[3], slice[6]);
        Assert.True(Vector3.Distance(spline.GetLocalPoint(cut), slice[3]) < 1e-5f, "the halves meet on the curve at the cut");

        for (int i = 0; i <= 20; i++)
        {
            // Each half has its own parameter from 0 to 1. With a cut of 0.2, u = 0.5 is 0.1 on
            // the whole curve for the first half and 0.6 for the second.
            float u = i / 20f;
            Vector3 first = Bezier.Point(slice[0], slice[1], slice[2], slice[3], u);
            Vector3 second = Bezier.Point(slice[3], slice[4], slice[5], slice[6], u);
            Assert.True(Vector3.Distance(first, spline.GetLocalPoint(u * cut)) < 1e-4f, $"first half at {u}");
            Assert.True(Vector3.Distance(second, spline.GetLocalPoint(cut + (u * (1f - cut)))) < 1e-4f, $"second half at {u}");
        }

        // Slicing only reads: the spline's own points must be unchanged.
        Assert.Equal(SCurve, spline.Points);
    }

    [Fact]
    public void Setting_a_control_point_moves_the_curve_and_bad_indices_name_the_spline()
    {
        BezierSpline spline = Spline(SCurve);
        int version = spline.Version;
        spline.SetControlPoint(3, new Vector3(8, 5, 2));
        // A Bézier curve ends on its last control point, so the comparison can be exact.
        Assert.Equal(new Vector3(8, 5, 2), spline.GetPoint(1f));
        Assert.NotEqual(version, spline.Version);

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => spline.SetControlPoint(4, Vector3.Zero));
        Assert.Contains("4 control points", e.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.GetControlPoint(-1));
        // Four points make one curve, so curve index 1 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.SliceCurve(1, 0.5f));
        Assert.Throws<ArgumentOutOfRangeException>(() => spline.SliceCurve(0, 1.5f));
        Assert.Throws<InvalidOperationException>(() => Spline(Vector3.Zero, Vector3.One).GetPoint(0.5f));
    }

    [Fact]
    public void Arc_length_matches_a_fine_polyline_within_a_thousandth_on_a_scaled_two_curve_spline()
    {
        // Seven points make two curves that share the fourth point.
        BezierSpline spline = Spline(SCurve[0], SCurve[1], SCurve[2], SCurve[3], new(10, 6, 2), new(4, 9, -3), new(0, 2, 0));
        // The scale differs by axis, so the length must be measured in world space; no single
        // factor turns a local length into it.
        spline.Transform.LocalScale = new Vector3(2f, 1f, 0.5f);
        spline.Transform.Position = new Vector3(5, 0, -5);
        SplineArcLength arc = spline.GameObject.AddComponent<SplineArcLength>();
        arc.Spline = spline;
        arc.Initialise();

        float exact = Polyline(spline);
        Assert.InRange(arc.Length, exact * 0.999f, exact * 1.001f);
        foreach (float fraction in new[] { 0.1f, 0.37f, 0.5f, 0.83f })
        {
            float t = arc.ParameterAtLength(fraction * arc.Length);
            float along = Polyline(spline, 0f, t, 50_000);
            // The tolerance is a thousandth of the whole length, not of the fraction, so it is the
            // same at 0.1 as at 0.83.
            Assert.InRange(along, (fraction * exact) - (exact * 0.001f), (fraction * exact) + (exact * 0.001f));
            // Going from length to parameter and back must return the same length.
            Assert.InRange(arc.LengthAtParameter(t), (fraction * arc.Length) - 1e-3f, (fraction * arc.Length) + 1e-3f);
        }
    }

    [Fact]
    public void Lengths_past_either_end_clamp_and_a_changed_point_rebuilds_the_table()
    {
        BezierSpline spline = Spline(SCurve);
        SplineArcLength arc = spline.GameObject.AddComponent<SplineArcLength>();
        arc.Spline = spline;
        Assert.Equal(1f, arc.ParameterAtLength(arc.Length * 3f));
        Assert.Equal(spline.GetPoint(1f), arc.PointAtLength(1e6f));
        Assert.Equal(0f, arc.ParameterAtLength(-4f));
        // NaN is treated as the start, so it does not spread into positions.
        Assert.Equal(0f, arc.ParameterAtLength(float.NaN));

        float before = arc.Length;
        spline.SetControlPoint(3, new Vector3(30, 1, 2));
        // Nothing is called between the edit and this read, so reading Length must itself notice
        // the changed point.
        Assert.InRange(arc.Length, Polyline(spline) * 0.999f, Polyline(spline) * 1.001f);
        Assert.True(arc.Length > before + 10f);
    }

    [Fact]
    public void The_follower_keeps_a_steady_speed_along_the_curve_from_its_offset_and_wraps_at_the_end()
    {
        BezierSpline spline = Spline(SCurve);
        SplineArcLength arc = spline.GameObject.AddComponent<SplineArcLength>();
        arc.Spline = spline;
        SplineFollower follower = _run.Create("rider").AddComponent<SplineFollower>();
        follower.Path = arc;
        follower.Speed = 2f;
        // Offset is a curve parameter, not a distance, so one unit of length is converted first.
        follower.Offset = arc.ParameterAtLength(1f);

        // A step of zero time places the follower without moving it on.
        follower.Advance(0f);
        Assert.True(Vector3.Distance(arc.PointAtLength(1f), follower.Transform.Position) < 1e-3f, "starts at its offset");
        var steps = new List<float>();
        Vector3 last = follower.Transform.Position;
        for (int i = 0; i < 30; i++)
        {
            follower.Advance(0.05f);
            steps.Add(Vector3.Distance(last, follower.Transform.Position));
            last = follower.Transform.Position;
        }

        // Each step of 0.1 along the curve is a chord of nearly that length, whatever the parameter's pace.
        Assert.All(steps, s => Assert.InRange(s, 0.097f, 0.1001f));
        // One unit of offset plus 30 steps of 0.05 s at speed 2 gives 1 + 3 = 4.
        Assert.InRange(follower.Distance, 4f - 1e-3f, 4f + 1e-3f);
        Vector3 ahead = spline.GetDirection(arc.ParameterAtLength(follower.Distance));
        Assert.True(Vector3.Dot(follower.Transform.Forward, ahead) > 0.999f, "faces along the curve");

        // The time is chosen to overshoot the end by 0.5, and wrapping must carry that remainder
        // over instead of restarting at 0.
        follower.Advance((arc.Length - 4f + 0.5f) / 2f);
        Assert.InRange(follower.Distance, 0.5f - 1e-3f, 0.5f + 1e-3f);
        follower.Loop = false;
        follower.Advance(1000f);
        // Without looping, the 2000 units asked for stop exactly at the end.
        Assert.Equal(arc.Length, follower.Distance);
        Assert.Equal(spline.GetPoint(1f), follower.Transform.Position);
    }
}
