using System.Numerics;
using Jitter2.Dynamics;

namespace Bumblefest.Engine.Physics;

/// <summary>A contact that began during the current step: what the begin callback saw, plus what the substeps solved.</summary>
internal sealed class PendingContact
{
    public Arbiter Arbiter = null!;

    /// <summary>Collider of the arbiter's first body (the normal points away from it).</summary>
    public Collider First = null!;

    public Collider Second = null!;

    public Vector3 FirstVelocity;

    public Vector3 SecondVelocity;

    /// <summary>Sum of the normal impulses of every substep (N·s).</summary>
    public float NormalImpulse;

    /// <summary>Points as of the last substep, normals from the first body toward the second.</summary>
    public readonly ContactPoint[] Points = new ContactPoint[4];

    public int PointCount;

    /// <summary>The arbiter ended inside the step: its data is gone, keep the last snapshot.</summary>
    public bool Ended;

    /// <summary>Ordering key: the two collider ids, smaller first.</summary>
    public long Key;
}
