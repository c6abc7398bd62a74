using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Where the navigation bake gets the scene's solids from (the physics colliders, or solids given in code).
/// Called on the main thread when a bake runs, never per frame.
/// </summary>
public interface INavGeometrySource
{
    /// <summary>
    /// Adds the solids that stand in the scene now to <paramref name="solids"/>: all of the running scene when
    /// <paramref name="root"/> is null, otherwise only those under that transform (itself included). Objects
    /// that are inactive in the hierarchy and trigger volumes are left out.
    /// </summary>
    void Collect(Transform? root, List<NavSolid> solids);
}
