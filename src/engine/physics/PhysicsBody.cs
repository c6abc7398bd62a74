using System.Numerics;
using Bumblefest.Engine.Core;
using Jitter2.Dynamics;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// One body in the Jitter world and what it stands for: a rigid body component with its colliders,
/// or the static colliders of one object. Its Jitter body sits at the centre of mass; the owner's transform
/// origin is <see cref="CenterOffset"/> (owner axes, world units) behind it.
/// </summary>
internal sealed class PhysicsBody
{
    public PhysicsBody(PhysicsWorld world, RigidBody body, GameObject owner, Rigidbody? rigidbody)
    {
        World = world;
        Body = body;
        Owner = owner;
        Rigidbody = rigidbody;
        Depth = owner == null ? 0 : DepthOf(owner);
    }

    /// <summary>A link made ahead as a spare (<see cref="PhysicsWorld"/> hands it to a rigid body later): no owner yet.</summary>
    public static PhysicsBody Spare(PhysicsWorld world, RigidBody body) => new(world, body, null!, null);

    public PhysicsWorld World { get; }

    public RigidBody Body { get; }

    public GameObject Owner { get; private set; }

    /// <summary>The component, or null for static geometry.</summary>
    public Rigidbody? Rigidbody { get; private set; }

    public List<Collider> Colliders { get; } = new(2);

    /// <summary>Centre of mass relative to the owner's origin, in the owner's axes (world units).</summary>
    public Vector3 CenterOffset { get; set; }

    /// <summary>The owner's <see cref="Transform.PoseVersion"/> the body last agreed with.</summary>
    public int SyncedPoseVersion { get; set; }

    /// <summary>Hierarchy depth of the owner: poses are written back parents first.</summary>
    public int Depth { get; private set; }

    /// <summary>Static geometry that game code has moved, now a kinematic body carried by velocity.</summary>
    public bool Moving { get; set; }

    /// <summary>Inertia of the solid shapes at unit density about the centre of mass.</summary>
    public Jitter2.LinearMath.JSymmetricMatrix ShapeInertia { get; set; }

    /// <summary>Counts shape rebuilds (each may move the centre of mass, which the joints on the body are made against).</summary>
    public int ShapeVersion { get; set; }

    /// <summary>Volume of the solid shapes (their mass at unit density), m³.</summary>
    public float ShapeVolume { get; set; }

    /// <summary>Whether the body was awake after the previous step (a body that just fell asleep is written once more).</summary>
    public bool WasActive { get; set; } = true;

    /// <summary>Whether the body was awake when the current step began (pairs of a waking body are tested from the next step).</summary>
    public bool ActiveAtStart { get; set; }

    /// <summary>A spare body just handed out: the library wakes it at the start of the next step, and it counts as awake till then.</summary>
    public bool WakesAtNextStep { get; set; }

    /// <summary>Awake, or about to be as a new body is.</summary>
    public bool Awake => WakesAtNextStep || Body.IsActive;

    /// <summary>The step length the damping factors were computed for.</summary>
    public float DampingStep { get; set; }

    /// <summary>Dynamic, not kinematic: simulated, poses written back.</summary>
    public bool IsDynamic => Rigidbody != null && !Rigidbody.IsKinematic;

    /// <summary>A static body whose colliders were all switched off: kept in the world without shapes, for when they come back.</summary>
    public bool Parked { get; set; }

    /// <summary>
    /// A spare link (see <see cref="PhysicsWorld"/>'s spares) taken for a new rigid body: every property as the
    /// constructor leaves it, for the new owner.
    /// </summary>
    public void Reuse(GameObject owner, Rigidbody rigidbody)
    {
        Owner = owner;
        Rigidbody = rigidbody;
        Depth = DepthOf(owner);
        Colliders.Clear();
        CenterOffset = Vector3.Zero;
        SyncedPoseVersion = 0;
        Moving = false;
        ShapeInertia = default;
        ShapeVersion = 0;
        ShapeVolume = 0f;
        WasActive = true;
        ActiveAtStart = false;
        WakesAtNextStep = false;
        DampingStep = 0f;
        Parked = false;
    }

    /// <summary>Lets go of the old owner while the link waits as a spare (it would keep that owner's scene alive).</summary>
    public void Release()
    {
        Owner = null!;
        Rigidbody = null;
        Colliders.Clear();
    }

    private static int DepthOf(GameObject owner)
    {
        int depth = 0;
        for (Transform? t = owner.Transform.Parent; t != null; t = t.Parent)
        {
            depth++;
        }

        return depth;
    }

    /// <summary>Where the Jitter body belongs for the owner's current transform pose.</summary>
    public void TargetPose(out Vector3 position, out Quaternion rotation)
    {
        Transform t = Owner.Transform;
        rotation = t.Rotation;
        position = t.Position + Vector3.Transform(CenterOffset, rotation);
    }
}
