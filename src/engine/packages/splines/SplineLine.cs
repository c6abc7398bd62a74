using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Packages.Splines;

/// <summary>
/// Shows a spline as a line: fills the <see cref="LineRenderer"/> on its object with <see cref="SegmentsPerCurve"/>
/// world points per curve, again whenever the spline's points change or its object moves (checked once a frame
/// in LateUpdate by two version numbers, so a still spline costs nothing more).
/// </summary>
public sealed class SplineLine : Behaviour
{
    private LineRenderer? _line;
    private int _version = -1;
    private int _pose = -1;

    /// <summary>The spline drawn; none means the spline on this object.</summary>
    public BezierSpline? Spline { get; set; }

    /// <summary>Straight pieces per curve.</summary>
    public int SegmentsPerCurve { get; set; } = 24;

    protected override void Awake()
    {
        Spline ??= GetComponent<BezierSpline>();
        _line = GetComponent<LineRenderer>() ?? GameObject.AddComponent<LineRenderer>();
    }

    protected override void LateUpdate()
    {
        BezierSpline? spline = Spline;
        if (spline == null || _line == null || spline.CurveCount == 0)
        {
            return;
        }

        if (spline.Version == _version && spline.Transform.PoseVersion == _pose)
        {
            return;
        }

        _version = spline.Version;
        _pose = spline.Transform.PoseVersion;
        List<Vector3> points = _line.Points;
        points.Clear();
        int count = (Math.Max(1, SegmentsPerCurve) * spline.CurveCount) + 1;
        for (int i = 0; i < count; i++)
        {
            points.Add(spline.GetPoint(i / (float)(count - 1)));
        }
    }
}
