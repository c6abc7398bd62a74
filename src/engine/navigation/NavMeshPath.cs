using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A planned path: its corners in world space from the start to the end, and how it ends. Reuse one
/// instance for repeated queries; planning into it allocates nothing once its lists have grown.
/// </summary>
public sealed class NavMeshPath
{
    internal readonly List<Vector3> CornerList = new(16);

    /// <summary>Regions from the start region to the end region.</summary>
    internal readonly List<int> Corridor = new(64);

    /// <summary>Left and right ends of the portal entering Corridor[i] (entry 0 is unused).</summary>
    internal readonly List<Vector3> PortalLeft = new(64);

    internal readonly List<Vector3> PortalRight = new(64);

    /// <summary>Where the path ends, on the mesh.</summary>
    internal Vector3 End;

    public NavMeshPathStatus Status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>Corners from the start point to the end point; empty without a path.</summary>
    public IReadOnlyList<Vector3> Corners => CornerList;

    /// <summary>Copies the corners into <paramref name="results"/> (cleared first) and returns their number.</summary>
    public int GetCorners(List<Vector3> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (int i = 0; i < CornerList.Count; i++)
        {
            results.Add(CornerList[i]);
        }

        return CornerList.Count;
    }

    /// <summary>Forgets the path.</summary>
    public void Clear()
    {
        CornerList.Clear();
        Corridor.Clear();
        PortalLeft.Clear();
        PortalRight.Clear();
        Status = NavMeshPathStatus.PathInvalid;
    }
}
