using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2.Collision.Shapes;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Base of every collider shape. A collider joins the physics world while its object is active and the
/// collider is enabled, as part of the nearest <see cref="Rigidbody"/> on its object or an ancestor, or as
/// static geometry when there is none. Sizes are in the object's local units (the object's scale applies).
/// </summary>
public abstract class Collider : Behaviour
{
    private static int _nextId;
    private bool _isTrigger;
    private bool _warnedSize;
    private Vector3 _center;
    private float _friction = 0.6f;
    private float _bounciness;
    private List<Collider>? _ignoredWith;

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                ShapeChanged();
            }
        }
    }

    /// <summary>Centre of the shape in the object's local frame (local units, before scale).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Mathf.IsFinite(value))
            {
                Debug.LogWarning($"Ignored a non-finite collider centre {value} on '{PhysicsNames.Of(this)}'.");
                return;
            }

            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>Friction coefficient (0 slides freely); a body takes the value of its first solid collider.</summary>
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = float.IsFinite(value) ? MathF.Max(0f, value) : _friction;
            Link?.World.MaterialChanged(Link);
        }
    }

    /// <summary>Bounciness from 0 (no bounce) to 1 (elastic); a body takes the value of its first solid collider.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            _bounciness = float.IsFinite(value) ? Mathf.Clamp01(value) : _bounciness;
            Link?.World.MaterialChanged(Link);
        }
    }

    /// <summary>The rigid body this collider moves with, or null for static geometry (or while not in the world).</summary>
    public Rigidbody? AttachedRigidbody => Link?.Rigidbody;

    /// <summary>World-space axis-aligned box around the shape as of the last physics step (empty at the object's position when not in the world).</summary>
    public Bounds Bounds
    {
        get
        {
            if (Shape != null)
            {
                Jitter2.LinearMath.JBoundingBox box = Shape.WorldBoundingBox;
                Vector3 min = box.Min;
                Vector3 max = box.Max;
                return new Bounds((min + max) * 0.5f, max - min);
            }

            return new Bounds(Transform.TransformPoint(_center), Vector3.Zero);
        }
    }

    /// <summary>The shape in the world, while registered.</summary>
    internal ColliderShape? Shape { get; set; }

    /// <summary>The body the shape belongs to, while registered.</summary>
    internal PhysicsBody? Link { get; set; }

    /// <summary>The object's scale the shape was built for.</summary>
    internal Vector3 BuiltScale { get; set; }

    /// <summary>Counts changes to what the primitive is built from, so a kept shape is reused only while it still fits.</summary>
    internal int SettingsVersion { get; private set; }

    /// <summary>The last shape built for this collider, kept when it leaves its body (see <see cref="PhysicsWorld"/>'s rebuild).</summary>
    internal ColliderShape? KeptShape { get; set; }

    /// <summary>The last shape goes along when the collider is made over for reuse: it is taken again only while the settings and scale it was built for still hold.</summary>
    internal override object? ReuseCache
    {
        get => KeptShape;
        set => KeptShape = (ColliderShape?)value;
    }

    /// <summary>A collider of a copy made ahead gets its shape ahead too, where the world can make one that fits later.</summary>
    internal override void MadeAhead(Component original) => KeptShape = PhysicsWorld.Current?.ShapeAhead(this, (Collider)original);

    internal override void DropReuseCache()
    {
        KeptShape?.Forget();
        KeptShape = null;
    }

    /// <summary>Number given at creation, in creation order; orders events and keys pairs.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>How many colliders this one ignores (IgnoreCollision), so the filter skips a lookup for most pairs.</summary>
    internal int IgnoreCount { get; set; }

    /// <summary>The colliders this one ignores, dropped with it when it is destroyed.</summary>
    internal List<Collider> IgnoredWith => _ignoredWith ??= new List<Collider>(1);

    /// <summary>Builds the primitive, centred on the origin, for a lossy scale; warns about and clamps degenerate sizes.</summary>
    internal abstract RigidBodyShape CreatePrimitive(Vector3 scale, out Quaternion axisRotation);

    /// <summary>
    /// Resizes a kept shape's primitive, out of the world, for another scale as <see cref="CreatePrimitive"/> would
    /// build it; false where the primitive cannot be resized in place (a new one is built instead).
    /// </summary>
    internal virtual bool TryRefit(ColliderShape kept, Vector3 scale) => false;

    /// <summary>Whether <see cref="TryRefit"/> resizes this kind of primitive.</summary>
    internal virtual bool Refits => false;

    /// <summary>Smallest extent a shape is given (metres).</summary>
    internal const float MinimumSize = 0.001f;

    /// <summary>A size clamped to <see cref="MinimumSize"/>, with one warning naming the object when it was smaller.</summary>
    internal float Clamped(float size, string what)
    {
        if (size >= MinimumSize && float.IsFinite(size))
        {
            return size;
        }

        if (!_warnedSize)
        {
            _warnedSize = true;
            Debug.LogWarning($"Collider {GetType().Name} on '{PhysicsNames.Of(this)}': {what} {size} is degenerate; clamped to {MinimumSize}.");
        }

        return MinimumSize;
    }

    /// <summary>Rebuilds the shape when a size or setting changes while in the world.</summary>
    private protected void ShapeChanged()
    {
        SettingsVersion++;
        if (Link != null)
        {
            Link.World.ColliderChanged(this);
        }
    }

    protected override void OnEnable() => PhysicsWorld.For(Runtime).AddCollider(this);

    protected override void OnDisable() => GameObject.Runtime?.GetSystem<PhysicsWorld>()?.RemoveCollider(this);

    protected override void OnDestroy() => GameObject.Runtime?.GetSystem<PhysicsWorld>()?.ColliderDestroyed(this);
}
