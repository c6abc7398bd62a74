using System.Numerics;

namespace Bumblefest.Engine.Navigation;

public sealed partial class NavMeshData
{
    private readonly List<int> _dissolveList = new();
    private readonly List<int> _neighbourList = new();
    private readonly List<int> _createdList = new();

    /// <summary>
    /// Blocks the nodes under a footprint grown by the agent radius (whose ground lies within the obstacle's
    /// height, or low enough that a head would hit it). Every node counted goes to <paramref name="carved"/>
    /// (to be given back by <see cref="Uncarve"/>); those that became blocked go to <paramref name="changed"/>.
    /// </summary>
    internal void Carve(NavFootprint footprint, List<int> carved, List<int> changed) => Cover(footprint, carved, changed);

    /// <summary>How many nodes <see cref="Carve"/> would count for the footprint, carving nothing.</summary>
    internal int CoveredNodes(NavFootprint footprint) => Cover(footprint, null, null);

    /// <summary>Walks the nodes under the footprint; carves them when <paramref name="carved"/> is given. Returns how many.</summary>
    private int Cover(NavFootprint footprint, List<int>? carved, List<int>? changed)
    {
        int count = 0;
        float margin = AgentRadius;
        int x0 = Math.Max(0, (int)MathF.Floor((footprint.Min.X - margin - OriginX) / CellSize));
        int x1 = Math.Min(Width - 1, (int)MathF.Floor((footprint.Max.X + margin - OriginX) / CellSize));
        int z0 = Math.Max(0, (int)MathF.Floor((footprint.Min.Y - margin - OriginZ) / CellSize));
        int z1 = Math.Min(Depth - 1, (int)MathF.Floor((footprint.Max.Y + margin - OriginZ) / CellSize));
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = (z * Width) + x;
                if (_cellFirst[c] == _cellFirst[c + 1])
                {
                    continue;
                }

                var center = new Vector2(CellMinX(x) + (CellSize * 0.5f), CellMinZ(z) + (CellSize * 0.5f));
                if (!footprint.Contains(center, margin))
                {
                    continue;
                }

                for (int n = _cellFirst[c]; n < _cellFirst[c + 1]; n++)
                {
                    float y = _nodeY[n];
                    if (y > footprint.MaxY + 0.05f || y + AgentHeight < footprint.MinY)
                    {
                        continue;
                    }

                    count++;
                    if (carved == null)
                    {
                        continue;
                    }

                    carved.Add(n);
                    if (_carve[n]++ == 0 && _walkable[n])
                    {
                        changed!.Add(n);
                    }
                }
            }
        }

        return count;
    }

    /// <summary>Gives back nodes an obstacle carved; those free again go to <paramref name="changed"/>.</summary>
    internal void Uncarve(List<int> carved, List<int> changed)
    {
        for (int i = 0; i < carved.Count; i++)
        {
            int n = carved[i];
            if (_carve[n] > 0 && --_carve[n] == 0 && _walkable[n])
            {
                changed.Add(n);
            }
        }
    }

    /// <summary>
    /// Rebuilds the regions that hold a changed node (or border a freed one): they are taken apart, their
    /// free nodes merged again, and the portals of the new regions and of their neighbours rebuilt.
    /// Regions elsewhere keep their ids and portals. Returns whether anything changed.
    /// </summary>
    internal bool Rebuild(List<int> changed)
    {
        if (changed.Count == 0)
        {
            return false;
        }

        DissolveStamp++;
        _markStamp++;
        _dissolveList.Clear();
        _neighbourList.Clear();
        _createdList.Clear();
        int bx0 = int.MaxValue;
        int bz0 = int.MaxValue;
        int bx1 = int.MinValue;
        int bz1 = int.MinValue;
        for (int i = 0; i < changed.Count; i++)
        {
            int n = changed[i];
            int r = _nodeRegion[n];
            if (r >= 0)
            {
                MarkDissolved(r);
                continue;
            }

            int cell = _nodeCell[n];
            int cx = cell % Width;
            int cz = cell / Width;
            bx0 = Math.Min(bx0, cx);
            bx1 = Math.Max(bx1, cx);
            bz0 = Math.Min(bz0, cz);
            bz1 = Math.Max(bz1, cz);
            for (int d = 0; d < 4; d++)
            {
                int m = Link(n, d);
                if (m >= 0 && _nodeRegion[m] >= 0)
                {
                    MarkDissolved(_nodeRegion[m]);
                }
            }
        }

        for (int i = 0; i < _dissolveList.Count; i++)
        {
            int r = _dissolveList[i];
            ref NavRegion reg = ref _regions[r];
            for (int p = reg.PortalStart; p < reg.PortalStart + reg.PortalCount; p++)
            {
                int to = _portals[p].To;
                if (_dissolved[to] != DissolveStamp && _regionMark[to] != _markStamp)
                {
                    _regionMark[to] = _markStamp;
                    _neighbourList.Add(to);
                }
            }

            for (int z = reg.MinZ; z <= reg.MaxZ; z++)
            {
                for (int x = reg.MinX; x <= reg.MaxX; x++)
                {
                    int n = NodeOf(r, x, z);
                    if (n >= 0)
                    {
                        _nodeRegion[n] = -1;
                    }
                }
            }

            bx0 = Math.Min(bx0, reg.MinX);
            bx1 = Math.Max(bx1, reg.MaxX);
            bz0 = Math.Min(bz0, reg.MinZ);
            bz1 = Math.Max(bz1, reg.MaxZ);
            _portalGarbage += reg.PortalCount;
            reg.PortalCount = 0;
            reg.Alive = false;
            RegionCount--;
            _freeRegions.Add(r);
        }

        if (bx0 <= bx1)
        {
            BuildRects(bx0, bz0, bx1, bz1, _createdList);
        }

        for (int i = 0; i < _createdList.Count; i++)
        {
            _regionMark[_createdList[i]] = _markStamp;
        }

        for (int i = 0; i < _createdList.Count; i++)
        {
            int r = _createdList[i];
            BuildPortals(r);
            ref NavRegion reg = ref _regions[r];
            for (int p = reg.PortalStart; p < reg.PortalStart + reg.PortalCount; p++)
            {
                int to = _portals[p].To;
                if (_regionMark[to] != _markStamp)
                {
                    _regionMark[to] = _markStamp;
                    _neighbourList.Add(to);
                }
            }
        }

        for (int i = 0; i < _neighbourList.Count; i++)
        {
            BuildPortals(_neighbourList[i]);
        }

        RebuildComponents();
        RebuildTiles();
        CompactPortals();
        Pathfinder.EnsureCapacity();
        Version++;
        return true;
    }

    private void MarkDissolved(int r)
    {
        if (_dissolved[r] != DissolveStamp)
        {
            _dissolved[r] = DissolveStamp;
            _dissolveList.Add(r);
        }
    }
}
