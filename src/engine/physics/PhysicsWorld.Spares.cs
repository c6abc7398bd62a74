using System.Numerics;
using System.Runtime.CompilerServices;
using Bumblefest.Engine.Core;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

public sealed partial class PhysicsWorld
{
    /// <summary>More than a course's cannons have in flight at once; beyond it a body is removed as before.</summary>
    private const int MaxSpares = 64;

    private static readonly Lock _idGuard = new();
    private static bool _idsUnavailable;
    private static int _liveWorlds;

    private readonly List<PhysicsBody> _spares = new();

    /// <summary>Bodies waiting to be handed to new rigid bodies.</summary>
    internal int SpareCount => _spares.Count;

    /// <summary>
    /// A rigid body of a reusable copy (<see cref="GameObject.ReuseCopies"/>) that is being destroyed: its Jitter body
    /// stays in the world without shapes, asleep and without gravity, to be handed to the next rigid body instead of a
    /// new one.
    /// </summary>
    private static bool GoesToSpares(Rigidbody rb) => GoesToSpares(rb.Transform.Root.GameObject);

    /// <summary>The root of a reusable copy on its way out: what it leaves in the world can serve again.</summary>
    private static bool GoesToSpares(GameObject root) => root.CopyOf != null && root.DestroyQueued;

    private void Spare(PhysicsBody link)
    {
        if (_spares.Count >= MaxSpares || !link.IsDynamic)
        {
            RemoveLink(link);
            return;
        }

        RigidBody body = link.Body;
        RemoveShapes(body);
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        body.Force = JVector.Zero;
        body.Torque = JVector.Zero;
        // Put to sleep the library's own way, as any resting body is; it does so at the next step, and only then is
        // the spare handed out (see TakeSpare).
        body.AffectedByGravity = false;
        body.SetActivationState(false);
        body.Tag = null;
        link.Release();
        _spares.Add(link);
    }

    /// <summary>
    /// Makes up to <paramref name="count"/> spares ahead, with the room a moving body is given, for the rigid bodies
    /// of shots fired before any is destroyed. Their Jitter bodies are made with the library's id counter put back
    /// afterwards, so every later body and shape is numbered as without them; a spare takes a fresh id when it is
    /// handed out. They are put to sleep as a destroyed shot's body is, and handed out only once asleep.
    /// </summary>
    internal void MakeSpares(int count)
    {
        lock (_idGuard)
        {
            if (!TryReadIds(out ulong ids))
            {
                return;
            }

            for (int i = 0; i < count && _spares.Count < MaxSpares; i++)
            {
                RigidBody body = _world.CreateRigidBody();
                body.MotionType = MotionType.Dynamic;
                MakeBodyRoom(body);
                body.AffectedByGravity = false;
                body.SetActivationState(false);
                _spares.Add(PhysicsBody.Spare(this, body));
            }

            IdCounter(null) = ids;
        }
    }

    /// <summary>
    /// A shape made ahead for a collider of a copy made ahead (not constructed yet), from the template's collider:
    /// the primitive at unit scale on the body's origin, as a lone collider on a shot's root is placed. It is taken
    /// only through a refit (see <see cref="ColliderShape.MadeAhead"/>), so only a primitive that refits gets one; a
    /// shape that does not fit where it is used is dropped and a new one built. Made with the library's id counter
    /// put back, as the spares are; it takes fresh ids when it is used.
    /// </summary>
    internal ColliderShape? ShapeAhead(Collider blank, Collider original)
    {
        if (!original.Refits)
        {
            return null;
        }

        lock (_idGuard)
        {
            if (!TryReadIds(out ulong ids))
            {
                return null;
            }

            RigidBodyShape primitive = original.CreatePrimitive(Vector3.One, out Quaternion axis);
            var shape = new ColliderShape(blank, primitive, JVector.Zero, JMatrix.Identity, Vector3.One) { BuiltVersion = int.MinValue, MadeAhead = true, Axis = axis };
            IdCounter(null) = ids;
            return shape;
        }
    }

    /// <summary>
    /// Counts physics worlds alive in the process; a world comes in before it makes anything of the library's.
    /// Taken under the same lock as things made ahead, so no world starts drawing ids while one is put back.
    /// </summary>
    private static void CountLiveWorld(int change)
    {
        lock (_idGuard)
        {
            _liveWorlds += change;
        }
    }

    /// <summary>
    /// The library's next-id counter, which things made ahead put back (called under <see cref="_idGuard"/>). The
    /// counter is shared by every world of the process, so it is put back only while this world is the only one:
    /// with another alive (tests, a warm-up beside the game) a put-back could hand out an id that world already
    /// drew, and nothing is made ahead. Without the counter (the library changed) nothing is made ahead either,
    /// since ids drawn early would renumber every later body and shape; one warning says so.
    /// </summary>
    private static bool TryReadIds(out ulong ids)
    {
        ids = 0;
        if (_idsUnavailable || _liveWorlds != 1)
        {
            return false;
        }

        try
        {
            ids = IdCounter(null);
            return true;
        }
        catch (MissingFieldException e)
        {
            _idsUnavailable = true;
            Debug.LogWarning($"[physics] nothing made ahead for shots (the physics library changed?): {e.Message}");
            return false;
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.StaticField, Name = "_idCounter")]
    private static extern ref ulong IdCounter(World? world);

    /// <summary>
    /// A spare link for a new rigid body, its Jitter body put back as the library makes a new one (same id draw,
    /// dynamic, no motion, awake), or null when there is none. What a new body is given next (pose, shapes, mass,
    /// material, damping, motion flags) the caller sets on both alike.
    /// </summary>
    private PhysicsBody? TakeSpare(GameObject owner, Rigidbody rb)
    {
        // The newest spare the library has already put to sleep (it does so at the next step): one handed out
        // before that would be put to sleep after it was given to the new body.
        int at = _spares.Count - 1;
        while (at >= 0 && _spares[at].Body.IsActive)
        {
            at--;
        }

        if (at < 0)
        {
            return null;
        }

        PhysicsBody link = _spares[at];
        _spares.RemoveAt(at);
        link.Reuse(owner, rb);
        RigidBody body = link.Body;
        Unsafe.AsRef(in body.RigidBodyId) = World.RequestId();
        body.Friction = 0.2f;
        body.Restitution = 0f;
        body.AllowedMotion = MotionAxes.All;
        body.AffectedByGravity = true;
        body.EnableCcd = false;
        body.Position = JVector.Zero;
        body.Orientation = JQuaternion.Identity;
        body.SetMassInertia(JSymmetricMatrix.Identity, 1f, false);
        ref RigidBodyData data = ref body.Data;
        data.DeltaVelocity = JVector.Zero;
        data.DeltaAngularVelocity = JVector.Zero;

        // A new body is awake at once; the library wakes this one at the start of the next step, so until then the
        // link answers for it as awake (the library's active partitions order the two alike from that step on).
        link.WakesAtNextStep = !body.IsActive;
        return link;
    }
}
