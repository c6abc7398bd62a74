using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// What the navigation debug overlay shows, as world-space lines and ground squares: the outline of every
/// region, the carved cells, and every agent's path with a stroke to its steering target. Shown while
/// <see cref="Visible"/> (the host binds a key to it); while visible, the mesh part is rebuilt when a mesh changes and the paths every
/// frame, into reused lists, so drawing it is one pass over them.
/// </summary>
public sealed class NavDebugOverlay
{
    private const float Lift = 0.05f;
    private readonly List<NavDebugLine> _meshLines = new();
    private readonly List<NavDebugQuad> _carved = new();
    private readonly List<NavDebugLine> _pathLines = new();
    private int _builtVersion = -1;

    /// <summary>Whether the overlay is refreshed and drawn; read in the navigation system's LateFrame.</summary>
    public bool Visible { get; set; }

    /// <summary>Region outlines, slightly above the ground.</summary>
    public IReadOnlyList<NavDebugLine> MeshLines => _meshLines;

    /// <summary>One square per carved ground cell.</summary>
    public IReadOnlyList<NavDebugQuad> CarvedCells => _carved;

    /// <summary>Agents' path segments and steering strokes.</summary>
    public IReadOnlyList<NavDebugLine> PathLines => _pathLines;

    /// <summary>Brings the lists up to date with the system's meshes and agents.</summary>
    public void Refresh(NavMeshSystem system)
    {
        ArgumentNullException.ThrowIfNull(system);
        if (_builtVersion != system.Version)
        {
            _builtVersion = system.Version;
            BuildMesh(system);
        }

        _pathLines.Clear();
        IReadOnlyList<NavMeshAgent> agents = system.Agents;
        for (int a = 0; a < agents.Count; a++)
        {
            NavMeshAgent agent = agents[a];
            if (!agent.HasPath)
            {
                continue;
            }

            IReadOnlyList<Vector3> corners = agent.Corners;
            for (int i = 1; i < corners.Count; i++)
            {
                _pathLines.Add(new NavDebugLine(Up(corners[i - 1]), Up(corners[i]), NavDebugColor.Path));
            }

            _pathLines.Add(new NavDebugLine(Up(agent.NextPosition), Up(agent.SteeringTarget) + new Vector3(0f, 0.5f, 0f), NavDebugColor.Steering));
        }
    }

    /// <summary>Hands every line and square to the drawer.</summary>
    public void Draw(INavDebugDraw draw)
    {
        ArgumentNullException.ThrowIfNull(draw);
        for (int i = 0; i < _meshLines.Count; i++)
        {
            NavDebugLine l = _meshLines[i];
            draw.DrawLine(l.From, l.To, l.Color);
        }

        for (int i = 0; i < _carved.Count; i++)
        {
            NavDebugQuad q = _carved[i];
            draw.DrawQuad(q.Center, q.HalfSize, q.Color);
        }

        for (int i = 0; i < _pathLines.Count; i++)
        {
            NavDebugLine l = _pathLines[i];
            draw.DrawLine(l.From, l.To, l.Color);
        }
    }

    private void BuildMesh(NavMeshSystem system)
    {
        _meshLines.Clear();
        _carved.Clear();
        IReadOnlyList<NavMeshData> meshes = system.Meshes;
        for (int m = 0; m < meshes.Count; m++)
        {
            NavMeshData mesh = meshes[m];
            NavRegion[] regions = mesh.Regions;
            for (int r = 0; r < mesh.RegionSlots; r++)
            {
                NavRegion reg = regions[r];
                if (!reg.Alive)
                {
                    continue;
                }

                float x0 = mesh.CellMinX(reg.MinX);
                float x1 = mesh.CellMinX(reg.MaxX + 1);
                float z0 = mesh.CellMinZ(reg.MinZ);
                float z1 = mesh.CellMinZ(reg.MaxZ + 1);
                var a = new Vector3(x0, mesh.HeightIn(r, x0, z0) + Lift, z0);
                var b = new Vector3(x1, mesh.HeightIn(r, x1, z0) + Lift, z0);
                var c = new Vector3(x1, mesh.HeightIn(r, x1, z1) + Lift, z1);
                var d = new Vector3(x0, mesh.HeightIn(r, x0, z1) + Lift, z1);
                _meshLines.Add(new NavDebugLine(a, b, NavDebugColor.Region));
                _meshLines.Add(new NavDebugLine(b, c, NavDebugColor.Region));
                _meshLines.Add(new NavDebugLine(c, d, NavDebugColor.Region));
                _meshLines.Add(new NavDebugLine(d, a, NavDebugColor.Region));
            }

            ushort[] carve = mesh.CarveCounts;
            float half = mesh.CellSize * 0.5f;
            for (int n = 0; n < mesh.NodeCount; n++)
            {
                if (carve[n] == 0)
                {
                    continue;
                }

                int cell = mesh.NodeCells[n];
                float x = mesh.CellMinX(cell % mesh.Width) + half;
                float z = mesh.CellMinZ(cell / mesh.Width) + half;
                _carved.Add(new NavDebugQuad(new Vector3(x, mesh.NodeY[n] + Lift, z), half, NavDebugColor.Carved));
            }
        }
    }

    private static Vector3 Up(Vector3 p) => p + new Vector3(0f, Lift * 2f, 0f);
}
