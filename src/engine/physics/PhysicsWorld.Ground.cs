using System.Numerics;
using Jitter2.Dynamics;

namespace Bumblefest.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>
    /// The collider a rigid body stands on, read from the contacts the last step kept: a contact point whose
    /// surface faces up at least <paramref name="minNormalY"/> (cosine of the steepest ground) with a gap of at most
    /// <paramref name="maxGap"/> metres. Of several, the flattest, and of equally flat ones the collider created
    /// first: the body's contacts come in no fixed order, and what the ground is (its friction) must not depend on
    /// it. Null when no contact qualifies; a body in the air has none.
    /// </summary>
    internal Collider? GroundContact(Rigidbody body, float minNormalY, float maxGap)
    {
        PhysicsBody? link = body.Link;
        if (link == null || link.World != this)
        {
            return null;
        }

        RigidBody own = link.Body;
        Collider? best = null;
        float bestUp = float.NegativeInfinity;
        ulong bestId = ulong.MaxValue;
        foreach (Arbiter arbiter in own.Contacts)
        {
            ref ContactData cd = ref arbiter.Handle.Data;
            bool first = arbiter.Body1 == own;
            Vector3 b1 = arbiter.Body1.Position;
            Vector3 b2 = arbiter.Body2.Position;
            for (int k = 0; k < 4; k++)
            {
                // A slot counts whether it is flagged in the low or the high half of the mask: a body resting on
                // a floor can hold its contact in the high half only.
                if ((cd.UsageMask & ((1u << k) | (1u << (k + 4)))) == 0)
                {
                    continue;
                }

                ref ContactData.Contact c = ref Slot(ref cd, k);

                // The normal points from the first body toward the second: the ground's face points the other way.
                Vector3 n = c.Normal;
                float up = first ? -n.Y : n.Y;
                float gap = Vector3.Dot((b2 + (Vector3)c.RelativePosition2) - (b1 + (Vector3)c.RelativePosition1), n);
                if (up < minNormalY || gap > maxGap || up < bestUp)
                {
                    continue;
                }

                // An arbiter's first key is its first body's shape.
                ulong id = first ? cd.Key.Key2 : cd.Key.Key1;
                if ((up > bestUp || id < bestId) && _shapeById.TryGetValue(id, out ColliderShape? shape))
                {
                    best = shape.Collider;
                    bestUp = up;
                    bestId = id;
                }
            }
        }

        return best;
    }
}
