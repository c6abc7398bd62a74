using System.Numerics;

namespace Bumblefest.Engine.Physics;

/// <summary>Closest points between segments, and between a segment and a box, for the direct contact tests.</summary>
internal static class ClosestPoints
{
    private const float Tiny = 1e-12f;

    /// <summary>
    /// The closest points of segments p1–q1 and p2–q2: parameters s and t along each (0 at p, 1 at q).
    /// Parallel segments give one of the closest pairs.
    /// </summary>
    public static void SegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out float s, out float t)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        if (a <= Tiny && e <= Tiny)
        {
            s = 0f;
            t = 0f;
            return;
        }

        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
            return;
        }

        float c = Vector3.Dot(d1, r);
        if (e <= Tiny)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
            return;
        }

        float b = Vector3.Dot(d1, d2);
        float denominator = (a * e) - (b * b);
        s = denominator > Tiny * a * e ? Math.Clamp(((b * f) - (c * e)) / denominator, 0f, 1f) : 0f;
        t = ((b * s) + f) / e;
        if (t < 0f)
        {
            t = 0f;
            s = Math.Clamp(-c / a, 0f, 1f);
        }
        else if (t > 1f)
        {
            t = 1f;
            s = Math.Clamp((b - c) / a, 0f, 1f);
        }
    }

    /// <summary>
    /// The point of segment p + u·d (u in 0..1) nearest to the box of half extents h centred at the origin, all in
    /// the box's frame: returns u and the squared distance (0 when the segment enters the box).
    /// </summary>
    public static float SegmentBox(Vector3 p, Vector3 d, Vector3 h, out float u)
    {
        // The squared distance is convex and quadratic between the parameters where the segment crosses a face
        // plane of the box, so the minimum is at a vertex of one of those pieces or inside one.
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        AddCuts(p.X, d.X, h.X, cuts, ref n);
        AddCuts(p.Y, d.Y, h.Y, cuts, ref n);
        AddCuts(p.Z, d.Z, h.Z, cuts, ref n);
        cuts[n++] = 1f;
        Sort(cuts[..n]);

        float best = float.MaxValue;
        u = 0f;
        for (int k = 0; k + 1 < n; k++)
        {
            float a = cuts[k];
            float b = cuts[k + 1];
            float mid = 0.5f * (a + b);
            float curve = 0f;
            float slope = 0f;
            Piece(p.X, d.X, h.X, mid, ref curve, ref slope);
            Piece(p.Y, d.Y, h.Y, mid, ref curve, ref slope);
            Piece(p.Z, d.Z, h.Z, mid, ref curve, ref slope);
            float at = curve > Tiny ? Math.Clamp(-slope / curve, a, b) : a;
            float distance = OutsideSquared(p + (d * at), h);
            if (distance < best)
            {
                best = distance;
                u = at;
            }
        }

        return best;
    }

    /// <summary>The squared distance from a point to the box of half extents h at the origin (0 inside).</summary>
    public static float OutsideSquared(Vector3 point, Vector3 h)
    {
        Vector3 outside = point - Vector3.Clamp(point, -h, h);
        return outside.LengthSquared();
    }

    private static void AddCuts(float p, float d, float h, Span<float> cuts, ref int n)
    {
        if (MathF.Abs(d) <= Tiny)
        {
            return;
        }

        float low = (-h - p) / d;
        float high = (h - p) / d;
        if (low > 0f && low < 1f)
        {
            cuts[n++] = low;
        }

        if (high > 0f && high < 1f)
        {
            cuts[n++] = high;
        }
    }

    /// <summary>Adds one axis's share of the quadratic on a piece: its curvature and slope terms, when outside.</summary>
    private static void Piece(float p, float d, float h, float at, ref float curve, ref float slope)
    {
        float x = p + (d * at);
        if (x <= h && x >= -h)
        {
            return;
        }

        float face = x > h ? h : -h;
        curve += d * d;
        slope += d * (p - face);
    }

    private static void Sort(Span<float> values)
    {
        for (int i = 1; i < values.Length; i++)
        {
            float v = values[i];
            int j = i - 1;
            while (j >= 0 && values[j] > v)
            {
                values[j + 1] = values[j];
                j--;
            }

            values[j + 1] = v;
        }
    }
}
