using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Puts its object on the navigation mesh and walks a simulated position along planned paths. Game code
/// sets a destination; each frame (after LateUpdate) the agent steers its simulated position toward the next
/// corner at <see cref="Speed"/>, limited by <see cref="Acceleration"/>, kept on the mesh, and — when
/// <see cref="UpdatePosition"/> is set — moves the transform there. A movement controller that drives a
/// body itself clears <see cref="UpdatePosition"/>, follows <see cref="SteeringTarget"/> or
/// <see cref="DesiredVelocity"/> and writes the body's position back into <see cref="NextPosition"/>.
/// World space, metres, seconds. The mesh is baked for one agent size (the system's bake settings);
/// <see cref="Radius"/> and <see cref="Height"/> describe the agent and do not change the mesh. Enabling an
/// agent adds a <see cref="NavMeshSystem"/> to its runtime when there is none.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    private static readonly Vector3 _infinity = new(float.PositiveInfinity);
    private readonly NavMeshPath _path = new();
    private NavMeshSystem? _system;
    private NavMeshData? _searchMesh;
    private Vector3 _searchStart;
    private int _searchStartRegion = -1;
    private int _searchEndRegion = -1;
    private bool _searchPending;
    private Vector3 _funnelStart;
    private int _funnelFrom;
    private bool _funnelPending;
    private NavMeshData? _mesh;
    private int _region = -1;
    private int _corridorIndex;
    private Vector3 _position;
    private Vector3 _velocity;
    private Vector3 _desiredVelocity;
    private Vector3 _target;
    private bool _hasTarget;
    private int _writtenPose = int.MinValue;
    private bool _warnedNoMesh;
    private bool _warnedOffMesh;
    private bool _warnedNotFinite;

    /// <summary>Top speed along the path, metres per second.</summary>
    public float Speed { get; set; } = 3.5f;

    /// <summary>Largest change of velocity, metres per second per second.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Turn rate of the transform toward the direction of travel, degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    /// <summary>The agent stops this far short of the end of its path, metres.</summary>
    public float StoppingDistance { get; set; }

    /// <summary>Radius of the agent, metres.</summary>
    public float Radius { get; set; } = 0.5f;

    /// <summary>Height of the agent, metres.</summary>
    public float Height { get; set; } = 2f;

    /// <summary>Height of the transform above the simulated ground position, metres.</summary>
    public float BaseOffset { get; set; }

    /// <summary>Slow down on the last stretch so the agent stops at the end instead of overshooting.</summary>
    public bool AutoBraking { get; set; } = true;

    /// <summary>The agent moves its transform to the simulated position every frame.</summary>
    public bool UpdatePosition { get; set; } = true;

    /// <summary>The agent turns its transform toward its direction of travel.</summary>
    public bool UpdateRotation { get; set; } = true;

    /// <summary>Holds the agent where it is without forgetting its path.</summary>
    [ContentIgnore]
    public bool IsStopped { get; set; }

    /// <summary>Whether the agent stands on a baked mesh (only then does it plan and move).</summary>
    public bool IsOnNavMesh => _mesh != null && _region >= 0;

    /// <summary>
    /// Where the current path ends (the requested point, or the nearest reachable point to it), on the mesh;
    /// the agent's own position when no destination is set; positive infinity in every coordinate while the
    /// agent is off the mesh.
    /// </summary>
    public Vector3 Destination => !IsOnNavMesh ? _infinity : HasPath ? _path.End : _position;

    /// <summary>
    /// The simulated position on the mesh (ground level). Setting it moves the simulation there over the
    /// mesh, stopping at walls (sliding along them), and keeps the path, re-planned from the new position.
    /// Off the mesh it reads the transform position and setting it tries to put the agent on the mesh there.
    /// </summary>
    [ContentIgnore]
    public Vector3 NextPosition
    {
        get => IsOnNavMesh ? _position : FeetOfTransform();
        set => MoveSimulation(value);
    }

    /// <summary>Current simulated velocity, metres per second.</summary>
    [ContentIgnore]
    public Vector3 Velocity
    {
        get => _velocity;
        set => _velocity = Mathf.IsFinite(value) ? value : Vector3.Zero;
    }

    /// <summary>The velocity the agent wants this frame toward its steering target.</summary>
    public Vector3 DesiredVelocity => _desiredVelocity;

    /// <summary>The corner the agent heads for now; its own position without a path.</summary>
    public Vector3 SteeringTarget => HasPath && Planned.CornerList.Count > 1 ? _path.CornerList[1] : NextPosition;

    /// <summary>The current path's corners, from the agent's position to the end; empty without a path.</summary>
    public IReadOnlyList<Vector3> Corners => Planned.Corners;

    /// <summary>Whether the agent has a planned path.</summary>
    public bool HasPath => IsOnNavMesh && _hasTarget && _path.Status != NavMeshPathStatus.PathInvalid;

    /// <summary>How the current path ends.</summary>
    public NavMeshPathStatus PathStatus => HasPath ? _path.Status : NavMeshPathStatus.PathInvalid;

    /// <summary>Length of the rest of the path along its corners, metres; 0 without a path, infinity off the mesh.</summary>
    public float RemainingDistance
    {
        get
        {
            if (!IsOnNavMesh)
            {
                return float.PositiveInfinity;
            }

            if (!HasPath)
            {
                return 0f;
            }

            List<Vector3> c = Planned.CornerList;
            float sum = 0f;
            for (int i = 1; i < c.Count; i++)
            {
                sum += Vector3.Distance(c[i - 1], c[i]);
            }

            return sum;
        }
    }

    /// <summary>Copies the current corners into <paramref name="results"/> (cleared first); returns their number.</summary>
    public int GetCorners(List<Vector3> results) => Planned.GetCorners(results);

    /// <summary>
    /// Plans a path from the agent to <paramref name="target"/> (world space). A point off the mesh or out of
    /// reach gives a path to the nearest reachable point. Returns false, with one warning and no path, for a
    /// point that is not finite, with no baked mesh, or while the agent is off the mesh. <see cref="Destination"/>,
    /// <see cref="HasPath"/> and <see cref="PathStatus"/> answer at once; the search for the corners runs when
    /// they are first read or the agent next moves, so a destination replaced before that is never searched.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!Mathf.IsFinite(target))
        {
            if (!_warnedNotFinite)
            {
                _warnedNotFinite = true;
                Debug.LogWarning($"NavMeshAgent on '{Name}': the destination {target} is not finite; no path.");
            }

            return false;
        }

        _warnedNotFinite = false;
        if (!Ready())
        {
            return false;
        }

        _target = target;
        _hasTarget = true;
        return Replan();
    }

    /// <summary>Forgets the path and the destination; the agent slows to a stop.</summary>
    public void ResetPath()
    {
        _hasTarget = false;
        _searchPending = false;
        _funnelPending = false;
        _path.Clear();
    }

    /// <summary>
    /// Moves the agent to the mesh point nearest <paramref name="position"/> (within the bake's snap distance),
    /// transform included, at rest, and re-plans toward its destination. False when no mesh is there.
    /// </summary>
    public bool Warp(Vector3 position)
    {
        NavMeshSystem? system = System();
        if (system == null || !Mathf.IsFinite(position) || !system.Locate(position, out NavMeshData? mesh, out Vector3 onMesh, out int region))
        {
            return false;
        }

        _mesh = mesh;
        _region = region;
        _position = onMesh;
        _velocity = Vector3.Zero;
        if (_hasTarget)
        {
            Replan();
        }

        WriteTransform(0f);
        return true;
    }

    protected override void OnEnable()
    {
        _system = NavMeshSystem.For(Runtime);
        _system.Register(this);
        if (_system.HasMesh)
        {
            Attach(FeetOfTransform());
        }
    }

    protected override void OnDisable()
    {
        // Once unregistered, the system no longer finishes a waiting search before it changes a mesh.
        ResolveSearch();
        _system?.Unregister(this);
        _mesh = null;
        _region = -1;
        _velocity = Vector3.Zero;
        _desiredVelocity = Vector3.Zero;
    }

    /// <summary>One frame of the simulation: called by the navigation system after LateUpdate with the frame time.</summary>
    internal void Simulate(float dt)
    {
        if (!IsOnNavMesh)
        {
            if (!Attach(FeetOfTransform()))
            {
                return;
            }
        }
        else if (UpdatePosition && Transform.PoseVersion != _writtenPose)
        {
            // Game code moved the transform: follow it over the mesh.
            MoveSimulation(FeetOfTransform());
            if (!IsOnNavMesh)
            {
                return;
            }
        }

        NavMeshData mesh = _mesh!;
        _desiredVelocity = Vector3.Zero;
        bool arrived = false;
        if (HasPath && !IsStopped && dt > 0f)
        {
            List<Vector3> corners = Planned.CornerList;
            Vector3 steer = corners.Count > 1 ? corners[1] : _position;
            float remaining = RemainingDistance;
            Vector3 to = steer - _position;
            to.Y = 0f;
            float len = to.Length();
            float speed = Speed;
            if (corners.Count < 2 || remaining <= StoppingDistance + 1e-3f)
            {
                speed = 0f;
                arrived = true;
            }
            else if (AutoBraking)
            {
                speed = MathF.Min(speed, MathF.Sqrt(2f * MathF.Max(Acceleration, 1e-3f) * (remaining - StoppingDistance)));
            }

            if (len > 1e-5f)
            {
                _desiredVelocity = to * (speed / len);
            }
        }

        Vector3 dv = _desiredVelocity - _velocity;
        float maxDv = MathF.Max(Acceleration, 0f) * dt;
        _velocity = arrived ? Vector3.Zero : dv.LengthSquared() > maxDv * maxDv ? _velocity + (dv * (maxDv / dv.Length())) : _desiredVelocity;
        if (dt > 0f && _velocity.LengthSquared() > 1e-10f)
        {
            Vector3 step = _velocity * dt;
            bool last = HasPath && Planned.CornerList.Count == 2;
            if (last)
            {
                // The last stretch ends at the end (or the stopping distance short of it): never step past it.
                Vector3 end = _path.CornerList[1] - _position;
                end.Y = 0f;
                float room = end.Length() - StoppingDistance;
                if (step.Length() >= room)
                {
                    step = room > 0f ? end * (room / end.Length()) : Vector3.Zero;
                    _velocity = Vector3.Zero;
                }
            }

            Vector3 moved = mesh.MoveAlongSurface(_region, _position, _position + step, out int region);
            SetSimulated(moved, region);
        }

        WriteTransform(dt);
    }

    /// <summary>After a bake: the agent looks for the new mesh under it and re-plans.</summary>
    internal void MeshesReplaced()
    {
        Vector3 at = IsOnNavMesh ? _position : FeetOfTransform();
        _mesh = null;
        _region = -1;
        Attach(at);
    }

    /// <summary>After carving changed regions of a mesh: re-place the agent if its region went, re-plan if its path crossed one.</summary>
    internal void RegionsChanged(NavMeshData mesh)
    {
        if (_mesh != mesh || _region < 0)
        {
            return;
        }

        ResolveSearch();
        bool replan = false;
        if (mesh.WasDissolved(_region))
        {
            if (!mesh.Locate(_position, mesh.SnapDistance, out Vector3 p, out int region))
            {
                _region = -1;
                _mesh = null;
                return;
            }

            _position = p;
            _region = region;
            replan = true;
        }

        List<int> corridor = _path.Corridor;
        for (int i = 0; i < corridor.Count && !replan; i++)
        {
            replan = mesh.WasDissolved(corridor[i]);
        }

        if (replan && _hasTarget)
        {
            Replan();
        }
    }

    /// <summary>The mesh the agent stands on, or null.</summary>
    internal NavMeshData? Mesh => _mesh;

    /// <summary>
    /// Runs the search the path still waits for. Called before anything reads the corridor or the corners or
    /// moves the agent, and by the navigation system before it changes a mesh, so the search always runs on the
    /// mesh and from the position it was asked for.
    /// </summary>
    internal void ResolveSearch()
    {
        if (_searchPending)
        {
            _searchPending = false;
            _searchMesh!.Pathfinder.Finish(_searchStart, _searchStartRegion, _searchEndRegion, _path);
            _searchMesh = null;
        }
    }

    /// <summary>The path with its corridor and corners worked out.</summary>
    private NavMeshPath Planned
    {
        get
        {
            ResolveSearch();
            if (_funnelPending)
            {
                _funnelPending = false;
                NavPathfinder.Funnel(_path, _funnelFrom, _funnelStart);
            }

            return _path;
        }
    }

    private NavMeshSystem? System() => _system ??= GameObject.Runtime?.GetSystem<NavMeshSystem>();

    private Vector3 FeetOfTransform() => Transform.Position - new Vector3(0f, BaseOffset, 0f);

    /// <summary>Whether the agent can plan now; warns once per cause when it cannot.</summary>
    private bool Ready()
    {
        NavMeshSystem? system = System();
        if (system == null || !system.HasMesh)
        {
            if (!_warnedNoMesh)
            {
                _warnedNoMesh = true;
                Debug.LogWarning($"NavMeshAgent on '{Name}': no navigation mesh is baked; no path.");
            }

            return false;
        }

        _warnedNoMesh = false;
        if (!IsOnNavMesh && !Attach(FeetOfTransform()))
        {
            if (!_warnedOffMesh)
            {
                _warnedOffMesh = true;
                Debug.LogWarning($"NavMeshAgent on '{Name}': the agent at {FeetOfTransform()} is not on the navigation mesh; no path.");
            }

            return false;
        }

        _warnedOffMesh = false;
        return true;
    }

    private bool Attach(Vector3 at)
    {
        NavMeshSystem? system = System();
        if (system == null || !system.Locate(at, out NavMeshData? mesh, out Vector3 p, out int region))
        {
            return false;
        }

        _mesh = mesh;
        _region = region;
        _position = p;
        if (_hasTarget)
        {
            Replan();
        }

        return true;
    }

    /// <summary>
    /// Plans from the simulated position toward the target. Where the path ends and how (complete or partial)
    /// are known at once; the search for the corridor and the corners wait until something reads them, so a
    /// destination replaced before that costs only the nearest-point query. (The end found is always reached:
    /// it lies in the start's connected group and portals join regions both ways.)
    /// </summary>
    private bool Replan()
    {
        _searchPending = false;
        _funnelPending = false;
        _searchMesh = null;
        if (!IsOnNavMesh)
        {
            _path.Clear();
            return false;
        }

        _corridorIndex = 0;
        if (_mesh!.Pathfinder.Begin(_region, _target, _path, out int endRegion) == NavMeshPathStatus.PathInvalid)
        {
            return false;
        }

        _searchPending = true;
        _searchMesh = _mesh;
        _searchStart = _position;
        _searchStartRegion = _region;
        _searchEndRegion = endRegion;
        return true;
    }

    private void MoveSimulation(Vector3 to)
    {
        if (!Mathf.IsFinite(to))
        {
            return;
        }

        if (!IsOnNavMesh)
        {
            Attach(to);
            return;
        }

        Vector3 p = _mesh!.MoveAlongSurface(_region, _position, to, out int region);
        SetSimulated(p, region);
    }

    /// <summary>
    /// Takes a new simulated position; follows the corridor, re-planning when the agent left it. The corners
    /// from the new position are pulled when next read (corners pulled from an older position are never read).
    /// </summary>
    private void SetSimulated(Vector3 p, int region)
    {
        ResolveSearch();
        _funnelPending = false;
        _position = p;
        if (region != _region)
        {
            _region = region;
            if (_hasTarget && !AdvanceCorridor(region))
            {
                Replan();
                return;
            }
        }

        if (_hasTarget && _path.Status != NavMeshPathStatus.PathInvalid)
        {
            _funnelPending = true;
            _funnelFrom = _corridorIndex;
            _funnelStart = _position;
        }
    }

    private bool AdvanceCorridor(int region)
    {
        List<int> corridor = _path.Corridor;
        for (int i = _corridorIndex; i < corridor.Count; i++)
        {
            if (corridor[i] == region)
            {
                _corridorIndex = i;
                return true;
            }
        }

        for (int i = _corridorIndex - 1; i >= 0; i--)
        {
            if (corridor[i] == region)
            {
                _corridorIndex = i;
                return true;
            }
        }

        return false;
    }

    private void WriteTransform(float dt)
    {
        if (!UpdatePosition && !UpdateRotation)
        {
            return;
        }

        Transform t = Transform;
        if (UpdatePosition)
        {
            t.Position = _position + new Vector3(0f, BaseOffset, 0f);
        }

        Vector3 flat = new(_velocity.X, 0f, _velocity.Z);
        if (UpdateRotation && dt > 0f && flat.LengthSquared() > 1e-4f)
        {
            t.Rotation = Quat.RotateTowards(t.Rotation, Quat.LookRotation(flat), AngularSpeed * dt);
        }

        _writtenPose = t.PoseVersion;
    }
}
