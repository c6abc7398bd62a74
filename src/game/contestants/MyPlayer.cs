using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Contestants;

/// <summary>The human contestant: plugs the on-screen joystick into its controller and shoves forward on L.</summary>
public sealed class MyPlayer : SharedController
{
    private CharacterController? _controller;

    protected override void Start()
    {
        base.Start();
        _controller = GetComponent<CharacterController>();
        Joystick? stick = GameObject.Find("Variable Joystick")?.GetComponent<Joystick>();
        if (_controller != null)
        {
            _controller.Joystick = stick;
        }
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.L))
        {
            return;
        }

        if (myRb != null)
        {
            myRb.FreezeRotation = false;
        }

        _controller?.JumpRequest();
        Debug.Log(_controller?.IsJumpRequested ?? false);
        myRb?.AddForce(Transform.Forward * 2000f, ForceMode.Force);
    }
}
