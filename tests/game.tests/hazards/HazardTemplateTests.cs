/*
 * Checks the hazard templates on real physics, loading each by name from the runner's scene
 * source, instantiating it above a shared floor and stepping frames until its effect shows. xUnit
 * builds a new instance of the class for each test case, so the runner and floor are never shared
 * between cases, and Dispose ends the runner afterwards. Place supplies the hazard and Contestant
 * the body that meets it. PlaceSwitchedOff disables the Obstacle after one frame, for the tests
 * that separate contact rules from per-frame rules. The cannon test follows its balls through
 * ShotLives, since one object can serve as several shots.
 */
using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Hazards;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>The course designer's hazard templates, dropped onto a floor and run on real physics.</summary>
public sealed class HazardTemplateTests : IDisposable
{
    /// <summary>
    /// At 60 frames a second, frame counts below convert directly: Step(60) is one second.
    /// </summary>
    private readonly SceneRunner _run = SceneRunner.ForGame(frameTime: 1f / 60f);

    /// <summary>
    /// The field initialiser above runs before this body, so the runner exists when the floor is
    /// created. The box is 1 m thick and centred at y = -0.5, which puts its top at y = 0.
    /// </summary>
    public HazardTemplateTests() => HazardRig.Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f)).GameObject.Layer = LayerMask.NameToLayer("Ground");

    public void Dispose() => _run.Dispose();

    private GameObject Place(string template, Vector3 position)
    {
        // The cast throws if the runner was given another kind of scene source. The template
        // argument is the bare name without spaces, since it becomes the end of the "hazards/"
        // path.
        GameObject proto = ((ContentSceneSource)_run.Runtime.SceneSource!).GetTemplate("hazards/" + template);
        return GameObject.Instantiate(proto, position, Quaternion.Identity);
    }

    /// <summary>
    /// The tag decides how hazards treat the body: the door tests pass "AIAction" and "Untagged"
    /// instead of the default.
    /// </summary>
    private static Rigidbody Contestant(Vector3 position, string tag = "Player")
    {
        var go = new GameObject("Contestant") { Tag = tag };
        // Kept inactive while it is assembled, so the body only becomes active once its capsule
        // size, mass and rotation lock are set.
        go.SetActive(false);
        go.Transform.Position = position;
        CapsuleCollider capsule = go.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.5f;
        capsule.Height = 2f;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = 5f;
        rb.FreezeRotation = true;
        go.SetActive(true);
        return rb;
    }

    /// <summary>Template, where it stands, where a contestant stands in its way.</summary>
    public static TheoryData<string, Vector3, Vector3> Sweepers => new()
    {
        { "Rotator", Vector3.Zero, new Vector3(3.5f, 1f, -3f) },
        { "Spinning Obstacle", Vector3.Zero, new Vector3(-1.5f, 1f, 2f) },
        { "Spinning Bar", Vector3.Zero, new Vector3(-3f, 1f, 3f) },
        { "Spinning Bar High", Vector3.Zero, new Vector3(3f, 1f, 3f) },
        { "Sweeper Arm", Vector3.Zero, new Vector3(4f, 1f, 4f) },
        { "Hammer", new Vector3(0f, 5.5f, 0f), new Vector3(-1.5f, 1f, 0f) },
    };

    /// <summary>
    /// Each row supplies the display name, the hazard's position and a spot within its sweep. The
    /// Hammer is hung at y = 5.5 while the others stand at the origin.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sweepers))]
    public void Turning_hazards_carry_child_colliders_that_push_a_contestant_aside(string template, Vector3 at, Vector3 contestantAt)
    {
        // The rows use names with spaces and the templates have none: "Spinning Bar High" loads
        // "SpinningBarHigh".
        GameObject hazard = Place(template.Replace(" ", string.Empty, StringComparison.Ordinal), at);
        Obstacle obstacle = hazard.GetComponent<Obstacle>()!;
        Assert.True(obstacle.rotate || obstacle.isHammer);
        // With no collider on the root, whatever the search below finds must sit on a child.
        Assert.Null(hazard.GetComponent<Collider>());
        var parts = new List<Collider>();
        hazard.GetComponentsInChildren(parts);
        Assert.NotEmpty(parts);

        Rigidbody body = Contestant(contestantAt);
        // Three seconds, which has to be long enough for the slowest hazard to come round to the
        // contestant.
        _run.Step(60 * 3);
        Vector3 moved = body.Transform.Position - contestantAt;
        // Only sideways movement counts, so dropping or being lifted cannot pass for a push.
        moved.Y = 0f;
        Assert.True(moved.Length() > 1f, $"{template} moved the contestant only {moved}");
    }

    /// <summary>
    /// Cannon and wall stand 14 m apart along x, a little under one second of flight at 15 m/s.
    /// </summary>
    [Fact]
    public void The_cannon_fires_its_marked_balls_at_its_period_and_a_destroy_wall_removes_them()
    {
        // 1/32 is exact in binary, so adding it up frame after frame brings no rounding that could
        // move a shot by one frame.
        const float FrameTime = 1f / 32f;
        _run.FrameTime = FrameTime;
        GameObject cannon = Place("Cannon", new Vector3(-6f, 0f, 0f));
        Place("DestroyWall", new Vector3(8f, -1f, 0f));
        Prop prop = cannon.GetComponent<Prop>()!;
        Assert.False(prop.myCannon.ball!.ActiveSelf);
        // The cannon fires on the first frame at which the gathered time reaches the interval,
        // hence rounding up. An interval of 2 s would give 64 frames.
        int period = (int)MathF.Ceiling(prop.myCannon.instaInterval / FrameTime);

        var shotFrames = new List<int>();
        var shots = new ShotLives();
        // One frame more than three periods, so a third shot that came a frame late would still be
        // recorded and shown in the comparison.
        for (int frame = 1; frame <= (period * 3) + 1; frame++)
        {
            _run.Step();
            // See returns only the lives that began on this frame, so a ball in flight is not
            // counted again and a reused object is counted anew.
            foreach (ShotLives.Life shot in shots.See(HazardRig.TopLevel(_run.Runtime, "Ball"), frame))
            {
                shotFrames.Add(frame);
                Assert.True(shot.Shot.GetComponent<Obstacle>()!.isBall);
                Assert.Equal(new Vector3(prop.myCannon.size), shot.Shot.Transform.LocalScale);
            }

            // Eight frames are a quarter of a second. The count is tested first because
            // shotFrames[0] exists only once a shot has been seen.
            if (shots.All.Count == 1 && frame == shotFrames[0] + 8)
            {
                float vx = shots.All[0].Shot.GetComponent<Rigidbody>()!.Velocity.X;
                Assert.InRange(vx, 13f, 16f);   // launched along +x at about 15 m/s
            }
        }

        Assert.Equal(new[] { period, period * 2, period * 3 }, shotFrames);
        // The third ball was fired one frame before the end and cannot have arrived, so only the
        // first two are checked.
        Assert.True(shots.All[0].Destroyed, $"the first ball is at {shots.All[0].Shot.Transform.Position}");
        Assert.True(shots.All[1].Destroyed);
    }

    /// <summary>
    /// Neither body carries an Obstacle marked isBall. They travel side by side, 3 m apart in z, so
    /// they do not disturb each other.
    /// </summary>
    [Fact]
    public void A_destroy_wall_lets_contestants_and_unmarked_bodies_through()
    {
        Place("DestroyWall", new Vector3(3f, 0f, 0f));
        Rigidbody player = Contestant(new Vector3(0f, 1.01f, 0f));
        player.UseGravity = false;
        Rigidbody crate = HazardRig.Body<SphereCollider>("Crate", new Vector3(0f, 2f, 3f));
        crate.UseGravity = false;
        _run.Step();
        // With gravity off, 8 m/s for 60 frames covers about 8 m, well past the wall at x = 3 and
        // the x > 4 that is asserted.
        player.Velocity = new Vector3(8f, 0f, 0f);
        crate.Velocity = new Vector3(8f, 0f, 0f);
        _run.Step(60);

        Assert.False(player.GameObject.IsDestroyed);
        Assert.False(crate.GameObject.IsDestroyed);
        Assert.True(player.Transform.Position.X > 4f && crate.Transform.Position.X > 4f);
    }

    [Fact]
    public void A_falling_tile_turns_at_a_contestants_landing_and_drops_it_after_its_wait()
    {
        GameObject tile = Place("FallingTile", new Vector3(0f, 3f, 0f));
        Obstacle obstacle = tile.GetComponent<Obstacle>()!;
        MeshRenderer look = tile.GetComponent<MeshRenderer>()!;
        // If both materials were the same from the start, the wait for the landing below would end
        // at once and prove nothing.
        Assert.NotSame(obstacle.changeMat, look.Material);
        _run.Step(30);
        Assert.True(tile.ActiveSelf);   // untouched tiles stay

        Rigidbody contestant = Contestant(new Vector3(0f, 5f, 0f));
        // StepUntil gives back the number of frames it took and fails the test when the limit runs
        // out.
        int landed = _run.StepUntil(() => look.Material == obstacle.changeMat, 120, "the contestant's landing");
        Assert.True(contestant.Transform.Position.Y > 3f);
        int fell = _run.StepUntil(() => !tile.ActiveSelf, 200, "the tile to vanish");
        // The tile goes when more than its wait has passed, so the exact frame count may be
        // overshot. A wait of 2 s gives 120 and accepts 120 to 122.
        int waitFrames = (int)(obstacle.waitTime * 60f);
        Assert.InRange(fell, waitFrames, waitFrames + 2);
        _run.Step(60);
        Assert.True(contestant.Transform.Position.Y < 2f, $"the contestant stays at {contestant.Transform.Position}");
        Assert.True(landed < 60);
    }

    /// <summary>
    /// Both walkers cover about 6 m in 90 frames at 4 m/s, from z = -4 to about z = 2. Checking
    /// that each got through shows that the untagged one did reach the door.
    /// </summary>
    [Theory]
    [InlineData("AIAction", true)]
    [InlineData("Untagged", false)]
    public void A_door_starts_carving_when_a_contestant_walks_into_it(string tag, bool carves)
    {
        GameObject door = Place("Door", new Vector3(0f, 0f, 0f));
        NavMeshObstacle footprint = door.GetComponent<NavMeshObstacle>()!;
        Rigidbody walker = Contestant(new Vector3(0f, 1.01f, -4f), tag);
        walker.UseGravity = false;
        _run.Step();
        walker.Velocity = new Vector3(0f, 0f, 4f);
        _run.Step(90);

        Assert.True(walker.Transform.Position.Z > 1f, "walked through the doorway");
        Assert.Equal(carves, footprint.Carving);
    }

    /// <summary>Places a hazard and switches its <see cref="Obstacle"/> off after the frame in which it started.</summary>
    private Obstacle PlaceSwitchedOff(string template, Vector3 position)
    {
        Obstacle hazard = Place(template, position).GetComponent<Obstacle>()!;
        _run.Step();
        hazard.Enabled = false;
        return hazard;
    }

    /// <summary>
    /// Removing balls is a contact rule and does not depend on the component being enabled. The
    /// ball needs about 23 frames for 3 m at 8 m/s, within the limit of 60.
    /// </summary>
    [Fact]
    public void A_switched_off_destroy_wall_still_takes_the_balls_that_fly_into_it()
    {
        PlaceSwitchedOff("DestroyWall", new Vector3(3f, 0f, 0f));
        Rigidbody ball = HazardRig.Body<SphereCollider>("Ball", new Vector3(0f, 2f, 0f));
        // The wall goes by this flag, not by the object's name.
        ball.GameObject.AddComponent<Obstacle>().isBall = true;
        ball.UseGravity = false;
        _run.Step();
        ball.Velocity = new Vector3(8f, 0f, 0f);
        _run.StepUntil(() => ball.GameObject.IsDestroyed, 60, "the wall to take the ball");
    }

    /// <summary>
    /// Splits the tile's two halves: the contact is taken while disabled, the countdown is not.
    /// </summary>
    [Fact]
    public void A_switched_off_falling_tile_still_takes_its_landing_and_drops_once_switched_on_again()
    {
        Obstacle tile = PlaceSwitchedOff("FallingTile", new Vector3(0f, 3f, 0f));
        MeshRenderer look = tile.GetComponent<MeshRenderer>()!;
        Contestant(new Vector3(0f, 5f, 0f));
        _run.StepUntil(() => look.Material == tile.changeMat, 120, "the contestant's landing");

        // Its countdown is a per-frame rule: it waits while the tile is switched off.
        _run.StepSeconds(tile.waitTime + 0.5f);
        Assert.True(tile.GameObject.ActiveSelf);
        tile.Enabled = true;
        // The full wait is measured from the moment of switching on, so any time gathered while
        // disabled would make the tile vanish too early and fail the range.
        int fell = _run.StepUntil(() => !tile.GameObject.ActiveSelf, 200, "the tile to vanish");
        int waitFrames = (int)(tile.waitTime * 60f);
        Assert.InRange(fell, waitFrames, waitFrames + 2);
    }

    /// <summary>
    /// Repeats the "AIAction" walk that makes an enabled door carve, so the switched-off component
    /// is the only difference.
    /// </summary>
    [Fact]
    public void A_switched_off_door_is_told_of_a_bot_walking_in_and_does_not_carve()
    {
        Obstacle door = PlaceSwitchedOff("Door", Vector3.Zero);
        NavMeshObstacle footprint = door.GetComponent<NavMeshObstacle>()!;
        Rigidbody walker = Contestant(new Vector3(0f, 1.01f, -4f), "AIAction");
        walker.UseGravity = false;
        _run.Step();
        walker.Velocity = new Vector3(0f, 0f, 4f);
        _run.Step(90);

        Assert.True(walker.Transform.Position.Z > 1f, "walked through the doorway");
        Assert.False(footprint.Carving);
    }
}
