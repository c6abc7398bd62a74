using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>A moved static or kinematic object that jumps farther than this in one step is teleported, not swept (m).</summary>
    private const float TeleportDistance = 2f;

    /// <summary>A turn larger than this in one step is a teleport too (radians).</summary>
    private const float TeleportAngle = MathF.PI / 2f;

    private static readonly Comparison<PendingContact> _byKey = static (a, b) => a.Key.CompareTo(b.Key);

    private readonly List<PendingContact> _pending = new(32);
    private readonly List<PendingContact> _pendingPool = new(32);
    private readonly HashSet<Arbiter> _begunThisStep = new();
    private readonly List<Collision> _collisionPool = new(32);
    private readonly object _overlapGate = new();
    private HashSet<long> _overlapsNow = new(TriggerOverlapCapacity);
    private HashSet<long> _overlapsBefore = new(TriggerOverlapCapacity);
    private readonly List<long> _enters = new(16);
    private readonly Predicate<long> _involvesForgotten;
    private int _forgottenId;
    private int _collisionsUsed;
    private bool _stepping;
    private bool _warnedStepFailure;

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    /// <summary>One physics step of dt seconds: take in game moves, step, write poses back, deliver events.</summary>
    void IEngineSystem.FixedStep(float dt) => Step(dt);

    /// <summary>Runs one physics step now (the runtime calls this once per fixed step).</summary>
    public void Step(float dt)
    {
        if (_disposed || !(dt > 0f) || !float.IsFinite(dt))
        {
            return;
        }

        if (Physics.Gravity != _gravity)
        {
            _gravity = Physics.Gravity;
            _world.Gravity = _gravity;
            foreach (PhysicsBody link in _rigidLinks)
            {
                link.Body.SetActivationState(true);
            }
        }

        SyncBeforeStep(dt);
        _begunThisStep.Clear();
        _stepping = true;
        try
        {
            _world.Step(dt, Multithreaded);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or IndexOutOfRangeException or NullReferenceException)
        {
            if (!_warnedStepFailure)
            {
                _warnedStepFailure = true;
                Debug.LogError($"Physics step failed: {e}");
            }
        }
        finally
        {
            _stepping = false;
        }

        StepCount++;
        WriteBack();
        DeliverCollisions();
        DeliverTriggers();
    }

    /// <summary>
    /// Dynamic bodies whose transforms game code moved are teleported; static and kinematic ones get the
    /// velocity that carries them from where they are to where their transform is over this step.
    /// Pushes gathered since the last step become this step's velocity change.
    /// </summary>
    private void SyncBeforeStep(float dt)
    {
        for (int i = 0; i < _rigidLinks.Count; i++)
        {
            PhysicsBody link = _rigidLinks[i];
            link.ActiveAtStart = link.Awake;
            link.WakesAtNextStep = false;
            if (link.IsDynamic)
            {
                if (link.Owner.Transform.PoseVersion != link.SyncedPoseVersion && !RescaleIfNeeded(link))
                {
                    Teleport(link);
                }

                if (link.DampingStep != dt)
                {
                    SetDamping(link, dt);
                }

                link.Rigidbody!.ApplyPending(dt);
            }
            else
            {
                if (link.Owner.Transform.PoseVersion != link.SyncedPoseVersion && RescaleIfNeeded(link))
                {
                    continue;
                }

                Carry(link, dt);
            }
        }

        for (int i = 0; i < _staticLinks.Count; i++)
        {
            PhysicsBody link = _staticLinks[i];
            bool moved = link.Owner.Transform.PoseVersion != link.SyncedPoseVersion;
            if (moved && RescaleIfNeeded(link))
            {
                continue;
            }

            if (link.Moving || moved)
            {
                Carry(link, dt);
            }
        }

        if (_joints.Count > 0)
        {
            SyncJoints();
        }
    }

    /// <summary>Rebuilds the shapes (which teleports the body) when a collider's object was rescaled.</summary>
    private bool RescaleIfNeeded(PhysicsBody link)
    {
        for (int i = 0; i < link.Colliders.Count; i++)
        {
            Collider c = link.Colliders[i];
            if (c.Transform.LossyScale != c.BuiltScale)
            {
                Rebuild(link);
                return true;
            }
        }

        return false;
    }

    /// <summary>Sets a moved static or kinematic body's velocity so the step brings it to its transform's pose.</summary>
    private static void Carry(PhysicsBody link, float dt)
    {
        RigidBody body = link.Body;
        link.TargetPose(out Vector3 p, out Quaternion q);
        link.SyncedPoseVersion = link.Owner.Transform.PoseVersion;
        Vector3 from = body.Position;
        Quaternion fromRotation = body.Orientation;
        Vector3 dp = p - from;
        Quaternion dq = Quaternion.Normalize(q * Quaternion.Conjugate(fromRotation));
        if (dq.W < 0f)
        {
            dq = -dq;
        }

        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        if (dp.Length() > TeleportDistance || angle > TeleportAngle)
        {
            body.Position = p;
            body.Orientation = q;
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }

            return;
        }

        if (body.MotionType == MotionType.Static)
        {
            if (dp.LengthSquared() < 1e-12f && angle < 1e-6f)
            {
                return;
            }

            body.MotionType = MotionType.Kinematic;
            MakeBodyRoom(body);
            link.Moving = true;
        }

        Vector3 v = dp / dt;
        Vector3 w = Vector3.Zero;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - (dq.W * dq.W)));
        if (angle > 1e-7f && s > 1e-7f)
        {
            w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        }

        body.Velocity = v;
        body.AngularVelocity = w;
    }

    /// <summary>Writes simulated poses to the transforms, parents before children, and catches a blown-up body.</summary>
    private void WriteBack()
    {
        for (int i = 0; i < _rigidLinks.Count; i++)
        {
            PhysicsBody link = _rigidLinks[i];
            if (!link.IsDynamic)
            {
                continue;
            }

            RigidBody body = link.Body;
            Transform t = link.Owner.Transform;
            bool active = body.IsActive;

            // A sleeping body is written only when a parent's write just moved its transform along.
            if (!active && !link.WasActive && t.PoseVersion == link.SyncedPoseVersion)
            {
                continue;
            }

            link.WasActive = active;
            Vector3 c = body.Position;
            Quaternion q = body.Orientation;
            if (!Mathf.IsFinite(c) || !Mathf.IsFinite(q) || !Mathf.IsFinite((Vector3)body.Velocity) || !Mathf.IsFinite((Vector3)body.AngularVelocity))
            {
                link.Rigidbody!.WarnBlownUp();
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                Teleport(link);
                continue;
            }

            q = Quaternion.Normalize(q);
            t.SetPositionAndRotation(c - Vector3.Transform(link.CenterOffset, q), q);
            link.SyncedPoseVersion = t.PoseVersion;
        }
    }

    // ---- collision begin ----

    private void OnBeginCollide(Arbiter arb)
    {
        // Raised once for each of the two bodies: keep the first.
        if (!_begunThisStep.Add(arb))
        {
            return;
        }

        ArbiterKey key = arb.Handle.Data.Key;
        if (!_shapeById.TryGetValue(key.Key1, out ColliderShape? s1) || !_shapeById.TryGetValue(key.Key2, out ColliderShape? s2))
        {
            return;
        }

        if (s1.RigidBody != arb.Body1)
        {
            (s1, s2) = (s2, s1);
        }

        PendingContact p = RentPending();
        p.Arbiter = arb;
        p.First = s1.Collider;
        p.Second = s2.Collider;
        p.FirstVelocity = arb.Body1.Velocity;
        p.SecondVelocity = arb.Body2.Velocity;
        p.NormalImpulse = 0f;
        p.PointCount = 0;
        p.Ended = false;
        p.Key = PairKey(s1.Collider.Id, s2.Collider.Id);
        _pending.Add(p);
    }

    private void OnEndCollide(Arbiter arb)
    {
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].Arbiter == arb)
            {
                _pending[i].Ended = true;
            }
        }
    }

    /// <summary>After each substep: hold every spin under its body's limit, add up the normal impulse of each new contact and keep its points.</summary>
    private void OnPostSubStep(Jitter2.TimeStep step)
    {
        for (int i = 0; i < _rigidLinks.Count; i++)
        {
            PhysicsBody link = _rigidLinks[i];
            RigidBody body = link.Body;
            if (!link.IsDynamic || !body.IsActive)
            {
                continue;
            }

            float max = link.Rigidbody!.MaxAngularVelocity;
            JVector w = body.AngularVelocity;
            float lengthSquared = w.LengthSquared();
            if (lengthSquared > max * max)
            {
                body.AngularVelocity = w * (max / MathF.Sqrt(lengthSquared));
            }
        }

        for (int i = 0; i < _pending.Count; i++)
        {
            PendingContact p = _pending[i];
            if (p.Ended)
            {
                continue;
            }

            ref ContactData cd = ref p.Arbiter.Handle.Data;
            JVector b1 = p.Arbiter.Body1.Position;
            JVector b2 = p.Arbiter.Body2.Position;
            int count = 0;
            for (int k = 0; k < 4; k++)
            {
                uint used = (1u << k) | (1u << (k + 4));
                if ((cd.UsageMask & used) == 0)
                {
                    continue;
                }

                ref ContactData.Contact c = ref Slot(ref cd, k);
                p.NormalImpulse += c.Impulse;
                if ((cd.UsageMask & (1u << k)) != 0)
                {
                    Vector3 p1 = b1 + c.RelativePosition1;
                    Vector3 p2 = b2 + c.RelativePosition2;
                    Vector3 n = c.Normal;
                    p.Points[count++] = new ContactPoint((p1 + p2) * 0.5f, n, Vector3.Dot(p2 - p1, n));
                }
            }

            if (count > 0)
            {
                p.PointCount = count;
            }
        }
    }

    private static ref ContactData.Contact Slot(ref ContactData cd, int k)
    {
        switch (k)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private PendingContact RentPending()
    {
        if (_pendingPool.Count > 0)
        {
            PendingContact p = _pendingPool[^1];
            _pendingPool.RemoveAt(_pendingPool.Count - 1);
            return p;
        }

        return new PendingContact();
    }

    private Collision RentCollision()
    {
        if (_collisionsUsed == _collisionPool.Count)
        {
            _collisionPool.Add(new Collision());
        }

        return _collisionPool[_collisionsUsed++];
    }

    /// <summary>Tells both sides of every contact that began in this step, in a fixed order.</summary>
    private void DeliverCollisions()
    {
        if (_pending.Count == 0)
        {
            return;
        }

        _pending.Sort(_byKey);
        _collisionsUsed = 0;
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingContact p = _pending[i];
            if (p.PointCount == 0 || p.First.Link == null || p.Second.Link == null)
            {
                continue;
            }

            ReadOnlySpan<ContactPoint> points = p.Points.AsSpan(0, p.PointCount);
            Vector3 n = points[0].Normal;
            Vector3 impulse = n * p.NormalImpulse;

            // The normal points from the first body toward the second: as seen by the second it already
            // points from the other toward itself; the first sees it flipped.
            Collision toSecond = RentCollision();
            toSecond.Fill(p.First, p.FirstVelocity - p.SecondVelocity, impulse, points, flip: false);
            Collision toFirst = RentCollision();
            toFirst.Fill(p.Second, p.SecondVelocity - p.FirstVelocity, -impulse, points, flip: true);
            Send(p.First, toFirst);
            Send(p.Second, toSecond);
        }

        // Pooled events keep no colliders: a pool that outlives a scene would otherwise hold that scene's objects
        // (and, through their transforms, the whole scene) for as long as the pool stays this large.
        for (int i = 0; i < _pending.Count; i++)
        {
            PendingContact p = _pending[i];
            p.Arbiter = null!;
            p.First = null!;
            p.Second = null!;
            _pendingPool.Add(p);
        }

        for (int i = 0; i < _collisionsUsed; i++)
        {
            _collisionPool[i].Release();
        }

        _pending.Clear();
    }

    private static void Send(Collider self, Collision collision)
    {
        if (self.Link == null)
        {
            return;
        }

        GameObject own = self.GameObject;
        own.SendCollisionEnter(collision);
        GameObject? body = self.Link?.Rigidbody?.GameObject;
        if (body != null && body != own)
        {
            body.SendCollisionEnter(collision);
        }
    }

    // ---- triggers ----

    /// <summary>Called by the filter for a trigger pair that overlaps in this step (maybe on a worker thread).</summary>
    internal void RecordOverlap(Collider a, Collider b)
    {
        long key = PairKey(a.Id, b.Id);
        lock (_overlapGate)
        {
            _overlapsNow.Add(key);
        }
    }

    private void ForgetOverlaps(Collider c)
    {
        if (_stepping)
        {
            return;
        }

        _forgottenId = c.Id;
        _overlapsBefore.RemoveWhere(_involvesForgotten);
    }

    private bool InvolvesForgotten(long key) => (int)(key >> 32) == _forgottenId || (int)(uint)key == _forgottenId;

    /// <summary>Tells both objects of every trigger pair that began to overlap in this step, in a fixed order.</summary>
    private void DeliverTriggers()
    {
        _enters.Clear();
        foreach (long key in _overlapsNow)
        {
            if (!_overlapsBefore.Contains(key))
            {
                _enters.Add(key);
            }
        }

        // A pair whose bodies sleep is not tested (nor in the step that wakes them); it still overlaps.
        foreach (long key in _overlapsBefore)
        {
            if (!_overlapsNow.Contains(key) && _colliderById.TryGetValue((int)(key >> 32), out Collider? a) &&
                _colliderById.TryGetValue((int)(uint)key, out Collider? b) && !Awake(a) && !Awake(b))
            {
                _overlapsNow.Add(key);
            }
        }

        (_overlapsBefore, _overlapsNow) = (_overlapsNow, _overlapsBefore);
        _overlapsNow.Clear();
        if (_enters.Count == 0)
        {
            return;
        }

        _enters.Sort();
        for (int i = 0; i < _enters.Count; i++)
        {
            long key = _enters[i];
            if (!_colliderById.TryGetValue((int)(key >> 32), out Collider? a) || !_colliderById.TryGetValue((int)(uint)key, out Collider? b))
            {
                continue;
            }

            SendTrigger(a, b);
            SendTrigger(b, a);
        }
    }

    private static bool Awake(Collider c) => c.Link is { } link && link.IsDynamic && link.ActiveAtStart && link.Body.IsActive;

    private static void SendTrigger(Collider self, Collider other)
    {
        if (self.Link == null || other.Link == null)
        {
            return;
        }

        GameObject own = self.GameObject;
        own.SendTriggerEnter(other);
        GameObject? body = self.Link?.Rigidbody?.GameObject;
        if (body != null && body != own)
        {
            body.SendTriggerEnter(other);
        }
    }
}
