using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// The player's jump. The on-screen button (on the same object) asks the controller for a jump every frame while
/// it is held and releases it when let go, so a touch jumps when the finger lifts. The "Jump" input button (Space,
/// pad button A) jumps on the press instead: it asks and releases in the same frame, which is what a key feels
/// like it should do. The controller performs a released jump on the ground; the jump sound plays when a release
/// leaves the ground.
/// </summary>
public sealed class JumpButton : Behaviour
{
    public const string JumpInput = "Jump";

    /// <summary>The player's movement controller.</summary>
    public CharacterController? controller;

    /// <summary>Plays its clip (the player's jump sound) when a jump is released on the ground.</summary>
    public AudioSource? jumpAudio;

    private Button? _button;
    private bool _pointerHeld;
    private bool _wasHeld;
    private readonly Action _onDown;
    private readonly Action _onUp;

    public JumpButton()
    {
        _onDown = () => _pointerHeld = true;
        _onUp = () => _pointerHeld = false;
    }

    /// <summary>The on-screen button is held this frame.</summary>
    public bool IsHeld => _pointerHeld;

    protected override void Start()
    {
        _button = GetComponent<Button>();
        if (_button != null)
        {
            _button.OnPointerDown.AddListener(_onDown);
            _button.OnPointerUp.AddListener(_onUp);
        }
    }

    protected override void Update()
    {
        if (controller == null || !controller.IsActiveAndEnabled || Time.TimeScale <= 0f)
        {
            _wasHeld = false;
            return;
        }

        bool held = _pointerHeld;
        // a pad's A that pressed a menu button (Resume) is not also a jump
        if (Input.GetButtonDown(JumpInput) && !UiFocus.PressedThisFrame)
        {
            controller.JumpRequest();
            Release(controller);
        }

        if (held)
        {
            controller.JumpRequest();
        }
        else if (_wasHeld)
        {
            Release(controller);
        }

        _wasHeld = held;
    }

    private void Release(CharacterController controller)
    {
        bool grounded = controller.IsGrounded;
        controller.JumpRelease();
        if (grounded && jumpAudio != null && jumpAudio.Clip != null)
        {
            jumpAudio.Play();
        }
    }

    protected override void OnDestroy()
    {
        if (_button != null && !_button.IsDestroyed)
        {
            _button.OnPointerDown.RemoveListener(_onDown);
            _button.OnPointerUp.RemoveListener(_onUp);
        }
    }
}
