using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Path queries on one mesh: A* over the region graph (a binary heap, buffers reused across queries and
/// stamped instead of cleared), then a funnel pass over the portals of the corridor found, which pulls the
/// path tight into a short list of corners. Nothing is allocated per query once the buffers have grown.
/// </summary>
internal sealed class NavPathfinder
{
    private readonly NavMeshData _mesh;
    private readonly NavRegionHeap _heap = new();
    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _parentPortal = Array.Empty<int>();
    private Vector3[] _entry = Array.Empty<Vector3>();
    private int[] _seen = Array.Empty<int>();
    private int[] _closed = Array.Empty<int>();
    private int _stamp;

    public NavPathfinder(NavMeshData mesh)
    {
        _mesh = mesh;
        EnsureCapacity();
    }

    /// <summary>Regions the last query took off the heap (for the bench and the overlay).</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Grows the buffers to the mesh's region slots.</summary>
    public void EnsureCapacity()
    {
        int n = _mesh.Regions.Length;
        if (_g.Length >= n)
        {
            return;
        }

        Array.Resize(ref _g, n);
        Array.Resize(ref _parent, n);
        Array.Resize(ref _parentPortal, n);
        Array.Resize(ref _entry, n);
        Array.Resize(ref _seen, n);
        Array.Resize(ref _closed, n);
        _heap.EnsureCapacity(n);
    }

    /// <summary>
    /// Plans from a point of <paramref name="startRegion"/> toward <paramref name="target"/>: the end is the
    /// nearest point of the mesh that the start can reach, and the path is complete when that point is the
    /// target (within the agent radius across and the agent height up or down), partial otherwise.
    /// </summary>
    public NavMeshPathStatus Plan(Vector3 start, int startRegion, Vector3 target, NavMeshPath path)
    {
        path.Clear();
        int component = _mesh.Regions[startRegion].Component;
        if (!_mesh.ClosestPoint(target, float.PositiveInfinity, component, out Vector3 end, out int endRegion, out _))
        {
            return path.Status = NavMeshPathStatus.PathInvalid;
        }

        float dx = target.X - end.X;
        float dz = target.Z - end.Z;
        bool complete = ((dx * dx) + (dz * dz)) <= Sq(_mesh.AgentRadius + _mesh.CellSize) && MathF.Abs(target.Y - end.Y) <= _mesh.AgentHeight;
        bool reached = Find(start, startRegion, end, endRegion, path);
        path.Status = complete && reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return path.Status;
    }

    /// <summary>
    /// A* from the start region to the goal region, then the funnel. Returns false when the goal was not
    /// reached (the path then leads to the searched region nearest the goal).
    /// </summary>
    public bool Find(Vector3 start, int startRegion, Vector3 goal, int goalRegion, NavMeshPath path)
    {
        EnsureCapacity();
        path.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _stamp = 1;
        }

        NavRegion[] regions = _mesh.Regions;
        NavPortal[] portals = _mesh.Portals;
        _heap.Clear();
        _g[startRegion] = 0f;
        _parent[startRegion] = -1;
        _parentPortal[startRegion] = -1;
        _entry[startRegion] = start;
        _seen[startRegion] = _stamp;
        _heap.Push(startRegion, Vector3.Distance(start, goal));
        int best = startRegion;
        float bestH = float.PositiveInfinity;
        bool reached = false;
        int expanded = 0;
        while (_heap.Count > 0)
        {
            int r = _heap.Pop();
            expanded++;
            _closed[r] = _stamp;
            if (r == goalRegion)
            {
                reached = true;
                break;
            }

            Vector3 from = _entry[r];
            float h = Vector3.Distance(from, goal);
            if (h < bestH)
            {
                bestH = h;
                best = r;
            }

            ref NavRegion reg = ref regions[r];
            int end = reg.PortalStart + reg.PortalCount;
            for (int p = reg.PortalStart; p < end; p++)
            {
                int s = portals[p].To;
                if (_closed[s] == _stamp)
                {
                    continue;
                }

                Vector3 entry = Entry(in portals[p], from, goal);
                float g = _g[r] + Vector3.Distance(from, entry);
                if (_seen[s] != _stamp)
                {
                    _seen[s] = _stamp;
                    _g[s] = g;
                    _parent[s] = r;
                    _parentPortal[s] = p;
                    _entry[s] = entry;
                    _heap.Push(s, g + Vector3.Distance(entry, goal));
                }
                else if (g < _g[s])
                {
                    _g[s] = g;
                    _parent[s] = r;
                    _parentPortal[s] = p;
                    _entry[s] = entry;
                    _heap.Lower(s, g + Vector3.Distance(entry, goal));
                }
            }
        }

        LastExpanded = expanded;
        int last = goalRegion;
        if (!reached)
        {
            last = best;
            goal = _mesh.ClosestInRegion(best, goal);
        }

        List<int> corridor = path.Corridor;
        for (int r = last; r >= 0; r = _parent[r])
        {
            corridor.Add(r);
        }

        corridor.Reverse();
        path.PortalLeft.Add(start);
        path.PortalRight.Add(start);
        for (int i = 1; i < corridor.Count; i++)
        {
            ref NavPortal p = ref portals[_parentPortal[corridor[i]]];
            path.PortalLeft.Add(p.Left);
            path.PortalRight.Add(p.Right);
        }

        path.End = goal;
        Funnel(path, 0, start);
        return reached;
    }

    /// <summary>
    /// Where the search enters a region through a portal: where the straight line from the current point to
    /// the goal crosses the portal's line, clamped to the portal.
    /// </summary>
    private static Vector3 Entry(in NavPortal p, Vector3 from, Vector3 goal)
    {
        float dx = goal.X - from.X;
        float dz = goal.Z - from.Z;
        float ex = p.Right.X - p.Left.X;
        float ez = p.Right.Z - p.Left.Z;
        float denom = (dx * ez) - (dz * ex);
        float t;
        if (MathF.Abs(denom) > 1e-9f)
        {
            t = (((p.Left.X - from.X) * dz) - ((p.Left.Z - from.Z) * dx)) / denom;
        }
        else
        {
            // Parallel to the portal: the point of the portal nearest the current point.
            float len = (ex * ex) + (ez * ez);
            t = len > 0f ? (((from.X - p.Left.X) * ex) + ((from.Z - p.Left.Z) * ez)) / len : 0f;
        }

        return Vector3.Lerp(p.Left, p.Right, Math.Clamp(t, 0f, 1f));
    }

    /// <summary>
    /// String pulling in x and z from <paramref name="start"/> (a point of Corridor[from]) through the portals
    /// of the rest of the corridor to the path's end: the funnel from the apex narrows portal by portal, and
    /// where one side crosses the other the crossed end becomes a corner and the new apex. Writes the corners.
    /// </summary>
    public static void Funnel(NavMeshPath path, int from, Vector3 start)
    {
        List<Vector3> corners = path.CornerList;
        List<Vector3> lefts = path.PortalLeft;
        List<Vector3> rights = path.PortalRight;
        int last = path.Corridor.Count;
        Vector3 goal = path.End;
        corners.Clear();
        corners.Add(start);
        Vector3 apex = start;
        Vector3 left = start;
        Vector3 right = start;
        int apexIndex = from;
        int leftIndex = from;
        int rightIndex = from;

        // Portal i enters Corridor[i]; index `last` stands for the end point itself. Every restart moves the
        // apex forward, so the loop ends; the guard only stops bad input (points that are not numbers).
        int guard = ((last - from + 2) * (last - from + 2)) + 16;
        for (int i = from + 1; i <= last && guard-- > 0; i++)
        {
            Vector3 l = i < last ? lefts[i] : goal;
            Vector3 r = i < last ? rights[i] : goal;

            // Right side: tighten when the new end turns inward (counter-clockwise).
            if (Cross(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Cross(apex, r, left) > 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            // Left side: tighten when the new end turns inward (clockwise).
            if (Cross(apex, l, left) >= 0f)
            {
                if (Same(apex, left) || Cross(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, goal);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (!Same(corners[^1], p))
        {
            corners.Add(p);
        }
    }

    /// <summary>Cross product in x and z of (a − o) and (b − o): positive when b is left of a seen from o.</summary>
    private static float Cross(Vector3 o, Vector3 a, Vector3 b) =>
        ((a.X - o.X) * (b.Z - o.Z)) - ((a.Z - o.Z) * (b.X - o.X));

    private static bool Same(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz) < 1e-8f;
    }

    private static float Sq(float v) => v * v;
}
