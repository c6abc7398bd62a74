/*
 * Checks the forces of the balance components on bare bodies, one component at a time. A test
 * builds a body through RagdollRig, adds the component, steps the physics and compares the
 * resulting velocity or spin with force × Dt / mass worked out by hand. Where a starting speed or
 * spin matters, a first step runs before it is set, so the second step shows the component's
 * effect on exactly that value. The last test works through a camera and pointer instead and
 * follows a component that the tool adds and removes.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Ragdoll;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The balance controllers' pushes, read as the velocity change of one physics step of 0.02 s.</summary>
public sealed class BalanceForceTests : IDisposable
{
    private const float Dt = RagdollRig.Dt;
    private readonly RagdollRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The component seeks a height of 1 above the ground and pulls with 10 × error / 0.3, held
    /// between −10 and 10. At 0.85 the error is 0.15, half of 0.3, so the 2 kg body gains 0.5 × 10
    /// × 0.02 / 2 = 0.05 m/s. At 2.0 the error is −1 and the pull stops at −10.
    /// </summary>
    [Theory]
    [InlineData(1.0f, 0f)]
    [InlineData(0.85f, 0.5f)]
    [InlineData(2.0f, -1f)]
    [InlineData(0.5f, 1f)]
    public void Maintain_height_ramps_with_the_error_and_saturates_at_three_tenths(float startHeight, float pullShare)
    {
        RagdollRig.Ground();
        Rigidbody body = RagdollRig.Body("body", new Vector3(0, startHeight, 0), mass: 2f);
        CharacterMaintainHeight height = body.GameObject.AddComponent<CharacterMaintainHeight>();
        _rig.Step();
        Assert.Equal(pullShare * 10f * Dt / 2f, body.Velocity.Y, 4);
        Assert.Equal(0f, height.groundHeight, 4);
    }

    [Fact]
    public void Maintain_height_keeps_the_last_ground_over_empty_space_and_can_follow_a_reference()
    {
        // From the start over nothing: held above world height 0.
        Rigidbody lone = RagdollRig.Body("lone", new Vector3(30, 0.7f, 0));
        // At 0.7 the body is 0.3 short of its height of 1, just enough for the full pull: 10 ×
        // 0.02 s = 0.2 m/s upward.
        lone.GameObject.AddComponent<CharacterMaintainHeight>();

        // Over a step at 2 m, then moved off it: the last ground height stays.
        RagdollRig.Ground(top: 2f, centre: new Vector3(0, 0, 0), size: 4f);
        // At 3 it is exactly 1 above the step's top at 2, so it gets no push.
        Rigidbody walker = RagdollRig.Body("walker", new Vector3(0, 3f, 0));
        CharacterMaintainHeight walkerHeight = walker.GameObject.AddComponent<CharacterMaintainHeight>();

        var reference = new GameObject("reference");
        reference.Transform.Position = new Vector3(-30, 5f, 0);
        reference.Transform.LocalScale = new Vector3(1, 2, 1);
        Rigidbody follower = RagdollRig.Body("follower", new Vector3(-30, 7f, 0));
        CharacterMaintainHeight followerHeight = follower.GameObject.AddComponent<CharacterMaintainHeight>();
        followerHeight.inRelationTo = reference.Transform;
        followerHeight.desiredHeight = 1.5f;

        _rig.Step();
        Assert.Equal(0.3f * 10f / 0.3f * Dt, lone.Velocity.Y, 4);
        Assert.Equal(2f, walkerHeight.groundHeight, 3);
        Assert.Equal(0f, walker.Velocity.Y, 4);

        // Reference point (0, 1.5, 0) of a transform at 5 scaled 2 tall: 8; the body at 7 is pulled up in full.
        Assert.Equal(10f * Dt, follower.Velocity.Y, 4);

        // At x = 10 the step of size 4 is no longer below, so the stored 2 has to stay instead of
        // dropping to 0.
        walker.Position = new Vector3(10, 3f, 0);
        _rig.Step();
        Assert.Equal(2f, walkerHeight.groundHeight, 3);
    }

    [Fact]
    public void Upright_lifts_by_the_extra_force_turns_a_tilted_body_back_and_sets_the_spin_cap()
    {
        Rigidbody body = RagdollRig.Body("chest", Vector3.Zero);
        body.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.5f);
        body.GameObject.AddComponent<CharacterUpright>();
        // Read before a step has run: adding the component is enough to set the limit.
        Assert.Equal(CharacterUpright.MaxSpin, body.MaxAngularVelocity);
        _rig.Step();
        Assert.Equal(10f * Dt, body.Velocity.Y, 4);

        // Tilted about +z (up toward −x), it is turned back about −z.
        Assert.True(body.AngularVelocity.Z < -0.01f, $"spin {body.AngularVelocity}");
    }

    /// <summary>
    /// The spin is multiplied by 1 − damping × 0.02. Damping 25 gives 0.5, so 2 rad/s becomes 1;
    /// damping 100 gives −1, so the spin turns round to −2.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 1f)]
    [InlineData(false, 25f, 0.5f)]
    [InlineData(false, 100f, -1f)]
    public void Upright_damping_scales_the_spin_and_reverses_it_past_one_step(bool keepUpright, float damping, float factor)
    {
        Rigidbody body = RagdollRig.Body("chest", Vector3.Zero);
        CharacterUpright upright = body.GameObject.AddComponent<CharacterUpright>();
        upright.keepUpright = keepUpright;
        upright.dampenAngularForce = damping;
        _rig.Step();
        body.AngularVelocity = new Vector3(0, 2f, 0);
        _rig.Step();
        Assert.Equal(2f * factor, body.AngularVelocity.Y, 3);
        // With keepUpright off the extra lift is off too; it would have added 0.2 m/s upward in a
        // step.
        Assert.Equal(Vector3.Zero, body.Velocity);
    }

    /// <summary>
    /// The body starts facing +z, so a wish of (0, 0, 1) needs no turn and a zero wish asks for
    /// none. A positive spin about up carries +z toward +x, hence the sign of x in the last two
    /// rows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(-1f, 0f, -1f)]
    public void Plain_facing_turns_the_forward_axis_toward_the_wish_and_nowhere_without_one(float x, float z, float expectedTurnSign)
    {
        Rigidbody body = RagdollRig.Body("chest", Vector3.Zero);
        CharacterFaceDirection face = body.GameObject.AddComponent<CharacterFaceDirection>();
        _rig.Step();
        face.facingDirection = new Vector3(x, 0, z);
        _rig.Step();
        float spin = body.AngularVelocity.Y;
        // MathF.Sign would return ±1 even for rounding noise, so a spin below 1e-4 counts as none.
        Assert.Equal(expectedTurnSign, MathF.Abs(spin) < 1e-4f ? 0f : MathF.Sign(spin));
        Assert.True(body.Velocity.Length() < 1e-5f, "the couple pushed the body along");
    }

    [Fact]
    public void Predictive_facing_swings_the_lever_tip_toward_the_target()
    {
        Rigidbody body = RagdollRig.Body("chest", Vector3.Zero, mass: 5f, radius: 0.5f);
        CharacterFaceDirection face = body.GameObject.AddComponent<CharacterFaceDirection>();
        face.leadTime = 0.3f;
        face.facingForce = 20f;
        face.facingDirection = Vector3.UnitX;
        // 150 steps are 3 s, time to swing the quarter turn from +z and settle; a dot product of
        // 0.98 allows about 11 degrees off the target.
        _rig.Step(150);
        Assert.True(Vector3.Dot(body.Transform.Forward, Vector3.UnitX) > 0.98f, $"forward {body.Transform.Forward}");
        Assert.True(body.Velocity.Length() < 1e-4f);
    }

    [Fact]
    public void Hold_waits_out_its_delay_but_damps_from_the_first_step_and_turns_with_its_reference()
    {
        Rigidbody arm = RagdollRig.Body("arm", Vector3.Zero);
        HoldInDirection hold = arm.GameObject.AddComponent<HoldInDirection>();
        hold.delay = 0.5f;
        hold.dampenAngularForce = 5f;
        hold.direction = new Vector3(1f, 0, 0);
        var frame = new GameObject("frame");
        frame.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        hold.relativeTo = frame.Transform;
        _rig.Step();
        arm.AngularVelocity = new Vector3(0, 1f, 0);
        _rig.Step();
        // Damping 5 over one step leaves 1 − 5 × 0.02 = 0.9 of the spin, although the delay has
        // just begun.
        Assert.Equal(0.9f, arm.AngularVelocity.Y, 3);
        arm.AngularVelocity = Vector3.Zero;
        // Two steps have run already, so these 22 end at 24 × 0.02 = 0.48 s, just inside the 0.5 s
        // delay. The spin was zeroed before them, so it would show a hold that began early. Three
        // more steps reach 0.54 s.
        _rig.Step(22);
        Assert.Equal(Vector3.Zero, arm.AngularVelocity);
        _rig.Step(3);

        // (1, 0, 0) turned a quarter about up is (0, 0, −1): the up axis tips toward −z, a turn about −x.
        Assert.True(arm.AngularVelocity.X < -1e-3f, $"spin {arm.AngularVelocity}");
        // The component counts its own delay field down, so the field holds the time left and not
        // the configured value.
        Assert.True(hold.delay <= 0f);
    }

    /// <summary>
    /// At speed 2 the loss is 1.5 × 0.02 × 4 = 0.12, four times the 0.03 lost at speed 1. Speed 0
    /// has no direction to brake along and must stay 0.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(2f)]
    public void Quadratic_drag_loses_speed_with_its_square(float speed)
    {
        Rigidbody body = RagdollRig.Body("ball", Vector3.Zero);
        body.GameObject.AddComponent<QuadraticDrag>().drag = 1.5f;
        _rig.Step();
        body.Velocity = new Vector3(0, 0, speed);
        _rig.Step();
        Assert.Equal(speed - (1.5f * Dt * speed * speed), body.Velocity.Z, 4);
    }

    [Fact]
    public void Click_and_pull_holds_a_clicked_body_until_release_and_ignores_the_sky()
    {
        RagdollRig.Ground();
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0, 1.4f, -10);
        camera.AddComponent<Camera>();
        ClickAndPull tool = camera.AddComponent<ClickAndPull>();
        // The box has the camera's x and height, so the click straight ahead meets it.
        Rigidbody box = RagdollRig.Body("box", new Vector3(0, 1.4f, 0), radius: 0.5f);
        var scenery = new GameObject("scenery");
        scenery.Transform.Position = new Vector3(4, 1.4f, 0);
        scenery.AddComponent<BoxCollider>();
        _rig.Step();

        _rig.Run.Pointer = new Vector2(640, 360);
        _rig.Run.Press(KeyCode.Mouse0);
        _rig.Step();
        CharacterMaintainHeight? pull = box.GetComponent<CharacterMaintainHeight>();
        Assert.NotNull(pull);
        Assert.Same(pull, tool.pulled);
        Assert.Equal((1.4f, 100f, 0.3f), (pull!.desiredHeight, pull.pullUpForce, pull.leadTime));
        _rig.Run.Release(KeyCode.Mouse0);
        _rig.Step(2);
        Assert.Null(box.GetComponent<CharacterMaintainHeight>());

        // The sky, then static scenery without a body: nothing added.
        _rig.Run.Pointer = new Vector2(640, 20);
        _rig.Run.Press(KeyCode.Mouse0);
        _rig.Step();
        _rig.Run.Release(KeyCode.Mouse0);
        // A step with the button up lets the next Press count as a new click.
        _rig.Step();
        // The aim is at the side of the scenery that faces the camera, projected to the screen so
        // that the click is sure to land on it.
        Vector3 toScenery = camera.GetComponent<Camera>()!.WorldToScreenPoint(new Vector3(4, 1.4f, -0.5f));
        _rig.Run.Pointer = new Vector2(toScenery.X, toScenery.Y);
        _rig.Run.Press(KeyCode.Mouse0);
        _rig.Step();
        Assert.Null(scenery.GetComponent<CharacterMaintainHeight>());
        Assert.Null(box.GetComponent<CharacterMaintainHeight>());
    }
}
