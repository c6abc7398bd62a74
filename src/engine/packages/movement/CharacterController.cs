using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Packages.Movement;

/// <summary>
/// The human's movement controller. Its input step (every frame, in Update, while enabled) reads the
/// joystick's horizontal value h and vertical value v and turns (h, 0, v) into the main camera's heading:
/// the camera's forward with its vertical part removed, looked along with world up as up. No joystick (or
/// no camera) reads as rest (or as the world's own axes).
/// </summary>
public sealed class CharacterController : MovementController
{
    /// <summary>The joystick the input step reads; none means no input.</summary>
    [ContentIgnore]
    public UI.Joystick? Joystick { get; set; }

    /// <summary>
    /// (h, 0, v) turned to look along the camera forward flattened onto the ground (world up as up); a camera
    /// looking straight up or down leaves it in world axes. World space; the length of (h, v) is kept.
    /// </summary>
    public static Vector3 Heading(Vector3 cameraForward, float h, float v)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        Quaternion look = Quat.LookRotation(flat, Vector3.UnitY);
        return Vector3.Transform(new Vector3(h, 0f, v), look);
    }

    protected override void InputStep()
    {
        UI.Joystick? stick = Joystick;
        float h = stick != null && !stick.IsDestroyed ? stick.Horizontal : 0f;
        float v = stick != null && !stick.IsDestroyed ? stick.Vertical : 0f;
        Vector3 forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        MoveDirection = Heading(forward, h, v);
    }
}
