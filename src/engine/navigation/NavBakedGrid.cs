using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// What a bake's height field leaves for a mesh: the grid, its ground nodes, their joins and which are walkable
/// after erosion. Never written after the bake, so meshes built from it (each with its own regions and carving)
/// can share it.
/// </summary>
internal sealed class NavBakedGrid
{
    public NavBakedGrid(int width, int depth, float originX, float originZ, float cellSize, int[] cellFirst, float[] nodeY, int[] links, bool[] walkable, int[] nodeCells)
    {
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        CellFirst = cellFirst;
        NodeY = nodeY;
        Links = links;
        Walkable = walkable;
        NodeCells = nodeCells;
    }

    public int Width { get; }

    public int Depth { get; }

    public float OriginX { get; }

    public float OriginZ { get; }

    public float CellSize { get; }

    public int[] CellFirst { get; }

    public float[] NodeY { get; }

    public int[] Links { get; }

    public bool[] Walkable { get; }

    public int[] NodeCells { get; }

    /// <summary>A remark the bake made (a coarser grid than asked for), or null.</summary>
    public string? Note { get; init; }

    public NavMeshData ToMesh(Transform? root, NavBakeSettings settings) =>
        new(root, settings, Width, Depth, OriginX, OriginZ, CellSize, CellFirst, NodeY, Links, Walkable, NodeCells);
}
