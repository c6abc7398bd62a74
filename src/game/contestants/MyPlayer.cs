using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// The human contestant: plugs the on-screen joystick into its controller and shoves forward on the "Shove"
/// button (L, a pad's X, or what the player rebound it to).
/// </summary>
public sealed class MyPlayer : SharedController
{
    public const string ShoveInput = "Shove";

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
        // Paused (a key being bound on the pause menu's controls screen, say), the press is the menu's.
        if (!Input.GetButtonDown(ShoveInput) || Time.TimeScale <= 0f)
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
