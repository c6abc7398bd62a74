using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// On creation, makes every collider under this object pass through every other one under it, for their lives:
/// a ragdoll's parts then never hook on each other (a swing foot caught behind the stance shin held the stepping
/// cycle in its wait for good). Joined parts pass through each other anyway.
/// </summary>
public sealed class IgnoreOwnCollisions : Behaviour
{
    protected override void Awake()
    {
        var colliders = new List<Collider>();
        GameObject.GetComponentsInChildren(colliders, includeInactive: true);
        for (int i = 0; i < colliders.Count; i++)
        {
            for (int j = i + 1; j < colliders.Count; j++)
            {
                Physics.IgnoreCollision(colliders[i], colliders[j]);
            }
        }
    }
}
