using System.Diagnostics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Bakes solids into a <see cref="NavMeshData"/>: probes every solid column by column into a height field
/// of cells (a quarter of the agent radius across by default), finds the ground an agent can stand on
/// (floor, flat enough, head room), joins neighbouring ground where the step is climbable, erodes it by
/// the agent radius, and merges what is left into rectangular regions. Runs when a scene loads or a
/// course is re-baked, never per frame; the same solids and settings baked again reuse the kept grid
/// (<see cref="NavBakeCache"/>) and only build the mesh's regions anew.
/// </summary>
internal static class NavMeshBaker
{
    private const byte KindWalk = 0;
    private const byte KindSolid = 1;
    private const byte KindEdge = 2;
    private const float MergeGap = 1e-3f;

    /// <summary>
    /// The mesh (from the grid <paramref name="cache"/> kept for the same input, if any), or null with the reason
    /// in <paramref name="problem"/> (no floor at all, or floor without a single walkable cell). <paramref name="note"/> carries a remark worth a warning (a coarser grid).
    /// </summary>
    public static NavMeshData? Bake(List<NavSolid> solids, NavBakeSettings settings, Transform? root, NavBakeCache cache, out string? problem, out string? note)
    {
        long t0 = Stopwatch.GetTimestamp();
        problem = null;
        NavBakedGrid? grid = cache.Find(solids, settings);
        if (grid == null)
        {
            grid = BakeGrid(solids, settings, out problem);
            if (grid == null)
            {
                note = null;
                return null;
            }

            cache.Keep(solids, settings, grid);
        }

        note = grid.Note;
        NavMeshData mesh = grid.ToMesh(root, settings);
        mesh.BakeMilliseconds = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        return mesh;
    }

    /// <summary>Probes, joins and erodes the solids into a grid; null with the reason in <paramref name="problem"/>.</summary>
    private static NavBakedGrid? BakeGrid(List<NavSolid> solids, NavBakeSettings settings, out string? problem)
    {
        problem = null;
        string? note = null;
        var probes = new List<NavSolidProbe>(solids.Count);
        float minX = float.PositiveInfinity;
        float minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float maxZ = float.NegativeInfinity;
        int floors = 0;
        foreach (NavSolid s in solids)
        {
            if (s.IsMovingHazard || !Finite(s))
            {
                continue;
            }

            var probe = new NavSolidProbe(s);
            probes.Add(probe);
            if (s.CountsAsFloor)
            {
                floors++;
                minX = MathF.Min(minX, probe.Min.X);
                minZ = MathF.Min(minZ, probe.Min.Z);
                maxX = MathF.Max(maxX, probe.Max.X);
                maxZ = MathF.Max(maxZ, probe.Max.Z);
            }
        }

        if (floors == 0)
        {
            problem = "no walkable geometry";
            return null;
        }

        float cs = settings.EffectiveCellSize;
        if (!(cs > 0f) || !float.IsFinite(cs))
        {
            problem = $"the cell size {cs} is not usable";
            return null;
        }

        double cells = Math.Ceiling((maxX - minX) / cs) * Math.Ceiling((maxZ - minZ) / cs);
        if (cells > settings.MaxCells)
        {
            float coarse = cs * (float)Math.Sqrt(cells / settings.MaxCells) * 1.01f;
            note = $"the course needs {cells:0} cells of {cs:0.###} m; baked with cells of {coarse:0.###} m";
            cs = coarse;
        }

        int width = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / cs));
        int depth = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / cs));
        var grid = new Grid(width, depth, minX, minZ, cs);
        grid.Rasterise(probes, settings);
        NavBakedGrid? baked = grid.Build(settings, note);
        if (baked == null)
        {
            problem = $"no walkable cell among {floors} floor solid(s)";
        }

        return baked;
    }

    private static bool Finite(in NavSolid s) =>
        float.IsFinite(s.Center.X + s.Center.Y + s.Center.Z) && float.IsFinite(s.HalfExtents.X + s.HalfExtents.Y + s.HalfExtents.Z) &&
        float.IsFinite(s.Radius + s.HalfHeight);

    /// <summary>The height field of one bake: intervals of solid per column, then ground nodes.</summary>
    private sealed class Grid
    {
        private readonly int _width;
        private readonly int _depth;
        private readonly float _originX;
        private readonly float _originZ;
        private readonly float _cs;
        private int[] _ivStart = Array.Empty<int>();
        private int[] _ivCount = Array.Empty<int>();
        private float[] _ivBottom = Array.Empty<float>();
        private float[] _ivTop = Array.Empty<float>();
        private byte[] _ivKind = Array.Empty<byte>();

        public Grid(int width, int depth, float originX, float originZ, float cs)
        {
            _width = width;
            _depth = depth;
            _originX = originX;
            _originZ = originZ;
            _cs = cs;
        }

        /// <summary>
        /// Probes each solid at the centre of every cell its bounds cover. A centre hit gives the interval and,
        /// for floor flat enough, ground on its top; where the centre misses, the corners are probed so thin
        /// walls still block (an edge interval, never ground).
        /// </summary>
        public void Rasterise(List<NavSolidProbe> probes, NavBakeSettings settings)
        {
            int cells = _width * _depth;
            _ivStart = new int[cells + 1];
            _ivCount = new int[cells];
            foreach (NavSolidProbe p in probes)
            {
                CellRange(p, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        _ivStart[(z * _width) + x + 1]++;
                    }
                }
            }

            for (int c = 0; c < cells; c++)
            {
                _ivStart[c + 1] += _ivStart[c];
            }

            int total = _ivStart[cells];
            _ivBottom = new float[total];
            _ivTop = new float[total];
            _ivKind = new byte[total];
            float cosSlope = MathF.Cos(Math.Clamp(settings.MaxSlope, 0f, 90f) * (MathF.PI / 180f)) - 1e-4f;
            foreach (NavSolidProbe p in probes)
            {
                CellRange(p, out int x0, out int z0, out int x1, out int z1);
                for (int z = z0; z <= z1; z++)
                {
                    float cz0 = _originZ + (z * _cs);
                    for (int x = x0; x <= x1; x++)
                    {
                        float cx0 = _originX + (x * _cs);
                        float bottom;
                        float top;
                        byte kind;
                        if (p.Probe(cx0 + (_cs * 0.5f), cz0 + (_cs * 0.5f), out bottom, out top, out float ny))
                        {
                            kind = p.CountsAsFloor && ny >= cosSlope ? KindWalk : KindSolid;
                        }
                        else if (!Corners(p, cx0, cz0, out bottom, out top))
                        {
                            continue;
                        }
                        else
                        {
                            kind = KindEdge;
                        }

                        int c = (z * _width) + x;
                        int i = _ivStart[c] + _ivCount[c]++;
                        _ivBottom[i] = bottom;
                        _ivTop[i] = top;
                        _ivKind[i] = kind;
                    }
                }
            }
        }

        private bool Corners(in NavSolidProbe p, float x0, float z0, out float bottom, out float top)
        {
            bottom = float.PositiveInfinity;
            top = float.NegativeInfinity;
            bool any = false;
            for (int k = 0; k < 4; k++)
            {
                float x = x0 + ((k & 1) == 0 ? 0f : _cs);
                float z = z0 + ((k & 2) == 0 ? 0f : _cs);
                if (p.Probe(x, z, out float b, out float t, out _))
                {
                    bottom = MathF.Min(bottom, b);
                    top = MathF.Max(top, t);
                    any = true;
                }
            }

            return any;
        }

        private void CellRange(in NavSolidProbe p, out int x0, out int z0, out int x1, out int z1)
        {
            x0 = Math.Max(0, (int)MathF.Floor((p.Min.X - _originX) / _cs));
            z0 = Math.Max(0, (int)MathF.Floor((p.Min.Z - _originZ) / _cs));
            x1 = Math.Min(_width - 1, (int)MathF.Floor((p.Max.X - _originX) / _cs));
            z1 = Math.Min(_depth - 1, (int)MathF.Floor((p.Max.Z - _originZ) / _cs));
        }

        /// <summary>Ground nodes, their joins and the erosion; null when nothing is left to walk on.</summary>
        public NavBakedGrid? Build(NavBakeSettings settings, string? note)
        {
            int cells = _width * _depth;
            float step = settings.StepHeight;
            float height = settings.AgentHeight;
            var cellFirst = new int[cells + 1];
            var ys = new List<float>(cells);
            var ceilings = new List<float>(cells);
            var nodeCells = new List<int>(cells);
            for (int c = 0; c < cells; c++)
            {
                cellFirst[c] = ys.Count;
                int start = _ivStart[c];
                int count = _ivCount[c];
                SortColumn(start, count);
                int i = start;
                int end = start + count;
                while (i < end)
                {
                    // One merged span: overlapping intervals, with the highest top of each kind.
                    float spanTop = _ivTop[i];
                    float walkTop = float.NegativeInfinity;
                    float solidTop = float.NegativeInfinity;
                    float edgeTop = float.NegativeInfinity;
                    int j = i;
                    while (j < end && (j == i || _ivBottom[j] <= spanTop + MergeGap))
                    {
                        spanTop = MathF.Max(spanTop, _ivTop[j]);
                        switch (_ivKind[j])
                        {
                            case KindWalk: walkTop = MathF.Max(walkTop, _ivTop[j]); break;
                            case KindSolid: solidTop = MathF.Max(solidTop, _ivTop[j]); break;
                            default: edgeTop = MathF.Max(edgeTop, _ivTop[j]); break;
                        }

                        j++;
                    }

                    float ceiling = j < end ? _ivBottom[j] : float.PositiveInfinity;
                    bool ground = walkTop > float.NegativeInfinity && walkTop >= solidTop - MergeGap && edgeTop <= walkTop + step &&
                                  ceiling - walkTop >= height;
                    if (ground)
                    {
                        ys.Add(walkTop);
                        ceilings.Add(ceiling);
                        nodeCells.Add(c);
                    }

                    i = j;
                }
            }

            cellFirst[cells] = ys.Count;
            _ivBottom = _ivTop = Array.Empty<float>();
            int nodes = ys.Count;
            if (nodes == 0)
            {
                return null;
            }

            float[] nodeY = ys.ToArray();
            float[] ceil = ceilings.ToArray();
            int[] links = Join(cellFirst, nodeY, ceil, step, height);
            bool[] walkable = Erode(links, nodes, settings.AgentRadius);
            bool any = false;
            for (int n = 0; n < nodes && !any; n++)
            {
                any = walkable[n];
            }

            return any
                ? new NavBakedGrid(_width, _depth, _originX, _originZ, _cs, cellFirst, nodeY, links, walkable, nodeCells.ToArray()) { Note = note }
                : null;
        }

        private void SortColumn(int start, int count)
        {
            for (int a = start + 1; a < start + count; a++)
            {
                float b = _ivBottom[a];
                float t = _ivTop[a];
                byte k = _ivKind[a];
                int j = a - 1;
                while (j >= start && _ivBottom[j] > b)
                {
                    _ivBottom[j + 1] = _ivBottom[j];
                    _ivTop[j + 1] = _ivTop[j];
                    _ivKind[j + 1] = _ivKind[j];
                    j--;
                }

                _ivBottom[j + 1] = b;
                _ivTop[j + 1] = t;
                _ivKind[j + 1] = k;
            }
        }

        /// <summary>
        /// Joins each node to the node of each side neighbour cell whose ground is within a step and leaves head
        /// room across the step (the nearest in height when several qualify); only mutual joins are kept.
        /// </summary>
        private int[] Join(int[] cellFirst, float[] nodeY, float[] ceil, float step, float height)
        {
            int nodes = nodeY.Length;
            var links = new int[nodes * 4];
            Array.Fill(links, -1);
            for (int z = 0; z < _depth; z++)
            {
                for (int x = 0; x < _width; x++)
                {
                    int c = (z * _width) + x;
                    for (int n = cellFirst[c]; n < cellFirst[c + 1]; n++)
                    {
                        for (int d = 0; d < 4; d++)
                        {
                            int nx = x + (d == 0 ? 1 : d == 2 ? -1 : 0);
                            int nz = z + (d == 1 ? 1 : d == 3 ? -1 : 0);
                            if (nx < 0 || nz < 0 || nx >= _width || nz >= _depth)
                            {
                                continue;
                            }

                            int nc = (nz * _width) + nx;
                            int best = -1;
                            float bestDy = float.PositiveInfinity;
                            for (int m = cellFirst[nc]; m < cellFirst[nc + 1]; m++)
                            {
                                float dy = MathF.Abs(nodeY[m] - nodeY[n]);
                                float room = MathF.Min(ceil[m], ceil[n]) - MathF.Max(nodeY[m], nodeY[n]);
                                if (dy <= step && room >= height && dy < bestDy)
                                {
                                    best = m;
                                    bestDy = dy;
                                }
                            }

                            links[(n * 4) + d] = best;
                        }
                    }
                }
            }

            for (int n = 0; n < nodes; n++)
            {
                for (int d = 0; d < 4; d++)
                {
                    int m = links[(n * 4) + d];
                    if (m >= 0 && links[(m * 4) + ((d + 2) & 3)] != n)
                    {
                        links[(n * 4) + d] = -1;
                    }
                }
            }

            return links;
        }

        /// <summary>
        /// Chamfer distance (2 across a side, 3 across a corner, in half cells) from the nearest node with a
        /// missing side join, two passes over the grid; nodes nearer than the agent radius are not walkable.
        /// </summary>
        private bool[] Erode(int[] links, int nodes, float radius)
        {
            var dist = new ushort[nodes];
            for (int n = 0; n < nodes; n++)
            {
                bool edge = links[n * 4] < 0 || links[(n * 4) + 1] < 0 || links[(n * 4) + 2] < 0 || links[(n * 4) + 3] < 0;
                dist[n] = edge ? (ushort)0 : ushort.MaxValue;
            }

            // Nodes are stored in cell order (z rows, then x), so index order is grid order.
            for (int n = 0; n < nodes; n++)
            {
                int a = links[(n * 4) + NavMeshData.MinusX];
                if (a >= 0)
                {
                    Relax(dist, n, a, 2);
                    int aa = links[(a * 4) + NavMeshData.MinusZ];
                    if (aa >= 0)
                    {
                        Relax(dist, n, aa, 3);
                    }
                }

                int b = links[(n * 4) + NavMeshData.MinusZ];
                if (b >= 0)
                {
                    Relax(dist, n, b, 2);
                    int bb = links[(b * 4) + NavMeshData.PlusX];
                    if (bb >= 0)
                    {
                        Relax(dist, n, bb, 3);
                    }
                }
            }

            for (int n = nodes - 1; n >= 0; n--)
            {
                int a = links[(n * 4) + NavMeshData.PlusX];
                if (a >= 0)
                {
                    Relax(dist, n, a, 2);
                    int aa = links[(a * 4) + NavMeshData.PlusZ];
                    if (aa >= 0)
                    {
                        Relax(dist, n, aa, 3);
                    }
                }

                int b = links[(n * 4) + NavMeshData.PlusZ];
                if (b >= 0)
                {
                    Relax(dist, n, b, 2);
                    int bb = links[(b * 4) + NavMeshData.MinusX];
                    if (bb >= 0)
                    {
                        Relax(dist, n, bb, 3);
                    }
                }
            }

            int threshold = 2 * (int)MathF.Ceiling((radius / _cs) - 1e-3f);
            var walkable = new bool[nodes];
            for (int n = 0; n < nodes; n++)
            {
                walkable[n] = dist[n] >= threshold;
            }

            return walkable;
        }

        private static void Relax(ushort[] dist, int n, int m, int cost)
        {
            int d = dist[m] + cost;
            if (d < dist[n])
            {
                dist[n] = (ushort)d;
            }
        }
    }
}
