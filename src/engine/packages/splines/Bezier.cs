using System.Numerics;

namespace Bumblefest.Engine.Packages.Splines;

/// <summary>Cubic Bézier maths on four control points; the parameter runs from 0 (first point) to 1 (last).</summary>
public static class Bezier
{
    /// <summary>Points of a slice: both halves of one cubic, sharing the middle point.</summary>
    public const int SlicePointCount = 7;

    /// <summary>The point of the curve at parameter t (not clamped).</summary>
    public static Vector3 Point(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return (u * u * u * p0) + (3f * u * u * t * p1) + (3f * u * t * t * p2) + (t * t * t * p3);
    }

    /// <summary>The derivative of the curve with respect to its parameter at t.</summary>
    public static Vector3 Derivative(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float u = 1f - t;
        return (3f * u * u * (p1 - p0)) + (6f * u * t * (p2 - p1)) + (3f * t * t * (p3 - p2));
    }

    /// <summary>
    /// Cuts the curve at parameter t by de Casteljau's construction into two cubics written to
    /// <paramref name="slice"/>: points 0 to 3 trace the curve from 0 to t, points 3 to 6 from t to 1.
    /// </summary>
    public static void Slice(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t, Span<Vector3> slice)
    {
        if (slice.Length < SlicePointCount)
        {
            throw new ArgumentException($"A slice needs room for {SlicePointCount} points, not {slice.Length}.", nameof(slice));
        }

        Vector3 a = Vector3.Lerp(p0, p1, t);
        Vector3 b = Vector3.Lerp(p1, p2, t);
        Vector3 c = Vector3.Lerp(p2, p3, t);
        Vector3 ab = Vector3.Lerp(a, b, t);
        Vector3 bc = Vector3.Lerp(b, c, t);
        Vector3 mid = Vector3.Lerp(ab, bc, t);
        slice[0] = p0;
        slice[1] = a;
        slice[2] = ab;
        slice[3] = mid;
        slice[4] = bc;
        slice[5] = c;
        slice[6] = p3;
    }
}
