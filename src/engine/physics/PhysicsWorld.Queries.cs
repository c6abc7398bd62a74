using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<RaycastHit> _byDistance = static (a, b) =>
    {
        int c = a.Distance.CompareTo(b.Distance);
        return c != 0 ? c : a.Collider.Id.CompareTo(b.Collider.Id);
    };

    /// <summary>
    /// Slack around a sweep's box before a shape is passed over unswept (m): far above the exact sweep's tolerance,
    /// so no shape it could report as touching is skipped.
    /// </summary>
    private const float SweepBoxMargin = 0.01f;

    /// <summary>Casts longer than this (m) sweep every candidate: their box would hold most of the course anyway.</summary>
    private const float MaxBoundedSweep = 1000f;

    private static readonly Comparison<Collider> _byId = static (a, b) => a.Id.CompareTo(b.Id);

    private DynamicTree.RayCastFilterPre? _rayPre;
    private DynamicTree.RayCastFilterPost? _rayPost;
    private DynamicTree.SweepCastFilterPre? _sweepPre;
    private DynamicTree.SweepCastFilterPost? _sweepPost;
    private DynamicTree.FindNearestFilterPre? _nearPre;
    private DynamicTree.FindNearestFilterPost? _nearPost;
    private int _queryMask;
    private bool _queryTriggers;
    private Jitter2.Dynamics.RigidBody? _querySkip;
    private bool _queryStaticOnly;
    private List<RaycastHit>? _sweepInto;
    private List<Collider>? _overlapInto;
    private JVector _sweepOrigin;
    private JVector _sweepDirection;
    private bool _sweepBounded;
    private JBoundingBox _sweepBox;
    private Vector3 _sweepEnd;
    private float _sweepReach;

    private bool Accept(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s && (_queryMask & (1 << (s.Collider.GameObject.Layer & 31))) != 0 && (_queryTriggers || !s.Collider.IsTrigger) &&
        s.RigidBody != _querySkip && (!_queryStaticOnly || s.Collider.AttachedRigidbody == null);

    /// <summary>The nearest hit along a ray within maxDistance; a collider that contains the origin is not hit.</summary>
    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        if (!Usable(origin, direction, maxDistance, out Vector3 dir))
        {
            return false;
        }

        _rayPre ??= p => Accept(p);
        _rayPost ??= static r => r.Lambda > 0f || r.Normal != JVector.Zero;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin, dir, limit, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) ||
            proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit(origin + (dir * lambda), normal, lambda, shape.Collider);
        return true;
    }

    /// <summary>
    /// Every collider a sphere meets when swept from origin along direction within maxDistance, nearest first; fills
    /// results (cleared first). Colliders of <paramref name="skip"/> are passed over before their shapes are swept, and
    /// with <paramref name="staticOnly"/> so are all colliders on a rigid body.
    /// </summary>
    internal int SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, bool hitTriggers, List<RaycastHit> results,
        Rigidbody? skip = null, bool staticOnly = false)
    {
        results.Clear();
        if (!Usable(origin, direction, maxDistance, out Vector3 dir) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        _sweepPre ??= p => Accept(p) && MaySweepInto(p);
        _sweepPost ??= CollectSweep;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _sweepInto = results;
        _sweepOrigin = origin;
        _sweepDirection = dir;
        _querySkip = skip?.Link?.World == this ? skip.Link.Body : null;
        _queryStaticOnly = staticOnly;
        JVector position = origin;
        JVector sweep = dir;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        BoundSweep(origin, radius, dir, limit);
        _world.DynamicTree.SweepCastSphere(MathF.Max(radius, 1e-4f), in position, in sweep, limit, _sweepPre, _sweepPost, out _, out _, out _, out _, out _);
        _sweepInto = null;
        _querySkip = null;
        _queryStaticOnly = false;
        _sweepBounded = false;
        results.Sort(_byDistance);
        return results.Count;
    }

    /// <summary>
    /// The box the swept sphere stays in, widened by <see cref="SweepBoxMargin"/>; unbounded for very long casts.
    /// The tree hands the sweep every shape whose enlarged tree box it crosses (moving bodies' boxes are fattened
    /// ahead of their motion), and each costs an exact sweep: a shape whose own box is clear of this one cannot be hit.
    /// </summary>
    private void BoundSweep(Vector3 origin, float radius, Vector3 dir, float limit)
    {
        _sweepBounded = limit <= MaxBoundedSweep;
        if (!_sweepBounded)
        {
            return;
        }

        Vector3 end = origin + (dir * limit);
        _sweepEnd = end;
        _sweepReach = MathF.Max(radius, 1e-4f) + SweepBoxMargin;
        Vector3 pad = new(_sweepReach);
        _sweepBox = new JBoundingBox(Vector3.Min(origin, end) - pad, Vector3.Max(origin, end) + pad);
    }

    private bool MaySweepInto(IDynamicTreeProxy proxy)
    {
        if (!_sweepBounded || proxy is not ColliderShape s)
        {
            return true;
        }

        ref Jitter2.Dynamics.RigidBodyData data = ref s.RigidBody.Data;
        s.CalculateBoundingBox(data.Orientation, data.Position, out JBoundingBox box);
        return box.Max.X >= _sweepBox.Min.X && box.Min.X <= _sweepBox.Max.X &&
            box.Max.Y >= _sweepBox.Min.Y && box.Min.Y <= _sweepBox.Max.Y &&
            box.Max.Z >= _sweepBox.Min.Z && box.Min.Z <= _sweepBox.Max.Z &&
            !PrimitiveContacts.Clear(s, _sweepOrigin, _sweepEnd, _sweepReach);
    }

    private bool CollectSweep(DynamicTree.SweepCastResult r)
    {
        if (r.Entity is ColliderShape s && _sweepInto != null)
        {
            bool overlapping = r.Lambda <= 0f;
            Vector3 point = overlapping ? _sweepOrigin : r.PointB;
            Vector3 normal = overlapping || r.Normal == JVector.Zero ? -(Vector3)_sweepDirection : -(Vector3)r.Normal;
            _sweepInto.Add(new RaycastHit(point, normal, MathF.Max(0f, r.Lambda), s.Collider));
        }

        return false;
    }

    /// <summary>Whether any collider overlaps the sphere.</summary>
    internal bool CheckSphere(Vector3 position, float radius, int layerMask, bool hitTriggers)
    {
        if (!Mathf.IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }

        _nearPre ??= p => Accept(p);
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        JVector p = position;
        _world.DynamicTree.FindNearestSphere(MathF.Max(radius, 1e-4f), in p, 0f, _nearPre, null, out IDynamicTreeProxy? proxy, out _, out _, out _, out _);
        return proxy != null;
    }

    /// <summary>Every collider overlapping the sphere, in creation order; fills results (cleared first).</summary>
    internal int OverlapSphere(Vector3 position, float radius, List<Collider> results, int layerMask, bool hitTriggers)
    {
        results.Clear();
        if (!Mathf.IsFinite(position) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        _nearPre ??= p => Accept(p);
        _nearPost ??= CollectOverlap;
        _queryMask = layerMask;
        _queryTriggers = hitTriggers;
        _overlapInto = results;
        JVector p = position;
        _world.DynamicTree.FindNearestSphere(MathF.Max(radius, 1e-4f), in p, 0f, _nearPre, _nearPost, out _, out _, out _, out _, out _);
        _overlapInto = null;
        results.Sort(_byId);
        return results.Count;
    }

    private bool CollectOverlap(DynamicTree.FindNearestResult r)
    {
        if (r.Entity is ColliderShape s && r.Distance <= 0f && _overlapInto != null && !_overlapInto.Contains(s.Collider))
        {
            _overlapInto.Add(s.Collider);
        }

        return false;
    }

    private static bool Usable(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 unit)
    {
        unit = Vector3.Zero;
        float length = direction.Length();
        if (!Mathf.IsFinite(origin) || !Mathf.IsFinite(direction) || !(length > 1e-12f) || float.IsNaN(maxDistance) || maxDistance <= 0f)
        {
            return false;
        }

        unit = direction / length;
        return true;
    }
}
