using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Hazards;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// A bot contestant: chases or flees in the tag modes, picks a tile on the memory floor, heads for the
/// objective on the obstacle course and in fruit drop, and jumps at spinning obstacles ahead.
/// Starts disabled; the match manager enables it when play starts.
/// </summary>
public sealed class AI : SharedController
{
    public float aiFrequency;
    public Material? noTagMat;
    public Material? withTagMat;
    internal float timeToChangeState;
    private float distance;
    private bool randomJumping;
    private bool headToTarget;
    private int randomSelectedTile;
    public float aiFrequencyStep;
    public float[] aiObstacleAvoidanceVariations = Array.Empty<float>();
    public Vector3 myVelocity;
    public float aiFrequencyStep_2;
    [ContentIgnore]
    public RaycastHit[] arrayHit = Array.Empty<RaycastHit>();
    public bool willWin;
    public Vector3 DebugAITarget;
    public Vector3 target;
    public float timer;
    public bool isFalling;
    public bool jumping;
    internal bool flagEntry;
    private List<Transform> aiAgents;
    private NavMeshAgent? agent;

    /// <summary>Hits the spinning-jump look-around holds before its lists grow (every bot and the arm in reach).</summary>
    private const int SpinCastRoom = 64;

    private readonly List<RaycastHit> _hits = new();
    private readonly List<Transform> _candidates = new();
    private AgentController? _controller;

    public AI()
    {
        randomJumping = true;
        aiAgents = new List<Transform>();
        timeToChangeState = 0f;
    }

    private bool TagMode => isMultiTag || isSingleTag;

    protected override void Start()
    {
        base.Start();
        agent = GetComponent<NavMeshAgent>();
        _controller = GetComponent<AgentController>();
        if (TagMode && manager != null)
        {
            aiAgents = manager.aiTag;

            // Room for every bot and the human, so the first chase of the match does not grow the copy.
            _candidates.EnsureCapacity((manager.allAIHolder?.ChildCount ?? 0) + 1);
        }
        else if (isMemoryFloor && manager != null)
        {
            SetDestination(RandomPosition(manager.multiTagMapBounds[0], manager.multiTagMapBounds[1]));
        }
        else if ((isObstacleCourse || isFruitDrop) && manager?.objective != null)
        {
            SetDestination(manager.objective.Position);
        }

        Debug.Log($"Bot {Name}: obstacle course {isObstacleCourse}, agent {agent?.Name ?? "none"}");
    }

    /// <summary>A point with each coordinate drawn uniformly between the bounds' (x, then y, then z).</summary>
    public Vector3 RandomPosition(Vector3 minBounds, Vector3 maxBounds)
    {
        float x = Random.Range(minBounds.X, maxBounds.X);
        float y = Random.Range(minBounds.Y, maxBounds.Y);
        float z = Random.Range(minBounds.Z, maxBounds.Z);
        return new Vector3(x, y, z);
    }

    protected override void OnStoleTag()
    {
        if (manager == null)
        {
            return;
        }

        target = RandomPosition(manager.multiTagMapBounds[0], manager.multiTagMapBounds[1]);
        timer = 100f;
        SetDestination(target);
    }

    protected override void Update()
    {
        if (manager == null || agent == null)
        {
            return;
        }

        if (TagMode && hasTag)
        {
            Wander();
        }
        else if (TagMode)
        {
            Chase();
        }
        else if (isMemoryFloor)
        {
            if (!MemoryFloor())
            {
                return;
            }
        }
        else if (isObstacleCourse)
        {
            ObstacleCourse();
        }
        else if (isSpinningJump)
        {
            SpinningJump();
        }
        else if (isFruitDrop)
        {
            if (timer >= aiFrequencyStep)
            {
                SetDestination(manager.objective?.Position ?? Vector3.Zero);
                timer = Time.DeltaTime;
            }
            else
            {
                timer += Time.DeltaTime;
            }
        }

        DebugAITarget = agent.Destination;
    }

    private void Wander()
    {
        Vector3 p = Transform.Position;
        Vector3 dest = agent!.Destination;
        // On x and y, not x and z: intended, keep it so.
        float d = new Vector2(p.X - dest.X, p.Y - dest.Y).Length();

        // The signed x velocity, not the speed, on purpose: a holder not heading toward +x re-picks almost every frame.
        float vx = myRb?.Velocity.X ?? 0f;
        if (d <= 2f || vx < 1f)
        {
            target = RandomPosition(manager!.multiTagMapBounds[0], manager.multiTagMapBounds[1]);
            SetDestination(target);
        }
    }

    private void Chase()
    {
        if (timer >= aiFrequency)
        {
            Transform? enemy = GetClosestEnemy(aiAgents);
            if (enemy != null)
            {
                target = enemy.Position;
                SetDestination(target);
                timer = 0f;
            }
        }

        if (float.IsPositiveInfinity(agent!.Destination.X))
        {
            Transform? enemy = GetClosestEnemy(aiAgents);
            if (enemy != null)
            {
                target = enemy.Position;
                SetDestination(target);
            }
        }

        timer += Time.DeltaTime;
        flagEntry = false;
    }

    /// <summary>The memory-floor step; false when the step ends before the destination is copied.</summary>
    private bool MemoryFloor()
    {
        if (_controller != null && _controller.IsJumpRequested)
        {
            _controller.JumpRelease();
        }

        if (!manager!.stateShowingCards)
        {
            if (!headToTarget)
            {
                int tiles = manager.tilesHolder?.ChildCount ?? 0;
                randomSelectedTile = (int)Random.Range(0f, tiles / manager.cardsPerRound);
                headToTarget = true;
            }

            if (randomSelectedTile >= 0 && randomSelectedTile < manager.tempTiles.Count)
            {
                SetDestination(manager.tempTiles[randomSelectedTile].Position);
            }
        }
        else if (headToTarget)
        {
            randomJumping = true;
            headToTarget = false;
            _controller?.JumpRequest();
        }

        timer += Time.DeltaTime;
        if (!randomJumping)
        {
            return false;
        }

        Vector3 p = Transform.Position;
        Vector3 dest = agent!.Destination;
        float d = Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(dest.X, 0f, dest.Z));
        if (d <= 2f)
        {
            if (headToTarget)
            {
                randomJumping = false;
            }
            else
            {
                SetDestination(RandomPosition(manager.fallingFloorMapBounds[0], manager.fallingFloorMapBounds[1]));
            }
        }

        isFalling = _controller?.IsFalling ?? false;
        if (isFalling)
        {
            _controller!.JumpRequest();
        }

        jumping = _controller?.IsJumpRequested ?? false;
        return true;
    }

    private void ObstacleCourse()
    {
        if (timer >= aiFrequencyStep)
        {
            SetDestination(manager!.objective?.Position ?? Vector3.Zero);
            timer = 0f;
        }

        distance = Vector3.Distance(agent!.NextPosition, Transform.Position);
        if (distance > 4f)
        {
            agent.NextPosition = Vector3.Zero;
        }

        if (_controller != null)
        {
            if (_controller.IsJumpRequested)
            {
                _controller.JumpRelease();
            }

            if (_controller.IsFalling)
            {
                _controller.JumpRequest();
            }
        }

        timer += Time.DeltaTime;
        myVelocity = myRb?.Velocity ?? Vector3.Zero;
    }

    private void SpinningJump()
    {
        if (_controller != null && _controller.IsJumpRequested)
        {
            _controller.JumpRelease();
        }

        if (timer >= aiFrequencyStep_2)
        {
            if (arrayHit.Length < SpinCastRoom)
            {
                // Sized once at the first look-around for a crowded arm, instead of growing later in play.
                _hits.EnsureCapacity(SpinCastRoom);
                arrayHit = new RaycastHit[SpinCastRoom];
            }

            _hits.Clear();
            Physics.SphereCastAll(Transform.Position, 8f, Transform.Forward, _hits);
            // The array only grows; the slots past this cast's hits are cleared, so nothing stale is read.
            int count = _hits.Count;
            if (arrayHit.Length < count)
            {
                arrayHit = new RaycastHit[Math.Max(count, arrayHit.Length * 2)];
            }

            _hits.CopyTo(arrayHit);
            Array.Clear(arrayHit, count, arrayHit.Length - count);
            for (int i = 0; i < count; i++)
            {
                Transform? parent = arrayHit[i].Transform?.Parent;
                if (parent != null && parent.GameObject.GetComponent<Obstacle>() != null)
                {
                    _controller?.JumpRequest();
                }
            }

            timer = 0f;
        }

        Vector3 p = Transform.Position;
        Vector3 dest = agent!.Destination;
        float d = Vector3.Distance(new Vector3(p.X, 0f, p.Z), new Vector3(dest.X, 0f, dest.Z));
        if (d <= 2f)
        {
            if (headToTarget)
            {
                randomJumping = false;
            }
            else
            {
                SetDestination(RandomPosition(manager!.fallingFloorMapBounds[0], manager.fallingFloorMapBounds[1]));
            }
        }

        timer += Time.DeltaTime;
    }

    /// <summary>The closest chase candidate; removes this bot from the candidates (and so from the shared list).</summary>
    private Transform? GetClosestEnemy(List<Transform> enemies)
    {
        List<Transform> candidates = enemies;
        SharedController? human = manager?.player?.GetComponent<SharedController>();
        if (human != null && human.hasTag)
        {
            // A copy, so removing this bot below leaves the shared holder list alone.
            _candidates.Clear();
            _candidates.AddRange(enemies);
            _candidates.Add(human.Transform);
            candidates = _candidates;
        }

        candidates.Remove(Transform);
        Transform? best = null;
        float bestSq = float.PositiveInfinity;
        Vector3 me = Transform.Position;
        for (int i = 0; i < candidates.Count; i++)
        {
            float sq = Vector3.DistanceSquared(candidates[i].Position, me);
            if (sq < bestSq)
            {
                bestSq = sq;
                best = candidates[i];
            }
        }

        return best;
    }

    private void SetDestination(Vector3 point) => agent?.SetDestination(point);
}
