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
    /// infinite), on regions of one connected group when <paramref name="component"/> ≥ 0. Searches tiles
    /// outwards from the point and stops once no nearer region can remain.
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
        float best = maxDistance;
        float tileWorld = TileCells * CellSize;
        int tx = Math.Clamp((int)MathF.Floor((q.X - OriginX) / tileWorld), 0, _tilesX - 1);
        int tz = Math.Clamp((int)MathF.Floor((q.Z - OriginZ) / tileWorld), 0, _tilesZ - 1);
        int maxRing = Math.Max(_tilesX, _tilesZ);

        // Anything in ring r lies at least (r − 1) tiles plus the gap from q to its own tile's nearest edge away.
        float ox = q.X - OriginX - (tx * tileWorld);
        float oz = q.Z - OriginZ - (tz * tileWorld);
        float edge = MathF.Max(0f, MathF.Min(MathF.Min(ox, tileWorld - ox), MathF.Min(oz, tileWorld - oz)));
        for (int ring = 0; ring <= maxRing; ring++)
        {
            if (ring >= 1 && ((ring - 1) * tileWorld) + edge > best)
            {
                break;
            }

            if (ring == 0)
            {
                SearchTile(tx, tz, q, component, ref best, ref point, ref region);
                continue;
            }

            for (int d = -ring; d <= ring; d++)
            {
                SearchTile(tx + d, tz - ring, q, component, ref best, ref point, ref region);
                SearchTile(tx + d, tz + ring, q, component, ref best, ref point, ref region);
            }

            for (int d = -ring + 1; d <= ring - 1; d++)
            {
                SearchTile(tx - ring, tz + d, q, component, ref best, ref point, ref region);
                SearchTile(tx + ring, tz + d, q, component, ref best, ref point, ref region);
            }
        }

        distance = best;
        return region >= 0;
    }

    private static float Gap(float v, float lo, float hi) => v < lo ? lo - v : v > hi ? v - hi : 0f;

    private void SearchTile(int tx, int tz, Vector3 q, int component, ref float best, ref Vector3 point, ref int region)
    {
        if (tx < 0 || tz < 0 || tx >= _tilesX || tz >= _tilesZ)
        {
            return;
        }

        int t = (tz * _tilesX) + tx;
        for (int i = _tileFirst[t]; i < _tileFirst[t + 1]; i++)
        {
            int r = _tileRegions[i];
            if (_queryMark[r] == _queryStamp)
            {
                continue;
            }

            _queryMark[r] = _queryStamp;
            ref NavRegion reg = ref _regions[r];
            if ((component >= 0 && reg.Component != component) || q.Y - reg.MaxY > best || reg.MinY - q.Y > best)
            {
                continue;
            }

            // The region lies inside its box of cells and heights: a box farther than the best so far cannot win.
            float bx = Gap(q.X, CellMinX(reg.MinX), CellMinX(reg.MaxX + 1));
            float by = Gap(q.Y, reg.MinY, reg.MaxY);
            float bz = Gap(q.Z, CellMinZ(reg.MinZ), CellMinZ(reg.MaxZ + 1));
            if ((bx * bx) + (by * by) + (bz * bz) > best * best)
            {
                continue;
            }

            Vector3 c = ClosestInRegion(r, q);
            float d = Vector3.Distance(q, c);
            if (d < best || (region < 0 && d <= best))
            {
                best = d;
                point = c;
                region = r;
            }
        }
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
}
