/*
 * Covers three separate components: the cannon on a Prop, Reset and IgnoreCollider. CannonRig
 * assembles a cannon with an inactive ball template and a muzzle, and detects shots by counting
 * top-level objects named "Shot" between frames. Each test sets its own frame time so that
 * intervals and physics steps fall on known frames. The reset and collision tests build their
 * bodies by hand and let real physics move them.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Hazards;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>Cannons on props, the R-key reset and collision exceptions.</summary>
public sealed class PropTests
{
    /// <summary>
    /// The three with... switches each leave out one thing a cannon needs to fire. The template is
    /// created in every case, which the shot count relies on.
    /// </summary>
    private sealed class CannonRig
    {
        public CannonRig(SceneRunner run, float interval, bool withBall = true, bool withBody = true, bool withMuzzle = true)
        {
            Template = run.Create("Shot");
            // The template stays inactive, so it neither moves nor counts as a shot. Shots are
            // active copies of it.
            Template.SetActive(false);
            Template.AddComponent<SphereCollider>();
            if (withBody)
            {
                Rigidbody rb = Template.AddComponent<Rigidbody>();
                rb.Mass = 2f;
                // Without gravity, a shot's velocity comes from the launch force alone.
                rb.UseGravity = false;
            }

            GameObject barrel = run.Create("Barrel");
            barrel.Transform.Position = new Vector3(3f, 1f, -2f);
            // Turned and placed off the origin, so that a shot using the muzzle's local position
            // or taking over its rotation would be noticed.
            barrel.Transform.Rotation = Quat.Euler(0f, 90f, 30f);
            Muzzle = run.Create("Muzzle").Transform;
            Muzzle.SetParent(barrel.Transform, false);
            Muzzle.LocalPosition = new Vector3(0f, 0f, 1.5f);

            Prop = run.Create("Cannon").AddComponent<Prop>();
            Prop.isCannon = true;
            Prop.myCannon = new Cannon
            {
                ball = withBall ? Template : null,
                size = 0.4f,
                force = new Vector3(100f, 0f, 0f),
                instaTransform = withMuzzle ? Muzzle : null,
                instaInterval = interval,
            };
        }

        public GameObject Template { get; }

        public Transform Muzzle { get; }

        public Prop Prop { get; }

        /// <summary>
        /// The template bears the same name and is top-level too, hence the one taken off.
        /// </summary>
        public static int Shots(SceneRunner run) => HazardRig.TopLevel(run.Runtime, "Shot").Count - 1;

        /// <summary>The frames (1-based) on which a shot came, over this many frames.</summary>
        public static List<int> ShotFrames(SceneRunner run, int frames)
        {
            var at = new List<int>();
            int before = Shots(run);
            for (int f = 1; f <= frames; f++)
            {
                run.Step();
                int now = Shots(run);
                if (now > before)
                {
                    at.Add(f);
                }

                before = now;
            }

            return at;
        }
    }

    /// <summary>Steady frame time, interval, frames run → frames with a shot.</summary>
    [Theory]
    [InlineData(0.025f, 0.11f, 16, new[] { 5, 10, 15 })]   // 40 frames a second: every fifth frame, not every 4.4
    [InlineData(0.125f, 0.3f, 13, new[] { 3, 6, 9, 12 })]
    [InlineData(0.25f, 1f, 13, new[] { 4, 8, 12 })]
    [InlineData(0.125f, 0f, 6, new[] { 1, 2, 3, 4, 5, 6 })]
    [InlineData(0.125f, -1f, 6, new[] { 1, 2, 3, 4, 5, 6 })]
    public void A_cannon_fires_on_the_first_frame_its_interval_has_gathered_then_starts_again_from_zero(float frameTime, float interval, int framesRun, int[] shots)
    {
        // With 0.3 s and frames of 0.125 s, the third frame gathers 0.375 and fires. The extra
        // 0.075 is dropped; carried over, it would bring the next shot on frame 5 instead of 6.
        // Reaching the interval exactly is enough, as 4 × 0.25 = 1 shows, and zero or less fires
        // on every frame.
        using var runner = new SceneRunner(frameTime: frameTime);
        _ = new CannonRig(runner, interval);
        Assert.Equal(shots, CannonRig.ShotFrames(runner, framesRun));
    }

    [Fact]
    public void A_shot_is_an_active_top_level_copy_at_the_muzzle_unturned_at_the_cannon_size_and_the_template_stays_inactive()
    {
        using var run = new SceneRunner(frameTime: 0.1f);
        // 0.1 s is short of the interval and 0.2 s is past it, so the shot comes on the second
        // frame.
        var rig = new CannonRig(run, 0.15f);
        run.Step(2);
        // Single also fails when there is more than one shot.
        GameObject shot = HazardRig.TopLevel(run.Runtime, "Shot").Single(o => o != rig.Template);

        Assert.True(shot.ActiveSelf);
        Assert.False(rig.Template.ActiveSelf);
        Assert.Null(shot.Transform.Parent);
        Assert.Equal(Quaternion.Identity, shot.Transform.Rotation);
        Assert.Equal(new Vector3(0.4f), shot.Transform.LocalScale);
        Assert.True(Vector3.Distance(rig.Muzzle.Position, shot.Transform.Position) < 0.05f, $"{shot.Transform.Position} vs muzzle {rig.Muzzle.Position}");
    }

    [Fact]
    public void The_launch_force_acts_once_as_a_continuous_force_over_one_physics_step()
    {
        // One frame is one physics step, so the steps the force acts in can be counted.
        using var run = new SceneRunner(frameTime: Time.FixedDeltaTime);
        _ = new CannonRig(run, 0.5f);
        run.StepUntil(() => CannonRig.Shots(run) == 1, 100, "the first shot");
        // Only the shot is active, which sets it apart from the template.
        Rigidbody shot = HazardRig.TopLevel(run.Runtime, "Shot").Single(o => o.ActiveSelf).GetComponent<Rigidbody>()!;
        run.Step();

        // Velocity change = force × step / mass = 100 × step / 2, and no more in later steps.
        float expected = 100f * Time.FixedDeltaTime / 2f;
        Assert.Equal(expected, shot.Velocity.X, 2);
        // Ten further steps without change show that the force is not applied again.
        run.Step(10);
        Assert.Equal(expected, shot.Velocity.X, 2);
        Assert.Equal(0f, shot.Velocity.Y, 3);
    }

    [Fact]
    public void A_cannon_that_is_switched_off_neither_fires_nor_gathers_time()
    {
        using var run = new SceneRunner(frameTime: 0.125f);
        var rig = new CannonRig(run, 0.3f);
        // Switched off before any frame runs. The ten frames that follow last 1.25 s, over four
        // intervals, yet after switching on the first shot still needs its full three frames.
        rig.Prop.isCannon = false;
        Assert.Empty(CannonRig.ShotFrames(run, 10));
        rig.Prop.isCannon = true;
        Assert.Equal(new[] { 3 }, CannonRig.ShotFrames(run, 3));
    }

    /// <summary>
    /// The interval is shorter than a frame, so a complete cannon would fire on all eight frames.
    /// The single warning shows that it is not repeated on each of them.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    public void A_cannon_missing_its_ball_body_or_muzzle_fires_nothing_and_says_so_once(bool ball, bool body, bool muzzle)
    {
        using var run = new SceneRunner(frameTime: 0.125f);
        _ = new CannonRig(run, 0.1f, ball, body, muzzle);
        Assert.Empty(CannonRig.ShotFrames(run, 8));
        Assert.Single(run.Lines(LogLevel.Warning));
    }

    [Fact]
    public void Releasing_R_puts_the_object_back_once_and_keeps_its_velocity()
    {
        using var run = new SceneRunner(frameTime: 0.02f);
        Rigidbody rb = HazardRig.Body<SphereCollider>("Crate", new Vector3(1f, 10f, 2f));
        rb.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        // The pose set above is what the reset has to return to, so it must be in place before the
        // first frame runs.
        rb.GameObject.AddComponent<Reset>();
        run.Step(20);
        run.Press(KeyCode.R);
        run.Step(10);
        Assert.True(rb.Transform.Position.Y < 9f);   // held: nothing yet
        // Turned by hand, because a straight fall would leave the rotation as it was and the check
        // on it would prove nothing.
        rb.Transform.Rotation = Quat.Euler(0f, -60f, 0f);

        run.Release(KeyCode.R);
        run.Step();
        Assert.Equal(new Vector3(1f, 10f, 2f), rb.Transform.Position);
        Assert.True(Quat.Angle(Quat.Euler(0f, 45f, 0f), rb.Transform.Rotation) < 0.01f);
        float fallSpeed = -rb.Velocity.Y;
        // Velocity is not part of the reset. The speed gained over the fall so far must still be
        // there at the start point.
        Assert.True(fallSpeed > 5f, $"fall speed {fallSpeed}");

        // At more than 5 m/s, five frames of 0.02 s cover over half a metre, so a second reset
        // would leave the crate too high.
        run.Step(5);
        Assert.True(rb.Transform.Position.Y < 9.5f, "falls on from the start point without another reset");
        Assert.True(-rb.Velocity.Y > fallSpeed);
    }

    /// <summary>
    /// With no collider named, the exception does nothing, logs no error and the ball lands as
    /// usual.
    /// </summary>
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_ignored_collider_pair_passes_through_using_the_first_collider_on_an_active_child(bool ignore, bool fallsThrough)
    {
        using var run = new SceneRunner(frameTime: 0.02f);
        BoxCollider floor = HazardRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        GameObject ball = run.Create("Ball");
        // Inactive until its parts, body and exception are all in place, so the component finds
        // the finished hierarchy when it starts.
        ball.SetActive(false);
        ball.Transform.Position = new Vector3(0f, 2f, 0f);
        GameObject off = run.Create("Off Part");
        off.Transform.SetParent(ball.Transform, false);
        off.AddComponent<SphereCollider>();
        // This part comes first among the children but is inactive, so the search has to pass over
        // it and take the next one.
        off.SetActive(false);
        GameObject on = run.Create("Part");
        on.Transform.SetParent(ball.Transform, false);
        on.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        ball.AddComponent<IgnoreCollider>().ignoreCollider = ignore ? floor : null;
        ball.SetActive(true);

        run.Step(100);
        // The floor reaches from y = -1 to y = 0, so a centre below -1 has gone right through.
        Assert.Equal(fallsThrough, ball.Transform.Position.Y < -1f);
        Assert.Equal(ignore, Physics.GetIgnoreCollision(on.GetComponent<SphereCollider>()!, floor));
        Assert.Empty(run.Lines(LogLevel.Error));
    }
}
