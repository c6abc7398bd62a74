using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Turns its body's up axis toward <see cref="direction"/> (an arm held out) with a pure force couple, after an
/// optional <see cref="delay"/> that counts down once; damps the spin from the first step. Runs every physics step.
/// </summary>
public sealed class HoldInDirection : Behaviour
{
    public bool holdInDirection = true;

    /// <summary>Where to point the up axis; not normalised: its length scales the force.</summary>
    public Vector3 direction = new(0.6f, 0f, 0f);

    /// <summary>When set, <see cref="direction"/> is in this transform's orientation.</summary>
    public Transform? relativeTo;

    public float force = 10f;

    /// <summary>Distance of the two force points above and below the body's origin, body-local units.</summary>
    public float holdOffset = 0.45f;

    /// <summary>Seconds before holding starts; counts down to at most 0 and is not reset.</summary>
    public float delay;

    /// <summary>Spin damping per second; 0 or less: none.</summary>
    public float dampenAngularForce;

    private Rigidbody? _body;

    protected override void Awake() => _body = RagdollBody.Find(this);

    protected override void FixedUpdate()
    {
        if (_body == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        if (delay > 0f)
        {
            delay -= dt;
        }
        else if (holdInDirection)
        {
            Vector3 dir = relativeTo != null ? Vector3.Transform(direction, relativeTo.Rotation) : direction;
            Vector3 push = dir * force;
            Transform t = Transform;
            _body.AddForceAtPosition(push, t.TransformPoint(new Vector3(0f, holdOffset, 0f)));
            _body.AddForceAtPosition(-push, t.TransformPoint(new Vector3(0f, -holdOffset, 0f)));
        }

        RagdollBody.DampSpin(_body, dampenAngularForce, dt);
    }
}
