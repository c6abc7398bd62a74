using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.UI;

namespace Bumblefest.Game.Contestants;

/// <summary>
/// The on-screen jump: while its button (on the same object) is held, or the "Jump" input button (Space, pad
/// button A), it asks the player's controller for a jump every frame; letting go releases the jump, which the
/// controller then performs on the ground. The jump sound plays when a release leaves the ground.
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

    /// <summary>The jump is held this frame (pointer on the button, or the input button).</summary>
    public bool IsHeld => _pointerHeld || Input.GetButton(JumpInput);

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

        bool held = IsHeld;
        if (held)
        {
            controller.JumpRequest();
        }
        else if (_wasHeld)
        {
            bool grounded = controller.IsGrounded;
            controller.JumpRelease();
            if (grounded && jumpAudio != null && jumpAudio.Clip != null)
            {
                jumpAudio.Play();
            }
        }

        _wasHeld = held;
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
