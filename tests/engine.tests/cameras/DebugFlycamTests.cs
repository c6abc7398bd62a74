/*
 * Checks the debug flycam that F2 toggles over a scene, and the turntable component that circles
 * the origin. The flycam tests add the system to the rig's runtime, tap keys through simulated
 * input, and compare Camera.Drawn, the view in use, with Camera.Main, which must stay the scene's
 * own camera. The turntable test needs no input and only steps frames.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Cameras;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Cameras;

/// <summary>F2 over any scene: a flycam drawn instead of the scene's camera, which game code still reads; the turntable.</summary>
public sealed class DebugFlycamTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so every test gets its own rig.
    /// </summary>
    private readonly FlycamRig _rig = new();

    public void Dispose()
    {
        // The override is static and would outlast this test, leaving a later one drawing through
        // a dead camera.
        Camera.ViewOverride = null;
        _rig.Dispose();
    }

    /// <summary>
    /// Steps once with the key down and once with it up, so a second Tap of the same key counts as
    /// a new press and not as one long hold.
    /// </summary>
    private void Tap(KeyCode key)
    {
        _rig.Hold(key);
        _rig.Step();
        _rig.Let(key);
        _rig.Step();
    }

    [Fact]
    public void F2_draws_through_a_flycam_at_the_scene_cameras_pose_and_F2_again_gives_the_scene_view_back()
    {
        DebugFlycam system = _rig.Runtime.AddSystem(new DebugFlycam());
        var sceneCamera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        sceneCamera.Transform.SetPositionAndRotation(new Vector3(1, 5, -8), Quat.Euler(20f, 15f, 0f));
        Camera main = sceneCamera.AddComponent<Camera>();
        main.FieldOfView = 45f;
        _rig.Step();
        Assert.Same(main, Camera.Drawn);

        Tap(KeyCode.F2);
        Assert.True(system.IsOn);
        Camera fly = Camera.Drawn!;
        Assert.NotSame(main, fly);
        Assert.Same(main, Camera.Main);
        Assert.Equal(45f, fly.FieldOfView);
        Assert.True(Vector3.Distance(new Vector3(1, 5, -8), fly.Transform.Position) < 1e-4f);
        Assert.True(Quat.Angle(sceneCamera.Transform.Rotation, fly.Transform.Rotation) < 0.05f);
        _rig.Step();
        Assert.Equal((true, false), _rig.Cursor);

        _rig.Axis("Vertical", 1f);
        _rig.Step(30);
        Assert.True(Vector3.Distance(new Vector3(1, 5, -8), fly.Transform.Position) > 5f, "it flies");
        // Only the flycam moves; the scene camera's pose must stay exact because game code still
        // reads it.
        Assert.Equal(new Vector3(1, 5, -8), sceneCamera.Transform.Position);

        Tap(KeyCode.F2);
        Assert.False(system.IsOn);
        // Turning off destroys the flycam, so the next F2 makes a new one.
        Assert.True(fly.IsDestroyed);
        Assert.Same(main, Camera.Drawn);
        Assert.Equal((false, true), _rig.Cursor);
    }

    [Fact]
    public void Over_a_scene_without_a_camera_the_flycam_looks_down_on_the_origin()
    {
        _rig.Runtime.AddSystem(new DebugFlycam());
        _rig.Step();
        Tap(KeyCode.F2);
        Camera fly = Camera.Drawn!;
        Assert.NotNull(fly);
        Assert.Null(Camera.Main);
        // A dot product above 0.9 puts the origin within about 26° of the view direction.
        Assert.True(Vector3.Dot(fly.Transform.Forward, Vector3.Normalize(-fly.Transform.Position)) > 0.9f);
    }

    [Fact]
    public void The_turntable_orbits_the_origin_at_75_degrees_a_second_facing_round_with_the_orbit()
    {
        var go = new GameObject("turntable");
        go.Transform.SetPositionAndRotation(new Vector3(0, 3, -10), Quaternion.Identity);
        go.AddComponent<CameraMovement>();
        _rig.Step(72);
        float seconds = 72 * FlycamRig.Frame;
        float degrees = 75f * seconds;
        float r = degrees * Mathf.Deg2Rad;
        // Turning (0, 3, −10) about the vertical axis by r: r = 0 gives the start, 90° gives (−10,
        // 3, 0), and the height stays at 3.
        var expected = new Vector3(-10f * MathF.Sin(r), 3f, -10f * MathF.Cos(r));
        Assert.True(Vector3.Distance(expected, go.Transform.Position) < 1e-3f, $"at {go.Transform.Position}, expected {expected}");
        // The yaw grows by the same angle as the orbit, which keeps the object facing the axis as
        // it did at the start.
        Assert.Equal(degrees, Quat.ToEuler(go.Transform.Rotation).Y, 2);
    }
}
