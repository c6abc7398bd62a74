/*
 * Drives a fly camera frame by frame through a simulated input device and checks where it ends up,
 * which way it looks and what it does to the cursor. A test sets keys and axis values on the rig,
 * creates the camera with Fly, and calls Step to run frames of 1/60 s. Keys and axes keep their
 * values between steps until the test changes them, so a camera that stands still under a non-zero
 * axis does so by its own rule. xUnit makes a new instance, and so a new rig, for each test case.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Cameras;

namespace Bumblefest.Engine.Tests.Cameras;

/// <summary>The free-fly camera: its start pose, pause key, speed factors, climbing, pitch clamp and mouse smoothing.</summary>
public sealed class ExtendedFlycamTests : IDisposable
{
    private readonly FlycamRig _rig = new();

    /// <summary>
    /// Disposing the rig also puts a fresh state into the static input class, so held keys don't
    /// leak into the next test.
    /// </summary>
    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The rotation is set before the component is added, and setUp runs after that but before any
    /// frame. A sensitivity or cursor setting given there is therefore in force from the first
    /// Step.
    /// </summary>
    private ExtendedFlycam Fly(Vector3? euler = null, Action<ExtendedFlycam>? setUp = null)
    {
        var go = new GameObject("flycam");
        go.Transform.Rotation = Quat.Euler(euler ?? Vector3.Zero);
        ExtendedFlycam cam = go.AddComponent<ExtendedFlycam>();
        setUp?.Invoke(cam);
        return cam;
    }

    /// <summary>
    /// Pitch is the negated Euler x: a start at x = 10 reads as pitch -10, because positive pitch
    /// looks up. No mouse axis is set, so the first frame must reproduce the start rotation.
    /// </summary>
    [Theory]
    [InlineData(-10f, 30f, 10f, 30f)]
    [InlineData(10f, 200f, -10f, 200f)]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(-89f, 90f, 89f, 90f)]
    public void It_takes_its_yaw_and_pitch_from_the_pose_it_starts_in(float x, float y, float pitch, float yaw)
    {
        ExtendedFlycam cam = Fly(new Vector3(x, y, 0f));
        _rig.Step();
        Assert.Equal(pitch, cam.Pitch, 2);
        Assert.Equal(yaw, cam.Yaw, 2);
        Assert.True(Quat.Angle(Quat.Euler(x, y, 0f), cam.Transform.Rotation) < 0.05f, "no jump on the first frame");
    }

    [Fact]
    public void Right_control_pauses_and_frees_the_cursor_and_its_release_locks_again_and_moves_in_that_frame()
    {
        ExtendedFlycam cam = Fly();
        _rig.Axis("Vertical", 1f);
        _rig.Axis("Mouse X", 1f);
        _rig.Step(2);
        Assert.Equal((true, false), _rig.Cursor);
        // Position and yaw are taken before the key goes down, with both axes left at 1. The later
        // equality therefore also covers the frame of the press itself, which must not move or
        // turn the camera.
        Vector3 at = cam.Transform.Position;
        float yaw = cam.Yaw;

        _rig.Hold(KeyCode.RightControl);
        _rig.Step();
        Assert.True(cam.IsPaused);
        _rig.Step(10);
        Assert.Equal((false, true), _rig.Cursor);
        Assert.Equal(at, cam.Transform.Position);
        Assert.Equal(yaw, cam.Yaw);

        _rig.Let(KeyCode.RightControl);
        _rig.Step();
        Assert.False(cam.IsPaused);
        Assert.True(cam.Transform.Position.Z > at.Z, "moves again in the release frame");
        Assert.True(cam.Yaw > yaw);
        // Movement is checked after one frame from the release, but the cursor only after this
        // second one.
        _rig.Step();
        Assert.Equal((true, false), _rig.Cursor);
    }

    [Fact]
    public void Without_cursor_lock_the_cursor_stays_free_and_the_pause_key_still_freezes()
    {
        ExtendedFlycam cam = Fly(setUp: c => c.lockCursor = false);
        _rig.Axis("Vertical", 1f);
        _rig.Step(3);
        Assert.Equal((false, true), _rig.Cursor);
        _rig.Hold(KeyCode.RightControl);
        _rig.Step();
        Vector3 at = cam.Transform.Position;
        _rig.Step(5);
        Assert.Equal(at, cam.Transform.Position);
        _rig.Let(KeyCode.RightControl);
        _rig.Step(2);
        Assert.Equal((false, true), _rig.Cursor);
        Assert.True(cam.Transform.Position.Z > at.Z);
    }

    public static TheoryData<KeyCode[], float> SpeedCases => new()
    {
        { Array.Empty<KeyCode>(), 1f },
        { new[] { KeyCode.LeftShift }, 6f },
        { new[] { KeyCode.RightShift }, 6f },
        { new[] { KeyCode.LeftControl }, 0.25f },
        { new[] { KeyCode.LeftShift, KeyCode.LeftControl }, 0.25f },
        { new[] { KeyCode.RightShift, KeyCode.LeftControl }, 0.25f },
    };

    /// <summary>
    /// At 20 units per second, one frame with shift moves 20 * 6 / 60 = 2 units forward and, at
    /// half axis, 1 sideways. The two axes scale independently; the diagonal is not normalised.
    /// </summary>
    [Theory]
    [MemberData(nameof(SpeedCases))]
    public void Shift_is_fast_control_is_slow_and_control_wins_over_shift(KeyCode[] keys, float factor)
    {
        ExtendedFlycam cam = Fly();
        _rig.Axis("Vertical", 1f);
        _rig.Axis("Horizontal", 0.5f);
        foreach (KeyCode k in keys)
        {
            _rig.Hold(k);
        }

        _rig.Step();
        Vector3 moved = cam.Transform.Position;
        Assert.Equal(20f * factor * FlycamRig.Frame, moved.Z, 4);
        Assert.Equal(20f * factor * 0.5f * FlycamRig.Frame, moved.X, 4);
    }

    [Fact]
    public void Right_control_already_held_when_the_camera_starts_is_the_slow_factor_not_a_pause()
    {
        _rig.Hold(KeyCode.RightControl);
        // This step uses up the frame in which the key goes down. The camera made afterwards sees
        // a key that is held but not newly pressed, so it slows down instead of pausing.
        _rig.Step();
        ExtendedFlycam cam = Fly();
        _rig.Axis("Vertical", 1f);
        _rig.Step();
        Assert.False(cam.IsPaused);
        Assert.Equal(20f * 0.25f * FlycamRig.Frame, cam.Transform.Position.Z, 4);
    }

    [Theory]
    [InlineData(new[] { KeyCode.Q }, 1f)]
    [InlineData(new[] { KeyCode.E }, -1f)]
    [InlineData(new[] { KeyCode.Q, KeyCode.E }, 1f)]
    public void Q_climbs_E_sinks_both_climb_and_either_one_stops_the_walk(KeyCode[] keys, float direction)
    {
        ExtendedFlycam cam = Fly();
        _rig.Axis("Vertical", 1f);
        _rig.Axis("Horizontal", 1f);
        foreach (KeyCode k in keys)
        {
            _rig.Hold(k);
        }

        // Six frames at 10 units per second give 1 unit up or down. Both walk axes are at 1, so
        // zero X and Z show that the climb keys suppress them.
        _rig.Step(6);
        Vector3 p = cam.Transform.Position;
        Assert.Equal(direction * 10f * 6 * FlycamRig.Frame, p.Y, 4);
        Assert.Equal(0f, p.X, 5);
        Assert.Equal(0f, p.Z, 5);
    }

    [Fact]
    public void Pitch_stops_at_straight_up_and_down_and_yaw_runs_on_past_a_turn()
    {
        ExtendedFlycam cam = Fly(setUp: c => c.mouselookSensitivity = 1000f);
        _rig.Axis("Mouse Y", 1f);
        _rig.Axis("Mouse X", 1f);
        // Sensitivity 1000 times 1/60 is clamped to 1, so the mouse is unsmoothed and a full axis
        // turns 10 degrees a frame. Yaw reaches 400 while pitch stops at 90 after nine frames.
        _rig.Step(40);
        Assert.Equal(90f, cam.Pitch);
        Assert.Equal(400f, cam.Yaw, 3);
        Assert.True(Vector3.Dot(cam.Transform.Forward, Vector3.UnitY) > 0.9999f, "looks straight up");

        _rig.Axis("Mouse Y", -1f);
        _rig.Step(20);
        Assert.Equal(-90f, cam.Pitch);
        Assert.True(Vector3.Dot(cam.Transform.Forward, -Vector3.UnitY) > 0.9999f, "looks straight down");
    }

    [Fact]
    public void Pitch_turns_about_the_yawed_cameras_left_axis_so_looking_up_stays_in_the_heading()
    {
        ExtendedFlycam cam = Fly(setUp: c => c.mouselookSensitivity = 1000f);
        _rig.Axis("Mouse X", 1f);
        // Nine frames of 10 degrees give yaw 90, which faces +X, and three more give pitch 30.
        // Forward is then (cos 30, sin 30, 0), with nothing leaking into Z.
        _rig.Step(9);
        _rig.Axis("Mouse X", 0f);
        _rig.Axis("Mouse Y", 1f);
        _rig.Step(3);
        Vector3 f = cam.Transform.Forward;
        Assert.Equal(90f, cam.Yaw, 3);
        Assert.Equal(30f, cam.Pitch, 3);
        Assert.True(Vector3.Distance(new Vector3(MathF.Cos(30f * Mathf.Deg2Rad), MathF.Sin(30f * Mathf.Deg2Rad), 0f), f) < 1e-4f, $"forward {f}");
    }

    [Theory]
    [InlineData(15f, 0.25f)]
    [InlineData(60f, 1f)]
    [InlineData(600f, 1f)]
    [InlineData(0f, 0f)]
    public void The_mouse_is_smoothed_by_sensitivity_times_frame_time_clamped_to_one(float sensitivity, float share)
    {
        ExtendedFlycam cam = Fly(setUp: c => c.mouselookSensitivity = sensitivity);
        _rig.Axis("Mouse X", 1f);
        _rig.Step();
        Assert.Equal(share, cam.SmoothedMouse.X, 5);
        Assert.Equal(share * 10f, cam.Yaw, 3);
        _rig.Axis("Mouse X", -0.5f);
        _rig.Step();
        // The smoothed value moves by its share of the remaining distance. For sensitivity 15 the
        // share is 15 / 60 = 0.25, so it goes from 0.25 to 0.25 + (-0.5 - 0.25) * 0.25 = 0.0625.
        // At share 1 it jumps to -0.5, at share 0 it stays 0.
        float expected = share + ((-0.5f - share) * share);
        Assert.Equal(expected, cam.SmoothedMouse.X, 5);
    }
}
