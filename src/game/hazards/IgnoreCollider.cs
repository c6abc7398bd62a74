using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Hazards;

/// <summary>
/// On creation, makes physics ignore every contact between this object's first collider (its own, or the
/// first on an active child, depth first) and <see cref="ignoreCollider"/>, for the life of both.
/// </summary>
public sealed class IgnoreCollider : Behaviour
{
    public Collider? ignoreCollider;

    protected override void Awake()
    {
        Collider? own = GameObject.GetComponentInChildren<Collider>();
        if (own != null && ignoreCollider != null)
        {
            Physics.IgnoreCollision(own, ignoreCollider);
        }
    }
}
