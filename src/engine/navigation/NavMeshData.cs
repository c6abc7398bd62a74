using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// One baked navigation mesh: a grid of walkable nodes (several levels per cell where floors overlap),
/// merged into rectangular regions joined by portals. Made by a bake; carving changes it in place.
/// World space, metres; the grid lies in x and z with cell (0, 0) at (<see cref="OriginX"/>, <see cref="OriginZ"/>).
/// </summary>
public sealed partial class NavMeshData
{
    internal const int PlusX = 0;
    internal const int PlusZ = 1;
    internal const int MinusX = 2;
    internal const int MinusZ = 3;
    /// <summary>Side, in cells, of the square tiles whose region lists the nearest-point search walks.</summary>
    internal const int TileCells = 8;

    /// <summary>Side, in cells, of the tiles of the fixed walk that settles ties between equally near regions.</summary>
    internal const int TieTileCells = 32;

    private readonly int[] _cellFirst;
    private readonly float[] _nodeY;
    private readonly int[] _links;
    private readonly bool[] _walkable;
    private readonly ushort[] _carve;
    private readonly int[] _nodeRegion;
    private readonly int[] _nodeCell;
    private readonly List<int> _freeRegions = new();
    private readonly int[] _rowA;
    private readonly int[] _rowB;
    private readonly int[] _rowC;
    private NavRegion[] _regions = new NavRegion[256];
    private int _regionSlots;
    private NavPortal[] _portals = new NavPortal[1024];
    private NavPortal[] _portalSpare = Array.Empty<NavPortal>();
    private int _portalUsed;
    private int _portalGarbage;
    private int[] _regionMark = new int[256];
    private int[] _dissolved = new int[256];
    private int _markStamp;
    private NavTile[] _tiles = Array.Empty<NavTile>();
    private NavTileEntry[] _tileRegions = Array.Empty<NavTileEntry>();
    private int _tilesX;
    private int _tilesZ;
    private int[] _queue = new int[256];

    internal NavMeshData(Transform? root, NavBakeSettings settings, int width, int depth, float originX, float originZ, float cellSize,
        int[] cellFirst, float[] nodeY, int[] links, bool[] walkable, int[] nodeCell)
    {
        Root = root;
        Width = width;
        Depth = depth;
        OriginX = originX;
        OriginZ = originZ;
        CellSize = cellSize;
        AgentRadius = settings.AgentRadius;
        AgentHeight = settings.AgentHeight;
        StepHeight = settings.StepHeight;
        SnapDistance = settings.SnapDistance;
        _cellFirst = cellFirst;
        _nodeY = nodeY;
        _links = links;
        _walkable = walkable;
        _nodeCell = nodeCell;
        NodeCount = nodeY.Length;
        _carve = new ushort[NodeCount];
        _nodeRegion = new int[NodeCount];
        Array.Fill(_nodeRegion, -1);
        int row = Math.Max(width, depth);
        _rowA = new int[row];
        _rowB = new int[row];
        _rowC = new int[row];
        for (int n = 0; n < NodeCount; n++)
        {
            if (_walkable[n])
            {
                WalkableNodeCount++;
            }
        }

        BuildRects(0, 0, width - 1, depth - 1, null);
        for (int r = 0; r < _regionSlots; r++)
        {
            BuildPortals(r);
        }

        RebuildComponents();
        RebuildTiles();
        RoomAhead();
        Pathfinder = new NavPathfinder(this);
    }

    /// <summary>The subtree the mesh was baked from, or null for the whole scene.</summary>
    public Transform? Root { get; }

    /// <summary>Grid cells along x.</summary>
    public int Width { get; }

    /// <summary>Grid cells along z.</summary>
    public int Depth { get; }

    /// <summary>World x of the grid's low edge.</summary>
    public float OriginX { get; }

    /// <summary>World z of the grid's low edge.</summary>
    public float OriginZ { get; }

    /// <summary>Side of a grid cell, metres.</summary>
    public float CellSize { get; }

    /// <summary>Ground nodes of the grid (walkable or not after erosion).</summary>
    public int NodeCount { get; }

    /// <summary>Nodes an agent can stand on, before carving.</summary>
    public int WalkableNodeCount { get; }

    /// <summary>Regions currently in the mesh.</summary>
    public int RegionCount { get; private set; }

    /// <summary>Goes up whenever carving changes the regions.</summary>
    public int Version { get; private set; }

    /// <summary>Milliseconds the bake took.</summary>
    public double BakeMilliseconds { get; internal set; }

    internal float AgentRadius { get; }

    internal float AgentHeight { get; }

    internal float StepHeight { get; }

    internal float SnapDistance { get; }

    internal NavPathfinder Pathfinder { get; }

    internal int RegionSlots => _regionSlots;

    internal NavRegion[] Regions => _regions;

    internal NavPortal[] Portals => _portals;

    internal float[] NodeY => _nodeY;

    internal ushort[] CarveCounts => _carve;

    internal int[] NodeCells => _nodeCell;

    /// <summary>Which dissolved-region mark counts as set (see <see cref="WasDissolved"/>).</summary>
    internal int DissolveStamp { get; private set; }

    /// <summary>Whether region id r was taken apart by the latest carve (its id may since be reused).</summary>
    internal bool WasDissolved(int r) => r >= 0 && r < _dissolved.Length && _dissolved[r] == DissolveStamp && DissolveStamp != 0;

    internal bool Eligible(int n) => _walkable[n] && _carve[n] == 0;

    internal int Link(int n, int dir) => _links[(n * 4) + dir];

    internal int NodeRegion(int n) => _nodeRegion[n];

    internal int CellFirst(int cell) => _cellFirst[cell];

    internal int CellEnd(int cell) => _cellFirst[cell + 1];

    internal float CellMinX(int x) => OriginX + (x * CellSize);

    internal float CellMinZ(int z) => OriginZ + (z * CellSize);

    /// <summary>The node of region r in cell (x, z), or −1.</summary>
    internal int NodeOf(int r, int x, int z)
    {
        int c = (z * Width) + x;
        for (int n = _cellFirst[c]; n < _cellFirst[c + 1]; n++)
        {
            if (_nodeRegion[n] == r)
            {
                return n;
            }
        }

        return -1;
    }

    /// <summary>
    /// Sizes the region and portal pools, and the rebuild's lists, with room for the regions carving will
    /// split off and the dead portals it leaves before a compaction, so a door closing mid-match allocates nothing.
    /// </summary>
    private void RoomAhead()
    {
        GrowRegions(_regionSlots + Math.Max(256, _regionSlots / 2));
        int portals = (_portalUsed * 2) + 2048;
        if (_portals.Length < portals)
        {
            Array.Resize(ref _portals, portals);
        }

        _portalSpare = new NavPortal[_portals.Length];
    }

    /// <summary>Makes room for region ids below <paramref name="size"/> in the pool and everything indexed by region.</summary>
    private void GrowRegions(int size)
    {
        if (_regions.Length < size)
        {
            Array.Resize(ref _regions, size);
            Array.Resize(ref _regionMark, size);
            Array.Resize(ref _dissolved, size);
            Array.Resize(ref _queue, size);
            Array.Resize(ref _queryMark, size);
        }

        _freeRegions.EnsureCapacity(size);
        _dissolveList.EnsureCapacity(size);
        _neighbourList.EnsureCapacity(size);
        _createdList.EnsureCapacity(size);
    }

    /// <summary>Lays greedy rectangles over the free eligible nodes whose cells lie in the box; ids into <paramref name="created"/>.</summary>
    private void BuildRects(int x0, int z0, int x1, int z1, List<int>? created)
    {
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                int c = (z * Width) + x;
                for (int n = _cellFirst[c]; n < _cellFirst[c + 1]; n++)
                {
                    if (!Free(n))
                    {
                        continue;
                    }

                    // Two candidates from this bottom-left seed: widest row first, or tallest column first.
                    int wA = GrowLine(n, PlusX, _rowA);
                    int hA = GrowAcross(_rowA, wA, PlusZ, PlusX);
                    int hB = GrowLine(n, PlusZ, _rowA);
                    int wB = GrowAcross(_rowA, hB, PlusX, PlusZ);
                    int w = wA;
                    int h = hA;
                    if (wB * hB > wA * hA)
                    {
                        w = wB;
                        h = hB;
                    }

                    int id = NewRegion(x, z, x + w - 1, z + h - 1);
                    Claim(id, n, w, h);
                    created?.Add(id);
                }
            }
        }
    }

    private bool Free(int n) => _nodeRegion[n] < 0 && _walkable[n] && _carve[n] == 0;

    /// <summary>Free nodes joined in a line from n along dir, n first; returns how many.</summary>
    private int GrowLine(int n, int dir, int[] line)
    {
        int count = 0;
        int limit = line.Length;
        while (n >= 0 && Free(n) && count < limit)
        {
            line[count++] = n;
            n = Link(n, dir);
        }

        return count;
    }

    /// <summary>How many parallel lines (the first included) can be stacked along <paramref name="across"/>.</summary>
    private int GrowAcross(int[] first, int length, int across, int along)
    {
        int[] prev = _rowB;
        int[] cur = _rowC;
        Array.Copy(first, prev, length);
        int lines = 1;
        while (true)
        {
            for (int i = 0; i < length; i++)
            {
                int u = Link(prev[i], across);
                if (u < 0 || !Free(u) || (i > 0 && Link(cur[i - 1], along) != u))
                {
                    return lines;
                }

                cur[i] = u;
            }

            lines++;
            (prev, cur) = (cur, prev);
        }
    }

    private int NewRegion(int minX, int minZ, int maxX, int maxZ)
    {
        int id;
        if (_freeRegions.Count > 0)
        {
            id = _freeRegions[^1];
            _freeRegions.RemoveAt(_freeRegions.Count - 1);
        }
        else
        {
            id = _regionSlots++;
            if (id >= _regions.Length)
            {
                GrowRegions(_regions.Length * 2);
            }
        }

        _regions[id] = new NavRegion
        {
            MinX = minX,
            MinZ = minZ,
            MaxX = maxX,
            MaxZ = maxZ,
            MinY = float.PositiveInfinity,
            MaxY = float.NegativeInfinity,
            Alive = true,
        };
        RegionCount++;
        return id;
    }

    /// <summary>Gives region id the w × h nodes whose bottom-left node is n, following the joins.</summary>
    private void Claim(int id, int n, int w, int h)
    {
        ref NavRegion reg = ref _regions[id];
        int rowStart = n;
        for (int j = 0; j < h; j++)
        {
            int m = rowStart;
            for (int i = 0; i < w; i++)
            {
                _nodeRegion[m] = id;
                float y = _nodeY[m];
                reg.MinY = MathF.Min(reg.MinY, y);
                reg.MaxY = MathF.Max(reg.MaxY, y);
                m = Link(m, PlusX);
            }

            rowStart = Link(rowStart, PlusZ);
        }
    }

    /// <summary>Rebuilds the outgoing portals of region r at the end of the pool.</summary>
    private void BuildPortals(int r)
    {
        ref NavRegion reg = ref _regions[r];
        if (!reg.Alive)
        {
            return;
        }

        _portalGarbage += reg.PortalCount;
        int start = _portalUsed;
        BuildSide(r, PlusX, NodeOf(r, reg.MaxX, reg.MinZ), PlusZ, reg.MaxZ - reg.MinZ + 1);
        BuildSide(r, MinusX, NodeOf(r, reg.MinX, reg.MinZ), PlusZ, reg.MaxZ - reg.MinZ + 1);
        BuildSide(r, PlusZ, NodeOf(r, reg.MinX, reg.MaxZ), PlusX, reg.MaxX - reg.MinX + 1);
        BuildSide(r, MinusZ, NodeOf(r, reg.MinX, reg.MinZ), PlusX, reg.MaxX - reg.MinX + 1);
        reg.PortalStart = start;
        reg.PortalCount = _portalUsed - start;
    }

    /// <summary>Walks one side of a region (first node, step direction, length) and adds a portal per run of one neighbour.</summary>
    private void BuildSide(int r, int side, int first, int step, int length)
    {
        int runTo = -1;
        int runStart = 0;
        int runFirstA = -1;
        int runFirstB = -1;
        int lastA = -1;
        int lastB = -1;
        int a = first;
        for (int i = 0; i <= length; i++)
        {
            int to = -1;
            int b = -1;
            if (i < length)
            {
                b = Link(a, side);
                if (b >= 0 && Eligible(b))
                {
                    to = _nodeRegion[b];
                }
            }

            if (to != runTo)
            {
                if (runTo >= 0)
                {
                    AddPortal(r, side, runTo, runStart, i - 1, runFirstA, runFirstB, lastA, lastB);
                }

                runTo = to;
                runStart = i;
                runFirstA = a;
                runFirstB = b;
            }

            lastA = a;
            lastB = b;
            if (i < length - 1)
            {
                a = Link(a, step);
            }
        }
    }

    private void AddPortal(int r, int side, int to, int from, int until, int a0, int b0, int a1, int b1)
    {
        ref NavRegion reg = ref _regions[r];
        float y0 = (_nodeY[a0] + _nodeY[b0]) * 0.5f;
        float y1 = (_nodeY[a1] + _nodeY[b1]) * 0.5f;
        Vector3 low;
        Vector3 high;
        if (side is PlusX or MinusX)
        {
            float x = side == PlusX ? CellMinX(reg.MaxX + 1) : CellMinX(reg.MinX);
            low = new Vector3(x, y0, CellMinZ(reg.MinZ + from));
            high = new Vector3(x, y1, CellMinZ(reg.MinZ + until + 1));
        }
        else
        {
            float z = side == PlusZ ? CellMinZ(reg.MaxZ + 1) : CellMinZ(reg.MinZ);
            low = new Vector3(CellMinX(reg.MinX + from), y0, z);
            high = new Vector3(CellMinX(reg.MinX + until + 1), y1, z);
        }

        // Leaving through +x, higher z is on the left; through +z, lower x is (x right, z forward, seen from above).
        bool highIsLeft = side is PlusX or MinusZ;
        if (_portalUsed == _portals.Length)
        {
            Array.Resize(ref _portals, _portals.Length * 2);
        }

        _portals[_portalUsed++] = new NavPortal
        {
            To = to,
            Side = side,
            Left = highIsLeft ? high : low,
            Right = highIsLeft ? low : high,
        };
    }

    /// <summary>Labels every alive region with the id of its connected group.</summary>
    private void RebuildComponents()
    {
        for (int r = 0; r < _regionSlots; r++)
        {
            _regions[r].Component = -1;
        }

        int label = 0;
        for (int seed = 0; seed < _regionSlots; seed++)
        {
            if (!_regions[seed].Alive || _regions[seed].Component >= 0)
            {
                continue;
            }

            int head = 0;
            int tail = 0;
            _queue[tail++] = seed;
            _regions[seed].Component = label;
            while (head < tail)
            {
                int r = _queue[head++];
                NavRegion reg = _regions[r];
                for (int p = reg.PortalStart; p < reg.PortalStart + reg.PortalCount; p++)
                {
                    int to = _portals[p].To;
                    if (_regions[to].Component < 0)
                    {
                        _regions[to].Component = label;
                        _queue[tail++] = to;
                    }
                }
            }

            label++;
        }
    }

    /// <summary>Buckets the regions (with their boxes and groups) by the square tiles of cells they overlap, for nearest-point searches.</summary>
    private void RebuildTiles()
    {
        _tilesX = (Width + TileCells - 1) / TileCells;
        _tilesZ = (Depth + TileCells - 1) / TileCells;
        int tiles = _tilesX * _tilesZ;
        if (_tiles.Length != tiles)
        {
            _tiles = new NavTile[tiles];
        }
        else
        {
            Array.Clear(_tiles);
        }

        // Count each tile's entries into End, then turn the counts into runs (End the fill cursor).
        for (int r = 0; r < _regionSlots; r++)
        {
            ref NavRegion reg = ref _regions[r];
            if (!reg.Alive)
            {
                continue;
            }

            for (int tz = reg.MinZ / TileCells; tz <= reg.MaxZ / TileCells; tz++)
            {
                for (int tx = reg.MinX / TileCells; tx <= reg.MaxX / TileCells; tx++)
                {
                    _tiles[(tz * _tilesX) + tx].End++;
                }
            }
        }

        int used = 0;
        for (int t = 0; t < tiles; t++)
        {
            ref NavTile tile = ref _tiles[t];
            int count = tile.End;
            tile.First = used;
            tile.End = used;
            tile.MinY = float.PositiveInfinity;
            tile.MaxY = float.NegativeInfinity;
            used += count;
        }

        if (_tileRegions.Length < used)
        {
            _tileRegions = new NavTileEntry[used + (used / 2) + 64];
        }

        for (int r = 0; r < _regionSlots; r++)
        {
            ref NavRegion reg = ref _regions[r];
            if (!reg.Alive)
            {
                continue;
            }

            var entry = new NavTileEntry
            {
                Region = r,
                Component = reg.Component,
                X0 = CellMinX(reg.MinX),
                X1 = CellMinX(reg.MaxX + 1),
                Z0 = CellMinZ(reg.MinZ),
                Z1 = CellMinZ(reg.MaxZ + 1),
                MinY = reg.MinY,
                MaxY = reg.MaxY,
            };
            for (int tz = reg.MinZ / TileCells; tz <= reg.MaxZ / TileCells; tz++)
            {
                for (int tx = reg.MinX / TileCells; tx <= reg.MaxX / TileCells; tx++)
                {
                    ref NavTile tile = ref _tiles[(tz * _tilesX) + tx];
                    _tileRegions[tile.End++] = entry;
                    tile.MinY = MathF.Min(tile.MinY, reg.MinY);
                    tile.MaxY = MathF.Max(tile.MaxY, reg.MaxY);
                }
            }
        }
    }

    /// <summary>
    /// Drops dead portals from the pool once they outnumber the live ones, packing the live ones into the spare
    /// pool (which the old one then becomes).
    /// </summary>
    private void CompactPortals()
    {
        if (_portalGarbage < 1024 || _portalGarbage < _portalUsed / 2)
        {
            return;
        }

        int size = Math.Max(1024, (_portalUsed - _portalGarbage) * 2);
        NavPortal[] packed = _portalSpare.Length >= size ? _portalSpare : new NavPortal[Math.Max(size, _portals.Length)];
        int used = 0;
        for (int r = 0; r < _regionSlots; r++)
        {
            ref NavRegion reg = ref _regions[r];
            if (!reg.Alive)
            {
                continue;
            }

            Array.Copy(_portals, reg.PortalStart, packed, used, reg.PortalCount);
            reg.PortalStart = used;
            used += reg.PortalCount;
        }

        _portalSpare = _portals;
        _portals = packed;
        _portalUsed = used;
        _portalGarbage = 0;
    }
}
