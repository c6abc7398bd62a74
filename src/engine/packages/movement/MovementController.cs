using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using PhysicsApi = Bumblefest.Engine.Physics.Physics;

namespace Bumblefest.Engine.Packages.Movement;

/// <summary>
/// Drives its object's <see cref="Rigidbody"/> toward <see cref="MoveDirection"/>, which the input step of a
/// derived controller sets every frame (in Update). Each physics step (FixedUpdate, before the physics
/// world steps) it probes for ground with a short downward sphere cast, changes the horizontal velocity
/// toward the wanted one (quick on the ground, a short slide when the input stops, less control in the air
/// and while the body tumbles), performs a released jump on the ground, and turns the body about the
/// vertical axis toward its direction of travel; that turn also rights a body whose rotation was frozen
/// again after a knock-down. While the rotation is not frozen the body is left to tumble. Disabled, it
/// exerts nothing; <see cref="JumpRequest"/> and <see cref="JumpRelease"/> still set their flags.
/// The ground's friction is made up for while the body is driven, so speed and acceleration are as set;
/// bodies that should slide off each other in a crowd (bots in a doorway) want colliders of friction 0
/// (a touching pair takes the larger friction, so the ground still grips).
/// World space; speeds in m/s, accelerations in m/s², lengths in metres, turns in degrees per second.
/// </summary>
public abstract class MovementController : Behaviour
{
    private const float JumpGroundLockout = 0.1f;

    private readonly List<RaycastHit> _groundHits = new(8);
    private CapsuleCollider? _capsule;
    private Collider? _anyCollider;
    private float _groundFriction;
    private float _ownFriction;
    private float _canJumpSince = float.NegativeInfinity;
    private float _jumpedAt = float.NegativeInfinity;
    private bool _setUp;
    private bool _warnedNoBody;

    /// <summary>Top ground speed at full input.</summary>
    public float Speed { get; set; } = 6.5f;

    /// <summary>How fast the horizontal velocity follows the input on the ground (also when turning or braking with input).</summary>
    public float Acceleration { get; set; } = 45f;

    /// <summary>Deceleration on the ground with no input, on top of the ground's own friction: the slide when stopping (about 0.65 m from 6.5 m/s on ground of friction 0.6).</summary>
    public float Friction { get; set; } = 24f;

    /// <summary>Share of the acceleration available in the air; with no input the air keeps the momentum.</summary>
    public float AirControl { get; set; } = 0.35f;

    /// <summary>Share of the control left while the body tumbles (rotation not frozen and tilted past <see cref="SteadyAngle"/>).</summary>
    public float TumbleControl { get; set; } = 0.25f;

    /// <summary>Tilt that still counts as standing while the rotation is free: full control up to it, degrees.</summary>
    public float SteadyAngle { get; set; } = 20f;

    /// <summary>
    /// While the rotation is free, a body tilted less than this sways back upright on its own (a bump staggers,
    /// it does not floor); tilted further it falls, and gets up once its rotation is locked again. Degrees; 0 turns it off.
    /// </summary>
    public float RecoverAngle { get; set; } = 55f;

    /// <summary>How fast a staggering body swings back upright, degrees per second.</summary>
    public float SwayBackSpeed { get; set; } = 90f;

    /// <summary>A free body tipping faster than this is falling, not staggering: it is left to fall, radians per second.</summary>
    public float MaxCatchSpin { get; set; } = 3f;

    /// <summary>How high a jump from flat ground lifts the body (its rigid body's drag allowed for), metres.</summary>
    public float JumpHeight { get; set; } = 1.8f;

    /// <summary>How long a released jump waits for the ground before it lapses, seconds.</summary>
    public float JumpBuffer { get; set; } = 0.25f;

    /// <summary>Turn toward the direction of travel (and back upright), degrees per second.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>How far below the feet the ground probe still finds ground, metres.</summary>
    public float GroundCheckDistance { get; set; } = 0.2f;

    /// <summary>Steepest ground that counts as standing, degrees from level.</summary>
    public float MaxGroundAngle { get; set; } = 60f;

    /// <summary>The direction to move in (world space, horizontal part used, length at most 1), set every frame by the input step.</summary>
    [ContentIgnore]
    public Vector3 MoveDirection { get; set; }

    /// <summary>A jump is being asked for: set by <see cref="JumpRequest"/>, cleared by <see cref="JumpRelease"/>.</summary>
    public bool IsJumpRequested { get; private set; }

    /// <summary>A released request that the controller performs at the next physics step on the ground.</summary>
    public bool CanJump { get; private set; }

    /// <summary>Seconds of frame time the current request has been held (for game code to read; the jump's height does not depend on it).</summary>
    public float JumpHoldTime { get; private set; }

    /// <summary>
    /// The ground probe found ground at the last physics step the controller ran (true until its first step,
    /// so a body standing still at the start is not taken for falling).
    /// </summary>
    public bool IsGrounded { get; private set; } = true;

    /// <summary>Off the ground and not rising.</summary>
    public bool IsFalling => !IsGrounded && (Body?.Velocity.Y ?? 0f) <= 0f;

    /// <summary>The driven rigid body (found at set-up), or null.</summary>
    protected Rigidbody? Body { get; private set; }

    /// <summary>Top speed the body is driven at; the agent controller takes its agent's.</summary>
    protected virtual float TopSpeed => Speed;

    /// <summary>Acceleration toward the wanted velocity; the agent controller takes its agent's.</summary>
    protected virtual float AccelerationRate => Acceleration;

    /// <summary>Asks for a jump: sets the request flag and adds the frame time to the hold time. Called each frame the jump control is held.</summary>
    public void JumpRequest()
    {
        IsJumpRequested = true;
        JumpHoldTime += Time.FrameDeltaTime;
    }

    /// <summary>Lets go of the jump control: a held request becomes a jump (can-jump set, hold time back to 0); the request flag is cleared either way.</summary>
    public void JumpRelease()
    {
        if (IsJumpRequested)
        {
            CanJump = true;
            JumpHoldTime = 0f;
            _canJumpSince = Time.GameTime;
        }

        IsJumpRequested = false;
    }

    /// <summary>The vertical launch speed that lifts a body by <paramref name="height"/> under gravity <paramref name="gravity"/> (m/s², positive down) with linear drag <paramref name="drag"/> (per second).</summary>
    public static float LaunchSpeed(float height, float gravity, float drag)
    {
        if (!(height > 0f) || !(gravity > 0f))
        {
            return 0f;
        }

        float v = MathF.Sqrt(2f * gravity * height);
        if (!(drag > 1e-4f))
        {
            return v;
        }

        // With drag k the velocity obeys dv/dt = -g - k v; the rise to the top is
        // h(v) = v/k - (g/k²) ln(1 + k v / g), increasing and convex in v: Newton from the drag-free speed.
        float k = drag;
        for (int i = 0; i < 8; i++)
        {
            float h = (v / k) - (gravity / (k * k) * MathF.Log(1f + (k * v / gravity)));
            float slope = v / (gravity + (k * v));
            float next = v - ((h - height) / slope);
            if (MathF.Abs(next - v) < 1e-5f)
            {
                return next;
            }

            v = next;
        }

        return v;
    }

    /// <summary>Sets <see cref="MoveDirection"/> for this frame; called every frame (Update) while enabled.</summary>
    protected abstract void InputStep();

    protected override void Start() => SetUp();

    protected override void Update() => InputStep();

    protected override void FixedUpdate() => StepBody(Time.FixedDeltaTime);

    protected override void OnDisable() => MoveDirection = Vector3.Zero;

    /// <summary>Finds the body and the collider the ground probe measures; safe to call again.</summary>
    internal void SetUp()
    {
        if (_setUp)
        {
            return;
        }

        _setUp = true;
        Body = GetComponent<Rigidbody>();
        _capsule = GetComponent<CapsuleCollider>();
        if (_capsule == null)
        {
            IReadOnlyList<Component> components = GameObject.Components;
            for (int i = 0; i < components.Count && _anyCollider == null; i++)
            {
                if (components[i] is Collider { IsTrigger: false } solid)
                {
                    _anyCollider = solid;
                }
            }
        }

        Collider? material = _capsule ?? _anyCollider;
        _ownFriction = material?.Friction ?? 0f;
        OnSetUp();
    }

    /// <summary>Set-up of a derived controller, after the base has found its body.</summary>
    protected virtual void OnSetUp()
    {
    }

    /// <summary>The input step, for benchmarks that drive controllers by hand.</summary>
    internal void RunInputStep()
    {
        SetUp();
        InputStep();
    }

    /// <summary>One physics step of driving: ground probe, horizontal velocity, jump, turn. dt in seconds.</summary>
    internal void StepBody(float dt)
    {
        SetUp();
        Rigidbody? body = Body;
        if (body == null || body.IsDestroyed)
        {
            if (!_warnedNoBody)
            {
                _warnedNoBody = true;
                Debug.LogWarning($"'{Name}' has a {GetType().Name} but no Rigidbody; it does not move.");
            }

            return;
        }

        if (body.IsKinematic || !body.IsActiveAndEnabled)
        {
            return;
        }

        float now = Time.GameTime;
        IsGrounded = now - _jumpedAt >= JumpGroundLockout && ProbeGround(body);

        Vector3 move = MoveDirection;
        move.Y = 0f;
        if (!Mathf.IsFinite(move))
        {
            move = Vector3.Zero;
        }
        else if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        bool hasInput = move.LengthSquared() > 1e-6f;
        Vector3 v = body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        float rate = IsGrounded ? (hasInput ? AccelerationRate : Friction) : (hasInput ? AccelerationRate * AirControl : 0f);
        float tilt = TiltDegrees(body);
        if (!body.FreezeRotation && tilt > SteadyAngle)
        {
            rate *= TumbleControl;
        }

        Vector3 next = MoveTowards(flat, move * TopSpeed, MathF.Max(0f, rate) * dt);
        Vector3 change = next - flat;
        if (IsGrounded && hasInput)
        {
            // The ground's friction takes about μ·g·dt off a body that runs on it in every step; driven, the
            // body gets it back, so it keeps the speed and acceleration asked for (stopping keeps the friction).
            float speed = next.Length();
            float g = MathF.Max(0f, -PhysicsApi.Gravity.Y);
            if (speed > 1e-3f)
            {
                change += next * (MathF.Min(_groundFriction * g * dt, speed) / speed);
            }
        }

        if (change != Vector3.Zero)
        {
            body.AddForce(change, ForceMode.VelocityChange);
        }

        if (CanJump)
        {
            if (IsGrounded)
            {
                float g = -PhysicsApi.Gravity.Y;
                float launch = LaunchSpeed(JumpHeight, g > 1e-3f ? g : 9.81f, body.Drag);
                body.AddForce(new Vector3(0f, launch - v.Y, 0f), ForceMode.VelocityChange);
                CanJump = false;
                IsGrounded = false;
                _jumpedAt = now;
            }
            else if (now - _canJumpSince > JumpBuffer)
            {
                CanJump = false;
            }
        }

        if (body.FreezeRotation)
        {
            Turn(body, hasInput ? move : next, TurnSpeed, dt);
        }
        else if (tilt < RecoverAngle)
        {
            Steady(body, hasInput ? move : next, dt);
        }
    }

    private static float TiltDegrees(Rigidbody body)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        return MathF.Acos(Math.Clamp(up.Y, -1f, 1f)) * Mathf.Rad2Deg;
    }

    /// <summary>
    /// Catches a free body's slow stagger: its tipping spin is taken away and it swings back upright at
    /// <see cref="SwayBackSpeed"/>, pivoting on the ground, while it keeps turning toward its travel.
    /// </summary>
    private void Steady(Rigidbody body, Vector3 travel, float dt)
    {
        Vector3 up = Vector3.Transform(Vector3.UnitY, body.Rotation);
        Vector3 spin = body.AngularVelocity;
        Vector3 tipping = spin - (up * Vector3.Dot(spin, up));

        // A hard knock sends the body over: only a slow stagger is caught.
        if (tipping.LengthSquared() > MaxCatchSpin * MaxCatchSpin)
        {
            return;
        }

        body.AngularVelocity = spin - tipping;
        Turn(body, travel, SwayBackSpeed, dt);
    }

    /// <summary>Turns toward the travel direction about the vertical axis; a tilted body comes upright on the way.</summary>
    private void Turn(Rigidbody body, Vector3 travel, float degreesPerSecond, float dt)
    {
        Quaternion current = body.Rotation;
        Vector3 facing = travel;
        if (facing.LengthSquared() < 0.04f)
        {
            // Standing: keep the heading, taken from the forward axis (or the up axis of a body lying face down).
            facing = Vector3.Transform(Vector3.UnitZ, current);
            facing.Y = 0f;
            if (facing.LengthSquared() < 1e-4f)
            {
                facing = Vector3.Transform(Vector3.UnitY, current);
                facing.Y = 0f;
            }

            if (facing.LengthSquared() < 1e-8f)
            {
                facing = Vector3.UnitZ;
            }
        }

        Quaternion upright = Quat.LookRotation(facing, Vector3.UnitY);
        if (Quat.Angle(current, upright) < 0.05f)
        {
            return;
        }

        Quaternion next = Quat.RotateTowards(current, upright, MathF.Max(0f, degreesPerSecond) * dt);

        // A body getting up off the ground pivots on it: lifted by as much as its lowest point would sink, so it
        // does not dig into the floor, get thrown out of it and land hard. The lift rides with the turn: setting
        // the position would be a teleport, which starts the body's contacts afresh and refits it in the broad phase.
        float lift = 0f;
        if (IsGrounded && _capsule != null && !_capsule.IsDestroyed && _capsule.Enabled)
        {
            // The capsule as the body holds it, found once for both rotations.
            Transform t = _capsule.Transform;
            Quaternion toBody = Quaternion.Inverse(body.Rotation);
            Vector3 scale = t.LossyScale;
            Vector3 centre = t.Position + Vector3.Transform(_capsule.Center * scale, t.Rotation) - body.Position;
            Vector3 held = Vector3.Transform(centre, toBody);
            Quaternion heldRotation = toBody * t.Rotation;
            lift = LowestPoint(held, heldRotation, scale, current) - LowestPoint(held, heldRotation, scale, next);
            lift = lift > 1e-5f ? lift : 0f;
        }

        body.TurnInPlace(next, lift);
    }

    /// <summary>
    /// Height of the capsule's lowest point above the body's origin, were the body turned to that rotation; the
    /// capsule's centre and rotation are given in the body's frame.
    /// </summary>
    private float LowestPoint(Vector3 heldCentre, Quaternion heldRotation, Vector3 scale, Quaternion rotation)
    {
        Vector3 turnedCentre = Vector3.Transform(heldCentre, rotation);
        return turnedCentre.Y - CapsuleDepth(rotation * heldRotation, scale, out _);
    }

    /// <summary>How far the capsule reaches below its centre at the given world rotation and scale; r is its scaled radius.</summary>
    private float CapsuleDepth(Quaternion capsuleRotation, Vector3 scale, out float r)
    {
        (float along, float across) = AxisShape.Scale(_capsule!.Direction, scale);
        r = MathF.Abs(_capsule.Radius) * across;
        float half = MathF.Max(MathF.Abs(_capsule.Height) * along * 0.5f, r);
        Vector3 axis = Vector3.Transform(AxisUnit(_capsule.Direction), capsuleRotation);
        return ((half - r) * MathF.Abs(axis.Y)) + r;
    }

    /// <summary>
    /// A sphere a little narrower than the body, swept down from the body's middle to just below its feet:
    /// ground is any solid collider of another body (not a trigger) met within reach on a face not steeper
    /// than <see cref="MaxGroundAngle"/>.
    /// </summary>
    private bool ProbeGround(Rigidbody body)
    {
        // Most of the time the body already rests on the ground: the physics contacts say so without a sweep.
        float minNormalY = MathF.Cos(Mathf.Clamp(MaxGroundAngle, 0f, 89f) * Mathf.Deg2Rad);
        if (PhysicsApi.GroundContact(body, minNormalY, MathF.Max(0f, GroundCheckDistance)) is Collider touched)
        {
            _groundFriction = MathF.Max(touched.Friction, _ownFriction);
            return true;
        }

        Vector3 origin;
        float halfHeight;
        float radius;
        if (_capsule != null && !_capsule.IsDestroyed && _capsule.Enabled)
        {
            Transform t = _capsule.Transform;
            Vector3 scale = t.LossyScale;
            origin = t.Position + Vector3.Transform(_capsule.Center * scale, t.Rotation);

            // The lowest point of the (possibly tilted) capsule below its centre.
            halfHeight = CapsuleDepth(t.Rotation, scale, out float r);

            // Nearly the body's own width, so a body resting across a gap between two tiles sees their edges
            // at the angle its capsule rests on them, yet clears a wall it leans on.
            radius = r * 0.9f;
        }
        else if (_anyCollider != null && !_anyCollider.IsDestroyed)
        {
            Bounds b = _anyCollider.Bounds;
            origin = b.Center;
            halfHeight = b.Extents.Y;
            radius = MathF.Min(b.Extents.X, b.Extents.Z) * 0.9f;
        }
        else
        {
            origin = body.Position;
            halfHeight = 0.5f;
            radius = 0.2f;
        }

        radius = MathF.Max(0.01f, MathF.Min(radius, halfHeight));
        float reach = halfHeight - radius + MathF.Max(0f, GroundCheckDistance);
        PhysicsApi.SolidSphereCastAll(origin, radius, -Vector3.UnitY, _groundHits, reach, body);
        bool found = false;
        for (int i = 0; i < _groundHits.Count && !found; i++)
        {
            RaycastHit hit = _groundHits[i];
            if (hit.Collider == null || hit.Collider.IsTrigger || hit.Collider.AttachedRigidbody == body || hit.Distance > reach)
            {
                continue;
            }

            if (hit.Normal.Y >= minNormalY)
            {
                found = true;
                _groundFriction = MathF.Max(hit.Collider.Friction, _ownFriction);
            }
        }

        _groundHits.Clear();
        return found;
    }

    private static Vector3 AxisUnit(int direction) => direction switch
    {
        0 => Vector3.UnitX,
        2 => Vector3.UnitZ,
        _ => Vector3.UnitY,
    };

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + (d / len * maxDelta);
    }
}
