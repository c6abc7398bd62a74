using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using CharacterController = Bumblefest.Engine.Packages.Movement.CharacterController;

namespace Bumblefest.Engine.Tests.Movement;

/// <summary>The human's input step: the joystick turned into the main camera's flattened heading.</summary>
public sealed class CharacterControllerTests
{
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)] // joystick at rest
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f, 0f, 0f)] // camera along world x, full up: (1, 0, 0)
    [InlineData(0f, 0f, 1f, 1f, 0f, 1f, 0f, 0f)] // camera along z, full right: +x
    [InlineData(0f, -0.5f, -1f, 0f, 1f, 0f, 0f, -1f)] // looking down and back along −z: the pitch is dropped
    [InlineData(1f, 0f, 0f, 1f, 0f, 0f, 0f, -1f)] // camera along x, right is −z
    [InlineData(0f, -1f, 0f, 0.6f, 0.8f, 0.6f, 0f, 0.8f)] // straight down: world axes
    [InlineData(1f, 0f, 1f, 0f, 0.5f, 0.353553f, 0f, 0.353553f)] // half deflection keeps its length
    public void The_move_direction_is_the_joystick_turned_into_the_camera_heading(float fx, float fy, float fz, float h, float v, float x, float y, float z)
    {
        Vector3 move = CharacterController.Heading(new Vector3(fx, fy, fz), h, v);
        Assert.Equal(x, move.X, 4);
        Assert.Equal(y, move.Y, 4);
        Assert.Equal(z, move.Z, 4);
    }

    [Fact]
    public void Held_up_on_the_joystick_walks_the_body_where_the_main_camera_looks_and_nothing_while_disabled()
    {
        using var rig = new MoveRig();
        Screen.SetSize(1280, 720);
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        var stickObject = new GameObject("Variable Joystick");
        stickObject.Transform.SetParent(canvas.Transform);
        RectTransform rect = stickObject.AddComponent<RectTransform>();
        rect.Size = new Vector2(200f, 200f);
        Joystick stick = stickObject.AddComponent<Joystick>();

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        cameraObject.Transform.Position = new Vector3(-8f, 5f, 0f);
        cameraObject.Transform.Rotation = Quat.Euler(25f, 90f, 0f);

        CharacterController c = MoveRig.Body<CharacterController>(Vector3.Zero);
        c.Joystick = stick;
        Rigidbody rb = c.GetComponent<Rigidbody>()!;
        rig.Step(5);
        Assert.Equal(Vector3.Zero, c.MoveDirection);

        rig.Run.Press(KeyCode.W);
        rig.Step(40);
        Assert.Equal(1f, stick.Vertical);
        Assert.Equal(1f, c.MoveDirection.X, 4);
        Assert.True(rb.Velocity.X > 0.95f * c.Speed, $"velocity {rb.Velocity}");
        Assert.Equal(0f, rb.Velocity.Z, 2);

        // Stunned: the controller is off, and the held stick no longer drives the body.
        c.Enabled = false;
        Assert.Equal(Vector3.Zero, c.MoveDirection);
        rb.Velocity = Vector3.Zero;
        float x = c.Transform.Position.X;
        rig.Step(30);
        Assert.Equal(x, c.Transform.Position.X, 2);
        Assert.Equal(Vector3.Zero, c.MoveDirection);
    }
}
