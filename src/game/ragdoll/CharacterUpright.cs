using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Keeps its body's up axis vertical with a vertical force couple (a hanging weight: the torque grows with the sine
/// of the tilt), lifts the body by <see cref="additionalUpwardForce"/> and damps its spin. Runs every physics step.
/// </summary>
public sealed class CharacterUpright : Behaviour
{
    /// <summary>Largest spin of a body that keeps itself upright (rad/s).</summary>
    public const float MaxSpin = 40f;

    public bool keepUpright = true;

    /// <summary>Strength of the couple (N at each point).</summary>
    public float uprightForce = 10f;

    /// <summary>Distance of the two force points above and below the body's origin, body-local units (scale applies).</summary>
    public float uprightOffset = 1.45f;

    /// <summary>Extra upward force on the upper point (N).</summary>
    public float additionalUpwardForce = 10f;

    /// <summary>Spin damping per second; 0 or less: none.</summary>
    public float dampenAngularForce;

    private Rigidbody? _body;

    protected override void Awake()
    {
        _body = RagdollBody.Find(this);
        if (_body != null)
        {
            _body.MaxAngularVelocity = MaxSpin;
        }
    }

    protected override void FixedUpdate()
    {
        if (_body == null)
        {
            return;
        }

        if (keepUpright)
        {
            Transform t = Transform;
            _body.AddForceAtPosition(new Vector3(0f, uprightForce + additionalUpwardForce, 0f), t.TransformPoint(new Vector3(0f, uprightOffset, 0f)));
            _body.AddForceAtPosition(new Vector3(0f, -uprightForce, 0f), t.TransformPoint(new Vector3(0f, -uprightOffset, 0f)));
        }

        RagdollBody.DampSpin(_body, dampenAngularForce, Time.FixedDeltaTime);
    }
}
