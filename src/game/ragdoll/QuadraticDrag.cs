using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>Slows its body by a drag growing with the square of its speed (a velocity change, whatever the mass). Runs every physics step.</summary>
public sealed class QuadraticDrag : Behaviour
{
    public float drag = 1f;

    private Rigidbody? _body;

    protected override void Start() => _body = RagdollBody.Find(this);

    protected override void FixedUpdate()
    {
        if (_body == null)
        {
            return;
        }

        System.Numerics.Vector3 v = _body.Velocity;
        _body.AddForce(-(drag * Time.FixedDeltaTime) * v.Length() * v, ForceMode.VelocityChange);
    }
}
