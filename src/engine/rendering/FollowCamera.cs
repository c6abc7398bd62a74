using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Keeps its object (the camera) behind and above a target, smoothed, in LateUpdate after everything moved.
/// The followed point trails the target with exponential smoothing (horizontal and vertical rates apart, so
/// bumps and hops do not shake the view) but never by more than <see cref="MaxLag"/>, so a thrown contestant
/// stays in view; jumps farther than <see cref="SnapDistance"/> (respawns) cut straight to the target.
/// <see cref="Heading"/> is the camera's forward flattened to the ground, for turning stick input into
/// world directions.
/// </summary>
public sealed class FollowCamera : Behaviour
{
    private Vector3 _focus;
    private float _yaw;
    private bool _placed;

    /// <summary>What to follow; nothing happens while it is null or destroyed.</summary>
    public Transform? Target { get; set; }

    /// <summary>Camera position relative to the followed point, in heading space (+z ahead, +y up), world units.</summary>
    public Vector3 Offset { get; set; } = new(0f, 4.5f, -7.5f);

    /// <summary>The point looked at, relative to the followed point, world units.</summary>
    public Vector3 LookOffset { get; set; } = new(0f, 1f, 0f);

    /// <summary>Time constant of the horizontal follow, seconds (0 = rigid).</summary>
    public float Smoothing { get; set; } = 0.18f;

    /// <summary>Time constant of the vertical follow, seconds; slower than horizontal to ride out bumps.</summary>
    public float VerticalSmoothing { get; set; } = 0.45f;

    /// <summary>Largest distance the followed point may trail the target, world units.</summary>
    public float MaxLag { get; set; } = 2.5f;

    /// <summary>A target jump farther than this in one frame is a cut, not a motion, world units.</summary>
    public float SnapDistance { get; set; } = 25f;

    /// <summary>Direction the camera looks from, degrees about world up (0 = looking along +z).</summary>
    public float Yaw { get; set; }

    /// <summary>Turn with the target's facing instead of keeping <see cref="Yaw"/>.</summary>
    public bool FollowTargetYaw { get; set; }

    /// <summary>Time constant of turning with the target, seconds.</summary>
    public float YawSmoothing { get; set; } = 0.6f;

    /// <summary>A fixed point (a whole board) the view is drawn toward, by <see cref="FrameWeight"/>; none when null.</summary>
    public Transform? FrameTarget { get; set; }

    /// <summary>How far the followed point sits from the target toward <see cref="FrameTarget"/>: 0 the target, 1 the point.</summary>
    public float FrameWeight { get; set; }

    /// <summary>The camera's forward with its vertical part removed, unit length (world space).</summary>
    public Vector3 Heading
    {
        get
        {
            Vector3 f = Transform.Forward;
            f.Y = 0f;
            if (f.LengthSquared() < 1e-8f)
            {
                float r = _yaw * Mathf.Deg2Rad;
                return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
            }

            return Vector3.Normalize(f);
        }
    }

    /// <summary>The rotation that looks along <see cref="Heading"/> with world up.</summary>
    public Quaternion HeadingRotation => Quat.LookRotation(Heading, Vector3.UnitY);

    /// <summary>The point being followed (trails the target), world space.</summary>
    public Vector3 Focus => _focus;

    /// <summary>Jumps straight to the target (after a scene load or a respawn).</summary>
    public void Snap()
    {
        _placed = false;
        Follow(0f);
    }

    protected override void Start()
    {
        _yaw = Yaw;
        Snap();
    }

    protected override void LateUpdate() => Follow(Time.DeltaTime);

    private void Follow(float dt)
    {
        Transform? target = Target;
        if (target == null || target.GameObject.IsDestroyed)
        {
            return;
        }

        Vector3 goal = target.Position;
        if (FrameTarget != null && !FrameTarget.GameObject.IsDestroyed && FrameWeight > 0f)
        {
            goal = Vector3.Lerp(goal, FrameTarget.Position, Math.Clamp(FrameWeight, 0f, 1f));
        }

        if (!_placed || Vector3.Distance(goal, _focus) > SnapDistance)
        {
            _focus = goal;
            _yaw = FollowTargetYaw ? TargetYaw(target, _yaw) : Yaw;
            _placed = true;
        }
        else
        {
            float h = Blend(dt, Smoothing);
            float v = Blend(dt, VerticalSmoothing);
            _focus = new Vector3(
                _focus.X + ((goal.X - _focus.X) * h),
                _focus.Y + ((goal.Y - _focus.Y) * v),
                _focus.Z + ((goal.Z - _focus.Z) * h));
            Vector3 lag = goal - _focus;
            float lagLength = lag.Length();
            if (lagLength > MaxLag)
            {
                _focus = goal - (lag * (MaxLag / lagLength));
            }

            float wantYaw = FollowTargetYaw ? TargetYaw(target, _yaw) : Yaw;
            _yaw += Mathf.DeltaAngle(_yaw, wantYaw) * Blend(dt, YawSmoothing);
        }

        Quaternion heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _yaw * Mathf.Deg2Rad);
        Vector3 position = _focus + Vector3.Transform(Offset, heading);
        Vector3 look = _focus + LookOffset - position;
        Transform.SetPositionAndRotation(position, look.LengthSquared() > 1e-8f ? Quat.LookRotation(look, Vector3.UnitY) : heading);
    }

    private static float TargetYaw(Transform target, float fallback)
    {
        Vector3 f = target.Forward;
        return (f.X * f.X) + (f.Z * f.Z) < 1e-6f ? fallback : MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
    }

    private static float Blend(float dt, float timeConstant) =>
        timeConstant <= 0f ? 1f : 1f - MathF.Exp(-MathF.Max(0f, dt) / timeConstant);
}
