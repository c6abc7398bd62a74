using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Turns its body's forward axis toward <see cref="facingDirection"/> with a pair of opposite impulses: a plain
/// couple (<see cref="leadTime"/> 0), or a predictive point controller that swings the tip of the lever toward
/// where the facing direction points. The zero direction means no wish (plain couple only). Runs every physics step.
/// </summary>
public sealed class CharacterFaceDirection : Behaviour
{
    /// <summary>The body-local lever: its direction is the body's forward axis, its length the lever (unscaled in the plain couple).</summary>
    public Vector3 bodyForward = new(0f, 0f, 2f);

    /// <summary>Wanted facing in world space; zero: no wish.</summary>
    [ContentIgnore]
    public Vector3 facingDirection;

    public float facingForce = 800f;

    /// <summary>0 selects the plain couple; any other value the predictive point controller with this lead (s).</summary>
    public float leadTime;

    private Rigidbody? _body;

    protected override void Start() => _body = RagdollBody.Find(this);

    protected override void FixedUpdate()
    {
        if (_body == null)
        {
            return;
        }

        float dt = Time.FixedDeltaTime;
        Transform t = Transform;
        if (leadTime != 0f)
        {
            Vector3 target = t.Position + (facingDirection * bodyForward.Length());
            Vector3 front = t.TransformPoint(bodyForward);
            Vector3 back = t.TransformPoint(-bodyForward);
            Vector3 v = _body.GetPointVelocity(front);
            Vector3 e = target - (front + (v * leadTime));
            Vector3 impulse = facingForce * dt * e;
            _body.AddForceAtPosition(impulse, front, ForceMode.Impulse);
            _body.AddForceAtPosition(-impulse, back, ForceMode.Impulse);
        }
        else if (facingDirection != Vector3.Zero)
        {
            Vector3 f = facingForce * dt * facingDirection;
            Vector3 d = Vector3.Transform(bodyForward, t.Rotation);
            Vector3 origin = t.Position;
            _body.AddForceAtPosition(f, origin + d, ForceMode.Impulse);
            _body.AddForceAtPosition(-f, origin - d, ForceMode.Impulse);
        }
    }
}
