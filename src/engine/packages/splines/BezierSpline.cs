using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Packages.Splines;

/// <summary>
/// A chain of cubic Bézier curves through control points in the object's local space: curve i uses points
/// 3i to 3i + 3, so neighbouring curves share an end point and a spline of n curves has 3n + 1 points. The
/// spline's parameter runs from 0 (first point) to 1 (last point), each curve taking an equal share.
/// </summary>
public sealed class BezierSpline : Behaviour
{
    /// <summary>Control points, local space. Change them through <see cref="SetControlPoint"/> at run time.</summary>
    public List<Vector3> Points { get; set; } = new();

    /// <summary>Goes up on every change of a control point, so derived tables (arc length, lines) know to rebuild.</summary>
    public int Version { get; private set; }

    /// <summary>Whole curves in the spline; trailing points that make no whole curve are ignored.</summary>
    public int CurveCount => Points.Count < 4 ? 0 : (Points.Count - 1) / 3;

    /// <summary>A control point, local space.</summary>
    public Vector3 GetControlPoint(int index)
    {
        CheckIndex(index);
        return Points[index];
    }

    /// <summary>Moves a control point (local space).</summary>
    public void SetControlPoint(int index, Vector3 point)
    {
        CheckIndex(index);
        Points[index] = point;
        Version++;
    }

    /// <summary>Marks the points as changed after the list was edited directly.</summary>
    public void MarkChanged() => Version++;

    /// <summary>The point at spline parameter t (clamped to [0, 1]), local space.</summary>
    public Vector3 GetLocalPoint(float t)
    {
        int curve = Locate(t, out float local);
        int i = curve * 3;
        return Bezier.Point(Points[i], Points[i + 1], Points[i + 2], Points[i + 3], local);
    }

    /// <summary>The point at spline parameter t (clamped to [0, 1]), world space.</summary>
    public Vector3 GetPoint(float t) => Transform.TransformPoint(GetLocalPoint(t));

    /// <summary>The derivative with respect to the spline parameter at t, local space.</summary>
    public Vector3 GetLocalDerivative(float t)
    {
        int curve = Locate(t, out float local);
        int i = curve * 3;
        return Bezier.Derivative(Points[i], Points[i + 1], Points[i + 2], Points[i + 3], local) * CurveCount;
    }

    /// <summary>The unit direction of travel at t, world space (zero where the curve stands still).</summary>
    public Vector3 GetDirection(float t)
    {
        Vector3 d = Transform.TransformDirection(GetLocalDerivative(t));
        float length = d.Length();
        return length > 1e-6f ? d / length : Vector3.Zero;
    }

    /// <summary>
    /// Cuts curve <paramref name="curve"/> at its own parameter t (0 to 1) into two cubics: seven local-space
    /// points, 0 to 3 the first half and 3 to 6 the second. The spline itself is not changed.
    /// </summary>
    public Vector3[] SliceCurve(int curve, float t)
    {
        if ((uint)curve >= (uint)CurveCount)
        {
            throw new ArgumentOutOfRangeException(nameof(curve), curve, $"{Name}: the spline has {CurveCount} curves.");
        }

        if (!(t >= 0f && t <= 1f))
        {
            throw new ArgumentOutOfRangeException(nameof(t), t, "A curve's parameter runs from 0 to 1.");
        }

        int i = curve * 3;
        var slice = new Vector3[Bezier.SlicePointCount];
        Bezier.Slice(Points[i], Points[i + 1], Points[i + 2], Points[i + 3], t, slice);
        return slice;
    }

    /// <summary>The curve that holds spline parameter t and the curve's own parameter there.</summary>
    internal int Locate(float t, out float local)
    {
        int curves = CurveCount;
        if (curves == 0)
        {
            throw new InvalidOperationException($"{Name}: a spline needs at least 4 control points, it has {Points.Count}.");
        }

        float scaled = Mathf.Clamp01(t) * curves;
        int curve = Math.Min((int)scaled, curves - 1);
        local = scaled - curve;
        return curve;
    }

    private void CheckIndex(int index)
    {
        if ((uint)index >= (uint)Points.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{Name}: the spline has {Points.Count} control points.");
        }
    }
}
