using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Hazards;

/// <summary>A course hazard; contestants treat any collider whose parent carries one as part of a hazard.</summary>
public class Obstacle : Behaviour
{
}
