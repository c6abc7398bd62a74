using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Splines;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// Splits a one-curve spline in two before its first frame: a copy of the spline's object takes the second
/// half of the curve cut at 0.5, the spline keeps the first; both share the cut point. The copy's line is
/// drawn in <see cref="secondHalfColor"/>. A copy of this component that comes along with the copied object is
/// switched off and removed, so the split runs once and does not copy itself again every frame.
/// </summary>
public sealed class Test : Behaviour
{
    public BezierSpline? Spline;

    /// <summary>Line colour of the copy that holds the second half.</summary>
    public Color secondHalfColor = new(0.2f, 0.55f, 1f);

    /// <summary>The copy made by the split (null before it).</summary>
    public BezierSpline? SecondHalf { get; private set; }

    protected override void Start()
    {
        BezierSpline spline = Spline ?? throw new InvalidOperationException($"{Name}: {nameof(Test)} has no spline.");
        GameObject copy = Instantiate(spline.GameObject, spline.Transform.Position, spline.Transform.Rotation);
        copy.Name = spline.Name + " (second half)";
        Test? again = copy.GetComponent<Test>();
        if (again != null)
        {
            again.Enabled = false;
            Destroy(again);
        }

        BezierSpline half = copy.GetComponent<BezierSpline>()!;
        System.Numerics.Vector3[] slice = spline.SliceCurve(0, 0.5f);
        int n = slice.Length;
        for (int i = n / 2; i >= 0; i--)
        {
            spline.SetControlPoint(i, slice[i]);
        }

        for (int i = n / 2; i < n; i++)
        {
            half.SetControlPoint(i - (n / 2), slice[i]);
        }

        LineRenderer? line = copy.GetComponent<LineRenderer>();
        if (line != null)
        {
            line.Color = secondHalfColor;
        }

        SecondHalf = half;
    }
}
