using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Decides which collider pairs touch: the layer matrix and ignored pairs before the shapes are tested;
/// a trigger pair is settled there by an overlap test (recorded, never a contact). Runs inside the Jitter step,
/// on worker threads when stepping is threaded: it only reads tables that change between steps, and the
/// overlap set is locked. Pairs of balls, capsules and boxes get their contacts here in closed form.
/// </summary>
internal sealed class ContactFilter : IBroadPhaseFilter, INarrowPhaseFilter
{
    private readonly PhysicsWorld _world;

    public ContactFilter(PhysicsWorld world) => _world = world;

    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not ColliderShape a || proxyB is not ColliderShape b)
        {
            return true;
        }

        if (!_world.PairAllowed(a.Collider, b.Collider))
        {
            return false;
        }

        if (!a.Collider.IsTrigger && !b.Collider.IsTrigger)
        {
            // Settled here when closed-form contacts cover the pair; otherwise Jitter's general search runs.
            return !_world.ClosedFormContacts || !PrimitiveContacts.TryCollide(_world.JitterWorld, a, b);
        }

        // A trigger pair needs only a yes or no: a plain overlap test, far cheaper than the contact search
        // (which, deep inside a big zone, ran long penetration searches for nothing), and for balls, capsules
        // and boxes not near touching, cheaper still in closed form.
        bool overlapping;
        if (!_world.ClosedFormContacts || !PrimitiveContacts.TryOverlap(a, b, out overlapping))
        {
            RigidBody bodyA = a.RigidBody;
            RigidBody bodyB = b.RigidBody;
            overlapping = NarrowPhase.Overlap(a, b, bodyA.Orientation, bodyB.Orientation, bodyA.Position, bodyB.Position);
        }

        if (overlapping)
        {
            _world.RecordOverlap(a.Collider, b.Collider);
        }

        return false;
    }

    public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (shapeA is ColliderShape a && shapeB is ColliderShape b && (a.Collider.IsTrigger || b.Collider.IsTrigger))
        {
            _world.RecordOverlap(a.Collider, b.Collider);
            return false;
        }

        return true;
    }
}
