using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Packages.Movement;

/// <summary>
/// Drives its object's rigid body toward <see cref="MoveDirection"/> each physics step: quick acceleration on
/// the ground, a short slide when the input stops, less control in the air, a jump from the request/release
/// flags, and a turn toward the direction of travel about the vertical axis only, which also rights a body
/// whose rotation was frozen again after a knock-down. Disabled, it exerts nothing.
/// Speeds in m/s, accelerations in m/s², angles in degrees per second.
/// </summary>
public abstract class MovementController : Behaviour
{
    private readonly List<RaycastHit> _groundHits = new(8);
    private float _canJumpSince;
    private float _halfHeight = 0.9f;
    private float _probeRadius = 0.25f;

    /// <summary>Top ground speed at full deflection.</summary>
    public float Speed { get; set; } = 6.5f;

    /// <summary>How fast the ground speed follows the input.</summary>
    public float Acceleration { get; set; } = 45f;

    /// <summary>Deceleration on the ground with no input (the slide when stopping).</summary>
    public float Friction { get; set; } = 24f;

    /// <summary>Share of <see cref="Acceleration"/> available in the air.</summary>
    public float AirControl { get; set; } = 0.35f;

    /// <summary>Share of control left while the body tumbles (rotation unfrozen).</summary>
    public float TumbleControl { get; set; } = 0.25f;

    /// <summary>Height of a jump from flat ground, in metres.</summary>
    public float JumpHeight { get; set; } = 1.7f;

    /// <summary>How long a released jump waits for the ground before it lapses, in seconds.</summary>
    public float JumpBuffer { get; set; } = 0.25f;

    /// <summary>Turn toward the direction of travel.</summary>
    public float TurnSpeed { get; set; } = 720f;

    /// <summary>Distance below the body's feet that still counts as standing.</summary>
    public float GroundCheckDistance { get; set; } = 0.2f;

    /// <summary>The direction to move in, world space, length at most 1 (set every frame by the input step).</summary>
    [ContentIgnore]
    public Vector3 MoveDirection { get; set; }

    /// <summary>A jump is being asked for (set by <see cref="JumpRequest"/>, cleared by <see cref="JumpRelease"/>).</summary>
    public bool IsJumpRequested { get; private set; }

    /// <summary>A released request waits to be performed at the next contact with the ground.</summary>
    public bool CanJump { get; private set; }

    /// <summary>Seconds the current request has been held.</summary>
    public float JumpHoldTime { get; private set; }

    /// <summary>The short downward probe found ground at the last physics step.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Off the ground and not rising.</summary>
    public bool IsFalling => !IsGrounded && (Body?.Velocity.Y ?? 0f) <= 0f;

    protected Rigidbody? Body { get; private set; }

    /// <summary>Asks for a jump; called every frame the jump control is held.</summary>
    public void JumpRequest()
    {
        IsJumpRequested = true;
        JumpHoldTime += Time.DeltaTime;
    }

    /// <summary>Lets go of the jump control: a pending request becomes a jump at the next ground contact.</summary>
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

    protected override void Start()
    {
        Body = GetComponent<Rigidbody>();
        if (Body == null)
        {
            Debug.LogWarning($"'{Name}' has a {GetType().Name} but no Rigidbody; it will not move.");
        }

        CapsuleCollider? capsule = GetComponent<CapsuleCollider>();
        if (capsule != null)
        {
            _halfHeight = capsule.Height * 0.5f * Transform.LossyScale.Y;
            _probeRadius = capsule.Radius * 0.8f * Transform.LossyScale.X;
        }
    }

    protected override void Update() => InputStep();

    /// <summary>Sets <see cref="MoveDirection"/> for this frame.</summary>
    protected abstract void InputStep();

    protected override void FixedUpdate()
    {
        Rigidbody? body = Body;
        if (body == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        IsGrounded = ProbeGround(body);
        Vector3 move = MoveDirection;
        move.Y = 0f;
        if (move.LengthSquared() > 1f)
        {
            move = Vector3.Normalize(move);
        }

        Vector3 v = body.Velocity;
        var flat = new Vector3(v.X, 0f, v.Z);
        Vector3 desired = move * Speed;
        bool hasInput = move.LengthSquared() > 1e-4f;
        float rate = IsGrounded ? (hasInput ? Acceleration : Friction) : (hasInput ? Acceleration * AirControl : 0f);
        if (!body.FreezeRotation)
        {
            rate *= TumbleControl;
        }

        Vector3 next = MoveTowards(flat, desired, rate * dt);
        if (next != flat)
        {
            body.AddForce(next - flat, ForceMode.VelocityChange);
        }

        if (CanJump)
        {
            if (IsGrounded)
            {
                float g = MathF.Abs(Engine.Physics.Physics.Gravity.Y);
                float vy = MathF.Sqrt(2f * g * JumpHeight);
                body.AddForce(new Vector3(0f, vy - MathF.Max(0f, v.Y), 0f), ForceMode.VelocityChange);
                CanJump = false;
                IsGrounded = false;
            }
            else if (Time.GameTime - _canJumpSince > JumpBuffer)
            {
                CanJump = false;
            }
        }

        if (body.FreezeRotation)
        {
            Turn(body, hasInput ? move : flat, dt);
        }
    }

    private void Turn(Rigidbody body, Vector3 travel, float dt)
    {
        Quaternion current = body.Rotation;
        Vector3 facing = travel.LengthSquared() > 0.04f ? travel : Vector3.Transform(Vector3.UnitZ, current);
        facing.Y = 0f;
        if (facing.LengthSquared() < 1e-6f)
        {
            facing = Vector3.Transform(Vector3.UnitY, current);
            facing.Y = 0f;
            if (facing.LengthSquared() < 1e-6f)
            {
                facing = Vector3.UnitZ;
            }
        }

        // Yaw toward the travel direction; a tilted body comes upright on the way.
        Quaternion upright = Quat.LookRotation(facing, Vector3.UnitY);
        Quaternion turned = Quat.RotateTowards(current, upright, TurnSpeed * dt);
        if (Quat.Angle(current, turned) > 1e-3f)
        {
            body.Rotation = turned;
        }
    }

    private bool ProbeGround(Rigidbody body)
    {
        _groundHits.Clear();
        Vector3 origin = body.Position;
        float reach = _halfHeight - _probeRadius + GroundCheckDistance;
        Engine.Physics.Physics.SphereCastAll(origin, _probeRadius, -Vector3.UnitY, _groundHits, reach);
        for (int i = 0; i < _groundHits.Count; i++)
        {
            RaycastHit hit = _groundHits[i];
            if (hit.Collider == null || hit.Collider.IsTrigger || hit.Rigidbody == body)
            {
                continue;
            }

            if (hit.Distance <= reach)
            {
                return true;
            }
        }

        return false;
    }

    private static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        Vector3 d = target - current;
        float len = d.Length();
        return len <= maxDelta || len < 1e-6f ? target : current + (d / len * maxDelta);
    }
}
