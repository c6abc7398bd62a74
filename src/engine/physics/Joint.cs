using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Joins the rigid body on this object to <see cref="ConnectedBody"/> (or to the world when none is set) at
/// <see cref="Anchor"/>, a point in this object's local frame; <see cref="Axis"/> is a direction in the same frame.
/// The two bodies pass through each other. The relation of the two bodies when the joint is first made is its
/// rest pose, and limits count from it; the joint is made again in that pose whenever either body leaves the
/// world and comes back or changes its shape (Jitter drops the constraints of a body it loses).
/// </summary>
public abstract class Joint : Behaviour
{
    private const int MaxParts = 3;

    /// <summary>
    /// How much of the anchors' drift the solver takes back each substep. Jitter's own 0.2 let a walking ragdoll's
    /// hips drift 28 mm apart at our 50 Hz and two substeps; 0.4 held them under 21 mm without jitter.
    /// </summary>
    public const float DefaultDriftCorrection = 0.4f;

    private readonly Constraint?[] _parts = new Constraint?[MaxParts];
    private Rigidbody? _connected;
    private Vector3 _anchor;
    private Vector3 _axis = Vector3.UnitX;
    private bool _hasRest;
    private Vector3 _restPosition;
    private Quaternion _restRotation = Quaternion.Identity;
    private bool _warnedNoBody;

    /// <summary>The body this one is joined to; null joins it to a fixed point of the world.</summary>
    public Rigidbody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected != value)
            {
                _connected = value;
                Reset();
            }
        }
    }

    /// <summary>The joint's point in this object's local frame (local units; the object's scale applies).</summary>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            _anchor = value;
            Reset();
        }
    }

    /// <summary>The joint's main axis in this object's local frame: the twist axis of a socket, the turning axis of a hinge.</summary>
    public Vector3 Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            Reset();
        }
    }

    /// <summary>Share of the anchors' drift corrected per substep, 0.05 to 0.9 (higher is stiffer, too high shakes).</summary>
    public float DriftCorrection { get; set; } = DefaultDriftCorrection;

    /// <summary>Distance between the joint's point as carried by each of the two bodies, in metres (0 while not made).</summary>
    public float Separation =>
        IsBuilt && _parts[0] is BallSocket socket ? Vector3.Distance(socket.Anchor1, socket.Anchor2) : 0f;

    /// <summary>Whether the joint's constraints are in the world now.</summary>
    public bool IsBuilt => _parts[0] is { IsValid: true };

    /// <summary>The body on this object, found when the joint is first made.</summary>
    internal Rigidbody? Body { get; private set; }

    /// <summary>The Jitter bodies and shape versions the constraints were made for.</summary>
    internal RigidBody? BuiltSelf { get; private set; }

    internal RigidBody? BuiltOther { get; private set; }

    internal int BuiltSelfVersion { get; private set; }

    internal int BuiltOtherVersion { get; private set; }

    /// <summary>The body pair this joint keeps apart from touching, while it is made.</summary>
    internal long? JoinedKey { get; set; }

    internal Rigidbody? JoinedSelf { get; set; }

    internal Rigidbody? JoinedOther { get; set; }

    /// <summary>Set when a setting changed: the next step makes the joint afresh from the current pose.</summary>
    internal bool NeedsFreshRest { get; private set; }

    /// <summary>Creates this joint type's constraints between the two bodies (the socket first) from the rest pose's world anchor and axis.</summary>
    private protected abstract void Create(World world, RigidBody other, RigidBody self, Vector3 anchor, Vector3 axis, Span<Constraint?> parts);

    /// <summary>Makes the constraints (removing old ones first); false when this object has no usable body yet.</summary>
    internal bool Build(World world)
    {
        Remove(world);
        Body ??= GetComponent<Rigidbody>();
        PhysicsBody? self = Body?.Link;
        PhysicsBody? other = _connected?.Link;
        if (self == null || !self.IsDynamic || (_connected != null && other == null))
        {
            if (Body == null && !_warnedNoBody)
            {
                _warnedNoBody = true;
                Debug.LogWarning($"{GetType().Name} on '{PhysicsNames.Of(this)}' has no rigid body on its object; it joins nothing.");
            }

            return false;
        }

        if (NeedsFreshRest || !_hasRest)
        {
            CaptureRest();
        }

        RigidBody selfBody = self.Body;
        RigidBody otherBody = other?.Body ?? world.NullBody;

        // The constraints take their frames from the bodies' poses now: put this body in its rest pose against
        // the other while they are made, then back where it was (the solver then draws the two together).
        Vector3 wasPosition = selfBody.Position;
        Quaternion wasRotation = selfBody.Orientation;
        RestPose(out Vector3 restOrigin, out Quaternion restRotation);
        Vector3 restCentre = restOrigin + Vector3.Transform(self.CenterOffset, restRotation);
        bool moved = Vector3.DistanceSquared(restCentre, wasPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(restRotation, wasRotation)) < 0.999999f;
        if (moved)
        {
            selfBody.Position = restCentre;
            selfBody.Orientation = restRotation;
        }

        Vector3 scale = Transform.LossyScale;
        Vector3 anchor = restOrigin + Vector3.Transform(_anchor * scale, restRotation);
        Vector3 axis = Vector3.Transform(SafeAxis(_axis), restRotation);
        Create(world, otherBody, selfBody, anchor, axis, _parts);
        if (_parts[0] is BallSocket socket)
        {
            socket.Bias = Math.Clamp(float.IsFinite(DriftCorrection) ? DriftCorrection : DefaultDriftCorrection, 0.05f, 0.9f);
        }

        if (moved)
        {
            selfBody.Position = wasPosition;
            selfBody.Orientation = wasRotation;
        }

        BuiltSelf = selfBody;
        BuiltOther = other?.Body;
        BuiltSelfVersion = self.ShapeVersion;
        BuiltOtherVersion = other?.ShapeVersion ?? 0;
        NeedsFreshRest = false;
        return true;
    }

    /// <summary>Takes the constraints out of the world (those Jitter already dropped with a body are skipped).</summary>
    internal void Remove(World world)
    {
        for (int i = 0; i < MaxParts; i++)
        {
            Constraint? c = _parts[i];
            if (c is { IsValid: true })
            {
                world.Remove(c);
            }

            _parts[i] = null;
        }

        BuiltSelf = null;
        BuiltOther = null;
    }

    /// <summary>The direction normalised, or the local x axis for a zero or non-finite one.</summary>
    private protected static Vector3 SafeAxis(Vector3 axis)
    {
        float length = axis.Length();
        return length > 1e-6f && float.IsFinite(length) ? axis / length : Vector3.UnitX;
    }

    /// <summary>Records this object's pose in the connected object's frame (or in the world) as the rest pose.</summary>
    private void CaptureRest()
    {
        Transform self = Transform;
        if (_connected != null)
        {
            Transform other = _connected.Transform;
            Quaternion inverse = Quaternion.Conjugate(other.Rotation);
            _restPosition = Vector3.Transform(self.Position - other.Position, inverse);
            _restRotation = Quaternion.Normalize(inverse * self.Rotation);
        }
        else
        {
            _restPosition = self.Position;
            _restRotation = self.Rotation;
        }

        _hasRest = true;
    }

    /// <summary>Where this object's origin and rotation belong against the connected body's current pose.</summary>
    private void RestPose(out Vector3 origin, out Quaternion rotation)
    {
        if (_connected?.Link is { } other)
        {
            RigidBody b = other.Body;
            Quaternion q = b.Orientation;
            Vector3 otherOrigin = (Vector3)b.Position - Vector3.Transform(other.CenterOffset, q);
            origin = otherOrigin + Vector3.Transform(_restPosition, q);
            rotation = Quaternion.Normalize(q * _restRotation);
        }
        else
        {
            origin = _restPosition;
            rotation = _restRotation;
        }
    }

    /// <summary>A changed setting: the joint is made again from the pose the bodies have at the next step.</summary>
    private void Reset()
    {
        NeedsFreshRest = true;
        BuiltSelf = null;
    }

    protected override void OnEnable() => PhysicsWorld.For(Runtime).AddJoint(this);

    protected override void OnDisable() => GameObject.Runtime?.GetSystem<PhysicsWorld>()?.RemoveJoint(this);
}
