/*
 * Drives the player through simulated keys and reads the effect from its controller, its body and
 * the log. Most tests load a match, start play, set a known starting state, press keys and step.
 * The last one puts a Movement component on a bare object and feeds it the same scene joystick, so
 * it needs no started match.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Tests.Match;

namespace Bumblefest.Game.Tests.Contestants;

/// <summary>The human contestant: the joystick hooked to its controller, the camera-relative input step, the key L shove; and Movement.</summary>
public sealed class HumanControlTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Set_up_hands_the_scene_joystick_to_the_character_controller(bool joystickInScene)
    {
        using var rig = new MatchRig(bots: 0) { WithJoystick = joystickInScene };
        rig.Load(2);
        rig.Run.Step();

        // With no joystick in the scene both sides are null and this passes trivially. The next
        // check tells the two cases apart.
        Assert.Same(rig.Stick, rig.PlayerControls.Joystick);
        Assert.Equal(joystickInScene, rig.PlayerControls.Joystick != null);
    }

    /// <summary>
    /// The camera's y part is dropped and the heading brought back to length 1: (0, -1, 1) with W
    /// gives (0, 0, 1), not a shortened vector. W and D together are also scaled to length 1, hence
    /// 0.70711 on both axes. Sideways follows the camera: looking along +x, D gives -z.
    /// </summary>
    [Theory]
    [InlineData(new KeyCode[0], 1f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(new[] { KeyCode.W }, 1f, 0f, 0f, 1f, 0f, 0f)]
    [InlineData(new[] { KeyCode.D }, 1f, 0f, 0f, 0f, 0f, -1f)]
    [InlineData(new[] { KeyCode.A }, 0f, 0f, -1f, 1f, 0f, 0f)]
    [InlineData(new[] { KeyCode.W }, 0f, -1f, 1f, 0f, 0f, 1f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0f, -0.3f, 1f, 0.70711f, 0f, 0.70711f)]
    public void The_input_step_turns_the_stick_into_the_cameras_flattened_heading(KeyCode[] keys, float cx, float cy, float cz, float x, float y, float z)
    {
        using var rig = new MatchRig(bots: 0);
        rig.Load(2);
        rig.StartPlay();
        rig.Camera.Transform.Rotation = Quat.LookRotation(new Vector3(cx, cy, cz));
        foreach (KeyCode k in keys)
        {
            rig.Run.Press(k);
        }

        rig.Run.Step();

        Vector3 move = rig.PlayerControls.MoveDirection;
        Assert.True(Vector3.Distance(new Vector3(x, y, z), move) < 1e-4f, $"move {move}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Key_L_unfreezes_asks_for_a_jump_and_shoves_forward_once_also_while_stunned(bool stunned)
    {
        using var rig = new MatchRig(bots: 0);
        rig.Load(2);
        rig.StartPlay();
        MyPlayer p = rig.Player;
        Rigidbody rb = MatchRig.Body(p);
        // Starting from rest makes the final velocity equal to the shove alone.
        rb.Velocity = Vector3.Zero;
        // A yaw of 90 degrees turns forward from +z to +x, the axis the expected velocity uses.
        p.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        rig.Run.Step();
        if (stunned)
        {
            p.StartCoroutine(p.Stun(2f));
        }

        rig.Run.Press(KeyCode.L);
        // The key stays down for three steps, but the expected change in speed is that of one. A
        // shove repeated while the key is held would give three times as much.
        rig.Run.Step(3);
        rig.Run.Release(KeyCode.L);
        rig.Run.Step();

        // A force of 2000 along forward (+x here) over one step: Δv = 2000·dt/m.
        var expected = new Vector3(2000f * Time.FixedDeltaTime / MatchRig.Mass, 0f, 0f);
        Assert.True(Vector3.Distance(expected, rb.Velocity) < 1e-3f, $"velocity {rb.Velocity}, expected {expected}");
        Assert.False(rb.FreezeRotation);
        Assert.True(rig.PlayerControls.IsJumpRequested);
        // The shove works during a stun without ending it: the controller is still off afterwards.
        Assert.Equal(!stunned, rig.PlayerControls.Enabled);
        Assert.Single(rig.Run.Lines(LogLevel.Info), "True");
    }

    /// <summary>
    /// Over one second the distance equals the speed: D at 3 moves +3 along x, S at 2 moves -2
    /// along z. A null key leaves the stick at rest, so even speed 5 moves nothing.
    /// </summary>
    [Theory]
    [InlineData(null, 5f, 0f, 0f)]
    [InlineData(KeyCode.D, 0f, 0f, 0f)]
    [InlineData(KeyCode.D, 3f, 3f, 0f)]
    [InlineData(KeyCode.S, 2f, 0f, -2f)]
    public void Movement_slides_its_object_by_the_stick_times_speed_per_second(KeyCode? key, float speed, float dx, float dz)
    {
        using var rig = new MatchRig(bots: 0, bodies: false);
        rig.Load(2);
        rig.Run.Step();
        GameObject slider = rig.Run.Create("Slider");
        var start = new Vector3(1f, 2f, 3f);
        slider.Transform.Position = start;
        Movement m = slider.AddComponent<Movement>();
        m.myJoystick = rig.Stick;
        m.speed = speed;
        if (key is KeyCode k)
        {
            rig.Run.Press(k);
        }

        rig.Run.StepSeconds(1f);

        Assert.True(Vector3.Distance(start + new Vector3(dx, 0f, dz), slider.Transform.Position) < 1e-4f, $"at {slider.Transform.Position}");
    }
}
