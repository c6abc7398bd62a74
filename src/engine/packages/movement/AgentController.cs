using System.Numerics;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Packages.Movement;

/// <summary>
/// A bot's movement controller: steers the body toward its <see cref="NavMeshAgent"/>'s steering target and
/// keeps the agent's simulated position with the body.
/// </summary>
public sealed class AgentController : MovementController
{
    private NavMeshAgent? _agent;

    protected override void Start()
    {
        base.Start();
        _agent = GetComponent<NavMeshAgent>();
    }

    protected override void InputStep()
    {
        if (_agent == null)
        {
            MoveDirection = Vector3.Zero;
            return;
        }

        Vector3 here = Transform.Position;
        _agent.NextPosition = here;
        if (!_agent.HasPath || _agent.RemainingDistance <= _agent.StoppingDistance)
        {
            MoveDirection = Vector3.Zero;
            return;
        }

        Vector3 to = _agent.SteeringTarget - here;
        to.Y = 0f;
        float len = to.Length();
        MoveDirection = len < 1e-3f ? Vector3.Zero : to / len * MathF.Min(1f, len / MathF.Max(0.5f, _agent.StoppingDistance + 0.5f));
    }
}
