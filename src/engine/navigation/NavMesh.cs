using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Queries on the navigation meshes of the running scene (the <see cref="NavMeshSystem"/> of
/// <see cref="EngineRuntime.Current"/>). World space, metres. With no system or no mesh every query
/// answers "nothing there"; none throws.
/// </summary>
public static class NavMesh
{
    private static NavMeshSystem? System => EngineRuntime.Current?.GetSystem<NavMeshSystem>();

    /// <summary>The nearest walkable point to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance)
    {
        NavMeshSystem? system = System;
        if (system == null)
        {
            hit = new NavMeshHit { Position = new Vector3(float.PositiveInfinity), Distance = float.PositiveInfinity };
            return false;
        }

        return system.SamplePosition(sourcePosition, out hit, maxDistance);
    }

    /// <summary>
    /// Plans a path into <paramref name="path"/> (reused; no allocation once grown). True for a complete or a
    /// partial path (an unreachable target gives the path to the nearest reachable point).
    /// </summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        NavMeshSystem? system = System;
        if (system == null)
        {
            path.Clear();
            return false;
        }

        return system.CalculatePath(sourcePosition, targetPosition, path);
    }

    /// <summary>Whether a point stands on the mesh: over walkable ground within 0.5 m of its height.</summary>
    public static bool IsOnMesh(Vector3 point) => IsOnMesh(point, 0.5f);

    /// <summary>Whether a point stands on the mesh: over walkable ground within <paramref name="tolerance"/> metres of its height.</summary>
    public static bool IsOnMesh(Vector3 point, float tolerance) => System?.IsOnMesh(point, tolerance) ?? false;
}
