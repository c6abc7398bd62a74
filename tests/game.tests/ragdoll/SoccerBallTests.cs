/*
 * Checks SoccerBall's starting spin, its smoke rings and its kicks. Most tests use Rig, which
 * builds a weightless ball with a floor, a wall and a smoke controller, then hands the ball
 * made-up collision messages, so speeds and normals can sit exactly on a threshold. Smoke is read
 * by counting puffs in the runner and kicks by the body's velocity. The last test drops a ball
 * under real physics to show that true contacts lead to the same result.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Effects;
using Bumblefest.Game.Ragdoll;
using Bumblefest.Game.Tests.Effects;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The kickable ball: its starting spin, smoke on hard landings, and kicks from anything but ground.</summary>
public sealed class SoccerBallTests
{
    private sealed class Rig
    {
        public Rig(SceneRunner run, int puffCount = 8)
        {
            EffectsRig.Controller(run, EffectsRig.Template(run));
            Ground = EffectsRig.Floor(run);
            GameObject wall = run.Create("Wall");
            wall.Transform.Position = new Vector3(10f, 1f, 0f);
            Wall = wall.AddComponent<BoxCollider>();
            GameObject go = run.Create("Ball");
            // Away from the contact point's x and z of 5, so a ring centred on the ball can be
            // told from one centred on the contact.
            go.Transform.Position = new Vector3(3f, 4f, -2f);
            go.AddComponent<SphereCollider>().Radius = 0.45f;
            Body = go.AddComponent<Rigidbody>();
            Body.Mass = 0.5f;
            // Without gravity the ball stays at rest, so any velocity after a hit comes from the
            // kick.
            Body.UseGravity = false;
            Ball = go.AddComponent<SoccerBall>();
            Ball.smokeCollisionPuffCount = puffCount;

            // The smoke clock starts at 0: a landing in the first tenth of a second throws none.
            run.StepSeconds(0.2f);
        }

        public BoxCollider Ground { get; }

        public BoxCollider Wall { get; }

        public Rigidbody Body { get; }

        public SoccerBall Ball { get; }

        /// <summary>
        /// Delivers the collision straight to the ball's components, with no physics step and no
        /// need for the bodies to touch.
        /// </summary>
        public void Hit(Collider other, Vector3 relativeVelocity, Vector3 normal, float contactY = 0f) =>
            Ball.GameObject.SendCollisionEnter(EffectsRig.Hit(other, relativeVelocity, new Vector3(5f, contactY, 5f), normal));
    }

    [Fact]
    public void The_ball_starts_spinning_at_its_set_speed_about_a_random_axis()
    {
        var axes = new List<Vector3>();
        for (int seed = 1; seed <= 2; seed++)
        {
            using var run = SceneRunner.ForGame(seed);
            GameObject go = run.Create("Ball");
            go.AddComponent<SphereCollider>();
            Rigidbody rb = go.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            // Set above the 25 asked for, so the body's own limit cannot cut the spin short.
            rb.MaxAngularVelocity = 50f;
            go.AddComponent<SoccerBall>().rotationSpeedAtStart = 25f;
            run.Step();
            Assert.Same(rb, go.GetComponent<SoccerBall>()!.rigidbody);
            // The range reaches further below 25 than above it, leaving room for a little spin
            // lost during the step.
            Assert.InRange(rb.AngularVelocity.Length(), 24.5f, 25.01f);
            axes.Add(Vector3.Normalize(rb.AngularVelocity));
        }

        // A dot product under 0.99 means the axes differ by more than about 8 degrees.
        Assert.True(Vector3.Dot(axes[0], axes[1]) < 0.99f, "two seeds gave the same axis");
    }

    /// <summary>
    /// Rows come in pairs on either side of a limit. Both limits are strict: a speed of exactly 7
    /// or a normal y of exactly 0.6 throws nothing. The last row has speed enough but the wrong
    /// sign.
    /// </summary>
    public static TheoryData<float, float, bool> Landings() => new()
    {
        // normal y, upward relative speed, smoke
        { 1f, 7f, false },
        { 1f, 7.01f, true },
        { 0.6f, 20f, false },
        { 0.61f, 20f, true },
        { 1f, -20f, false },
    };

    [Theory]
    [MemberData(nameof(Landings))]
    public void Only_a_hard_landing_on_level_enough_ground_throws_smoke(float normalY, float speed, bool smoke)
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run);
        // Builds a unit normal with the given y: 0.6 gets an x of sqrt(1 - 0.36) = 0.8.
        // Normalizing may nudge y by a rounding error, so the exact value is put back to keep the
        // row on its limit.
        Vector3 normal = Vector3.Normalize(new Vector3(MathF.Sqrt(MathF.Max(0f, 1f - (normalY * normalY))), normalY, 0f)) with { Y = normalY };

        rig.Hit(rig.Ground, new Vector3(0f, speed, 0f), normal, contactY: 0.25f);

        List<SmokeObject> puffs = EffectsRig.Puffs(run);
        Assert.Equal(smoke, puffs.Count > 0);
        if (smoke)
        {
            Assert.InRange(puffs.Count, 8, 11);
            Vector3 centre = Vector3.Zero;
            foreach (SmokeObject p in puffs)
            {
                // Adds each puff's share of the mean, so the sum ends as the ring's centre.
                centre += p.Transform.Position / puffs.Count;
                Assert.Equal(0.25f, p.Transform.Position.Y, 5);
            }

            // The ring is centred under the ball, at the contact's height, not at the contact point.
            Assert.InRange(Vector2.Distance(new Vector2(centre.X, centre.Z), new Vector2(3f, -2f)), 0f, 0.1f);
        }

        // A ground contact never kicks.
        Assert.Equal(Vector3.Zero, rig.Body.Velocity);
    }

    [Fact]
    public void Smoke_rings_are_more_than_a_tenth_of_a_second_apart()
    {
        // At 0.04 s a frame, two steps make 0.08 s, too soon for a second ring, and a third makes
        // 0.12 s, which is enough.
        using var run = SceneRunner.ForGame(frameTime: 0.04f);
        // With a puff count of 1 each ring is a single puff, so counting puffs counts rings.
        var rig = new Rig(run, puffCount: 1);
        int Rings() => EffectsRig.Puffs(run).Count;

        rig.Hit(rig.Ground, new Vector3(0f, 9f, 0f), Vector3.UnitY);
        run.Step(2);
        rig.Hit(rig.Ground, new Vector3(0f, 9f, 0f), Vector3.UnitY);
        Assert.Equal(1, Rings());

        run.Step();
        rig.Hit(rig.Ground, new Vector3(0f, 9f, 0f), Vector3.UnitY);
        Assert.Equal(2, Rings());
    }

    /// <summary>
    /// Only horizontal speed counts, and it must exceed 4: the first row moves at 5 in all but only
    /// 4 sideways. The sideways push is 1.25 along the horizontal direction whatever the speed, so
    /// (6, 8) becomes (0.6, 0.8) × 1.25 = (0.75, 1). A factor of 0 removes it, and -2 turns it
    /// round without making it longer.
    /// </summary>
    public static TheoryData<Vector3, float, Vector3> Kicks() => new()
    {
        // relative velocity, horizontal factor, velocity change × mass
        { new Vector3(4f, 3f, 0f), 1f, Vector3.Zero },
        { new Vector3(0f, 0f, -4.01f), 1f, new Vector3(0f, 4f, -1.25f) },
        { new Vector3(6f, -2f, 8f), 1f, new Vector3(0.75f, 4f, 1f) },
        { new Vector3(6f, 0f, 8f), 0f, new Vector3(0f, 4f, 0f) },
        { new Vector3(6f, 0f, 8f), -2f, new Vector3(-0.75f, 4f, -1f) },
    };

    [Theory]
    [MemberData(nameof(Kicks))]
    public void A_hard_side_hit_from_anything_but_ground_kicks_the_ball_up_and_a_little_sideways(Vector3 relative, float factor, Vector3 impulse)
    {
        using var run = SceneRunner.ForGame();
        var rig = new Rig(run);
        rig.Ball.multiplyHorizontalVelocity = factor;

        rig.Hit(rig.Wall, relative, -Vector3.UnitX);

        // The ball was at rest, so velocity times mass is the whole impulse: at 0.5 kg, 4 upward
        // reads as 8 m/s.
        Vector3 change = rig.Body.Velocity * rig.Body.Mass;
        Assert.Equal(impulse.X, change.X, 4);
        Assert.Equal(impulse.Y, change.Y, 4);
        Assert.Equal(impulse.Z, change.Z, 4);
        Assert.Empty(EffectsRig.Puffs(run));
    }

    [Fact]
    public void A_ball_dropped_from_height_throws_one_ring_on_its_first_landing()
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Controller(run, EffectsRig.Template(run));
        EffectsRig.Floor(run);
        GameObject go = run.Create("Ball");
        go.Transform.Position = new Vector3(0f, 8f, 0f);
        go.AddComponent<SphereCollider>().Radius = 0.45f;
        go.AddComponent<Rigidbody>().Mass = 0.45f;
        go.AddComponent<SoccerBall>();

        // The wait ends on the first step that shows smoke, so the count and height below belong
        // to the first landing.
        run.StepUntil(() => EffectsRig.Puffs(run).Count > 0, 180, "smoke on landing");

        Assert.InRange(EffectsRig.Puffs(run).Count, 8, 11);
        // The centre must be near the ball's 0.45 radius above the floor, which rules out smoke
        // thrown in mid-air.
        Assert.InRange(go.Transform.Position.Y, 0.3f, 1.2f);
    }
}
