using System.Numerics;

namespace Bumblefest.Engine.Navigation;

public sealed partial class NavMeshData
{
    private int[] _queryMark = new int[256];
    private int _queryStamp;

    /// <summary>
    /// Whether a point stands on the mesh: its cell holds a walkable, uncarved node whose ground is within
    /// <paramref name="tolerance"/> metres of the point's height.
    /// </summary>
    public bool IsOnMesh(Vector3 point, float tolerance)
    {
        int n = FindNode(point, tolerance, tolerance);
        return n >= 0 && _nodeRegion[n] >= 0;
    }

    /// <summary>The cell holding a world point, or false outside the grid.</summary>
    internal bool CellOf(float x, float z, out int cx, out int cz)
    {
        float fx = (x - OriginX) / CellSize;
        float fz = (z - OriginZ) / CellSize;
        cx = (int)MathF.Floor(fx);
        cz = (int)MathF.Floor(fz);
        return fx >= 0f && fz >= 0f && cx < Width && cz < Depth;
    }

    /// <summary>
    /// The node with a region in the point's cell whose ground lies within [y − below, y + above]: the
    /// highest ground under the point (a step above counts as under), else the nearest ground above. −1 if none.
    /// </summary>
    internal int FindNode(Vector3 p, float below, float above)
    {
        if (!float.IsFinite(p.X + p.Y + p.Z) || !CellOf(p.X, p.Z, out int cx, out int cz))
        {
            return -1;
        }

        int c = (cz * Width) + cx;
        int best = -1;
        float bestScore = float.PositiveInfinity;
        for (int n = _cellFirst[c]; n < _cellFirst[c + 1]; n++)
        {
            if (_nodeRegion[n] < 0)
            {
                continue;
            }

            float dy = p.Y - _nodeY[n];
            if (dy > below || -dy > above)
            {
                continue;
            }

            float score = dy >= -StepHeight ? MathF.Abs(dy) : 1e6f - dy;
            if (score < bestScore)
            {
                bestScore = score;
                best = n;
            }
        }

        return best;
    }

    /// <summary>
    /// Puts a point on the mesh: straight down or up onto its own cell if ground is within
    /// <paramref name="maxDistance"/>, else the nearest walkable point within that distance.
    /// </summary>
    internal bool Locate(Vector3 p, float maxDistance, out Vector3 point, out int region)
    {
        int n = FindNode(p, maxDistance, maxDistance);
        if (n >= 0)
        {
            point = new Vector3(p.X, _nodeY[n], p.Z);
            region = _nodeRegion[n];
            return true;
        }

        return ClosestPoint(p, maxDistance, -1, out point, out region, out _);
    }

    /// <summary>
    /// The nearest walkable point to <paramref name="q"/> within <paramref name="maxDistance"/> (may be
    /// infinite), on regions of one connected group when <paramref name="component"/> ≥ 0. Walks the search
    /// tiles in rings outwards from q's tile, opening only tiles and regions whose boxes lie within the best
    /// distance so far, and stops once no nearer region can remain. Of regions equally near, the one met first
    /// by a fixed walk of the coarser tie tiles (rings outwards from q's tie tile, each tile's regions by id)
    /// wins, so the answer does not depend on how the search tiles are cut.
    /// </summary>
    internal bool ClosestPoint(Vector3 q, float maxDistance, int component, out Vector3 point, out int region, out float distance)
    {
        point = default;
        region = -1;
        distance = float.PositiveInfinity;
        if (!float.IsFinite(q.X + q.Y + q.Z) || RegionCount == 0)
        {
            return false;
        }

        if (_queryMark.Length < _regions.Length)
        {
            Array.Resize(ref _queryMark, _regions.Length);
        }

        _queryStamp++;
        float tileWorld = TileCells * CellSize;
        int tx = Math.Clamp((int)MathF.Floor((q.X - OriginX) / tileWorld), 0, _tilesX - 1);
        int tz = Math.Clamp((int)MathF.Floor((q.Z - OriginZ) / tileWorld), 0, _tilesZ - 1);
        int maxRing = Math.Max(_tilesX, _tilesZ);
        float tieWorld = TieTileCells * CellSize;
        int tieX = Math.Clamp((int)MathF.Floor((q.X - OriginX) / tieWorld), 0, ((Width + TieTileCells - 1) / TieTileCells) - 1);
        int tieZ = Math.Clamp((int)MathF.Floor((q.Z - OriginZ) / tieWorld), 0, ((Depth + TieTileCells - 1) / TieTileCells) - 1);
        var search = new TileSearch(q, component, maxDistance, tieX, tieZ, CellSize * 0.01f);

        // Anything in ring r lies at least (r − 1) tiles plus the gap from q to its own tile's nearest edge away.
        float ox = q.X - OriginX - (tx * tileWorld);
        float oz = q.Z - OriginZ - (tz * tileWorld);
        float edge = MathF.Max(0f, MathF.Min(MathF.Min(ox, tileWorld - ox), MathF.Min(oz, tileWorld - oz)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (ring >= 1 && ((ring - 1) * tileWorld) + edge > search.Reach)
            {
                break;
            }

            if (ring == 0)
            {
                SearchTile(tx, tz, ref search);
                continue;
            }

            for (int d = -ring; d <= ring; d++)
            {
                SearchTile(tx + d, tz - ring, ref search);
                SearchTile(tx + d, tz + ring, ref search);
            }

            for (int d = -ring + 1; d <= ring - 1; d++)
            {
                SearchTile(tx - ring, tz + d, ref search);
                SearchTile(tx + ring, tz + d, ref search);
            }
        }

        point = search.Point;
        region = search.Region;
        distance = search.Best;
        return region >= 0;
    }

    private static float Gap(float v, float lo, float hi) => v < lo ? lo - v : v > hi ? v - hi : 0f;

    private void SearchTile(int tx, int tz, ref TileSearch s)
    {
        if (tx < 0 || tz < 0 || tx >= _tilesX || tz >= _tilesZ)
        {
            return;
        }

        ref NavTile tile = ref _tiles[(tz * _tilesX) + tx];
        int first = tile.First;
        int end = tile.End;
        if (first == end)
        {
            return;
        }

        // Every region listed here has its nearest point to q in some tile whose box is no farther than that
        // point; a tile whose box lies beyond the reach holds no such point, and its regions (if near) are met
        // in a nearer tile.
        Vector3 q = s.Query;
        float reach = s.Reach;
        float gx = Gap(q.X, CellMinX(tx * TileCells), CellMinX(Math.Min((tx + 1) * TileCells, Width)));
        float gy = Gap(q.Y, tile.MinY, tile.MaxY);
        float gz = Gap(q.Z, CellMinZ(tz * TileCells), CellMinZ(Math.Min((tz + 1) * TileCells, Depth)));
        if ((gx * gx) + (gy * gy) + (gz * gz) > reach * reach)
        {
            return;
        }

        NavTileEntry[] entries = _tileRegions;
        int[] marks = _queryMark;
        int stamp = _queryStamp;
        for (int i = first; i < end; i++)
        {
            ref NavTileEntry entry = ref entries[i];
            int r = entry.Region;
            if (marks[r] == stamp)
            {
                continue;
            }

            marks[r] = stamp;
            reach = s.Reach;
            if ((s.Component >= 0 && entry.Component != s.Component) || q.Y - entry.MaxY > reach || entry.MinY - q.Y > reach)
            {
                continue;
            }

            // The region lies inside its box of cells and heights: a box beyond the reach cannot win.
            float bx = Gap(q.X, entry.X0, entry.X1);
            float by = Gap(q.Y, entry.MinY, entry.MaxY);
            float bz = Gap(q.Z, entry.Z0, entry.Z1);
            if ((bx * bx) + (by * by) + (bz * bz) > reach * reach)
            {
                continue;
            }

            // A flat region's nearest point comes from its box alone (as ClosestInRegion finds it), without the grid.
            float e = s.Inset;
            Vector3 c = entry.MinY == entry.MaxY
                ? new Vector3(Math.Clamp(q.X, entry.X0 + e, entry.X1 - e), entry.MinY, Math.Clamp(q.Z, entry.Z0 + e, entry.Z1 - e))
                : ClosestInRegion(r, q);
            float d = Vector3.Distance(q, c);
            if (d < s.Best || (s.Region < 0 && d <= s.Best) || (d == s.Best && s.Region >= 0 && MetBefore(r, s.Region, s.TileX, s.TileZ)))
            {
                s.Take(d, c, r);
            }
        }
    }

    /// <summary>
    /// Whether the walk of the tie tiles in rings outwards from tie tile (tx, tz), each tile's regions by id,
    /// meets region a before region b.
    /// </summary>
    private bool MetBefore(int a, int b, int tx, int tz)
    {
        long ra = FirstVisit(a, tx, tz);
        long rb = FirstVisit(b, tx, tz);
        return ra != rb ? ra < rb : a < b;
    }

    /// <summary>Ring and place in the ring of the first tie tile, in the walk outwards from tie tile (tx, tz), that region r overlaps.</summary>
    private long FirstVisit(int r, int tx, int tz)
    {
        ref NavRegion reg = ref _regions[r];
        long first = long.MaxValue;
        for (int b = reg.MinZ / TieTileCells; b <= reg.MaxZ / TieTileCells; b++)
        {
            for (int a = reg.MinX / TieTileCells; a <= reg.MaxX / TieTileCells; a++)
            {
                first = Math.Min(first, WalkIndex(a - tx, b - tz));
            }
        }

        return first;
    }

    /// <summary>
    /// Where the tie tile at offset (dx, dz) from the walk's first tile comes in the walk: ring k = max(|dx|, |dz|)
    /// visits for d = −k..k the tiles (d, −k) and (d, k), then for d = −k+1..k−1 the tiles (−k, d) and (k, d).
    /// </summary>
    private static long WalkIndex(int dx, int dz)
    {
        int k = Math.Max(Math.Abs(dx), Math.Abs(dz));
        long place;
        if (k == 0)
        {
            place = 0;
        }
        else if (dz == -k || dz == k)
        {
            place = (2L * (dx + k)) + (dz == k ? 1 : 0);
        }
        else
        {
            place = (2L * ((2 * k) + 1)) + (2L * (dz + k - 1)) + (dx == k ? 1 : 0);
        }

        return ((long)k << 32) | place;
    }

    /// <summary>The point of region r nearest to q in x and z (kept a hair inside), on the region's ground.</summary>
    internal Vector3 ClosestInRegion(int r, Vector3 q)
    {
        ref NavRegion reg = ref _regions[r];
        float e = CellSize * 0.01f;
        float x = Math.Clamp(q.X, CellMinX(reg.MinX) + e, CellMinX(reg.MaxX + 1) - e);
        float z = Math.Clamp(q.Z, CellMinZ(reg.MinZ) + e, CellMinZ(reg.MaxZ + 1) - e);
        return new Vector3(x, HeightIn(r, x, z), z);
    }

    /// <summary>Ground height of region r under (x, z), clamped into the region.</summary>
    internal float HeightIn(int r, float x, float z)
    {
        ref NavRegion reg = ref _regions[r];
        if (reg.MinY == reg.MaxY)
        {
            // Flat: every node of the region stands at this height.
            return reg.MinY;
        }

        int cx = Math.Clamp((int)MathF.Floor((x - OriginX) / CellSize), reg.MinX, reg.MaxX);
        int cz = Math.Clamp((int)MathF.Floor((z - OriginZ) / CellSize), reg.MinZ, reg.MaxZ);
        int n = NodeOf(r, cx, cz);
        return n >= 0 ? _nodeY[n] : reg.MinY;
    }

    /// <summary>
    /// Moves from a point of region <paramref name="region"/> toward <paramref name="to"/> over the ground,
    /// crossing into neighbouring regions through portals. Where the way is blocked the move ends at the
    /// point of the current region nearest the target, so an agent pushed into a wall slides along it.
    /// </summary>
    internal Vector3 MoveAlongSurface(int region, Vector3 from, Vector3 to, out int endRegion)
    {
        int cur = region;
        float px = from.X;
        float pz = from.Z;
        float tx = to.X;
        float tz = to.Z;
        float e = CellSize * 0.01f;
        for (int iter = 0; iter < 256; iter++)
        {
            ref NavRegion reg = ref _regions[cur];
            float x0 = CellMinX(reg.MinX);
            float x1 = CellMinX(reg.MaxX + 1);
            float z0 = CellMinZ(reg.MinZ);
            float z1 = CellMinZ(reg.MaxZ + 1);
            if (tx >= x0 && tx <= x1 && tz >= z0 && tz <= z1)
            {
                px = tx;
                pz = tz;
                break;
            }

            float dx = tx - px;
            float dz = tz - pz;
            float t = float.PositiveInfinity;
            int side = -1;
            if (dx > 0f && (x1 - px) / dx < t)
            {
                t = (x1 - px) / dx;
                side = PlusX;
            }
            else if (dx < 0f && (x0 - px) / dx < t)
            {
                t = (x0 - px) / dx;
                side = MinusX;
            }

            if (dz > 0f && (z1 - pz) / dz < t)
            {
                t = (z1 - pz) / dz;
                side = PlusZ;
            }
            else if (dz < 0f && (z0 - pz) / dz < t)
            {
                t = (z0 - pz) / dz;
                side = MinusZ;
            }

            t = Math.Clamp(t, 0f, 1f);
            float ex = px + (dx * t);
            float ez = pz + (dz * t);
            int next = side < 0 ? -1 : PortalAt(cur, side, side is PlusX or MinusX ? ez : ex);
            if (next < 0)
            {
                px = Math.Clamp(tx, x0 + e, x1 - e);
                pz = Math.Clamp(tz, z0 + e, z1 - e);
                break;
            }

            px = ex;
            pz = ez;
            cur = next;
        }

        endRegion = cur;
        return new Vector3(px, HeightIn(cur, px, pz), pz);
    }

    /// <summary>The region across side <paramref name="side"/> of region r at this coordinate along the side, or −1.</summary>
    private int PortalAt(int r, int side, float along)
    {
        ref NavRegion reg = ref _regions[r];
        const float Eps = 1e-4f;
        for (int p = reg.PortalStart; p < reg.PortalStart + reg.PortalCount; p++)
        {
            ref NavPortal portal = ref _portals[p];
            if (portal.Side != side)
            {
                continue;
            }

            float a = side is PlusX or MinusX ? portal.Left.Z : portal.Left.X;
            float b = side is PlusX or MinusX ? portal.Right.Z : portal.Right.X;
            if (along >= MathF.Min(a, b) - Eps && along <= MathF.Max(a, b) + Eps)
            {
                return portal.To;
            }
        }

        return -1;
    }

    /// <summary>One nearest-point search: the query, the best region so far and how far boxes may lie and still be opened.</summary>
    private struct TileSearch
    {
        /// <summary>How far beyond the best distance a box is still opened, so that rounding never passes over a region that ties.</summary>
        private const float Margin = 1e-3f;

        public Vector3 Query;
        public int Component;
        public int TileX;
        public int TileZ;
        public float Inset;
        public float Best;
        public Vector3 Point;
        public int Region;

        /// <summary>A search within <paramref name="maxDistance"/> whose ties are settled from tie tile (<paramref name="tileX"/>, <paramref name="tileZ"/>); nearest points keep <paramref name="inset"/> inside their regions.</summary>
        public TileSearch(Vector3 query, int component, float maxDistance, int tileX, int tileZ, float inset)
        {
            Query = query;
            Component = component;
            TileX = tileX;
            TileZ = tileZ;
            Inset = inset;
            Best = maxDistance;
            Point = default;
            Region = -1;
        }

        /// <summary>Boxes farther than this cannot hold the answer or a region tying with it.</summary>
        public readonly float Reach => Best + Margin;

        public void Take(float d, Vector3 point, int region)
        {
            Best = d;
            Point = point;
            Region = region;
        }
    }
}
