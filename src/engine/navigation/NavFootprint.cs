using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// The ground outline of an oriented box seen from above (a convex hull in x and z) and its height range,
/// in world space. Rebuilt in place by its owner; used to carve the mesh.
/// </summary>
internal sealed class NavFootprint
{
    private readonly Vector2[] _points = new Vector2[8];
    private readonly Vector2[] _hull = new Vector2[9];

    public int HullCount { get; private set; }

    public Vector2 Min { get; private set; }

    public Vector2 Max { get; private set; }

    public float MinY { get; private set; }

    public float MaxY { get; private set; }

    /// <summary>The outline of the box with this centre and size (local space) under this local-to-world matrix.</summary>
    public void Set(Matrix4x4 localToWorld, Vector3 center, Vector3 size)
    {
        Vector3 half = Vector3.Abs(size) * 0.5f;
        float minY = float.PositiveInfinity;
        float maxY = float.NegativeInfinity;
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        for (int i = 0; i < 8; i++)
        {
            Vector3 corner = center + new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            Vector3 w = Vector3.Transform(corner, localToWorld);
            _points[i] = new Vector2(w.X, w.Z);
            minY = MathF.Min(minY, w.Y);
            maxY = MathF.Max(maxY, w.Y);
            min = Vector2.Min(min, _points[i]);
            max = Vector2.Max(max, _points[i]);
        }

        Min = min;
        Max = max;
        MinY = minY;
        MaxY = maxY;
        BuildHull();
    }

    /// <summary>Whether a ground point lies inside the outline grown by <paramref name="margin"/>.</summary>
    public bool Contains(Vector2 p, float margin)
    {
        if (p.X < Min.X - margin || p.X > Max.X + margin || p.Y < Min.Y - margin || p.Y > Max.Y + margin)
        {
            return false;
        }

        if (HullCount < 3)
        {
            // A flat outline (a box seen edge on): distance to its segment.
            return HullCount == 0 || DistanceToSegment(p, _hull[0], _hull[HullCount - 1]) <= margin;
        }

        bool inside = true;
        float nearest = float.PositiveInfinity;
        for (int i = 0; i < HullCount; i++)
        {
            Vector2 a = _hull[i];
            Vector2 b = _hull[(i + 1) % HullCount];
            Vector2 e = b - a;
            if ((e.X * (p.Y - a.Y)) - (e.Y * (p.X - a.X)) < 0f)
            {
                inside = false;
            }

            nearest = MathF.Min(nearest, DistanceToSegment(p, a, b));
        }

        return inside || nearest <= margin;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 e = b - a;
        float len = e.LengthSquared();
        float t = len > 0f ? Math.Clamp(Vector2.Dot(p - a, e) / len, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + (t * e));
    }

    /// <summary>Counter-clockwise hull of the eight projected corners (monotone chain).</summary>
    private void BuildHull()
    {
        for (int i = 1; i < 8; i++)
        {
            Vector2 v = _points[i];
            int j = i - 1;
            while (j >= 0 && (_points[j].X > v.X || (_points[j].X == v.X && _points[j].Y > v.Y)))
            {
                _points[j + 1] = _points[j];
                j--;
            }

            _points[j + 1] = v;
        }

        int k = 0;
        for (int i = 0; i < 8; i++)
        {
            while (k >= 2 && Cross(_hull[k - 2], _hull[k - 1], _points[i]) <= 1e-9f)
            {
                k--;
            }

            _hull[k++] = _points[i];
        }

        for (int i = 6, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(_hull[k - 2], _hull[k - 1], _points[i]) <= 1e-9f)
            {
                k--;
            }

            _hull[k++] = _points[i];
        }

        HullCount = Math.Max(0, k - 1);
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => ((a.X - o.X) * (b.Y - o.Y)) - ((a.Y - o.Y) * (b.X - o.X));
}
