using System.Numerics;

namespace Bumblefest.Bench.Match;

/// <summary>
/// One fling: the hazard it is thrown from (by name), the start point (world space, metres), the velocity
/// (m/s), and whether the player takes it.
/// </summary>
internal readonly record struct FlingShot(string From, Vector3 Position, Vector3 Velocity, bool Player);
