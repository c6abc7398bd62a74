namespace Bumblefest.Engine.Navigation;

/// <summary>How a planned path ends.</summary>
public enum NavMeshPathStatus
{
    /// <summary>The path reaches the requested point.</summary>
    PathComplete,

    /// <summary>The requested point cannot be reached; the path ends at the nearest reachable point.</summary>
    PathPartial,

    /// <summary>No path: no mesh, a start off the mesh, or a point that is not finite.</summary>
    PathInvalid,
}
