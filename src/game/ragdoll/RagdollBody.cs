using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>The rigid body a balance controller acts on: the one on its own object.</summary>
internal static class RagdollBody
{
    /// <summary>The body on the controller's object; without one, a warning names the object and the controller stays idle.</summary>
    public static Rigidbody? Find(Behaviour controller)
    {
        Rigidbody? body = controller.GetComponent<Rigidbody>();
        if (body == null)
        {
            Debug.LogWarning($"{controller.GetType().Name} on '{controller.Name}' needs a rigid body on its own object; it does nothing.");
        }

        return body;
    }

    /// <summary>Scales the spin by (1 − dt × rate) when the rate is positive (not clamped: past dt × rate = 1 it reverses the spin).</summary>
    public static void DampSpin(Rigidbody body, float rate, float dt)
    {
        if (rate > 0f)
        {
            body.AngularVelocity *= 1f - (dt * rate);
        }
    }
}
