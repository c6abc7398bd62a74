using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Packages.Movement;

/// <summary>
/// The human's movement controller. Its input step reads the on-screen joystick and turns (h, 0, v) into
/// the main camera's heading (the camera's forward with its vertical part removed).
/// </summary>
public sealed class CharacterController : MovementController
{
    /// <summary>The joystick read by the input step; none means no input.</summary>
    [ContentIgnore]
    public UI.Joystick? Joystick { get; set; }

    protected override void InputStep()
    {
        float h = Joystick?.Horizontal ?? 0f;
        float v = Joystick?.Vertical ?? 0f;
        Vector3 forward = Camera.Main?.Transform.Forward ?? Vector3.UnitZ;
        MoveDirection = Heading(forward, h, v);
    }

    /// <summary>(h, 0, v) turned to look along the flattened camera forward (world up as up).</summary>
    public static Vector3 Heading(Vector3 cameraForward, float h, float v)
    {
        var flat = new Vector3(cameraForward.X, 0f, cameraForward.Z);
        Quaternion look = Quat.LookRotation(flat, Vector3.UnitY);
        return Vector3.Transform(new Vector3(h, 0f, v), look);
    }
}
