/*
 * Puts a follow camera behind a player at the origin and checks what the helper components on the
 * same object do to it. Rig builds the pair and hands the runner to the caller, which has to
 * dispose it; Wall then sets an obstacle halfway between the two. The pull-in test records the
 * camera's open position and rotation first, then compares with them while the wall stands and
 * after it is gone. The orbit test reads only FollowCamera.Yaw.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The match camera's helpers: it comes in past the course when the player is hidden, and the mouse swings it round.</summary>
public sealed class CameraAssistTests
{
    private static (SceneRunner Run, FollowCamera Follow, CameraPullIn PullIn) Rig()
    {
        SceneRunner run = SceneRunner.ForGame();
        Screen.SetSize(1280, 720);
        GameObject player = run.Create("Player");
        GameObject camera = run.Create("Camera");
        camera.AddComponent<Camera>();
        FollowCamera follow = camera.AddComponent<FollowCamera>();
        follow.Target = player.Transform;
        follow.Offset = new Vector3(0f, 4f, -8f);
        follow.LookOffset = new Vector3(0f, 1f, 0f);
        CameraPullIn pullIn = camera.AddComponent<CameraPullIn>();
        camera.AddComponent<CameraOrbit>();
        return (run, follow, pullIn);
    }

    /// <summary>
    /// The box is 0.5 deep and centred at z -4, so its face toward the player is at z -3.75; a
    /// camera offset of z -8 lies behind it, and a pulled-in one has to end up beyond -3.75.
    /// </summary>
    private static GameObject Wall(SceneRunner run, bool moving, bool visible)
    {
        GameObject wall = run.Create("Wall");
        wall.Transform.Position = new Vector3(0f, 2f, -4f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.5f);
        if (visible)
        {
            wall.AddComponent<MeshRenderer>();
        }

        if (moving)
        {
            Rigidbody body = wall.AddComponent<Rigidbody>();
            // Kinematic, so gravity does not carry the wall out of the sight line while the test
            // steps.
            body.IsKinematic = true;
        }

        return wall;
    }

    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void A_part_of_the_course_in_the_way_pulls_the_camera_in_a_moving_body_or_a_guard_wall_does_not(bool moving, bool visible, bool pulledIn)
    {
        (SceneRunner run, FollowCamera follow, CameraPullIn pullIn) = Rig();
        using (run)
        {
            run.Step();
            Vector3 open = follow.Transform.Position;
            Quaternion look = follow.Transform.Rotation;
            GameObject wall = Wall(run, moving, visible);
            run.Step(10);

            Assert.Equal(pulledIn, pullIn.IsPulledIn);
            Vector3 at = follow.Transform.Position;
            Assert.Equal(look, follow.Transform.Rotation);
            if (pulledIn)
            {
                Assert.True(at.Z > -4f + 0.25f, $"camera at {at}, in front of the wall");
                Assert.True(Vector3.Distance(at, new Vector3(0f, pullIn.sightHeight, 0f)) >= pullIn.minDistance - 1e-3f);

                // Still on the line from the player to where the camera would be: the player stays where it was on screen.
                Vector3 sight = new(0f, pullIn.sightHeight, 0f);
                // The dot product of two unit vectors is the cosine of the angle between them, so
                // 0.9999 allows a drift of about 0.8 degrees.
                float along = Vector3.Dot(Vector3.Normalize(at - sight), Vector3.Normalize(open - sight));
                Assert.True(along > 0.9999f, $"off the sight line ({along})");
            }
            else
            {
                Assert.Equal(open, at);
            }

            GameObject.Destroy(wall);
            run.Step(5);
            // Five frames after the wall goes, a pulled-in camera must still be more than 0.5
            // short of its open place. The other cases never moved, and -1 lets any distance pass.
            Assert.True(Vector3.Distance(follow.Transform.Position, open) > (pulledIn ? 0.5f : -1f), "eases out, does not jump back");
            run.StepSeconds(3f);
            Assert.False(pullIn.IsPulledIn);
            Assert.True(Vector3.Distance(open, follow.Transform.Position) < 1e-3f);
        }
    }

    [Fact]
    public void Dragging_with_the_right_mouse_button_swings_the_camera_round_and_the_left_does_not()
    {
        (SceneRunner run, FollowCamera follow, _) = Rig();
        using (run)
        {
            run.Step();
            run.Press(KeyCode.Mouse0);
            run.Pointer += new Vector2(100f, 0f);
            run.Step();
            run.Release(KeyCode.Mouse0);
            Assert.Equal(0f, follow.Yaw);

            run.Press(KeyCode.Mouse1);
            run.Step();
            run.Pointer += new Vector2(100f, 0f);
            run.Step();
            run.Pointer -= new Vector2(400f, 0f);
            run.Step();

            // The right drag adds 100 and takes off 400, so -300 pixels count and the earlier 100
            // under the left button do not. Repeat wraps the negative angle into 0 to 360, the
            // form Yaw is kept in.
            Assert.Equal(Mathf.Repeat(-300f * new CameraOrbit().mouseDegreesPerPixel, 360f), follow.Yaw, 3);
        }
    }
}
