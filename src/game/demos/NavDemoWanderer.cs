using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Game.Demos;

/// <summary>
/// Navigation demo: sends its object's agent to random reachable points of the course, at least
/// <see cref="minTrip"/> metres of path away; on arrival (within <see cref="arriveDistance"/> on the ground
/// plane) it picks the next one, and when the body has not got closer for <see cref="giveUpSeconds"/> (a jam
/// in a doorway) it picks another. Logs its first arrival; the tally counts the rest.
/// </summary>
public sealed class NavDemoWanderer : Behaviour
{
    private const int TriesPerFrame = 12;

    public Vector3 minBounds = new(-14f, 0f, -14f);
    public Vector3 maxBounds = new(14f, 0f, 14f);
    public float minTrip = 8f;
    public float arriveDistance = 1f;
    public float giveUpSeconds = 6f;
    public NavDemoTally? tally;

    private readonly NavMeshPath _path = new();
    private NavMeshAgent? _agent;
    private bool _hasGoal;
    private Vector3 _goal;
    private float _tripTime;
    private float _best;
    private float _sinceBetter;
    private int _arrivals;

    /// <summary>Where the agent is headed now (valid once a destination was found).</summary>
    public Vector3 Goal => _goal;

    protected override void Start() => _agent = GetComponent<NavMeshAgent>();

    protected override void Update()
    {
        if (_agent == null || !_agent.IsOnNavMesh)
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (!_hasGoal)
        {
            PickGoal();
            return;
        }

        _tripTime += dt;
        Vector3 at = _agent.NextPosition;
        float d = new Vector2(at.X - _goal.X, at.Z - _goal.Z).Length();
        if (d <= arriveDistance)
        {
            _arrivals++;
            tally?.Arrived();
            if (_arrivals == 1)
            {
                Debug.Log($"NavDemo: {Name} arrived at ({_goal.X:0.0}, {_goal.Z:0.0}) after {_tripTime:0.0} s");
            }

            PickGoal();
            return;
        }

        if (d < _best - 0.5f)
        {
            _best = d;
            _sinceBetter = 0f;
        }
        else if ((_sinceBetter += dt) > giveUpSeconds)
        {
            tally?.GaveUp();
            PickGoal();
        }
    }

    private void PickGoal()
    {
        _hasGoal = false;
        Vector3 from = _agent!.NextPosition;
        for (int i = 0; i < TriesPerFrame; i++)
        {
            var p = new Vector3(Random.Range(minBounds.X, maxBounds.X), Random.Range(minBounds.Y, maxBounds.Y), Random.Range(minBounds.Z, maxBounds.Z));
            if (!NavMesh.SamplePosition(p, out NavMeshHit hit, 2f) || !NavMesh.CalculatePath(from, hit.Position, _path) ||
                _path.Status != NavMeshPathStatus.PathComplete || Length(_path) < minTrip)
            {
                continue;
            }

            if (_agent.SetDestination(hit.Position))
            {
                _goal = hit.Position;
                _hasGoal = true;
                _tripTime = 0f;
                _best = float.PositiveInfinity;
                _sinceBetter = 0f;
                return;
            }
        }
    }

    private static float Length(NavMeshPath path)
    {
        IReadOnlyList<Vector3> c = path.Corners;
        float sum = 0f;
        for (int i = 1; i < c.Count; i++)
        {
            sum += Vector3.Distance(c[i - 1], c[i]);
        }

        return sum;
    }
}
