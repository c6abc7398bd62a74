/*
 * Loads the camera_test scene and checks two spline components after their start-up work has run.
 * The first test keeps the curve as it was before any frame and compares the two halves with it;
 * the second compares a rider's start with the arc-length table of its own track.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Splines;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The debug-camera scene's spline tests: the split runs once, and the follower starts by arc length.</summary>
public sealed class CameraTestSceneTests : IDisposable
{
    private readonly SceneRunner _run = SceneRunner.ForGame();

    public void Dispose() => _run.Dispose();

    [Fact]
    public void The_split_copies_its_spline_once_and_the_halves_meet_at_the_cut_and_trace_the_curve()
    {
        _run.Load("camera_test");
        GameObject original = _run.Runtime.Objects.First(o => o.Name == "Split Curve");
        // Copied before the first step, because the split changes the points of this same spline.
        Vector3[] before = original.GetComponent<BezierSpline>()!.Points.ToArray();
        _run.Step(120);

        List<BezierSpline> splits = _run.Runtime.Objects.Where(o => !o.IsDestroyed && o.Name.StartsWith("Split Curve", StringComparison.Ordinal))
            .Select(o => o.GetComponent<BezierSpline>()!).ToList();
        Assert.Equal(2, splits.Count);
        BezierSpline first = original.GetComponent<BezierSpline>()!;
        BezierSpline second = original.GetComponent<Test>()!.SecondHalf!;
        // The copy carries no Test component, so it cannot split again in turn.
        Assert.Null(second.GetComponent<Test>());
        Assert.Equal(first.Points[3], second.Points[0]);
        Assert.Equal(before[0], first.Points[0]);
        Assert.Equal(before[3], second.Points[3]);
        for (int i = 0; i <= 10; i++)
        {
            float u = i / 10f;
            Vector3 whole = Bezier.Point(before[0], before[1], before[2], before[3], u);
            // The cut is at 0.5 and each half runs from 0 to 1: u 0.3 is 0.6 on the first, u 0.8
            // is 0.6 on the second.
            Vector3 half = u <= 0.5f ? first.GetLocalPoint(u * 2f) : second.GetLocalPoint((u * 2f) - 1f);
            Assert.True(Vector3.Distance(whole, half) < 1e-4f, $"at {u}");
        }
    }

    [Fact]
    public void The_placed_rider_starts_its_speed_times_3_4_along_the_track()
    {
        _run.Load("camera_test");
        _run.Step();
        SplineFollower rider = _run.Runtime.Objects.First(o => o.Name == "Rider 1").GetComponent<SplineFollower>()!;
        SplineArcLength track = rider.Path!;
        Assert.Equal(track.ParameterAtLength(rider.Speed * 3.4f), rider.Offset, 5);
        // One frame has already moved the rider, so Distance is the start plus about a sixtieth of
        // its speed, give or take a tenth.
        Assert.InRange(rider.Distance, (rider.Speed * 3.4f) + (rider.Speed * 0.9f / 60f), (rider.Speed * 3.4f) + (rider.Speed * 1.1f / 60f));
    }
}
