using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;

namespace Bumblefest.Game.Contestants;

/// <summary>Finds a contestant's movement controller: the character controller on the player, the agent controller on a bot.</summary>
public static class ContestantControls
{
    public static MovementController? Of(GameObject? contestant)
    {
        if (contestant == null)
        {
            return null;
        }

        return contestant.CompareTag("Player")
            ? contestant.GetComponent<CharacterController>()
            : contestant.GetComponent<AgentController>();
    }

    public static void EnableMovement(GameObject? contestant, bool enabled)
    {
        MovementController? c = Of(contestant);
        if (c != null)
        {
            c.Enabled = enabled;
        }
    }
}
