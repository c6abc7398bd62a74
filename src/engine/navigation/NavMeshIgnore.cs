using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Marks an object, and everything under it, as no ground for the navigation bake of the physics
/// colliders (<see cref="PhysicsNavGeometry"/>). Put it on course hazards whose transforms game code moves
/// (rotators, hammers, swinging arms), which the bake cannot know about before they first move: by default
/// their colliders are left out of the bake altogether, neither floor nor wall. With <see cref="Blocks"/>
/// set they stay in as walls the agents walk around, but their tops are never walked on. Read when a bake
/// runs; changing it affects the next bake.
/// </summary>
public sealed class NavMeshIgnore : Component
{
    /// <summary>Keep the marked colliders in the bake as blockers (never floor) instead of leaving them out.</summary>
    public bool Blocks { get; set; }
}
