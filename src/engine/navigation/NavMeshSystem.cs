using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Owns the navigation meshes, the agents and the obstacles. Agents and obstacles add one to their runtime
/// on demand (<see cref="For"/>); its geometry source is then the physics colliders
/// (<see cref="PhysicsNavGeometry"/>). Bakes the scene's mesh when a scene has loaded (after its objects woke,
/// so a course switched on in an Awake is part of it); in a scene built in code, where no load comes, the
/// first frame that has an agent or an obstacle bakes it unless a bake already ran.
/// <see cref="Bake(Transform)"/> bakes a subtree on demand into a mesh of its own. After LateUpdate each frame it re-carves moved carving
/// obstacles, steps every agent with the frame time and refreshes the debug overlay (while
/// <see cref="NavDebugOverlay.Visible"/>), which the window's render system draws at the end of its 3D
/// pass. Everything on the main thread.
/// </summary>
public sealed class NavMeshSystem : IEngineSystem
{
    private readonly List<NavMeshData> _meshes = new();
    private readonly List<NavMeshAgent> _agents = new();
    private readonly List<NavMeshObstacle> _obstacles = new();
    private readonly List<NavSolid> _solids = new();
    private readonly List<int> _changed = new();
    private bool _warnedNoSource;
    private bool _warnedNoMesh;
    private bool _warnedNotFinite;
    private bool _baked;
    private readonly NavDebugRenderLayer _renderLayer;
    private RenderSystem? _hookedRenderer;

    /// <summary>A system baking from <paramref name="source"/>, or from the physics colliders of the current runtime when none is given.</summary>
    public NavMeshSystem(INavGeometrySource? source = null, NavBakeSettings? settings = null)
    {
        Source = source ?? new PhysicsNavGeometry();
        Settings = settings ?? new NavBakeSettings();
        _renderLayer = new NavDebugRenderLayer(Overlay);
    }

    /// <summary>After physics and game code: agents move on the poses of this frame.</summary>
    public int Order => 200;

    /// <summary>Where bakes take the scene's solids from.</summary>
    public INavGeometrySource? Source { get; set; }

    /// <summary>Agent size and grid resolution for the next bake.</summary>
    public NavBakeSettings Settings { get; }

    /// <summary>Debug drawing of meshes, carved cells and agents' paths.</summary>
    public NavDebugOverlay Overlay { get; } = new();

    /// <summary>The baked meshes: the scene's, then those of subtrees baked on demand.</summary>
    public IReadOnlyList<NavMeshData> Meshes => _meshes;

    public bool HasMesh => _meshes.Count > 0;

    /// <summary>Goes up with every bake and every carve that changed a mesh.</summary>
    public int Version { get; private set; }

    internal IReadOnlyList<NavMeshAgent> Agents => _agents;

    /// <summary>Where bakes keep their grids for the next bake of the same course: the process's, unless a test gives its own.</summary>
    internal NavBakeCache BakeCache { get; set; } = NavBakeCache.Shared;

    /// <summary>The runtime's navigation system, added (baking from the physics colliders) on first use.</summary>
    public static NavMeshSystem For(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.GetSystem<NavMeshSystem>() ?? runtime.AddSystem(new NavMeshSystem(new PhysicsNavGeometry(runtime)));
    }

    /// <summary>
    /// Bakes the whole running scene into one mesh, replacing every mesh; warns (once for this bake) when
    /// there is nothing walkable. Returns whether a mesh was made.
    /// </summary>
    public bool BakeScene()
    {
        ResolveSearches();
        _baked = true;
        _meshes.Clear();
        NavMeshData? mesh = BakeFrom(null);
        if (mesh != null)
        {
            _meshes.Add(mesh);
        }

        AfterBake(mesh);
        return mesh != null;
    }

    /// <summary>
    /// Bakes the active solids under <paramref name="subtree"/> (a course switched on after the scene loaded)
    /// into a mesh of its own, replacing that subtree's previous mesh. Returns whether a mesh was made.
    /// </summary>
    public bool Bake(Transform subtree)
    {
        ArgumentNullException.ThrowIfNull(subtree);
        ResolveSearches();
        _baked = true;
        for (int i = _meshes.Count - 1; i >= 0; i--)
        {
            if (_meshes[i].Root == subtree)
            {
                _meshes.RemoveAt(i);
            }
        }

        NavMeshData? mesh = BakeFrom(subtree);
        if (mesh != null)
        {
            _meshes.Add(mesh);
        }

        AfterBake(mesh);
        return mesh != null;
    }

    /// <summary>Drops every mesh; agents are off the mesh until the next bake.</summary>
    public void Clear()
    {
        ResolveSearches();
        _meshes.Clear();
        AfterBake(null);
    }

    /// <summary>A scene built in code gets its bake on the first frame that has someone to use it.</summary>
    void IEngineSystem.BeginFrame()
    {
        if (!_baked && (_agents.Count > 0 || _obstacles.Count > 0))
        {
            BakeScene();
        }
    }

    void IEngineSystem.SceneLoaded() => BakeScene();

    void IEngineSystem.SceneUnloaded()
    {
        Clear();
        _baked = false;
    }

    void IEngineSystem.LateFrame()
    {
        for (int i = 0; i < _obstacles.Count; i++)
        {
            NavMeshObstacle o = _obstacles[i];
            if (o.Carving && o.CarvedPose != o.Transform.PoseVersion)
            {
                RemoveCarve(o);
                ApplyCarve(o);
            }
        }

        float dt = Time.DeltaTime;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].Simulate(dt);
        }

        if (Overlay.Visible)
        {
            Overlay.Refresh(this);
        }
    }

    /// <summary>Hooks the overlay into the render system's 3D pass, once, where it draws while visible.</summary>
    void IEngineSystem.Draw()
    {
        if (_hookedRenderer == null)
        {
            _hookedRenderer = EngineRuntime.Current?.GetSystem<RenderSystem>();
            _hookedRenderer?.WorldOverlays.Add(_renderLayer);
        }
    }

    void IEngineSystem.Shutdown()
    {
        _hookedRenderer?.WorldOverlays.Remove(_renderLayer);
        _hookedRenderer = null;
        _meshes.Clear();
        _agents.Clear();
        _obstacles.Clear();
    }

    /// <summary>The nearest mesh point to <paramref name="point"/> within <paramref name="maxDistance"/>, over every mesh.</summary>
    public bool SamplePosition(Vector3 point, out NavMeshHit hit, float maxDistance)
    {
        hit = default;
        hit.Distance = float.PositiveInfinity;
        if (!Finite(point, "SamplePosition"))
        {
            return false;
        }

        for (int i = 0; i < _meshes.Count; i++)
        {
            NavMeshData mesh = _meshes[i];
            if (mesh.ClosestPoint(point, Math.Min(maxDistance, hit.Distance), -1, out Vector3 p, out _, out float d) && d < hit.Distance)
            {
                hit.Position = p;
                hit.Distance = d;
                hit.Hit = true;
            }
        }

        if (!hit.Hit)
        {
            hit.Position = new Vector3(float.PositiveInfinity);
        }

        return hit.Hit;
    }

    /// <summary>
    /// Plans from <paramref name="source"/> (put on the mesh within the snap distance) toward
    /// <paramref name="target"/> into <paramref name="path"/>; an unreachable target gives a partial path to
    /// the nearest reachable point. False, with an invalid path, when the start is off every mesh.
    /// </summary>
    public bool CalculatePath(Vector3 source, Vector3 target, NavMeshPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (!Finite(source, "CalculatePath") || !Finite(target, "CalculatePath"))
        {
            return false;
        }

        if (!HasMesh)
        {
            if (!_warnedNoMesh)
            {
                _warnedNoMesh = true;
                Debug.LogWarning("Navigation: a path was asked for with no baked mesh; no path.");
            }

            return false;
        }

        if (!Locate(source, out NavMeshData? mesh, out Vector3 start, out int region))
        {
            return false;
        }

        return mesh!.Pathfinder.Plan(start, region, target, path) != NavMeshPathStatus.PathInvalid;
    }

    /// <summary>Whether a point stands on some mesh, within <paramref name="tolerance"/> metres of its ground height.</summary>
    public bool IsOnMesh(Vector3 point, float tolerance)
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            if (_meshes[i].IsOnMesh(point, tolerance))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Puts a point on the nearest mesh within the snap distance.</summary>
    internal bool Locate(Vector3 point, out NavMeshData? mesh, out Vector3 onMesh, out int region)
    {
        mesh = null;
        onMesh = default;
        region = -1;
        float best = float.PositiveInfinity;
        for (int i = 0; i < _meshes.Count; i++)
        {
            NavMeshData m = _meshes[i];
            if (m.Locate(point, Settings.SnapDistance, out Vector3 p, out int r))
            {
                float d = Vector3.DistanceSquared(p, point);
                if (d < best)
                {
                    best = d;
                    mesh = m;
                    onMesh = p;
                    region = r;
                }
            }
        }

        return mesh != null;
    }

    internal void Register(NavMeshAgent agent)
    {
        if (!_agents.Contains(agent))
        {
            _agents.Add(agent);
        }
    }

    internal void Unregister(NavMeshAgent agent) => _agents.Remove(agent);

    internal void Register(NavMeshObstacle obstacle)
    {
        if (_obstacles.Contains(obstacle))
        {
            return;
        }

        _obstacles.Add(obstacle);

        // Records kept from before the obstacle was last disabled may be of meshes baked away since.
        List<NavMeshObstacle.CarveRecord> records = obstacle.Records;
        for (int r = records.Count - 1; r >= 0; r--)
        {
            if (!_meshes.Contains(records[r].Mesh))
            {
                records.RemoveAt(r);
            }
        }

        Prepare(obstacle);
        if (obstacle.Carving)
        {
            ApplyCarve(obstacle);
        }
    }

    internal void Unregister(NavMeshObstacle obstacle)
    {
        _obstacles.Remove(obstacle);
        RemoveCarve(obstacle);
    }

    /// <summary>An obstacle's carving switch changed.</summary>
    internal void CarvingSwitched(NavMeshObstacle obstacle)
    {
        if (obstacle.Carving)
        {
            ApplyCarve(obstacle);
        }
        else
        {
            RemoveCarve(obstacle);
        }
    }

    private void ApplyCarve(NavMeshObstacle obstacle)
    {
        ResolveSearches();
        NavFootprint footprint = obstacle.Footprint();
        for (int i = 0; i < _meshes.Count; i++)
        {
            CarveInto(obstacle, _meshes[i], footprint);
        }
    }

    /// <summary>Makes an obstacle's records for every mesh, with room for the nodes its footprint covers where it stands.</summary>
    internal void Prepare(NavMeshObstacle obstacle)
    {
        for (int i = 0; i < _meshes.Count; i++)
        {
            Prepare(obstacle, _meshes[i]);
        }
    }

    /// <summary>Makes an obstacle's record for a mesh, with room for the nodes its footprint covers where it stands.</summary>
    private void Prepare(NavMeshObstacle obstacle, NavMeshData mesh)
    {
        int covered = mesh.CoveredNodes(obstacle.WorldFootprint());
        obstacle.RecordFor(mesh).Nodes.EnsureCapacity(covered);
        _changed.EnsureCapacity(covered);
    }

    private void CarveInto(NavMeshObstacle obstacle, NavMeshData mesh, NavFootprint footprint)
    {
        _changed.Clear();
        NavMeshObstacle.CarveRecord record = obstacle.RecordFor(mesh);
        record.Carved = true;
        mesh.Carve(footprint, record.Nodes, _changed);
        if (mesh.Rebuild(_changed))
        {
            MeshChanged(mesh);
        }
    }

    private void RemoveCarve(NavMeshObstacle obstacle)
    {
        ResolveSearches();
        List<NavMeshObstacle.CarveRecord> records = obstacle.Records;
        for (int i = 0; i < records.Count; i++)
        {
            NavMeshObstacle.CarveRecord record = records[i];
            if (!record.Carved)
            {
                continue;
            }

            NavMeshData mesh = record.Mesh;
            _changed.Clear();
            mesh.Uncarve(record.Nodes, _changed);
            record.Nodes.Clear();
            record.Carved = false;
            if (_meshes.Contains(mesh) && mesh.Rebuild(_changed))
            {
                MeshChanged(mesh);
            }
        }
    }

    /// <summary>Agents finish the searches they still wait for, on the meshes as they are, before a mesh changes.</summary>
    private void ResolveSearches()
    {
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].ResolveSearch();
        }
    }

    private void MeshChanged(NavMeshData mesh)
    {
        Version++;
        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].RegionsChanged(mesh);
        }
    }

    private NavMeshData? BakeFrom(Transform? root)
    {
        string label = root == null ? $"scene '{EngineRuntime.Current?.ActiveScene.Name}'" : $"'{root.GameObject.Name}'";
        if (Source == null)
        {
            if (!_warnedNoSource)
            {
                _warnedNoSource = true;
                Debug.LogWarning($"Navigation bake of {label}: no geometry source is set; nothing is baked.");
            }

            return null;
        }

        _solids.Clear();
        Source.Collect(root, _solids);
        NavMeshData? mesh = NavMeshBaker.Bake(_solids, Settings, root, BakeCache, out string? problem, out string? note);
        if (note != null)
        {
            Debug.LogWarning($"Navigation bake of {label}: {note}.");
        }

        if (mesh == null)
        {
            // Worth a warning only where someone would walk on it; a menu has nothing to bake and no one to care.
            if (_agents.Count > 0 || _obstacles.Count > 0)
            {
                Debug.LogWarning($"Navigation bake of {label}: {problem}; agents there have no mesh.");
            }

            return null;
        }

        _warnedNoMesh = false;
        Debug.Log($"Navigation mesh of {label}: {mesh.Width}x{mesh.Depth} cells of {mesh.CellSize:0.###} m, {mesh.RegionCount} regions, baked in {mesh.BakeMilliseconds:0.0} ms.");
        return mesh;
    }

    /// <summary>Forgets carving on meshes that are gone, carves into the new mesh and puts the agents back on.</summary>
    private void AfterBake(NavMeshData? added)
    {
        Version++;
        for (int i = 0; i < _obstacles.Count; i++)
        {
            NavMeshObstacle o = _obstacles[i];
            List<NavMeshObstacle.CarveRecord> records = o.Records;
            for (int r = records.Count - 1; r >= 0; r--)
            {
                if (!_meshes.Contains(records[r].Mesh))
                {
                    records.RemoveAt(r);
                }
            }

            if (added == null)
            {
                continue;
            }

            Prepare(o, added);
            if (o.Carving)
            {
                CarveInto(o, added, o.Footprint());
            }
        }

        for (int i = 0; i < _agents.Count; i++)
        {
            _agents[i].MeshesReplaced();
        }
    }

    private bool Finite(Vector3 p, string query)
    {
        if (Mathf.IsFinite(p))
        {
            return true;
        }

        if (!_warnedNotFinite)
        {
            _warnedNotFinite = true;
            Debug.LogWarning($"Navigation: {query} was given a point that is not finite ({p}); no result.");
        }

        return false;
    }
}
