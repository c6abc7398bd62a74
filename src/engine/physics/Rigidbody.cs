using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// A simulated rigid body. The colliders on its object and on descendants without a rigid body of their own
/// form its shape; its centre of mass is the volume centre of its solid colliders. All vectors are in world
/// space: metres, m/s, radians per second, newtons. Pushes given between physics steps act in the next step:
/// a continuous force or an acceleration acts for exactly that one step; an impulse or a velocity change
/// acts at once. A disabled rigid body (or one on an inactive object) leaves the world with its colliders.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    /// <summary>Smallest mass a body is given (kg).</summary>
    public const float MinimumMass = 0.001f;

    private static int _nextId;

    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _useGravity = true;
    private bool _isKinematic;
    private bool _freezeRotation;
    private bool _continuous;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    private bool _warnedBadValue;
    private bool _warnedBlownUp;

    // Pushes gathered since the last physics step: forces (N), torques (N·m), accelerations (m/s², rad/s²).
    private Vector3 _force;
    private Vector3 _torque;
    private Vector3 _acceleration;
    private Vector3 _angularAcceleration;
    private bool _hasPending;

    /// <summary>Mass in kilograms; zero, negative or non-finite values are replaced (with one warning) by <see cref="MinimumMass"/> or ignored.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value))
            {
                Reject("mass", value);
                return;
            }

            if (value < MinimumMass)
            {
                Debug.LogWarning($"Rigidbody on '{PhysicsNames.Of(this)}': mass {value} is not positive; using {MinimumMass} kg.");
                value = MinimumMass;
            }

            _mass = value;
            Link?.World.MassChanged(Link);
        }
    }

    /// <summary>Linear velocity of the centre of mass (world, m/s). Setting it wakes the body.</summary>
    [ContentIgnore]
    public Vector3 Velocity
    {
        get => Body != null ? (Vector3)Body.Velocity : _velocity;
        set
        {
            if (!Check(value, "velocity"))
            {
                return;
            }

            if (Body != null)
            {
                if (Body.MotionType == MotionType.Dynamic)
                {
                    Body.Velocity = value;
                    Body.SetActivationState(true);
                }
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>Angular velocity (world, rad/s), limited to <see cref="MaxAngularVelocity"/>; zero while rotation is frozen.</summary>
    [ContentIgnore]
    public Vector3 AngularVelocity
    {
        get => Body != null ? (Vector3)Body.AngularVelocity : _angularVelocity;
        set
        {
            if (!Check(value, "angular velocity"))
            {
                return;
            }

            value = ClampSpin(value);
            if (Body != null)
            {
                if (Body.MotionType == MotionType.Dynamic)
                {
                    Body.AngularVelocity = value;
                    Body.SetActivationState(true);
                }
            }
            else
            {
                _angularVelocity = _freezeRotation ? Vector3.Zero : value;
            }
        }
    }

    /// <summary>Largest angular speed in rad/s (default 7); the solver clamps the spin to it after every substep.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set
        {
            if (float.IsNaN(value))
            {
                Reject("maximum angular velocity", value);
                return;
            }

            _maxAngularVelocity = MathF.Max(0f, value);
        }
    }

    /// <summary>
    /// Whether the body may turn. Freezing keeps the current orientation and stops the spin; the body keeps
    /// translating. Can be switched at any time.
    /// </summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            _freezeRotation = value;
            if (Body != null)
            {
                Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>A kinematic body is moved by game code (transform or <see cref="MovePosition"/>), ignores pushes and pushes others.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                Link?.World.MotionChanged(Link);
            }
        }
    }

    /// <summary>Whether gravity (<see cref="Physics.Gravity"/>) accelerates the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null)
            {
                Body.AffectedByGravity = value;
                Body.SetActivationState(true);
            }
        }
    }

    /// <summary>Linear damping per second: each step the velocity is scaled by (1 − Drag·dt), not below 0.</summary>
    public float Drag
    {
        get => _drag;
        set
        {
            _drag = float.IsFinite(value) ? MathF.Max(0f, value) : _drag;
            Link?.World.DampingChanged(Link);
        }
    }

    /// <summary>Angular damping per second (default 0.05): each step the spin is scaled by (1 − AngularDrag·dt).</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            _angularDrag = float.IsFinite(value) ? MathF.Max(0f, value) : _angularDrag;
            Link?.World.DampingChanged(Link);
        }
    }

    /// <summary>Sweeps the body along its motion each step so a fast, small body cannot pass through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null)
            {
                Body.EnableCcd = value;
            }
        }
    }

    /// <summary>World position of the object's origin (as the transform has it after the last step). Setting it teleports.</summary>
    [ContentIgnore]
    public Vector3 Position
    {
        get => Transform.Position;
        set
        {
            if (Check(value, "position"))
            {
                Transform.Position = value;
                Link?.World.Teleport(Link);
            }
        }
    }

    /// <summary>World rotation of the object. Setting it teleports.</summary>
    [ContentIgnore]
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => SetRotation(value, inPlace: false);
    }

    /// <summary>
    /// Turns the body in place by a small step (a steered body's turn each physics step), keeping its contacts:
    /// unlike setting <see cref="Rotation"/> it is no teleport. Larger turns teleport as that setter does.
    /// </summary>
    /// <param name="rotation">The new world rotation.</param>
    /// <param name="lift">
    /// How far the body rises with the turn (one pivoting up off the floor); carried by the same in-place write
    /// while it is small, so the body keeps its contacts and its place in the broad phase.
    /// </param>
    internal void TurnInPlace(Quaternion rotation, float lift = 0f)
    {
        if (lift != 0f && float.IsFinite(lift))
        {
            Transform.Position += new Vector3(0f, lift, 0f);
        }

        SetRotation(rotation, inPlace: true);
    }

    private void SetRotation(Quaternion rotation, bool inPlace)
    {
        if (!Mathf.IsFinite(rotation) || rotation.LengthSquared() <= 1e-12f)
        {
            Reject("rotation", rotation.W);
            return;
        }

        Transform.Rotation = rotation;
        if (Link != null)
        {
            if (inPlace)
            {
                Link.World.TurnInPlace(Link);
            }
            else
            {
                Link.World.Teleport(Link);
            }
        }
    }

    /// <summary>Centre of mass in the object's local frame (world-size units along the object's axes).</summary>
    public Vector3 CenterOfMass => Link?.CenterOffset ?? Vector3.Zero;

    /// <summary>Centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? (Vector3)Body.Position : Transform.TransformPoint(Vector3.Zero);

    /// <summary>Whether the body sleeps (rests and is not simulated until something touches or pushes it).</summary>
    public bool IsSleeping() => Link != null && Link.Body.MotionType == MotionType.Dynamic && !Link.Awake;

    /// <summary>Wakes the body at the next physics step.</summary>
    public void WakeUp() => Body?.SetActivationState(true);

    /// <summary>Asks the body to sleep at the next physics step (it stays awake while it moves).</summary>
    public void Sleep() => Body?.SetActivationState(false);

    /// <summary>Adds a push at the centre of mass (world axes); see <see cref="ForceMode"/> for the units.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || !Pushable)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _force += force;
                _hasPending = true;
                break;
            case ForceMode.Acceleration:
                _acceleration += force;
                _hasPending = true;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(force / _mass, Vector3.Zero);
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(force, Vector3.Zero);
                break;
        }
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>Adds a push given in the object's own axes at the centre of mass.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>
    /// Adds a push at a world point: the push as at the centre of mass, plus the turn (point − centre of mass) × push
    /// in the same mode (a velocity change or an acceleration at a point also turns the body regardless of its inertia).
    /// </summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!Check(force, "force") || !Check(position, "force position") || !Pushable)
        {
            return;
        }

        Vector3 torque = Vector3.Cross(position - WorldCenterOfMass, force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>Adds a turning push about the centre of mass (world axes): N·m for Force, N·m·s for Impulse, rad/s for VelocityChange, rad/s² for Acceleration.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!Check(torque, "torque") || !Pushable)
        {
            return;
        }

        switch (mode)
        {
            case ForceMode.Force:
                _torque += torque;
                _hasPending = true;
                break;
            case ForceMode.Acceleration:
                _angularAcceleration += torque;
                _hasPending = true;
                break;
            case ForceMode.Impulse:
                ChangeVelocity(Vector3.Zero, InverseInertiaTimes(torque));
                break;
            case ForceMode.VelocityChange:
                ChangeVelocity(Vector3.Zero, torque);
                break;
        }
    }

    /// <summary>Adds a turning push about the object's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of a world point moving with the body: v + ω × (point − centre of mass), m/s.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Velocity of a point given in the object's local frame.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>Moves the body's origin to a world position: a kinematic body travels there during the next step (pushing what is in the way), a dynamic one is teleported.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!Check(position, "position"))
        {
            return;
        }

        Transform.Position = position;
        if (Link != null && !_isKinematic)
        {
            Link.World.Teleport(Link);
        }
    }

    /// <summary>Turns the body to a world rotation: a kinematic body turns there during the next step, a dynamic one is teleported.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!Mathf.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            Reject("rotation", rotation.W);
            return;
        }

        Transform.Rotation = rotation;
        if (Link != null && !_isKinematic)
        {
            Link.World.Teleport(Link);
        }
    }

    internal PhysicsBody? Link { get; set; }

    /// <summary>Number given at creation; keys jointed body pairs.</summary>
    internal int Id { get; } = Interlocked.Increment(ref _nextId);

    /// <summary>How many joints hold this body to another right now (the contact filter skips a lookup for the rest).</summary>
    internal int JointedPairs { get; set; }

    internal RigidBody? Body => Link?.Body;

    /// <summary>True while the component is leaving the world (its colliders must not rejoin it).</summary>
    internal bool Leaving { get; set; }

    private bool Pushable => !_isKinematic;

    /// <summary>Turns the gathered continuous pushes into this step's velocity change (called just before the step).</summary>
    internal void ApplyPending(float dt)
    {
        if (!_hasPending)
        {
            return;
        }

        Vector3 dv = ((_force / _mass) + _acceleration) * dt;
        Vector3 dw = (InverseInertiaTimes(_torque) + _angularAcceleration) * dt;
        _force = _torque = _acceleration = _angularAcceleration = Vector3.Zero;
        _hasPending = false;
        ChangeVelocity(dv, dw);
    }

    /// <summary>Keeps the state of a body that leaves the world, so it comes back as it left.</summary>
    internal void StoreState()
    {
        if (Body != null)
        {
            _velocity = Body.Velocity;
            _angularVelocity = Body.AngularVelocity;
        }
    }

    /// <summary>The solver produced a non-finite state: say so once; the world resets the body to its last pose.</summary>
    internal void WarnBlownUp()
    {
        if (!_warnedBlownUp)
        {
            _warnedBlownUp = true;
            Debug.LogWarning($"Rigidbody on '{PhysicsNames.Of(this)}': the physics step produced a non-finite state; reset to its last pose at rest.");
        }
    }

    internal Vector3 StoredVelocity => _velocity;

    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal Vector3 ClampSpin(Vector3 w)
    {
        float max = _maxAngularVelocity;
        float lengthSquared = w.LengthSquared();
        if (lengthSquared > max * max && lengthSquared > 0f)
        {
            return w * (max / MathF.Sqrt(lengthSquared));
        }

        return w;
    }

    private void ChangeVelocity(Vector3 dv, Vector3 dw)
    {
        if (Body == null)
        {
            _velocity += dv;
            _angularVelocity = _freezeRotation ? Vector3.Zero : ClampSpin(_angularVelocity + dw);
            return;
        }

        if (Body.MotionType != MotionType.Dynamic)
        {
            return;
        }

        Body.Velocity += (JVector)dv;
        if (dw != Vector3.Zero && !_freezeRotation)
        {
            Body.AngularVelocity = ClampSpin(Body.AngularVelocity + (JVector)dw);
        }

        Body.SetActivationState(true);
    }

    /// <summary>The world inverse inertia applied to a torque-like vector (zero while rotation is frozen).</summary>
    private Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (_freezeRotation)
        {
            return Vector3.Zero;
        }

        if (Body == null)
        {
            // Before the body exists: a unit sphere of this mass (inertia 0.1·m about any axis).
            return torque / (0.1f * _mass);
        }

        JSymmetricMatrix inverseLocal = Body.InverseInertia;
        JQuaternion q = Body.Orientation;
        JVector local = JVector.ConjugatedTransform(torque, q);
        JVector scaled = JVector.Transform(local, inverseLocal);
        return JVector.Transform(scaled, q);
    }

    private bool Check(Vector3 v, string what)
    {
        if (Mathf.IsFinite(v))
        {
            return true;
        }

        Reject(what, float.NaN);
        return false;
    }

    private void Reject(string what, float value)
    {
        if (!_warnedBadValue)
        {
            _warnedBadValue = true;
            Debug.LogWarning($"Rigidbody on '{PhysicsNames.Of(this)}': rejected a non-finite {what} ({value}); further bad values on it are rejected silently.");
        }
    }

    protected override void OnEnable()
    {
        Leaving = false;
        PhysicsWorld.For(Runtime).AddRigidbody(this);
    }

    protected override void OnDisable()
    {
        GameObject.Runtime?.GetSystem<PhysicsWorld>()?.RemoveRigidbody(this);
    }
}
