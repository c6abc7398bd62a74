/*
 * Moves a target object and checks where the follow camera goes, from its resting place behind the
 * target to rough motion and a far jump. Rig builds the runner, target and camera; each test then
 * sets the target's position, steps the runner and reads the camera. The caller owns the runner
 * and disposes it with using.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>The follow camera behind the human contestant.</summary>
public sealed class FollowCameraTests
{
    private static (EngineRunner Runner, Transform Target, FollowCamera Follow, Camera Camera) Rig(float yaw = 0f)
    {
        var runner = new EngineRunner();
        Screen.SetSize(1280, 720);
        var target = new GameObject("player");
        var camObject = new GameObject("camera");
        Camera cam = camObject.AddComponent<Camera>();
        FollowCamera follow = camObject.AddComponent<FollowCamera>();
        follow.Target = target.Transform;
        follow.Yaw = yaw;
        return (runner, target.Transform, follow, cam);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-135f)]
    public void It_sits_behind_and_above_and_its_heading_is_its_flattened_forward(float yaw)
    {
        (EngineRunner runner, Transform target, FollowCamera follow, _) = Rig(yaw);
        using (runner)
        {
            target.Position = new Vector3(5, 1, 5);
            // The target jumps once, and 60 steps give the camera time to settle before its place
            // is read.
            runner.Step(60);

            float r = yaw * Mathf.Deg2Rad;
            // Yaw 0 looks along plus Z and yaw 90 along plus X: sine gives X and cosine gives Z.
            var ahead = new Vector3(MathF.Sin(r), 0, MathF.Cos(r));
            Vector3 fromTarget = follow.Transform.Position - target.Position;
            Assert.True(fromTarget.Y > 2f, "above");
            // The offset measured along the heading is negative behind the target, here by more
            // than 5 units.
            Assert.True(Vector3.Dot(fromTarget, ahead) < -5f, "behind");
            Assert.True(Vector3.Distance(ahead, follow.Heading) < 1e-3f, $"heading {follow.Heading}");
            Assert.Equal(0f, follow.Heading.Y);
            Vector3 turned = Vector3.Transform(Vector3.UnitZ, follow.HeadingRotation);
            Assert.True(Vector3.Distance(ahead, turned) < 1e-3f);
        }
    }

    [Fact]
    public void It_trails_smoothly_and_keeps_a_target_in_view_over_rough_motion()
    {
        (EngineRunner runner, Transform target, FollowCamera follow, Camera cam) = Rig();
        using (runner)
        {
            runner.Step();
            // A fixed seed gives the same path on each run, so a failing frame can be repeated.
            Bumblefest.Engine.Core.Random.InitState(7);
            var pos = Vector3.Zero;
            // Taken after one step, so the camera's first placing is not counted as a jump.
            Vector3 lastCamera = follow.Transform.Position;
            float biggestCameraStep = 0f;
            for (int i = 0; i < 600; i++)
            {
                // running, bouncing, knocked sideways and thrown by a cannon now and then
                pos += new Vector3(Bumblefest.Engine.Core.Random.Range(-0.3f, 0.3f), 0, 0.12f);
                float bounce = MathF.Abs(MathF.Sin(i * 0.9f)) * 0.6f;
                // Steps 100, 250, 400 and 550 throw the target about 7.2 units in one frame.
                if (i % 150 == 100)
                {
                    pos += new Vector3(6f, 0, 4f);
                }

                // The bounce is added to the position but not to pos, so it does not pile up.
                target.Position = pos + new Vector3(0, bounce, 0);
                runner.Step();
                Vector3 v = cam.WorldToViewportPoint(target.Position);
                // The target must be in front of the camera and inside the middle 80 % of the view
                // both ways, in the throw frames too.
                Assert.True(v.Z > 0f && v.X is > 0.1f and < 0.9f && v.Y is > 0.1f and < 0.9f, $"frame {i}: target at viewport {v}");
                // Only height is measured, as the throws move the target sideways and forward. The
                // bounce alone can lift it by 0.47 between two frames, as from step 0 to step 1.
                biggestCameraStep = MathF.Max(biggestCameraStep, MathF.Abs(follow.Transform.Position.Y - lastCamera.Y));
                lastCamera = follow.Transform.Position;
            }

            // the 0.6 bounce every few frames moves the camera's height far less
            Assert.True(biggestCameraStep < 0.15f, $"camera height jumped {biggestCameraStep} in a frame");
        }
    }

    [Fact]
    public void A_respawn_far_away_cuts_to_the_target()
    {
        (EngineRunner runner, Transform target, FollowCamera follow, _) = Rig();
        using (runner)
        {
            runner.Step(10);
            target.Position = new Vector3(-75, 2, 7);
            runner.Step();

            // The jump is about 75 units; a focus that still trailed would be far from the target
            // after a single step.
            Assert.True(Vector3.Distance(follow.Focus, target.Position) < 1e-4f);
        }
    }
}
