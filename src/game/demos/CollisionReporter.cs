using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Demos;

/// <summary>Logs the contacts its object begins, with the other object, the closing speed and the impulse.</summary>
public sealed class CollisionReporter : Behaviour
{
    /// <summary>Contacts resolved by a smaller impulse (N·s) are not worth a line.</summary>
    public float minimumImpulse = 1f;

    protected override void OnCollisionEnter(Collision collision)
    {
        float impulse = collision.Impulse.Length();
        if (impulse < minimumImpulse)
        {
            return;
        }

        Debug.Log($"{Name} hit {collision.GameObject.Name}: closing {collision.RelativeVelocity.Length():0.0} m/s, impulse {impulse:0.0} N·s");
    }
}
