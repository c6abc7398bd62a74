using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Online;

/// <summary>Plugs the scene's "Variable Joystick" (W/A/S/D, the arrows, a pad or the on-screen stick) into the character's controller.</summary>
public sealed class RoomWalker : Behaviour
{
    protected override void Start()
    {
        CharacterController? controller = GetComponent<CharacterController>();
        if (controller != null)
        {
            controller.Joystick = GameObject.Find("Variable Joystick")?.GetComponent<Joystick>();
        }
    }
}
