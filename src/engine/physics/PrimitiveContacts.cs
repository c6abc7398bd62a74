using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Contacts of balls and capsules against balls, capsules and boxes, worked out in closed form: the closest points
/// of their core segments (or of the segment and the box) and the radii. The general search Jitter runs for every
/// pair cost several microseconds each, and nearly every pair in our scenes is a contestant's capsule on a floor
/// box or against another contestant. Pairs this does not cover, and pairs whose cores touch (deep overlaps, where
/// the closest points give no direction), are left to Jitter. Stateless, so safe on Jitter's worker threads.
/// </summary>
internal static class PrimitiveContacts
{
    /// <summary>Core distances below this leave the pair to the general search (m).</summary>
    private const float CoreTouch = 1e-4f;

    /// <summary>
    /// A trigger pair whose closed-form gap lies within this of touching (m) is left to the general overlap test:
    /// far above both tests' rounding, so every pair settled here gets the general test's answer.
    /// </summary>
    private const float OverlapMargin = 1e-3f;

    /// <summary>A capsule's far end counts as a second contact when it lies this far along the core from the first.</summary>
    private const float SecondPointSpread = 0.25f;

    /// <summary>
    /// Settles the pair when it is one this class covers: registers its contacts (if touching) with the world and
    /// returns true; returns false when Jitter should test the pair itself.
    /// </summary>
    public static bool TryCollide(World world, ColliderShape x, ColliderShape y)
    {
        if (x.Kind == PrimitiveKind.Other || y.Kind == PrimitiveKind.Other ||
            (x.Kind == PrimitiveKind.Box && y.Kind == PrimitiveKind.Box))
        {
            return false;
        }

        // Jitter's own order: the lower shape id is the first of the pair, and its arbiter is keyed so.
        ColliderShape a = x.ShapeId < y.ShapeId ? x : y;
        ColliderShape b = ReferenceEquals(a, x) ? y : x;
        RigidBody bodyA = a.RigidBody;
        RigidBody bodyB = b.RigidBody;
        ref RigidBodyData da = ref bodyA.Data;
        ref RigidBodyData db = ref bodyB.Data;
        if ((!da.IsActive && !db.IsActive) || (da.MotionType != MotionType.Dynamic && db.MotionType != MotionType.Dynamic))
        {
            return true;
        }

        if (a.Kind == PrimitiveKind.Box)
        {
            return BoxRound(world, a, b, boxFirst: true);
        }

        if (b.Kind == PrimitiveKind.Box)
        {
            return BoxRound(world, b, a, boxFirst: false);
        }

        return RoundRound(world, a, b);
    }

    /// <summary>
    /// Whether a pair of balls, capsules and boxes (not two boxes) overlaps, in closed form: true with the answer in
    /// <paramref name="overlapping"/>, false when the pair is not covered or its gap is too near touching to call.
    /// </summary>
    public static bool TryOverlap(ColliderShape x, ColliderShape y, out bool overlapping)
    {
        overlapping = false;
        if (x.Kind == PrimitiveKind.Other || y.Kind == PrimitiveKind.Other ||
            (x.Kind == PrimitiveKind.Box && y.Kind == PrimitiveKind.Box))
        {
            return false;
        }

        float distance;
        float reach;
        if (x.Kind == PrimitiveKind.Box || y.Kind == PrimitiveKind.Box)
        {
            ColliderShape box = x.Kind == PrimitiveKind.Box ? x : y;
            ColliderShape round = ReferenceEquals(box, x) ? y : x;
            Frame(box, out Vector3 centre, out Vector3 ax, out Vector3 ay, out Vector3 az);
            Core(round, out Vector3 r0, out Vector3 r1);
            Vector3 p = Local(r0 - centre, ax, ay, az);
            Vector3 d = Local(r1 - centre, ax, ay, az) - p;
            distance = MathF.Sqrt(ClosestPoints.SegmentBox(p, d, box.HalfSize, out _));
            reach = round.Radius;
        }
        else
        {
            Core(x, out Vector3 x0, out Vector3 x1);
            Core(y, out Vector3 y0, out Vector3 y1);
            ClosestPoints.SegmentSegment(x0, x1, y0, y1, out float s, out float t);
            distance = Vector3.Distance(Vector3.Lerp(x0, x1, s), Vector3.Lerp(y0, y1, t));
            reach = x.Radius + y.Radius;
        }

        if (MathF.Abs(distance - reach) <= OverlapMargin)
        {
            return false;
        }

        overlapping = distance < reach;
        return true;
    }

    /// <summary>
    /// Whether the segment from start to end passes farther than reach from the shape (false when unsure: a shape
    /// this class does not cover). A sphere of radius under reach swept along the segment cannot touch it then.
    /// </summary>
    public static bool Clear(ColliderShape shape, Vector3 start, Vector3 end, float reach)
    {
        if (shape.Kind == PrimitiveKind.Other)
        {
            return false;
        }

        if (shape.Kind == PrimitiveKind.Box)
        {
            Frame(shape, out Vector3 centre, out Vector3 ax, out Vector3 ay, out Vector3 az);
            Vector3 p = Local(start - centre, ax, ay, az);
            Vector3 d = Local(end - centre, ax, ay, az) - p;
            return ClosestPoints.SegmentBox(p, d, shape.HalfSize, out _) > reach * reach;
        }

        Core(shape, out Vector3 c0, out Vector3 c1);
        ClosestPoints.SegmentSegment(start, end, c0, c1, out float s, out float t);
        float apart = reach + shape.Radius;
        return Vector3.DistanceSquared(Vector3.Lerp(start, end, s), Vector3.Lerp(c0, c1, t)) > apart * apart;
    }

    private static bool RoundRound(World world, ColliderShape a, ColliderShape b)
    {
        Core(a, out Vector3 a0, out Vector3 a1);
        Core(b, out Vector3 b0, out Vector3 b1);
        ClosestPoints.SegmentSegment(a0, a1, b0, b1, out float s, out float t);
        Vector3 onA = Vector3.Lerp(a0, a1, s);
        Vector3 onB = Vector3.Lerp(b0, b1, t);
        Vector3 gap = onB - onA;
        float distance = gap.Length();
        float reach = a.Radius + b.Radius;
        if (distance >= reach)
        {
            return true;
        }

        if (distance < CoreTouch)
        {
            return false;
        }

        Vector3 normal = gap / distance;
        Register(world, a, b, onA + (normal * a.Radius), onB - (normal * b.Radius), normal);
        return true;
    }

    private static bool BoxRound(World world, ColliderShape box, ColliderShape round, bool boxFirst)
    {
        Frame(box, out Vector3 centre, out Vector3 ax, out Vector3 ay, out Vector3 az);
        Core(round, out Vector3 r0, out Vector3 r1);
        Vector3 h = box.HalfSize;
        Vector3 p = Local(r0 - centre, ax, ay, az);
        Vector3 d = Local(r1 - centre, ax, ay, az) - p;
        float radius = round.Radius;
        float nearest = ClosestPoints.SegmentBox(p, d, h, out float u);
        if (nearest >= radius * radius)
        {
            return true;
        }

        if (nearest < CoreTouch * CoreTouch)
        {
            return false;
        }

        // A capsule lying along a face touches with both ends: give the solver the far end too, so it rests
        // instead of rocking on one point.
        float far = u < 0.5f ? 1f : 0f;
        float farDistance = MathF.Abs(far - u) >= SecondPointSpread && round.Kind == PrimitiveKind.Capsule
            ? ClosestPoints.OutsideSquared(p + (d * far), h)
            : float.MaxValue;

        Touch(world, box, round, boxFirst, p + (d * u), h, centre, ax, ay, az);
        if (farDistance < radius * radius && farDistance >= CoreTouch * CoreTouch)
        {
            Touch(world, box, round, boxFirst, p + (d * far), h, centre, ax, ay, az);
        }

        return true;
    }

    /// <summary>Registers the contact of the round shape's core point (box frame) with the box.</summary>
    private static void Touch(World world, ColliderShape box, ColliderShape round, bool boxFirst, Vector3 core, Vector3 h,
        Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az)
    {
        Vector3 onBox = Vector3.Clamp(core, -h, h);
        Vector3 outward = core - onBox;
        outward /= outward.Length();
        Vector3 boxPoint = World(onBox, centre, ax, ay, az);
        Vector3 direction = (ax * outward.X) + (ay * outward.Y) + (az * outward.Z);
        Vector3 roundPoint = World(core, centre, ax, ay, az) - (direction * round.Radius);
        if (boxFirst)
        {
            Register(world, box, round, boxPoint, roundPoint, direction);
        }
        else
        {
            Register(world, round, box, roundPoint, boxPoint, -direction);
        }
    }

    /// <summary>Normal from the first shape toward the second; each point is its shape's deepest inside the other.</summary>
    private static void Register(World world, ColliderShape first, ColliderShape second, Vector3 onFirst, Vector3 onSecond, Vector3 normal)
    {
        JVector p1 = onFirst;
        JVector p2 = onSecond;
        JVector n = normal;
        world.RegisterContact(first.ShapeId, second.ShapeId, first.RigidBody, second.RigidBody, in p1, in p2, in n);
    }

    /// <summary>The shape's core segment in world space (both ends the centre for a ball).</summary>
    private static void Core(ColliderShape shape, out Vector3 start, out Vector3 end)
    {
        RigidBody body = shape.RigidBody;
        Quaternion turn = body.Data.Orientation;
        Vector3 centre = (Vector3)body.Data.Position + Vector3.Transform(shape.Translation, turn);
        if (shape.Kind == PrimitiveKind.Sphere)
        {
            start = centre;
            end = centre;
            return;
        }

        JMatrix m = shape.Transformation;
        Vector3 axis = Vector3.Transform(new Vector3(m.M12, m.M22, m.M32), turn) * shape.HalfLength;
        start = centre - axis;
        end = centre + axis;
    }

    /// <summary>The box's centre and axes in world space.</summary>
    private static void Frame(ColliderShape shape, out Vector3 centre, out Vector3 ax, out Vector3 ay, out Vector3 az)
    {
        RigidBody body = shape.RigidBody;
        Quaternion turn = body.Data.Orientation;
        centre = (Vector3)body.Data.Position + Vector3.Transform(shape.Translation, turn);
        JMatrix m = shape.Transformation;
        ax = Vector3.Transform(new Vector3(m.M11, m.M21, m.M31), turn);
        ay = Vector3.Transform(new Vector3(m.M12, m.M22, m.M32), turn);
        az = Vector3.Transform(new Vector3(m.M13, m.M23, m.M33), turn);
    }

    private static Vector3 Local(Vector3 v, Vector3 ax, Vector3 ay, Vector3 az) =>
        new(Vector3.Dot(v, ax), Vector3.Dot(v, ay), Vector3.Dot(v, az));

    private static Vector3 World(Vector3 local, Vector3 centre, Vector3 ax, Vector3 ay, Vector3 az) =>
        centre + (ax * local.X) + (ay * local.Y) + (az * local.Z);
}
