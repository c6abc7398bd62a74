/*
 * Loads the match scene for a chosen game type and plays it frame by frame, checking that its
 * cannons, bridge, doors, finish line and pen work together. StartMatch comes first in each test
 * and yields the GameManager through which the course, player and bots are reached. The cannon and
 * melon tests switch the contestants off and feed LiveBalls to a ShotLives after every step, which
 * follows each shot from firing onwards. Time is counted in frames, 60 to the second.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Hazards;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>The obstacle course and the fruit drop as laid out in the match scene, played headless.</summary>
public sealed class CourseLayoutTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run = SceneRunner.ForGame();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The game type is stored before the scene loads, so that the match is set up for it. In these
    /// tests 2 plays on obstacleCourseMap and 4 on fruitDropMap.
    /// </summary>
    private GameManager StartMatch(int gameType)
    {
        PlayerPrefs.SetInt("GameType", gameType);
        _run.Load(Match);
        return GameManager.instance!;
    }

    private static List<T> Under<T>(GameObject root)
        where T : Component
    {
        var found = new List<T>();
        root.GetComponentsInChildren(found);
        return found;
    }

    private List<GameObject> LiveBalls()
    {
        var balls = new List<GameObject>();
        foreach (GameObject o in _run.Runtime.Objects)
        {
            // A shot in flight is an active ball at the top level of the scene; a ball parented to
            // something else is part of the layout and is left out.
            if (!o.IsDestroyed && o.ActiveSelf && o.Transform.Parent == null && o.GetComponent<Obstacle>() is { isBall: true })
            {
                balls.Add(o);
            }
        }

        return balls;
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(4, 7)]
    public void Every_cannon_shot_is_taken_by_a_destroy_wall_soon_after_it_is_fired(int gameType, int cannons)
    {
        GameManager manager = StartMatch(gameType);
        GameObject course = gameType == 2 ? manager.obstacleCourseMap! : manager.fruitDropMap!;
        int firing = 0;
        foreach (Prop prop in Under<Prop>(course))
        {
            firing += prop.isCannon ? 1 : 0;
        }

        Assert.Equal(cannons, firing);

        // Nobody on the course, so every shot flies the way the cannon aims it.
        manager.player!.SetActive(false);
        manager.allAIHolder!.GameObject.SetActive(false);

        var shots = new ShotLives();
        int frames = 60 * 20;
        for (int frame = 0; frame < frames; frame++)
        {
            _run.Step();
            shots.See(LiveBalls(), frame);
            foreach (ShotLives.Life shot in shots.Live)
            {
                GameObject ball = shot.Shot;
                Vector3 p = ball.Transform.Position;
                Assert.True(p.Y > -7f, $"{ball.Name} fired at frame {shot.FiredAt} fell past the course's catch walls to {p}");
                // A shot may live for less than 180 frames, three seconds, so one that comes to
                // rest on the course fails here even though it never drops below -7.
                Assert.True(frame - shot.FiredAt < 60 * 3, $"{ball.Name} fired at frame {shot.FiredAt} is still about at {p}");
            }
        }

        // Without a minimum the loop above would pass with no shots at all. Seven cannons need 35
        // shots in the 1200 frames, two need 10.
        Assert.True(shots.All.Count >= cannons * 5, $"only {shots.All.Count} shots in {frames} frames");
        Assert.DoesNotContain(_run.Lines(LogLevel.Warning), w => w.Contains("no Material is named", StringComparison.Ordinal));
    }

    [Fact]
    public void Melons_roll_fast_across_the_bridge_and_bowl_a_staggering_contestant_off_its_side()
    {
        GameManager manager = StartMatch(4);
        GameObject course = manager.fruitDropMap!;
        Vector3 origin = course.Transform.Position;
        float bridgeX = GameObject.Find("Melon Bridge")!.Transform.Position.X;
        var lanes = new List<float>();
        foreach (Prop tree in Under<Prop>(course))
        {
            if (tree.myCannon.ball?.Name == "Watermelon")
            {
                // Each melon tree's Z is its lane, because the melons travel along X.
                lanes.Add(tree.Transform.Position.Z);
            }
        }

        Assert.Equal(4, lanes.Count);
        manager.player!.SetActive(false);
        manager.allAIHolder!.GameObject.SetActive(false);

        // Unhindered, every melon comes off its chute and crosses the middle of the bridge straight along its lane, fast.
        var crossed = new Dictionary<ShotLives.Life, float>();
        var shots = new ShotLives();
        for (int frame = 0; frame < 60 * 12; frame++)
        {
            _run.Step();
            shots.See(LiveBalls(), frame);
            foreach (ShotLives.Life shot in shots.Live)
            {
                GameObject melon = shot.Shot;
                Vector3 p = melon.Transform.Position;
                // The first frame past the middle is the one measured; the key check keeps later
                // frames of the same shot from overwriting its speed.
                if (melon.Name == "Watermelon" && p.X < bridgeX && !crossed.ContainsKey(shot))
                {
                    // Melons roll towards negative X, so the sign is turned to give a positive
                    // speed.
                    crossed[shot] = -melon.GetComponent<Rigidbody>()!.Velocity.X;
                    Assert.Contains(lanes, z => MathF.Abs(z - p.Z) < 0.3f);
                    // A rolling melon's centre lies one radius, half its scale, above the course's
                    // origin: at scale 1.6 that is 0.8, give or take 0.15. A bouncing or sinking
                    // melon falls outside this.
                    Assert.True(MathF.Abs(p.Y - origin.Y - (melon.Transform.LocalScale.X * 0.5f)) < 0.15f, $"{melon.Name} is not rolling on the bridge at {p}");
                }
            }
        }

        // Sixteen crossings over four lanes come to four melons a lane on average within 12
        // seconds.
        Assert.True(crossed.Count >= 16, $"only {crossed.Count} melons crossed the bridge");
        Assert.All(crossed.Values, speed => Assert.InRange(speed, 6.5f, 12f));

        // A contestant staggering (rotation free) in a lane goes over the side when the next melon comes through.
        float lane = lanes[0];
        GameObject player = manager.player!;
        player.SetActive(true);
        _run.StepUntil(() => manager.GameStarted, 60 * 10, "the countdown to end");
        player.Transform.Position = new Vector3(bridgeX, origin.Y + 0.95f, lane);
        Rigidbody body = player.GetComponent<Rigidbody>()!;
        bool hit = false;
        _run.StepUntil(
            () =>
            {
                foreach (GameObject melon in LiveBalls())
                {
                    Vector3 gap = melon.Transform.Position - body.Position;
                    // Once set, hit stays set. It means that a melon's centre came within 1 of the
                    // player across the lane and 1.2 along it.
                    hit |= MathF.Abs(gap.Z) < 1f && MathF.Abs(gap.X) < 1.2f;
                }

                if (!hit)
                {
                    // Rotation is freed again at each check until a melon is near, which keeps the
                    // player staggering up to the blow; after that the body is left to the game.
                    body.FreezeRotation = false;
                }

                return manager.gameDone;
            },
            60 * 8,
            "the player to be knocked off the bridge");
        // Rules out a player who toppled off the bridge before any melon came close.
        Assert.True(hit);
        Assert.False(manager.gameWon);
        Assert.True(body.Position.X < bridgeX - 2f, $"the player left the course at {body.Position}, not over the bridge's far side");
    }

    [Fact]
    public void Each_door_cuts_itself_out_of_the_bots_paths_once_entered_and_the_wall_can_still_be_passed()
    {
        GameManager manager = StartMatch(2);
        var doors = new List<Obstacle>();
        foreach (Obstacle o in Under<Obstacle>(manager.obstacleCourseMap!))
        {
            bool trigger = o.GetComponent<Collider>() is { IsTrigger: true };
            // Destroy walls and the finish line are trigger obstacles too, so both are excluded to
            // leave the doors.
            if (trigger && !o.isDestroyWall && !o.isFinishLine)
            {
                doors.Add(o);
            }
        }

        Assert.Equal(3, doors.Count);
        Assert.All(doors, d => Assert.NotNull(d.GetComponent<NavMeshObstacle>()));
        _run.Step();

        // A path from the sweepers to the tiles crosses the door wall; with every door shut it goes round the wall's end.
        Vector3 middle = manager.obstacleCourseMap!.Transform.Position;
        float wallZ = doors[0].Transform.Position.Z;
        Vector3 from = new(middle.X, 0f, wallZ - 3f);
        Vector3 to = new(middle.X, 0f, wallZ + 6f);
        foreach (Obstacle door in doors)
        {
            // Calls the door's handler directly with the player's collider, so nobody has to walk
            // through; carving must be on as soon as it returns.
            door.Entered(manager.player!.GetComponent<Collider>()!);
            Assert.True(door.GetComponent<NavMeshObstacle>()!.Carving, door.Name);
        }

        // The carved doors need a frame to reach the navigation mesh before a path is asked for.
        _run.Step();
        var path = new NavMeshPath();
        Assert.True(NavMesh.CalculatePath(from, to, path), "no way past the door wall");
        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        var corners = new List<Vector3>();
        path.GetCorners(corners);
        float widest = 0f;
        foreach (Vector3 c in corners)
        {
            // Keeps the greatest sideways distance from the course's middle on either side:
            // corners at -8 and 3 from it give 8. A path through a door would stay within 7.5.
            widest = MathF.Max(widest, MathF.Abs(c.X - middle.X));
        }

        Assert.True(widest > 7.5f, $"the path {string.Join(" ", corners)} goes through a shut door");
    }

    [Theory]
    [InlineData(2, 75.4f, 6, 70f)]
    [InlineData(4, 67.4f, 4, 40f)]
    public void Most_bots_make_it_to_the_finish(int gameType, float finishZ, int atLeast, float seconds)
    {
        GameManager manager = StartMatch(gameType);

        // The player stays at the start, so the match goes on while the bots race.
        var finished = new HashSet<Transform>();
        Transform bots = manager.allAIHolder!;
        int frames = (int)(seconds * 60f);
        // Stops as soon as enough bots are over; 70 seconds allow at most 4200 frames.
        for (int frame = 0; frame < frames && finished.Count < atLeast; frame++)
        {
            _run.Step();
            for (int i = 0; i < bots.ChildCount; i++)
            {
                Transform bot = bots.GetChild(i);
                if (bot.GameObject.ActiveSelf && bot.Position.Z >= finishZ)
                {
                    finished.Add(bot);
                }
            }
        }

        Assert.True(finished.Count >= atLeast, $"{finished.Count} of {bots.ChildCount} bots crossed the finish line in {seconds} s");
    }

    // A contestant thrown over the finish bar from the crowd that piles up at the line lands in the fenced pen,
    // which it can neither leave nor cross the line from: that match never ended (soak, seed 1, match 1808).
    [Theory]
    [InlineData(8.0f)]
    [InlineData(14.0f)]
    public void A_player_thrown_over_the_finish_bar_into_the_pen_has_crossed_the_line(float height)
    {
        GameManager manager = StartMatch(2);
        _run.StepUntil(() => manager.GameStarted, 600, "play starts");
        GameObject player = manager.player!;
        // Starts 1.9 short of the 75.4 finish line used for the bots on this course. At 6.5 a
        // second, unhindered, the player passes it after about 0.3 seconds, while still high in
        // the air.
        player.Transform.Position = new Vector3(-75f, height, 73.5f);
        player.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 6.5f);

        // Allows four seconds for the flight, the landing and the result.
        _run.StepUntil(() => manager.gameDone, 240, "the result is set");
        Assert.True(manager.gameWon);
    }
}
