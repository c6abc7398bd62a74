using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Physics;

/// <summary>Base of every collider shape. The physics layer fills in the shapes and their bodies.</summary>
public abstract class Collider : Behaviour
{
    /// <summary>A trigger reports overlaps and never pushes.</summary>
    public bool IsTrigger { get; set; }
}
