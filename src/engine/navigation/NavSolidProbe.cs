/*
 * Finds where vertical lines cross a box, sphere, cylinder or capsule by working in the solid's
 * local frame, where the shape is centred on the origin and lined up with the axes. The
 * constructor does the rotation work once; Probe then builds a line's local start point with a few
 * multiplications and hands it to the routine for the shape. Rotation keeps lengths, so distance
 * along the local line is still world height and results need no conversion back. A capsule is the
 * union of the cylinder routine and two sphere routines.
 */
using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A solid prepared for vertical probes: where a vertical line at (x, z) enters and leaves it, and how
/// steep the surface is where the line leaves through the top. All in world space; the probe's
/// parameter is the world height itself.
/// </summary>
internal readonly struct NavSolidProbe
{
    /// <summary>
    /// Compared with a component of the unit direction in the box and cap tests, but with a squared
    /// length in the cylinder's side test, where it allows a tilt of about 0.0003 radians.
    /// </summary>
    private const float Parallel = 1e-7f;

    private readonly NavShape _shape;
    private readonly Vector3 _ax;
    private readonly Vector3 _az;
    /// <summary>
    /// The world origin in local space. A world point (x, y, z) is locally x * _ax + z * _az + _o +
    /// y * _u.
    /// </summary>
    private readonly Vector3 _o;
    /// <summary>
    /// World up in local space. It must stay unit length: ProbeSphere leaves out the quadratic's
    /// leading term because of it.
    /// </summary>
    private readonly Vector3 _u;
    private readonly Vector3 _half;
    private readonly float _radius;
    private readonly float _halfHeight;

    /// <summary>
    /// IsMovingHazard is not carried over, so a probe answers for a moving hazard as for any other
    /// solid.
    /// </summary>
    public NavSolidProbe(in NavSolid s)
    {
        _shape = s.Shape;
        // The conjugate inverts only a unit quaternion, hence the normalising first. An all-zero
        // rotation normalises to NaN, which the sum below carries from any component, and is then
        // treated as no rotation.
        Quaternion inv = Quaternion.Conjugate(Quaternion.Normalize(s.Rotation));
        if (!float.IsFinite(inv.X + inv.Y + inv.Z + inv.W))
        {
            inv = Quaternion.Identity;
        }

        _ax = Vector3.Transform(Vector3.UnitX, inv);
        _az = Vector3.Transform(Vector3.UnitZ, inv);
        _u = Vector3.Transform(Vector3.UnitY, inv);
        _o = -Vector3.Transform(s.Center, inv);
        _half = s.HalfExtents;
        _radius = s.Radius;
        _halfHeight = s.HalfHeight;
        CountsAsFloor = s.CountsAsFloor;
        Bounds(s, out Min, out Max);
    }

    /// <summary>
    /// Min and Max are fields because the constructor passes them as out arguments, which a
    /// property does not allow.
    /// </summary>
    public readonly Vector3 Min;

    public readonly Vector3 Max;

    public bool CountsAsFloor { get; }

    /// <summary>World bounds of a solid.</summary>
    public static void Bounds(in NavSolid s, out Vector3 min, out Vector3 max)
    {
        // Same fallback as in the constructor, so the bounds and the probe agree on the
        // orientation.
        Quaternion q = Quaternion.Normalize(s.Rotation);
        if (!float.IsFinite(q.X + q.Y + q.Z + q.W))
        {
            q = Quaternion.Identity;
        }

        Vector3 ext;
        switch (s.Shape)
        {
            case NavShape.Box:
            {
                // Each local axis adds its absolute reach along the world axes. A box of half
                // extents 1 turned 45° about y reaches 0.707 + 0.707 = 1.414 along x.
                Vector3 x = Vector3.Abs(Vector3.Transform(Vector3.UnitX, q)) * s.HalfExtents.X;
                Vector3 y = Vector3.Abs(Vector3.Transform(Vector3.UnitY, q)) * s.HalfExtents.Y;
                Vector3 z = Vector3.Abs(Vector3.Transform(Vector3.UnitZ, q)) * s.HalfExtents.Z;
                ext = x + y + z;
                break;
            }

            case NavShape.Sphere:
                ext = new Vector3(s.Radius);
                break;
            case NavShape.Capsule:
                ext = (s.HalfHeight * Vector3.Abs(Vector3.Transform(Vector3.UnitY, q))) + new Vector3(s.Radius);
                break;
            default:
            {
                // A disc of radius r about axis a reaches r * sqrt(1 - a_i^2) along world axis i.
                Vector3 a = Vector3.Transform(Vector3.UnitY, q);
                // Rounding can push a squared component just past 1; the clamp keeps the root from
                // giving NaN.
                Vector3 disc = new(
                    MathF.Sqrt(MathF.Max(0f, 1f - (a.X * a.X))),
                    MathF.Sqrt(MathF.Max(0f, 1f - (a.Y * a.Y))),
                    MathF.Sqrt(MathF.Max(0f, 1f - (a.Z * a.Z))));
                ext = (s.HalfHeight * Vector3.Abs(a)) + (s.Radius * disc);
                break;
            }
        }

        min = s.Center - ext;
        max = s.Center + ext;
    }

    /// <summary>
    /// The heights where the vertical line through (x, z) is inside the solid, and the up component of the
    /// surface normal where it leaves through the top (1 for flat ground, cos of the slope otherwise).
    /// </summary>
    public bool Probe(float x, float z, out float bottom, out float top, out float normalY)
    {
        // The line's local point at world height 0. For an unrotated solid centred at (0, 10, 0),
        // the line x = 3, z = 0 starts at (3, -10, 0).
        Vector3 o = (x * _ax) + (z * _az) + _o;
        switch (_shape)
        {
            case NavShape.Box:
                return ProbeBox(o, out bottom, out top, out normalY);
            case NavShape.Sphere:
                return ProbeSphere(o, _u, _radius, out bottom, out top, out normalY);
            case NavShape.Cylinder:
                return ProbeCylinder(o, out bottom, out top, out normalY);
            default:
            {
                bool hit = ProbeCylinder(o, out bottom, out top, out normalY);
                Vector3 axis = new(0f, _halfHeight, 0f);
                for (int end = 0; end < 2; end++)
                {
                    // Moving the line by minus the end's offset puts that end's sphere at the
                    // origin, where ProbeSphere expects it.
                    Vector3 c = end == 0 ? o - axis : o + axis;
                    if (ProbeSphere(c, _u, _radius, out float b, out float t, out float n))
                    {
                        if (!hit || t > top)
                        {
                            normalY = n;
                            top = t;
                        }

                        bottom = hit ? MathF.Min(bottom, b) : b;
                        hit = true;
                    }
                }

                return hit;
            }
        }
    }

    private bool ProbeBox(Vector3 o, out float bottom, out float top, out float normalY)
    {
        float tMin = float.NegativeInfinity;
        float tMax = float.PositiveInfinity;
        float exitNormal = 1f;
        for (int i = 0; i < 3; i++)
        {
            float oi = o[i];
            float ui = _u[i];
            float h = _half[i];
            if (MathF.Abs(ui) < Parallel)
            {
                // The line runs along this pair of faces, so it is between them at every height or
                // at none; dividing by ui would blow up.
                if (oi < -h || oi > h)
                {
                    return Miss(out bottom, out top, out normalY);
                }

                continue;
            }

            float t1 = (-h - oi) / ui;
            float t2 = (h - oi) / ui;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            // The nearest exit wins, and its face normal has |ui| as its world up component: a box
            // tilted 30° gives 0.866 through its top face and 0.5 through a side.
            if (t2 < tMax)
            {
                tMax = t2;
                exitNormal = MathF.Abs(ui);
            }
        }

        // The line left one pair of faces before entering another, so it passes beside the box.
        if (tMin > tMax)
        {
            return Miss(out bottom, out top, out normalY);
        }

        bottom = tMin;
        top = tMax;
        normalY = exitNormal;
        return true;
    }

    private static bool ProbeSphere(Vector3 o, Vector3 u, float r, out float bottom, out float top, out float normalY)
    {
        float b = Vector3.Dot(o, u);
        float disc = (b * b) - (o.LengthSquared() - (r * r));
        // Refusing a zero radius also protects the division by r below.
        if (disc < 0f || r <= 0f)
        {
            return Miss(out bottom, out top, out normalY);
        }

        float s = MathF.Sqrt(disc);
        bottom = -b - s;
        top = -b + s;
        normalY = s / r;
        return true;
    }

    private bool ProbeCylinder(Vector3 o, out float bottom, out float top, out float normalY)
    {
        float r = _radius;
        float tMin;
        float tMax;
        bool sideExit = false;
        // Squared sine of the angle between the axis and the vertical; near 0 the cylinder stands
        // upright and only its caps limit the line.
        float a = (_u.X * _u.X) + (_u.Z * _u.Z);
        float c = (o.X * o.X) + (o.Z * o.Z) - (r * r);
        if (a < Parallel)
        {
            if (c > 0f)
            {
                return Miss(out bottom, out top, out normalY);
            }

            tMin = float.NegativeInfinity;
            tMax = float.PositiveInfinity;
        }
        else
        {
            float b = (o.X * _u.X) + (o.Z * _u.Z);
            float disc = (b * b) - (a * c);
            if (disc < 0f)
            {
                return Miss(out bottom, out top, out normalY);
            }

            float s = MathF.Sqrt(disc);
            tMin = (-b - s) / a;
            tMax = (-b + s) / a;
            // Assume the line leaves through the curved side until a cap proves to be reached
            // sooner.
            sideExit = true;
        }

        float capNormal = MathF.Abs(_u.Y);
        if (capNormal < Parallel)
        {
            if (o.Y < -_halfHeight || o.Y > _halfHeight)
            {
                return Miss(out bottom, out top, out normalY);
            }
        }
        else
        {
            float t1 = (-_halfHeight - o.Y) / _u.Y;
            float t2 = (_halfHeight - o.Y) / _u.Y;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tMin = MathF.Max(tMin, t1);
            if (t2 < tMax)
            {
                tMax = t2;
                sideExit = false;
            }
        }

        if (tMin > tMax)
        {
            return Miss(out bottom, out top, out normalY);
        }

        bottom = tMin;
        top = tMax;
        if (sideExit && r > 0f)
        {
            // The exit point's offset from the axis, divided by r, is the side's normal; its dot
            // product with _u is the up component, clamped against rounding below 0.
            Vector3 p = o + (tMax * _u);
            normalY = MathF.Max(0f, ((p.X * _u.X) + (p.Z * _u.Z)) / r);
        }
        else
        {
            normalY = capNormal;
        }

        return true;
    }

    /// <summary>
    /// Zeroes only satisfy the out parameters. Height 0 is also a valid result, so callers must go
    /// by the returned bool.
    /// </summary>
    private static bool Miss(out float bottom, out float top, out float normalY)
    {
        bottom = 0f;
        top = 0f;
        normalY = 0f;
        return false;
    }
}
