using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Frontend;

/// <summary>
/// Lets the player swing a follow camera round the contestant: drag with the right mouse button, or push the
/// pad's right stick (the "Camera Orbit" axis). Steering follows the camera, as it always does.
/// </summary>
public sealed class CameraOrbit : Behaviour
{
    public const string OrbitAxis = "Camera Orbit";

    /// <summary>Degrees of turn per pixel of mouse drag.</summary>
    public float mouseDegreesPerPixel = 0.3f;

    /// <summary>Degrees per second at full stick.</summary>
    public float stickDegreesPerSecond = 140f;

    private FollowCamera? _follow;

    protected override void Start() => _follow = GetComponent<FollowCamera>();

    protected override void Update()
    {
        if (_follow == null || Time.TimeScale <= 0f)
        {
            return;
        }

        float turn = Input.GetAxis(OrbitAxis) * stickDegreesPerSecond * Time.DeltaTime;
        if (Input.GetMouseButton(1))
        {
            turn += Input.MouseDelta.X * mouseDegreesPerPixel;
        }

        if (turn != 0f)
        {
            _follow.Yaw = Mathf.Repeat(_follow.Yaw + turn, 360f);
        }
    }
}
