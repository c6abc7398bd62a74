/*
 * Checks how EffectsController.CreateSmokePuffs lays out a ring of SmokeObject puffs and how a
 * single puff grows, shrinks and dies. The call is static and works through
 * EffectsController.instance, so a test first sets up a controller with a template through
 * EffectsRig and then inspects the spawned puffs. Layout and lifetimes draw on the engine's shared
 * Random, so several tests reseed it to predict a draw or to count how many were made. Puffs
 * change only as the runner steps, so the ring tests read them before the first step, in their
 * starting state.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Effects;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>Rings of smoke puffs from the effects controller, and the life of one puff.</summary>
public sealed class SmokePuffTests
{
    private static readonly Vector3 At = new(2f, 1f, -3f);

    [Fact]
    public void Without_a_live_controller_nothing_spawns_and_nothing_is_drawn()
    {
        using var run = SceneRunner.ForGame(seed: 4);
        run.AllowErrors = true;
        EffectsController old = EffectsRig.Controller(run, EffectsRig.Template(run));
        // Destroys the controller at once, so the call below already finds no live instance
        // although one existed before.
        GameObject.DestroyImmediate(old.GameObject);
        Random.InitState(9);

        EffectsController.CreateSmokePuffs(8, At, 3f, Vector3.UnitY, 0.1f);

        Assert.Equal(new[] { "No Effects Controller instance in scene." }, run.Lines(LogLevel.Error));
        Assert.Empty(EffectsRig.Puffs(run));
        float next = Random.Value;
        // Reseeding replays the sequence from its start. If the value drawn after the call equals
        // the first value of seed 9, the call consumed no random numbers.
        Random.InitState(9);
        Assert.Equal(Random.Value, next);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    public void An_empty_ring_spawns_nothing_but_draws_its_start_angle(int count)
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Controller(run, EffectsRig.Template(run));
        Random.InitState(9);

        EffectsController.CreateSmokePuffs(count, At, 3f, Vector3.UnitY, 0.1f);

        Assert.Empty(EffectsRig.Puffs(run));
        float next = Random.Value;
        Random.InitState(9);
        // Skips the first value of the replayed sequence. The draw made after the call must match
        // the second one, so an empty ring uses exactly one random number, for its start angle.
        // Adding or dropping a draw in the controller breaks this.
        _ = Random.Value;
        Assert.Equal(Random.Value, next);
    }

    [Theory]
    [InlineData(1, 3f, 0.1f)]
    [InlineData(8, 3f, 0.1f)]
    [InlineData(11, 3f, 0f)]
    [InlineData(6, 0f, 0.5f)]
    public void A_ring_spreads_its_puffs_evenly_outward_on_two_speed_bands(int count, float force, float offset)
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Controller(run, EffectsRig.Template(run));
        Random.InitState(3);
        // The start angle is three times the first random draw. Drawing it here and then seeding
        // again with 3 lets the controller make the same draw, so the test knows the angle in
        // advance.
        float startAngle = 3f * Random.Value;
        Random.InitState(3);

        EffectsController.CreateSmokePuffs(count, At, force, Vector3.UnitY, offset);

        List<SmokeObject> puffs = EffectsRig.Puffs(run);
        Assert.Equal(count, puffs.Count);
        for (int i = 0; i < count; i++)
        {
            SmokeObject p = puffs[i];
            Assert.False(p.deathOnGroundCollision);
            Assert.Equal(p.startScale, p.currentScale);
            Assert.Equal(Quaternion.Identity, p.Transform.Rotation);

            // The horizontal start offset is the outward velocity (without its jitter) times the head start.
            Vector3 fromCentre = p.Transform.Position - At;
            Assert.Equal(0f, fromCentre.Y, 5);
            Vector3 v = p.velocity;
            // The random jitter added to the velocity is at most 0.2 long and never points down,
            // and the ring itself adds no vertical speed.
            Assert.InRange(v.Y, 0f, 0.2f);
            // Dividing the start offset by the head start time gives back the outward velocity.
            // The lower bound of 1e-6 avoids a division by zero when the head start is 0.
            var outward = new Vector2(fromCentre.X, fromCentre.Z) / MathF.Max(offset, 1e-6f);
            // Without a head start the position says nothing about speed, so it is read from the
            // velocity, which includes the jitter. That is why the range below is widened by 0.2
            // in that case and only by 0.001 otherwise.
            float speed = offset > 0f ? outward.Length() : new Vector2(v.X, v.Z).Length();
            (float low, float high) = (i & 1) == 0 ? (0.8f * force, force) : (0.891f * force, 0.99f * force);
            // Even puffs fall between 0.8 and 1 times the force, odd ones between 0.891 and 0.99
            // times. With force 3 that is 2.4 to 3 and 2.673 to 2.97.
            Assert.InRange(speed, low - (offset > 0f ? 1e-3f : 0.2f), high + (offset > 0f ? 1e-3f : 0.2f));
            if (offset == 0f)
            {
                Assert.Equal(At, p.Transform.Position);
            }

            // Puff i sits at the start angle plus i/count of a turn, in the sine-in-x layout.
            if (offset > 0f && force > 0f)
            {
                // For puff 2 of 8 this adds a quarter turn to the start angle. The dot product
                // limit of 0.9999 allows an error of about 0.8 degrees. A ring with no force or no
                // head start is left out, as its puffs sit at the centre and have no direction to
                // compare.
                float angle = startAngle + ((float)i / count * 6.2831855f);
                Vector2 dir = MathFL.Point2OnCircle(angle, 1f);
                Assert.True(Vector2.Dot(Vector2.Normalize(outward), dir) > 0.9999f, $"puff {i} off its angle");
            }
        }
    }

    [Fact]
    public void A_ring_without_force_starts_with_only_its_jitter_at_the_centre()
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Controller(run, EffectsRig.Template(run));

        EffectsController.CreateSmokePuffs(9, At, 0f, Vector3.UnitY, 0.3f);

        foreach (SmokeObject p in EffectsRig.Puffs(run))
        {
            Assert.Equal(At, p.Transform.Position);
            // With no force the velocity is the jitter alone, which has a fixed length of 0.2 and
            // varies only in direction.
            Assert.InRange(p.velocity.Length(), 0.1999f, 0.2001f);
            Assert.True(p.velocity.Y >= 0f);
        }
    }

    [Fact]
    public void The_base_velocity_changes_nothing()
    {
        // Each call builds its own scene with the same seed, so both rings make the same random
        // draws and any difference could come only from the base velocity. Positions, velocities
        // and lifetimes are compared exactly.
        List<(Vector3, Vector3, float)> Ring(Vector3 baseVelocity)
        {
            using var run = SceneRunner.ForGame(seed: 12);
            EffectsRig.Controller(run, EffectsRig.Template(run));
            EffectsController.CreateSmokePuffs(8, At, 3f, baseVelocity, 0.1f);
            return EffectsRig.Puffs(run).ConvertAll(p => (p.Transform.Position, p.velocity, p.maxLife));
        }

        Assert.Equal(Ring(Vector3.UnitY), Ring(new Vector3(40f, -9f, 3f)));
    }

    [Fact]
    public void Puffs_come_from_the_template_of_the_controller_created_last()
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Controller(run, EffectsRig.Template(run), "First");
        // A renamed copy serves as the second template, so puffs made from it can be told apart by
        // name. The expected count is the three spawned puffs plus this template itself.
        GameObject other = GameObject.Instantiate(EffectsRig.Template(run), new Vector3(0f, 50f, 0f), Quaternion.Identity);
        other.Name = "Other Puff";
        other.GetComponent<SmokeObject>()!.maxLife = 100f;
        EffectsController second = EffectsRig.Controller(run, other, "Second");
        Assert.Same(second, EffectsController.instance);

        EffectsController.CreateSmokePuffs(3, At, 3f, Vector3.UnitY, 0.1f);

        Assert.Equal(3 + 1, EffectsRig.Named(run, "Other Puff").Count);
    }

    [Fact]
    public void A_missing_or_wrong_template_is_reported_once_and_spawns_nothing()
    {
        using var run = SceneRunner.ForGame();
        run.AllowErrors = true;
        EffectsController c = EffectsRig.Controller(run, null);
        EffectsController.CreateSmokePuffs(4, At, 3f, Vector3.UnitY, 0.1f);
        // A second call on the same controller must add no further error. The controller created
        // next reports its own problem, which makes two errors from three calls.
        EffectsController.CreateSmokePuffs(4, At, 3f, Vector3.UnitY, 0.1f);
        EffectsController d = EffectsRig.Controller(run, run.Create("Not A Puff"), "Plain");
        EffectsController.CreateSmokePuffs(4, At, 3f, Vector3.UnitY, 0.1f);

        Assert.Empty(EffectsRig.Puffs(run));
        List<string> errors = run.Lines(LogLevel.Error);
        Assert.Equal(2, errors.Count);
        Assert.Contains("'Effects' has no smoke puff template", errors[0], StringComparison.Ordinal);
        Assert.Contains("'Not A Puff' without a SmokeObject", errors[1], StringComparison.Ordinal);
        Assert.Same(d, EffectsController.instance);
        Assert.NotSame(c, EffectsController.instance);
    }

    [Fact]
    public void A_ring_puff_resting_on_ground_lives_out_its_randomised_lifetime_growing_then_shrinking()
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Floor(run);
        EffectsRig.Controller(run, EffectsRig.Template(run));
        // Started inside the floor: ring puffs never die on ground.
        EffectsController.CreateSmokePuffs(10, new Vector3(0f, -0.3f, 0f), 0f, Vector3.UnitY, 0f);
        List<SmokeObject> puffs = EffectsRig.Puffs(run);
        float templateLife = EffectsRig.Template(run).GetComponent<SmokeObject>()!.maxLife;
        foreach (SmokeObject p in puffs)
        {
            // Each puff gets its own lifetime, from 0.9 to 1.15 times the template's.
            Assert.InRange(p.maxLife, 0.9f * templateLife, 1.15f * templateLife);
        }

        SmokeObject first = puffs[0];
        float peak = 0f;
        float start = Time.FrameTime;
        float endsAt = start + first.maxLife;
        // The limit of five seconds ends the loop if the puff never dies; the assertion after it
        // then fails instead of the test hanging.
        while (!first.IsDestroyed && Time.FrameTime < start + 5f)
        {
            float before = first.currentScale;
            run.Step();
            // The step may have destroyed the puff, and its last frame has no scale worth
            // comparing.
            if (first.IsDestroyed)
            {
                break;
            }

            // Growth lasts until the counter reaches the growthCutoff share of this puff's own
            // lifetime, so a longer-lived puff also grows for longer.
            if (first.counter < first.maxLife * first.growthCutoff)
            {
                Assert.True(first.currentScale > before, "a puff grows for the first part of its life");
            }
            else
            {
                Assert.True(first.currentScale < before, "then shrinks");
            }

            peak = MathF.Max(peak, first.currentScale);
        }

        Assert.True(first.IsDestroyed);
        // Death is noticed only when a frame runs, so it may come up to one frame time after the
        // lifetime ends, but not before it.
        Assert.InRange(Time.FrameTime, endsAt - 1e-3f, endsAt + run.FrameTime + 1e-3f);
        Assert.InRange(peak, 0.1f, first.maxScale);
    }

    [Theory]
    [InlineData(true, 0.1f, true)]
    [InlineData(true, 3f, false)]
    [InlineData(false, 0.1f, false)]
    public void A_scene_puff_that_dies_on_ground_goes_on_its_first_frame_inside_ground(bool deathOnGround, float height, bool gone)
    {
        using var run = SceneRunner.ForGame();
        EffectsRig.Floor(run);
        // The heights 0.1 and 3 give y = -0.4, inside the ground, and y = 2.5, above it. The third
        // case sits at the same depth as the first with the flag off, so ground contact alone must
        // not remove a puff.
        GameObject puff = GameObject.Instantiate(EffectsRig.Template(run), new Vector3(0f, height - 0.5f, 0f), Quaternion.Identity);
        SmokeObject smoke = puff.GetComponent<SmokeObject>()!;
        // Set before the first step, so the puff's first update already sees it.
        smoke.deathOnGroundCollision = deathOnGround;

        run.Step();

        Assert.Equal(gone, puff.IsDestroyed);
        if (!gone)
        {
            Assert.True(smoke.currentScale > 0f);
        }
    }
}
