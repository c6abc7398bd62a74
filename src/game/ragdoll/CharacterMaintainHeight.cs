using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Holds its body's origin <see cref="desiredHeight"/> above the ground found by a ray straight down (layer
/// "Ground" only), or above a reference transform: an impulse that ramps with the predicted error and saturates
/// at <see cref="pullUpForce"/> from 0.3 units, pulling down as readily as up. Runs every physics step.
/// </summary>
public sealed class CharacterMaintainHeight : Behaviour
{
    /// <summary>Length of the ground ray (m).</summary>
    public const float RayLength = 100f;

    /// <summary>The error at which the pull saturates (m).</summary>
    public const float FullPullError = 0.3f;

    public float desiredHeight = 1f;

    /// <summary>Largest correcting force (N).</summary>
    public float pullUpForce = 10f;

    /// <summary>Seconds of vertical velocity used to predict the height.</summary>
    public float leadTime = 0.3f;

    /// <summary>When set, the target is measured from this transform's local point (0, desiredHeight, 0) instead of the ground.</summary>
    public Transform? inRelationTo;

    /// <summary>World height of the ground under the body at the last ray that hit (0 until one does).</summary>
    [ContentIgnore]
    public float groundHeight;

    private Rigidbody? _body;
    private int _groundMask;

    protected override void Start()
    {
        _body = RagdollBody.Find(this);
        _groundMask = LayerMask.GetMask("Ground");
    }

    protected override void FixedUpdate()
    {
        if (_body == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Vector3 position = Transform.Position;
        if (_groundMask != 0 && Physics.Raycast(position, -Vector3.UnitY, out RaycastHit hit, RayLength, _groundMask))
        {
            groundHeight = hit.Point.Y;
        }

        float target = inRelationTo != null ? inRelationTo.TransformPoint(new Vector3(0f, desiredHeight, 0f)).Y : groundHeight + desiredHeight;
        float predicted = position.Y + (_body.Velocity.Y * leadTime);
        float e = target - predicted;
        float sign = e >= 0f ? 1f : -1f;
        float pull = dt * sign * MathF.Min(1f, MathF.Abs(e) / FullPullError) * pullUpForce;
        _body.AddForce(new Vector3(0f, pull, 0f), ForceMode.Impulse);
    }
}
