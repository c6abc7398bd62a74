using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>Static geometry moved by game code every frame moves as a kinematic body: it carries and pushes, never teleports through.</summary>
public sealed class MovingStaticTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Moves or turns its object by a fixed amount each frame, as course hazards do.</summary>
    private sealed class Mover : Behaviour
    {
        public Vector3 step;
        public float degreesPerFrame;

        protected override void Update()
        {
            Transform.Position += step;
            Transform.Rotate(new Vector3(0, degreesPerFrame, 0), Space.World);
        }
    }

    [Fact]
    public void A_platform_slid_by_game_code_carries_the_box_on_it()
    {
        GameObject platform = PhysicsRig.StaticBox("platform", new Vector3(0, -0.5f, 0), new Vector3(6, 1, 6));
        platform.GetComponent<BoxCollider>()!.Friction = 1f;
        Rigidbody box = PhysicsRig.Cube("box", new Vector3(0, 0.5f, 0));
        box.GameObject.GetComponent<BoxCollider>()!.Friction = 1f;
        _rig.Runner.StepUntil(box.IsSleeping, 600, "the box sleeps on the platform");
        platform.AddComponent<Mover>().step = new Vector3(1f / 60f, 0, 0);
        _rig.Step(120);

        // The platform went 2 m; friction took the box along (it lags a little while it picks up speed).
        Assert.True(platform.Transform.Position.X > 1.95f);
        Assert.True(box.Transform.Position.X > 1.7f, $"box at {box.Transform.Position}");
        Assert.True(box.Transform.Position.Y > 0.45f, $"box sank to {box.Transform.Position}");
        Assert.True(box.Velocity.X > 0.8f, $"box velocity {box.Velocity}");
    }

    [Fact]
    public void A_rotating_arm_sweeps_a_ball_away_instead_of_passing_through_it()
    {
        PhysicsRig.Floor();
        var hub = new GameObject("rotator");
        var arm = new GameObject("arm");
        arm.Transform.SetParent(hub.Transform, false);
        arm.Transform.LocalPosition = new Vector3(0, 0.5f, 2.5f);
        arm.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 1, 5);
        hub.AddComponent<Mover>().degreesPerFrame = 3f;
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(3, 0.5f, 1.5f));
        ContactLog log = ball.GameObject.AddComponent<ContactLog>();
        _rig.Step(60);

        ContactLog.Hit hit = Assert.Single(log.Hits, h => h.Collider == "arm");
        Assert.Equal("arm", hit.Object);

        // The arm turns toward +x at the ball (positive turn about up takes +z toward +x): the ball is knocked
        // onward and never ends up on the far side of the arm.
        Assert.True(hit.RelativeVelocity.Length() > 0.1f, $"relative velocity {hit.RelativeVelocity}");
        Vector3 p = ball.Transform.Position;
        Assert.True(p.Length() > 2.5f || p.X > 3.1f, $"ball at {p}");
        float armAngle = MathF.Atan2(arm.Transform.Position.X, arm.Transform.Position.Z);
        float ballAngle = MathF.Atan2(p.X, p.Z);
        Assert.True(ballAngle > armAngle || p.Length() > 5.5f, $"ball behind the arm: ball {ballAngle}, arm {armAngle}");
    }

    [Fact]
    public void A_static_object_teleported_far_is_moved_without_a_sweep()
    {
        PhysicsRig.Floor();
        Rigidbody ball = PhysicsRig.Ball("ball", new Vector3(0, 0.5f, 0));
        GameObject block = PhysicsRig.StaticBox("block", new Vector3(20, 0.5f, 0), Vector3.One);
        _rig.Step(10);
        block.Transform.Position = new Vector3(-20, 0.5f, 0);
        _rig.Step(10);
        Assert.True(Vector3.Distance(new Vector3(0, 0.5f, 0), ball.Transform.Position) < 0.05f, $"ball at {ball.Transform.Position}");
    }
}
