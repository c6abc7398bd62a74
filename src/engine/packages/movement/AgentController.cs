using System.Numerics;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Packages.Movement;

/// <summary>
/// A bot's movement controller. Its input step (every frame, in Update) first writes the body's feet into
/// its <see cref="NavMeshAgent"/>'s simulated position, so the agent plans and steers from where the body
/// really is, then heads for the agent's steering target, slowing on the last stretch so the body stops
/// at the end of the path (the agent's stopping distance short of it). The agent stops moving the transform
/// itself (its position and rotation updates are switched off at set-up): the body moves by physics. When the
/// simulation cannot follow the body over the mesh (thrown over a wall, teleported), the agent is warped there.
/// Top speed and acceleration are the agent's <see cref="NavMeshAgent.Speed"/> and
/// <see cref="NavMeshAgent.Acceleration"/> where they are positive, this controller's own otherwise.
/// </summary>
public sealed class AgentController : MovementController
{
    /// <summary>A body this far (metres, on the ground plane) from where the agent could follow it has its agent put down under it.</summary>
    private const float WarpDistance = 1f;

    private NavMeshAgent? _agent;

    /// <summary>The agent steered by, found at set-up on the same object.</summary>
    public NavMeshAgent? Agent => _agent;

    protected override float TopSpeed => _agent != null && _agent.Speed > 0f ? _agent.Speed : Speed;

    protected override float AccelerationRate => _agent != null && _agent.Acceleration > 0f ? _agent.Acceleration : Acceleration;

    protected override void OnSetUp()
    {
        _agent = GetComponent<NavMeshAgent>();
        if (_agent != null)
        {
            _agent.UpdatePosition = false;
            _agent.UpdateRotation = false;
        }
    }

    protected override void InputStep()
    {
        NavMeshAgent? agent = _agent;
        if (agent == null || agent.IsDestroyed || !agent.IsActiveAndEnabled)
        {
            MoveDirection = Vector3.Zero;
            return;
        }

        Vector3 feet = Transform.Position - new Vector3(0f, agent.BaseOffset, 0f);
        agent.NextPosition = feet;
        Vector3 gap = agent.NextPosition - feet;
        if ((gap.X * gap.X) + (gap.Z * gap.Z) > WarpDistance * WarpDistance)
        {
            // The simulation could not follow over the mesh (the body was thrown over a wall or put somewhere
            // else): put the agent down where the body is, if there is mesh there.
            agent.Warp(feet);
        }

        float remaining = agent.RemainingDistance;
        float room = remaining - agent.StoppingDistance;
        if (!agent.HasPath || agent.IsStopped || room <= 0.05f)
        {
            MoveDirection = Vector3.Zero;
            return;
        }

        Vector3 to = agent.SteeringTarget - feet;
        to.Y = 0f;
        float len = to.Length();
        if (len < 1e-4f)
        {
            MoveDirection = Vector3.Zero;
            return;
        }

        // Brake so that the slide with no input (Friction) ends at the end of the path.
        float top = MathF.Max(TopSpeed, 1e-3f);
        float braking = MathF.Sqrt(2f * MathF.Max(Friction, 0.1f) * room);
        MoveDirection = to / len * MathF.Min(1f, braking / top);
    }
}
