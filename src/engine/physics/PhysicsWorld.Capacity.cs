using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>
/// Room made ahead for what the step would otherwise allocate the first time it is needed, so that a match's
/// steady frames allocate nothing. Only capacities and scratch memory: nothing here changes what the step does.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// Trigger pairs overlapping at once that the two overlap sets hold without growing: a full match with its
    /// bots in the courses' zones stays well under this (about 200 at 32 bots).
    /// </summary>
    private const int TriggerOverlapCapacity = 512;

    /// <summary>
    /// Jitter's general contact search keeps its polytope scratch (about 37 KB) per thread and makes it on the
    /// first deep contact it meets, which can be minutes into a match; one overlap query on the stepping thread
    /// makes it now. The scratch is overwritten by every later search, so the query leaves no trace.
    /// </summary>
    private static void WarmNarrowPhase()
    {
        var ball = new SphereShape(0.5f);
        var box = new BoxShape(1f);
        JQuaternion turn = JQuaternion.Identity;
        NarrowPhase.MprEpa(ball, box, turn, turn, JVector.Zero, new JVector(0.1f, 0.2f, 0.05f), out _, out _, out _, out _);
    }
}
