using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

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
    private NavSearchNode[] _nodes = Array.Empty<NavSearchNode>();
    private int[] _expanded = Array.Empty<int>();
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
        if (_nodes.Length >= n)
        {
            return;
        }

        Array.Resize(ref _nodes, n);
        Array.Resize(ref _expanded, n);
        _heap.EnsureCapacity(n);
    }

    /// <summary>
    /// Plans from a point of <paramref name="startRegion"/> toward <paramref name="target"/>: the end is the
    /// nearest point of the mesh that the start can reach, and the path is complete when that point is the
    /// target (within the agent radius across and the agent height up or down), partial otherwise.
    /// </summary>
    public NavMeshPathStatus Plan(Vector3 start, int startRegion, Vector3 target, NavMeshPath path)
    {
        if (Begin(startRegion, target, path, out int endRegion) != NavMeshPathStatus.PathInvalid)
        {
            Finish(start, startRegion, endRegion, path);
        }

        return path.Status;
    }

    /// <summary>
    /// The first half of <see cref="Plan"/>: clears the path and sets where it ends and whether it is complete,
    /// leaving the corridor and the corners empty for <see cref="Finish"/>. Returns the status, with the region
    /// of the end in <paramref name="endRegion"/>.
    /// </summary>
    public NavMeshPathStatus Begin(int startRegion, Vector3 target, NavMeshPath path, out int endRegion)
    {
        path.Clear();
        int component = _mesh.Regions[startRegion].Component;
        if (!_mesh.ClosestPoint(target, float.PositiveInfinity, component, out Vector3 end, out endRegion, out _))
        {
            return path.Status = NavMeshPathStatus.PathInvalid;
        }

        float dx = target.X - end.X;
        float dz = target.Z - end.Z;
        bool complete = ((dx * dx) + (dz * dz)) <= Sq(_mesh.AgentRadius + _mesh.CellSize) && MathF.Abs(target.Y - end.Y) <= _mesh.AgentHeight;
        path.End = end;
        return path.Status = complete ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
    }

    /// <summary>
    /// The second half of <see cref="Plan"/>, on a path <see cref="Begin"/> filled: the search from the start
    /// to the end's region and the corners. An end the search cannot reach leaves the path partial, ending in
    /// the searched region nearest it.
    /// </summary>
    public void Finish(Vector3 start, int startRegion, int endRegion, NavMeshPath path)
    {
        NavMeshPathStatus status = path.Status;
        bool reached = Find(start, startRegion, path.End, endRegion, path);
        path.Status = status == NavMeshPathStatus.PathComplete && reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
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
            Array.Clear(_nodes);
            _stamp = 1;
        }

        int stamp = _stamp;
        NavRegion[] regions = _mesh.Regions;
        NavPortal[] portals = _mesh.Portals;
        NavSearchNode[] nodes = _nodes;
        int[] order = _expanded;
        NavRegionHeap heap = _heap;
        heap.Clear();
        ref NavSearchNode first = ref nodes[startRegion];
        first.G = 0f;
        first.Parent = -1;
        first.ParentPortal = -1;
        first.Entry = start;
        first.Seen = stamp;
        heap.Push(startRegion, Vector3.Distance(start, goal));
        bool reached = false;
        int expanded = 0;
        while (heap.Count > 0)
        {
            int r = heap.Pop();
            order[expanded++] = r;
            ref NavSearchNode node = ref nodes[r];
            node.Closed = stamp;
            if (r == goalRegion)
            {
                reached = true;
                break;
            }

            Vector3 from = node.Entry;
            float gFrom = node.G;
            ref NavRegion reg = ref regions[r];
            int end = reg.PortalStart + reg.PortalCount;
            for (int p = reg.PortalStart; p < end; p++)
            {
                ref NavPortal portal = ref portals[p];
                int s = portal.To;
                ref NavSearchNode next = ref nodes[s];
                if (next.Closed == stamp)
                {
                    continue;
                }

                Vector3 entry = Entry(in portal, from, goal);
                float g = gFrom + Vector3.Distance(from, entry);
                if (next.Seen != stamp)
                {
                    next.Seen = stamp;
                    next.G = g;
                    next.Parent = r;
                    next.ParentPortal = p;
                    next.Entry = entry;
                    heap.Push(s, g + Vector3.Distance(entry, goal));
                }
                else if (g < next.G)
                {
                    next.G = g;
                    next.Parent = r;
                    next.ParentPortal = p;
                    next.Entry = entry;
                    heap.Lower(s, g + Vector3.Distance(entry, goal));
                }
            }
        }

        LastExpanded = expanded;
        int last = goalRegion;
        if (!reached)
        {
            // The goal was out of reach: end in the first region taken off the heap whose entry lay nearest it.
            last = startRegion;
            float nearest = float.PositiveInfinity;
            for (int i = 0; i < expanded; i++)
            {
                float h = Vector3.Distance(nodes[order[i]].Entry, goal);
                if (h < nearest)
                {
                    nearest = h;
                    last = order[i];
                }
            }

            goal = _mesh.ClosestInRegion(last, goal);
        }

        List<int> corridor = path.Corridor;
        for (int r = last; r >= 0; r = nodes[r].Parent)
        {
            corridor.Add(r);
        }

        corridor.Reverse();
        path.PortalLeft.Add(start);
        path.PortalRight.Add(start);
        for (int i = 1; i < corridor.Count; i++)
        {
            ref NavPortal p = ref portals[nodes[corridor[i]].ParentPortal];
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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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
        ReadOnlySpan<Vector3> lefts = CollectionsMarshal.AsSpan(path.PortalLeft);
        ReadOnlySpan<Vector3> rights = CollectionsMarshal.AsSpan(path.PortalRight);
        int last = path.Corridor.Count;
        Vector3 goal = path.End;
        corners.Clear();
        corners.Add(start);
        Vector3 apex = start;
        Vector3 left = start;
        Vector3 right = start;
        Vector3 lastCorner = start;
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
                    AddCorner(corners, ref lastCorner, left);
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
                    AddCorner(corners, ref lastCorner, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, ref lastCorner, goal);
    }

    private static void AddCorner(List<Vector3> corners, ref Vector3 lastCorner, Vector3 p)
    {
        if (!Same(lastCorner, p))
        {
            corners.Add(p);
            lastCorner = p;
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
