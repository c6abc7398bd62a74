using System.Numerics;
using System.Runtime.CompilerServices;
using Bumblefest.Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// The physics engine system: a Jitter2 world holding the bodies of the running scene's rigid bodies and
/// colliders. Each fixed step it takes in what game code moved, steps the world by the engine's fixed step,
/// writes the simulated poses back to the transforms, then delivers collision-begin and trigger-enter events.
/// Colliders and rigid bodies add one to the runtime on demand (<see cref="For"/>). Main thread only.
/// </summary>
public sealed partial class PhysicsWorld : IEngineSystem, IDisposable
{
    private const int CandidatePairSlots = 1024;

    /// <summary>Cosine of half the largest turn written in place (30°: a steered body turns up to 720°/s, 14.4° a step).</summary>
    private static readonly float SmallTurnCos = MathF.Cos(15f * MathF.PI / 180f);

    /// <summary>
    /// Cosine of the largest change of the up axis written in place (3°: a body swaying back upright turns 1.8° a
    /// step). Its contact points swing with it, as under Jitter's own rotation; a bigger tilt starts them again.
    /// </summary>
    private static readonly float SameUpCos = MathF.Cos(3f * MathF.PI / 180f);

    /// <summary>The largest shift of the centre of mass written in place (m).</summary>
    private const float SmallShift = 0.05f;

    private static bool _loggerRouted;

    private readonly World _world;
    private readonly PhysicsSettings _settings;
    private readonly ContactFilter _filter;
    private readonly List<PhysicsBody> _rigidLinks = new(64);
    private readonly List<PhysicsBody> _staticLinks = new(256);
    private readonly Dictionary<GameObject, PhysicsBody> _staticByObject = new();
    private readonly Dictionary<ulong, ColliderShape> _shapeById = new();
    private readonly Dictionary<int, Collider> _colliderById = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly List<Collider> _scratchColliders = new(16);
    private readonly List<RigidBodyShape> _scratchShapes = new(8);
    private readonly List<Arbiter> _scratchArbiters = new(8);
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private Vector3 _gravity;
    private bool _disposed;

    public PhysicsWorld()
        : this(PhysicsSettings.Current)
    {
    }

    public PhysicsWorld(PhysicsSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
        if (!_loggerRouted)
        {
            _loggerRouted = true;
            Jitter2.Logger.Listener = static (level, text) =>
            {
                if (level == Jitter2.Logger.LogLevel.Information)
                {
                    Debug.Log("[jitter] " + text);
                }
                else if (level == Jitter2.Logger.LogLevel.Warning)
                {
                    Debug.LogWarning("[jitter] " + text);
                }
                else
                {
                    Debug.LogError("[jitter] " + text);
                }
            };
        }

        CountLiveWorld(+1);
        _world = new World
        {
            SubstepCount = settings.Substeps,
            SolverIterations = (settings.SolverIterations, settings.RelaxationIterations),
            SolveMode = settings.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            EnableAuxiliaryContactPoints = settings.AuxiliaryContactPoints,
        };
        CandidatePairTable.StartSmall(_world, CandidatePairSlots);
        _gravity = Physics.Gravity;
        _world.Gravity = _gravity;
        _filter = new ContactFilter(this);
        _world.BroadPhaseFilter = _filter;
        _world.NarrowPhaseFilter = _filter;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _world.PostSubStep += OnPostSubStep;
        _involvesForgotten = InvolvesForgotten;
        Array.Fill(_layerCollides, ~0u);
        foreach ((string a, string b) in settings.IgnoredLayerPairs)
        {
            int la = IndexOf(settings.Layers, a);
            int lb = IndexOf(settings.Layers, b);
            if (la >= 0 && lb >= 0)
            {
                SetLayerCollision(la, lb, false);
            }
        }

        Multithreaded = settings.Multithreaded;
        ClosedFormContacts = settings.ClosedFormContacts;
        WarmNarrowPhase();
        MakeWorldRoom();
    }

    /// <summary>Runs after FixedUpdate hooks and before other systems that follow physics.</summary>
    public int Order => -100;

    /// <summary>Step with Jitter's worker threads (false by default: single-threaded steps repeat exactly).</summary>
    public bool Multithreaded { get; set; }

    /// <summary>Contacts of balls and capsules worked out in closed form (from the settings).</summary>
    internal bool ClosedFormContacts { get; }

    /// <summary>Number of bodies in the world (dynamic, kinematic and static).</summary>
    public int BodyCount => _rigidLinks.Count + _staticLinks.Count;

    /// <summary>The physics library's assembly, for the host's code warm-up.</summary>
    public static System.Reflection.Assembly LibraryAssembly => typeof(World).Assembly;

    /// <summary>The Jitter world, for engine code and benchmarks (never for game code).</summary>
    internal World JitterWorld => _world;

    /// <summary>The runtime's physics system, added on first use.</summary>
    public static PhysicsWorld For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld());
    }

    /// <summary>The current runtime's physics system, or null when there is no runtime or no physics yet.</summary>
    internal static PhysicsWorld? Current => EngineRuntime.Current?.GetSystem<PhysicsWorld>();

    void IEngineSystem.Shutdown() => Dispose();

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (PhysicsBody link in _rigidLinks)
        {
            Detach(link);
        }

        foreach (PhysicsBody link in _staticLinks)
        {
            Detach(link);
        }

        _rigidLinks.Clear();
        _staticLinks.Clear();
        _staticByObject.Clear();
        _world.Dispose();
        CountLiveWorld(-1);
    }

    private static void Detach(PhysicsBody link)
    {
        foreach (Collider c in link.Colliders)
        {
            c.Link = null;
            c.Shape = null;
        }

        if (link.Rigidbody != null)
        {
            link.Rigidbody.StoreState();
            link.Rigidbody.Link = null;
        }
    }

    // ---- layers and ignored pairs ----

    private static int IndexOf(IReadOnlyList<string> names, string name)
    {
        for (int i = 0; i < names.Count; i++)
        {
            if (names[i] == name)
            {
                return i;
            }
        }

        return -1;
    }

    internal void SetLayerCollision(int a, int b, bool collide)
    {
        if ((uint)a >= 32 || (uint)b >= 32)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"Layers are 0 to 31 (got {a} and {b}).");
        }

        if (collide)
        {
            _layerCollides[a] |= 1u << b;
            _layerCollides[b] |= 1u << a;
        }
        else
        {
            _layerCollides[a] &= ~(1u << b);
            _layerCollides[b] &= ~(1u << a);
            RemoveContactsWhere(static (w, x, y) => !w.PairAllowed(x, y));
        }
    }

    internal bool LayersCollide(int a, int b) => (uint)a < 32 && (uint)b < 32 && (_layerCollides[a] & (1u << b)) != 0;

    internal static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    /// <summary>Whether two colliders may touch: layers and ignored pairs. Called by the filter during the step.</summary>
    internal bool PairAllowed(Collider a, Collider b)
    {
        int la = a.GameObject.Layer & 31;
        int lb = b.GameObject.Layer & 31;
        if ((_layerCollides[la] & (1u << lb)) == 0)
        {
            return false;
        }

        if (_jointedPairs.Count > 0 && Jointed(a.Link, b.Link))
        {
            return false;
        }

        return a.IgnoreCount == 0 || b.IgnoreCount == 0 || !_ignoredPairs.Contains(PairKey(a.Id, b.Id));
    }

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        if (a == b)
        {
            return;
        }

        long key = PairKey(a.Id, b.Id);
        if (ignore)
        {
            if (_ignoredPairs.Add(key))
            {
                a.IgnoreCount++;
                b.IgnoreCount++;
                a.IgnoredWith.Add(b);
                b.IgnoredWith.Add(a);
                RemoveContactsBetween(a, b);
                _overlapsBefore.Remove(key);
            }
        }
        else if (_ignoredPairs.Remove(key))
        {
            a.IgnoreCount--;
            b.IgnoreCount--;
            a.IgnoredWith.Remove(b);
            b.IgnoredWith.Remove(a);
        }
    }

    internal bool IsIgnored(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a.Id, b.Id));

    private void RemoveContactsBetween(Collider a, Collider b)
    {
        if (a.Shape == null || b.Shape == null)
        {
            return;
        }

        ulong ia = a.Shape.ShapeId;
        ulong ib = b.Shape.ShapeId;
        _scratchArbiters.Clear();
        RigidBody body = a.Shape.RigidBody.MotionType == MotionType.Dynamic ? a.Shape.RigidBody : b.Shape.RigidBody;
        foreach (Arbiter arb in body.Contacts)
        {
            ArbiterKey k = arb.Handle.Data.Key;
            if ((k.Key1 == ia && k.Key2 == ib) || (k.Key1 == ib && k.Key2 == ia))
            {
                _scratchArbiters.Add(arb);
            }
        }

        RemoveScratchArbiters();
    }

    /// <summary>Drops existing contacts that a changed rule now forbids (filters only decide new contacts).</summary>
    private void RemoveContactsWhere(Func<PhysicsWorld, Collider, Collider, bool> forbidden)
    {
        _scratchArbiters.Clear();
        foreach (PhysicsBody link in _rigidLinks)
        {
            foreach (Arbiter arb in link.Body.Contacts)
            {
                ArbiterKey k = arb.Handle.Data.Key;
                if (_shapeById.TryGetValue(k.Key1, out ColliderShape? s1) && _shapeById.TryGetValue(k.Key2, out ColliderShape? s2) &&
                    forbidden(this, s1.Collider, s2.Collider) && !_scratchArbiters.Contains(arb))
                {
                    _scratchArbiters.Add(arb);
                }
            }
        }

        RemoveScratchArbiters();
    }

    private void RemoveScratchArbiters()
    {
        foreach (Arbiter arb in _scratchArbiters)
        {
            arb.Body1.SetActivationState(true);
            arb.Body2.SetActivationState(true);
            _world.Remove(arb);
        }

        _scratchArbiters.Clear();
    }

    // ---- registration ----

    /// <summary>The nearest enabled rigid body on the collider's object or an ancestor that is not leaving the world.</summary>
    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Enabled && !rb.Leaving && t.GameObject.ActiveInHierarchy)
            {
                return rb;
            }
        }

        return null;
    }

    internal void AddCollider(Collider c)
    {
        if (c.Link != null || _disposed)
        {
            return;
        }

        Rigidbody? rb = FindRigidbody(c);
        PhysicsBody link;
        if (rb?.Link != null)
        {
            link = rb.Link;
        }
        else if (!_staticByObject.TryGetValue(c.GameObject, out link!))
        {
            link = CreateLink(c.GameObject, null);
            _staticByObject.Add(c.GameObject, link);
            _staticLinks.Add(link);
        }
        else if (link.Parked)
        {
            // The id a new body would have taken, so every later body and shape is numbered as before.
            Jitter2.World.RequestId();
            link.Parked = false;
            _staticLinks.Add(link);
        }

        link.Colliders.Add(c);
        c.Link = link;
        _colliderById[c.Id] = c;
        Rebuild(link);
    }

    internal void RemoveCollider(Collider c)
    {
        PhysicsBody? link = c.Link;
        if (link == null)
        {
            return;
        }

        link.Colliders.Remove(c);
        c.Link = null;
        _colliderById.Remove(c.Id);
        ForgetOverlaps(c);
        if (link.Rigidbody == null && link.Colliders.Count == 0)
        {
            if (link.Owner.DestroyQueued || link.Owner.IsDestroyed || c.IsDestroyed)
            {
                RemoveLink(link);
                _staticByObject.Remove(link.Owner);
            }
            else
            {
                // Switched off, likely to come back (a memory tile, a door): the body waits in the world without
                // shapes instead of being removed and made again.
                RemoveShapes(link.Body);
                link.Parked = true;
            }

            _staticLinks.Remove(link);
        }
        else
        {
            Rebuild(link);
        }

        c.Shape = null;
    }

    internal void ColliderDestroyed(Collider c)
    {
        if (c.Link == null && _staticByObject.TryGetValue(c.GameObject, out PhysicsBody? parked) && parked.Parked && parked.Colliders.Count == 0)
        {
            RemoveLink(parked);
            _staticByObject.Remove(parked.Owner);
        }

        RemoveCollider(c);
        for (int i = c.IgnoreCount == 0 ? -1 : c.IgnoredWith.Count - 1; i >= 0; i--)
        {
            IgnoreCollision(c, c.IgnoredWith[i], false);
        }

        // A destroyed collider never comes back for its last shape, but for one of a copy that is kept for reuse.
        if (!GoesToSpares(c.Transform.Root.GameObject))
        {
            c.DropReuseCache();
        }
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Link != null || _disposed)
        {
            return;
        }

        PhysicsBody link = CreateLink(rb.GameObject, rb);
        rb.Link = link;
        int at = _rigidLinks.Count;
        while (at > 0 && _rigidLinks[at - 1].Depth > link.Depth)
        {
            at--;
        }

        _rigidLinks.Insert(at, link);

        // Claim the colliders that now belong to this body (they may be static or part of a parent's body).
        _scratchColliders.Clear();
        rb.GameObject.GetComponentsInChildren(_scratchColliders);
        foreach (Collider c in _scratchColliders)
        {
            if (!c.IsActiveAndEnabled || FindRigidbody(c) != rb)
            {
                continue;
            }

            if (c.Link != null)
            {
                PhysicsBody old = c.Link;
                old.Colliders.Remove(c);
                c.Link = null;
                ForgetOverlaps(c);
                if (old.Rigidbody == null && old.Colliders.Count == 0)
                {
                    RemoveLink(old);
                    _staticByObject.Remove(old.Owner);
                    _staticLinks.Remove(old);
                }
                else
                {
                    Rebuild(old);
                }
            }

            link.Colliders.Add(c);
            c.Link = link;
            _colliderById[c.Id] = c;
        }

        _scratchColliders.Clear();
        Rebuild(link);
        RigidBody body = link.Body;
        body.AllowedMotion = rb.FreezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.AffectedByGravity = rb.UseGravity;
        body.EnableCcd = rb.ContinuousCollision;
        if (link.IsDynamic)
        {
            body.Velocity = rb.StoredVelocity;
            body.AngularVelocity = rb.StoredAngularVelocity;
        }
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        PhysicsBody? link = rb.Link;
        if (link == null)
        {
            return;
        }

        rb.Leaving = true;
        rb.StoreState();
        _rigidLinks.Remove(link);
        _scratchColliders.Clear();
        _scratchColliders.AddRange(link.Colliders);
        foreach (Collider c in _scratchColliders)
        {
            ForgetOverlaps(c);
            c.Link = null;
            c.Shape = null;
            _colliderById.Remove(c.Id);
        }

        link.Colliders.Clear();
        if (GoesToSpares(rb))
        {
            Spare(link);
        }
        else
        {
            RemoveLink(link);
        }

        rb.Link = null;

        // Colliders that stay active rejoin as static geometry or as part of a parent's body
        // (not when the whole object is on its way out).
        bool objectGoing = rb.GameObject.DestroyQueued || rb.GameObject.IsDestroyed;
        for (int i = 0; i < _scratchColliders.Count && !objectGoing; i++)
        {
            Collider c = _scratchColliders[i];
            if (c.IsActiveAndEnabled && !c.IsDestroyed)
            {
                AddCollider(c);
            }
        }

        _scratchColliders.Clear();
    }

    internal void ColliderChanged(Collider c)
    {
        if (c.Link != null)
        {
            ForgetOverlaps(c);
            Rebuild(c.Link);
        }
    }

    internal void MassChanged(PhysicsBody link)
    {
        ApplyMass(link);
        link.Body.SetActivationState(true);
    }

    internal void MaterialChanged(PhysicsBody link) => ApplyMaterial(link);

    internal void MotionChanged(PhysicsBody link)
    {
        link.Body.MotionType = link.IsDynamic ? MotionType.Dynamic : MotionType.Kinematic;
        MakeBodyRoom(link.Body);
        if (!link.IsDynamic)
        {
            link.Body.Velocity = JVector.Zero;
            link.Body.AngularVelocity = JVector.Zero;
        }
        else
        {
            ApplyMass(link);
        }

        link.Body.SetActivationState(true);
    }

    internal void DampingChanged(PhysicsBody link) => SetDamping(link, Time.FixedDeltaTime);

    /// <summary>Moves the body to where its transform is now (no velocity), e.g. after a teleport by game code.</summary>
    internal void Teleport(PhysicsBody link)
    {
        link.TargetPose(out Vector3 p, out Quaternion q);

        // Each of Jitter's pose setters refits the body in the broad phase: set only what changed (a turn in
        // place, every step for a steered body, changes the orientation alone).
        if ((Vector3)link.Body.Position != p)
        {
            link.Body.Position = p;
        }

        if ((Quaternion)link.Body.Orientation != q)
        {
            link.Body.Orientation = q;
        }

        link.Body.SetActivationState(true);
        link.SyncedPoseVersion = link.Owner.Transform.PoseVersion;
    }

    /// <summary>
    /// Writes a steered body's turn (about its up axis, or a slight tilt back upright) straight into its Jitter
    /// state. The pose setters would clear the body's contacts and refit it in the broad phase, which for a steered
    /// contestant turning every step cost more than its whole contact search. The step refreshes the bounds and the
    /// inertia at its end; a turn about the up axis leaves both as they were for an upright capsule, and its ground
    /// contact lies on that axis. Bigger turns, tilts and shifts are a teleport.
    /// </summary>
    internal void TurnInPlace(PhysicsBody link)
    {
        link.TargetPose(out Vector3 p, out Quaternion q);
        RigidBody body = link.Body;
        ref RigidBodyData data = ref body.Data;
        Quaternion was = data.Orientation;
        float dot = MathF.Abs(Quaternion.Dot(was, q));
        float tilt = Vector3.Dot(Vector3.Transform(Vector3.UnitY, was), Vector3.Transform(Vector3.UnitY, q));
        if (body.MotionType != MotionType.Dynamic || dot < SmallTurnCos || tilt < SameUpCos ||
            Vector3.DistanceSquared(data.Position, p) > SmallShift * SmallShift)
        {
            Teleport(link);
            return;
        }

        data.Position = p;
        data.Orientation = q;
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }

        link.SyncedPoseVersion = link.Owner.Transform.PoseVersion;
    }

    private PhysicsBody CreateLink(GameObject owner, Rigidbody? rb)
    {
        PhysicsBody? spare = rb != null ? TakeSpare(owner, rb) : null;
        RigidBody body = spare?.Body ?? _world.CreateRigidBody();
        PhysicsBody link = spare ?? new PhysicsBody(this, body, owner, rb);
        body.Tag = link;
        body.MotionType = rb == null ? MotionType.Static : rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        MakeBodyRoom(body);
        body.BeginCollide += _onBeginCollide;
        body.EndCollide += _onEndCollide;
        link.TargetPose(out Vector3 p, out Quaternion q);
        body.Position = p;
        body.Orientation = q;
        link.SyncedPoseVersion = owner.Transform.PoseVersion;
        if (rb != null)
        {
            SetDamping(link, Time.FixedDeltaTime);
        }

        return link;
    }

    /// <summary>Takes a body's shapes out; one at a time when there is one (the batch removal builds a set each call).</summary>
    private void RemoveShapes(RigidBody body)
    {
        Jitter2.DataStructures.ReadOnlyList<RigidBodyShape> shapes = body.Shapes;
        foreach (RigidBodyShape s in shapes)
        {
            _shapeById.Remove(s.ShapeId);
        }

        if (shapes.Count == 1)
        {
            body.RemoveShape(shapes[0], MassInertiaUpdateMode.Preserve);
        }
        else if (shapes.Count > 1)
        {
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
        }
    }

    private void RemoveLink(PhysicsBody link)
    {
        foreach (RigidBodyShape s in link.Body.Shapes)
        {
            _shapeById.Remove(s.ShapeId);
        }

        link.Body.BeginCollide -= _onBeginCollide;
        link.Body.EndCollide -= _onEndCollide;
        _world.Remove(link.Body);
    }

    private static void SetDamping(PhysicsBody link, float dt)
    {
        Rigidbody rb = link.Rigidbody!;
        link.Body.Damping = (Mathf.Clamp01(rb.Drag * dt), Mathf.Clamp01(rb.AngularDrag * dt));
        link.DampingStep = dt;
    }

    /// <summary>
    /// Rebuilds a body's shapes from its colliders: each collider's primitive is placed by its object's pose
    /// relative to the owner, a dynamic body's origin moves to the centre of mass of its solid colliders, and
    /// mass, inertia and material are set.
    /// </summary>
    private void Rebuild(PhysicsBody link)
    {
        RigidBody body = link.Body;
        RemoveShapes(body);
        Transform owner = link.Owner.Transform;
        Quaternion ownerRotation = owner.Rotation;
        Quaternion toOwner = Quaternion.Conjugate(ownerRotation);
        Vector3 ownerPosition = owner.Position;

        // Pass 1: place each primitive in the owner's frame and find the centre of mass of the solid ones.
        Vector3 massCentre = Vector3.Zero;
        float totalMass = 0f;
        int n = link.Colliders.Count;
        Span<Vector3> centres = n <= 16 ? stackalloc Vector3[n] : new Vector3[n];
        Span<Quaternion> turns = n <= 16 ? stackalloc Quaternion[n] : new Quaternion[n];
        Span<Quaternion> axes = n <= 16 ? stackalloc Quaternion[n] : new Quaternion[n];
        _scratchShapes.Clear();
        for (int i = 0; i < n; i++)
        {
            Collider c = link.Colliders[i];
            Transform t = c.Transform;
            Vector3 scale = t.LossyScale;
            c.BuiltScale = scale;
            Quaternion relative = t == owner ? Quaternion.Identity : Quaternion.Normalize(toOwner * t.Rotation);
            Vector3 offset = t == owner ? Vector3.Zero : Vector3.Transform(t.Position - ownerPosition, toOwner);
            // A collider that comes back unchanged (a tile switched on again) gets its last shape back.
            ColliderShape? kept = c.KeptShape;
            bool reuse = kept != null && kept.RigidBody == null &&
                         (kept.BuiltVersion == c.SettingsVersion ? kept.BuiltScale == scale || c.TryRefit(kept, scale) : kept.MadeAhead && c.TryRefit(kept, scale));
            RigidBodyShape primitive;
            Quaternion axis;
            if (reuse)
            {
                primitive = kept!.OriginalShape;
                axis = kept.Axis;

                // The id a new primitive would have taken: every later shape and body is numbered as before.
                Jitter2.World.RequestId();
            }
            else
            {
                primitive = c.CreatePrimitive(scale, out axis);
            }

            axes[i] = axis;

            centres[i] = offset + Vector3.Transform(c.Center * scale, relative);
            turns[i] = Quaternion.Normalize(relative * axis);
            _scratchShapes.Add(primitive);
            if (!c.IsTrigger)
            {
                primitive.CalculateMassInertia(out _, out _, out float m);
                massCentre += centres[i] * m;
                totalMass += m;
            }
        }

        Vector3 com = link.IsDynamic && totalMass > 0f ? massCentre / totalMass : Vector3.Zero;
        if (link.Rigidbody != null)
        {
            link.CenterOffset = com;
        }

        // Pass 2: shapes relative to the centre of mass; inertia summed about it.
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < n; i++)
        {
            Collider c = link.Colliders[i];
            JVector offset = centres[i] - com;
            JMatrix turn = JMatrix.CreateFromQuaternion(turns[i]);
            ColliderShape? kept = c.KeptShape;
            ColliderShape shape;
            if (kept != null && kept.RigidBody == null && ReferenceEquals(kept.OriginalShape, _scratchShapes[i]) && kept.Translation == offset && kept.Transformation == turn)
            {
                // Back under a fresh id, as a new shape would be: pairs are ordered and keyed by shape id, so an
                // old id would change who is first in a contact and, with it, the solve.
                shape = kept;
                Unsafe.AsRef(in shape.ShapeId) = Jitter2.World.RequestId();
            }
            else
            {
                if (kept != null && kept.RigidBody == null)
                {
                    kept.Forget();
                }

                shape = new ColliderShape(c, _scratchShapes[i], offset, turn, c.BuiltScale) { BuiltVersion = c.SettingsVersion, Axis = axes[i] };
            }

            c.KeptShape = shape;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Shape = shape;
            _shapeById[shape.ShapeId] = shape;
            if (!c.IsTrigger)
            {
                shape.CalculateMassInertia(out JSymmetricMatrix si, out _, out _);
                inertia += si;
            }
        }

        _scratchShapes.Clear();
        link.ShapeVersion++;
        link.ShapeInertia = inertia;
        link.ShapeVolume = totalMass;
        ApplyMaterial(link);
        ApplyMass(link);

        // The origin of the Jitter body follows the centre of mass.
        link.TargetPose(out Vector3 p, out Quaternion q);
        body.Position = p;
        body.Orientation = q;
        link.SyncedPoseVersion = link.Owner.Transform.PoseVersion;
        body.SetActivationState(true);
    }

    /// <summary>Friction and bounciness of the body's first solid collider (a touching pair uses the larger of the two bodies' values).</summary>
    private static void ApplyMaterial(PhysicsBody link)
    {
        Collider? material = null;
        foreach (Collider c in link.Colliders)
        {
            if (!c.IsTrigger)
            {
                material = c;
                break;
            }
        }

        link.Body.Friction = material?.Friction ?? 0.6f;
        link.Body.Restitution = material?.Bounciness ?? 0f;
    }

    /// <summary>Mass and inertia: the solid shapes' inertia about the centre of mass, scaled from unit density to the mass.</summary>
    private static void ApplyMass(PhysicsBody link)
    {
        if (link.Rigidbody == null)
        {
            return;
        }

        float mass = link.Rigidbody.Mass;
        JSymmetricMatrix inertia = link.ShapeInertia;
        if (link.ShapeVolume > 0f && inertia.Trace() > 0f)
        {
            inertia *= mass / link.ShapeVolume;
        }
        else
        {
            // No solid shape: a sphere of half a metre's radius stands in.
            inertia = JSymmetricMatrix.Identity * (0.1f * mass);
        }

        link.Body.SetMassInertia(in inertia, mass, false);
    }
}
