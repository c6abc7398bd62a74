/*
 * Drives BallController through simulated keys and checks heading, rolling and jumping. The nested
 * Rig builds a floor, a pivot and a ball and runs one step, so a test starts with the controller
 * already running. Turns and jumps act when a key is released, which is why Tap spends one frame
 * on the press and another on the release. Input is read per frame and forces act per physics
 * step, and the jump test sets the two rates far apart to see what is carried between them.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Ragdoll;
using Bumblefest.Game.Tests.Effects;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The rolled ball: its quarter-turn heading, driving along it, and jumps latched until a physics step.</summary>
public sealed class BallControllerTests
{
    private sealed class Rig
    {
        public Rig(SceneRunner run, float height = 0.5f, bool withPivot = true)
        {
            EffectsRig.Floor(run);
            Pivot = run.Create("Pivot").Transform;
            GameObject go = run.Create("Ball");
            go.Transform.Position = new Vector3(1f, height, 2f);
            go.AddComponent<SphereCollider>().Radius = 0.5f;
            Body = go.AddComponent<Rigidbody>();
            // Without gravity a ball placed at 3 stays off the floor, and the vertical speed after
            // a jump comes from the jump alone.
            Body.UseGravity = false;
            Controller = go.AddComponent<BallController>();
            // The fields are set before the step below, so the controller's first frame already
            // sees them, including a missing pivot.
            Controller.parent = withPivot ? Pivot : null;
            Controller.layerMask = 1 << LayerMask.NameToLayer("Ground");
            Controller.speed = 10f;
            Controller.jumpStrength = 100f;
            run.Step();
        }

        public Transform Pivot { get; }

        public Rigidbody Body { get; }

        public BallController Controller { get; }
    }

    private static void Tap(SceneRunner run, params KeyCode[] keys)
    {
        foreach (KeyCode k in keys)
        {
            run.Press(k);
        }

        run.Step();
        foreach (KeyCode k in keys)
        {
            run.Release(k);
        }

        run.Step();
    }

    /// <summary>
    /// The heading starts at +z. Q turns it to −x and E to +x, two E turns give −z, and one of both
    /// ends at +z again.
    /// </summary>
    public static TheoryData<KeyCode[], Vector3> Turns() => new()
    {
        { new[] { KeyCode.Q }, new Vector3(-1f, 0f, 0f) },
        { new[] { KeyCode.E }, new Vector3(1f, 0f, 0f) },
        { new[] { KeyCode.E, KeyCode.E }, new Vector3(0f, 0f, -1f) },
        { new[] { KeyCode.Q, KeyCode.E }, new Vector3(0f, 0f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Q_and_E_turn_the_heading_a_quarter_turn_on_release(KeyCode[] keys, Vector3 heading)
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run);
        run.Press(keys[0]);
        run.Step();
        // A key that is down but not yet released must leave the heading alone.
        Assert.Equal(Vector3.UnitZ, rig.Controller.forwardVector);

        run.Release(keys[0]);
        if (keys.Length > 1 && keys[1] != keys[0])
        {
            // Both released in the same frame: the turns cancel.
            run.Press(keys[1]);
            run.Step();
            run.Release(keys[1]);
            run.Release(keys[0]);
        }

        run.Step();
        // The same key twice needs a second press and release of its own: +z to +x, then +x to −z.
        if (keys.Length > 1 && keys[1] == keys[0])
        {
            Tap(run, keys[1]);
        }

        AssertClose(heading, rig.Controller.forwardVector);
        AssertClose(heading, rig.Pivot.Forward);
    }

    [Fact]
    public void Driving_follows_the_heading_and_the_pivot_follows_the_ball_but_not_its_roll()
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run);
        // The ball has to press on the floor, or nothing would make it roll.
        rig.Body.UseGravity = true;
        Tap(run, KeyCode.E);
        run.Press(KeyCode.W);
        run.StepSeconds(0.5f);

        AssertClose(Vector3.UnitX, Vector3.Normalize(rig.Controller.movement));
        Assert.True(rig.Body.Velocity.X > 0.5f, $"velocity {rig.Body.Velocity}");
        Assert.True(MathF.Abs(rig.Body.Velocity.Z) < 0.05f);
        Assert.True(rig.Body.AngularVelocity.Length() > 0.5f, "the ball rolls");
        // The ball has been rolling for half a second; a pivot that took over its rotation would
        // no longer face +x.
        AssertClose(Vector3.UnitX, rig.Pivot.Forward);
        Assert.True(Vector3.Distance(rig.Pivot.Position, rig.Body.Transform.Position) < 0.1f);
    }

    /// <summary>
    /// Frames last 0.002 s and physics steps 0.1 s, so one or two taps, at most four frames, fit
    /// between two physics steps. A grounded ball then gains 100 × 0.1 / mass once, even after two
    /// releases; at height 3 the request is used up without a jump.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1, 1)]
    [InlineData(0.5f, 2, 1)]
    [InlineData(3f, 1, 0)]
    public void Space_released_latches_one_jump_for_the_next_physics_step_if_grounded(float height, int releases, int jumps)
    {
        using var run = SceneRunner.ForGame(frameTime: 0.002f);
        var rig = new Rig(run, height);
        Time.FixedDeltaTime = 0.1f;
        // Starting right after a physics step leaves nearly the whole 0.1 s for the taps, so none
        // of them straddles a step.
        run.StepUntil(() => Time.FixedTime >= Time.FrameTime - 1e-6f, 100, "a physics step just ran");
        for (int i = 0; i < releases; i++)
        {
            Tap(run, KeyCode.Space);
        }

        Assert.True(rig.Controller.inputJump);
        float fixedBefore = Time.FixedTime;
        run.StepUntil(() => Time.FixedTime > fixedBefore, 100, "the next physics step");

        Assert.False(rig.Controller.inputJump);
        Assert.Equal(jumps > 0, rig.Controller.grounded);
        Assert.Equal(jumps * rig.Controller.jumpStrength * 0.1f / rig.Body.Mass, rig.Body.Velocity.Y, 3);
    }

    [Fact]
    public void Without_a_pivot_the_ball_says_so_and_stays_still()
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run, withPivot: false);
        run.Press(KeyCode.W);
        run.StepSeconds(0.3f);

        Assert.Contains(run.Lines(LogLevel.Warning), l => l.Contains("needs a pivot", StringComparison.Ordinal));
        // Gravity is off, so exact zero shows that the held W added no force.
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
    }

    /// <summary>
    /// Quarter turns go through trigonometry and leave tiny remainders, so vectors are compared by
    /// distance and not for equality.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
