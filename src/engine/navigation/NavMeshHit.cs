using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>The result of a nearest-point query on the navigation mesh (world space, metres).</summary>
public struct NavMeshHit
{
    /// <summary>The nearest walkable point.</summary>
    public Vector3 Position;

    /// <summary>Distance from the query point to <see cref="Position"/>.</summary>
    public float Distance;

    /// <summary>Whether a walkable point was found within the search radius.</summary>
    public bool Hit;
}
