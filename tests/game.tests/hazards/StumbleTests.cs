/*
 * Tests the Fall component in two ways. The first tests build a small character with Stumbler and
 * feed it hits, tilts, the L key and zone entries directly, with gravity off so that nothing else
 * moves it. The last two load the "stumble_test" scene and let its bar, joystick, cannon and walls
 * act together. Fall works on the body's FreezeRotation lock: a hard hit or the L key releases it,
 * and enough time spent tilted sets it again.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>The stand-alone stumble component, in code and in its test scene.</summary>
public sealed class StumbleTests
{
    /// <summary>
    /// Assembled inactive, so Fall and the controller become active only with the body set up and
    /// the lock in the state the test asks for. The frame at the end lets them start before
    /// anything is sent to them.
    /// </summary>
    private static Fall Stumbler(SceneRunner run, bool frozen = true)
    {
        GameObject go = run.Create("Stumbler");
        go.SetActive(false);
        go.AddComponent<CapsuleCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.UseGravity = false;
        rb.FreezeRotation = frozen;
        go.AddComponent<CharacterController>();
        Fall fall = go.AddComponent<Fall>();
        go.SetActive(true);
        run.Step();
        return fall;
    }

    /// <summary>Impulse over the step as a multiple of 100, frozen before → line logged, frozen after.</summary>
    [Theory]
    [InlineData(1f, true, null, true)]      // exactly 100 is not a hard hit
    [InlineData(1.01f, true, "True", false)]
    [InlineData(1.01f, false, "False", false)]
    [InlineData(0f, false, null, false)]
    public void Hits_harder_than_100_log_the_lock_and_unfreeze(float multiple, bool frozen, string? line, bool frozenAfter)
    {
        using var run = new SceneRunner();
        Fall fall = Stumbler(run, frozen);
        Rigidbody rb = fall.GetComponent<Rigidbody>()!;
        // The component turns an impulse back into a force by dividing by the physics step, so the
        // force wanted is multiplied by the step here. A multiple of 1.01 arrives as 101.
        float impulse = 100f * multiple * Time.FixedDeltaTime;
        // Lines logged during start-up are skipped by counting from here.
        int before = run.Log.Count;
        fall.GameObject.SendCollisionEnter(HazardRig.Hit(new Vector3(0f, 0f, impulse)));

        Assert.Equal(100f * multiple, fall.collisionForce, 3);
        // The logged text is the state of the lock before the hit released it, so an unfrozen body
        // logs "False" and a hit that is too weak logs nothing.
        Assert.Equal(line == null ? Array.Empty<string>() : new[] { line }, run.Log.Skip(before).Select(l => l.Text));
        Assert.Equal(frozenAfter, rb.FreezeRotation);
    }

    [Fact]
    public void Tilt_time_counts_per_frame_survives_standing_upright_and_refreezes_at_three_seconds()
    {
        using var run = new SceneRunner(frameTime: 0.25f);
        // Starts unfrozen, so the lock seen at the end can only have been set by the tilt clock.
        Fall fall = Stumbler(run, frozen: false);
        Rigidbody rb = fall.GetComponent<Rigidbody>()!;

        // The tilts below are held by hand: the controller must not sway the body back upright meanwhile.
        fall.GetComponent<CharacterController>()!.RecoverAngle = 0f;
        // First tilted about z and later about x, as the clock has to count a lean in either
        // direction.
        rb.Transform.Rotation = Quat.Euler(0f, 0f, 40f);
        run.Step(8);                      // 2 s tilted
        rb.Transform.Rotation = Quaternion.Identity;
        // Five seconds upright. Counted as tilt, they would already have frozen the body; if they
        // cleared the clock, the four tilted frames that follow would reach only 1 s.
        run.Step(20);                     // upright: the clock holds
        Assert.False(rb.FreezeRotation);
        rb.Transform.Rotation = Quat.Euler(30f, 0f, 0f);
        run.Step(3);                      // 2.75 s
        Assert.False(rb.FreezeRotation);
        run.Step();                       // 3 s
        Assert.True(rb.FreezeRotation);
    }

    [Fact]
    public void Key_L_unfreezes_asks_for_a_jump_logs_the_request_and_shoves_forward_once()
    {
        using var run = new SceneRunner(frameTime: Time.FixedDeltaTime);
        Fall fall = Stumbler(run);
        Rigidbody rb = fall.GetComponent<Rigidbody>()!;
        // Facing +x, so a shove along the world's z axis instead of the body's own forward would
        // fail.
        rb.Transform.Rotation = Quat.Euler(0f, 90f, 0f);
        run.Step();
        int before = run.Log.Count;
        run.Press(KeyCode.L);
        // The key stays down for all three frames, but only the press counts: one line is logged
        // and one shove given.
        run.Step(3);

        Assert.Equal(new[] { "True" }, run.Log.Skip(before).Select(l => l.Text));
        Assert.False(rb.FreezeRotation);
        Assert.True(fall.GetComponent<CharacterController>()!.IsJumpRequested);
        // With a step of 0.02 s this would be 2000 × 0.02 / 5 = 8 m/s. Repeating it on each held
        // frame would give a multiple of that.
        Vector3 shove = 2000f * Time.FixedDeltaTime / 5f * Vector3.UnitX;   // force × step / mass along forward (+x)
        Assert.True(Vector3.Distance(shove, rb.Velocity) < 0.05f, $"velocity {rb.Velocity}, expected {shove}");
    }

    /// <summary>
    /// The tag is compared with its exact case, so "offground" has no effect.
    /// </summary>
    [Theory]
    [InlineData("OffGround", true)]
    [InlineData("FinishLine", false)]
    [InlineData("offground", false)]
    public void Entering_an_OffGround_zone_puts_the_character_back_at_rest(string tag, bool putBack)
    {
        using var run = new SceneRunner();
        Fall fall = Stumbler(run);
        Rigidbody rb = fall.GetComponent<Rigidbody>()!;
        rb.Transform.Position = new Vector3(4f, -20f, 1f);
        // Moving on purpose, so that coming to rest is a change that can be seen.
        rb.Velocity = new Vector3(1f, -12f, 0f);
        run.Step();
        // The zone lies well below the character and does not touch it. The entry is sent by hand.
        BoxCollider zone = HazardRig.Box("Zone", new Vector3(0f, -30f, 0f), new Vector3(5f, 1f, 5f), trigger: true);
        zone.GameObject.Tag = tag;
        fall.GameObject.SendTriggerEnter(zone);

        // One line covers both outcomes: the fixed return point is expected for the matching tag
        // and must not be reached for the others.
        Assert.Equal(putBack, fall.Transform.Position == new Vector3(-75f, 2f, 7f));
        Assert.Equal(putBack, rb.Velocity == Vector3.Zero);
    }

    [Fact]
    public void In_its_scene_the_character_knocked_or_walked_off_the_platform_comes_back_at_rest_every_time()
    {
        using SceneRunner run = SceneRunner.ForGame();
        run.Load("stumble_test");
        GameObject stumbler = GameObject.Find("Stumbler")!;
        Rigidbody rb = stumbler.GetComponent<Rigidbody>()!;
        run.Step();
        // The controller has to be linked to the joystick in the scene, not just to any one.
        Assert.Same(GameObject.Find("Variable Joystick")!.GetComponent<Joystick>(), stumbler.GetComponent<CharacterController>()!.Joystick);

        // Standing still at the start, the turning bar sweeps the character off; after that it walks off
        // the near edge with the stick held back.
        for (int fall = 0; fall < 3; fall++)
        {
            // The first round presses nothing and relies on the bar. Later rounds hold S to walk
            // off.
            if (fall > 0)
            {
                run.Press(KeyCode.S);
            }

            run.StepUntil(() => stumbler.Transform.Position.Y < -5f, 60 * 10, "falling off the platform");
            // Let go during the fall, or the character would start walking again as soon as it is
            // put back.
            run.Release(KeyCode.S);
            // The return point is at y = 2, so rising above -5 again marks the frame of the reset.
            // Position and velocity are compared exactly on that frame, before anything can move
            // the character.
            run.StepUntil(() => stumbler.Transform.Position.Y > -5f, 60 * 5, "landing on the zone below");
            Assert.Equal(new Vector3(-75f, 2f, 7f), stumbler.Transform.Position);
            Assert.Equal(Vector3.Zero, rb.Velocity);
            if (fall == 0)
            {
                // The bar's hit came while the lock was on.
                Assert.Equal("True", run.Lines(LogLevel.Info).First(l => l is "True" or "False"));
            }
        }
    }

    [Fact]
    public void In_its_scene_the_cannon_fires_every_two_seconds_across_the_platform_into_the_destroy_wall()
    {
        using SceneRunner run = SceneRunner.ForGame();
        run.Load("stumble_test");
        var balls = new ShotLives();
        for (int frame = 0; frame < 384; frame++)   // 6.4 s: shots at 2, 4 and 6 s
        {
            run.Step();
            // Fed on every frame, because a gap could hide the moment a ball is destroyed and make
            // a reused object look like the same shot.
            balls.See(HazardRig.TopLevel(run.Runtime, "Ball"), frame);
        }

        Assert.Equal(3, balls.All.Count);
        Assert.True(balls.All[0].Destroyed && balls.All[1].Destroyed, "the first two balls reached the wall");
        // Fired at about 6 s, the third ball has had only some 0.4 s of flight and must still be
        // on its way.
        Assert.False(balls.All[2].Ended || balls.All[2].Shot.IsDestroyed);
        // After three shots the scene's own ball is still the inactive template, so the cannon
        // launched copies of it.
        Assert.False(GameObject.Find("Cannon")!.GetComponent<Bumblefest.Game.Hazards.Prop>()!.myCannon.ball!.ActiveSelf);
    }
}
