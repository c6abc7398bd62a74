/*
 * Plays the match scene frame by frame and checks the tag arena, the memory floor and the spinning
 * arena by what happens in them. Each test calls StartMatch with a game type (0 tag, 1 memory, 3
 * spinning), which replaces the runner held in _run and returns the scene's GameManager. From
 * there the test steps that runner, often until GameStarted or another state changes, and reads
 * positions, colliders, tiles or paths. Bots lists the contestants and Hold pins one in place.
 * Dispose releases whichever runner was made last.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Art;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Hazards;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>The tag arena, the memory floor and the spinning arena of the match scene, played on real physics.</summary>
public sealed class ArenaSceneTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    /// <summary>
    /// A runner exists from construction on, so StartMatch and Dispose can both dispose it without
    /// a null check.
    /// </summary>
    private SceneRunner _run = SceneRunner.ForGame();

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// The old runner goes before its replacement is made, and the game type is stored before the
    /// load so that the scene can read it as it wakes. The manager is taken from the static
    /// instance after the load, because it belongs to the scene just loaded.
    /// </summary>
    private GameManager StartMatch(int gameType, int seed = 1)
    {
        _run.Dispose();
        _run = SceneRunner.ForGame(seed);
        PlayerPrefs.SetInt("GameType", gameType);
        _run.Load(Match);
        return GameManager.instance!;
    }

    /// <summary>
    /// Lists the holder's direct children in order, inactive ones included, so a caller that wants
    /// only bots still in play has to test ActiveSelf.
    /// </summary>
    private static List<Transform> Bots(GameManager manager)
    {
        var bots = new List<Transform>();
        for (int i = 0; i < manager.allAIHolder!.ChildCount; i++)
        {
            bots.Add(manager.allAIHolder.GetChild(i));
        }

        return bots;
    }

    /// <summary>Keeps a bot where it is put: its controller off (its contestant rules still run).</summary>
    private static void Hold(Transform bot, Vector3 at)
    {
        bot.GameObject.GetComponent<AgentController>()!.Enabled = false;
        bot.Position = at;
        // Speed left from earlier frames would carry the bot off the spot it was just given.
        bot.GameObject.GetComponent<Rigidbody>()!.Velocity = Vector3.Zero;
    }

    /// <summary>
    /// Hazards are found in two ways: by their Obstacle component, and by which colliders really
    /// change pose over 30 frames. The second catches a moving part that hangs anywhere else than
    /// directly under an Obstacle.
    /// </summary>
    [Fact]
    public void Every_moving_collider_of_the_spinning_arena_is_a_direct_child_of_a_turning_obstacle_and_each_bar_can_be_jumped()
    {
        GameManager manager = StartMatch(3);
        GameObject arena = manager.spinningJumpMap!;
        var carriers = new List<Obstacle>();
        arena.GetComponentsInChildren(carriers);
        Assert.True(carriers.Count >= 4, $"{carriers.Count} spinning hazards");
        var speeds = new HashSet<float>();
        foreach (Obstacle carrier in carriers)
        {
            Assert.True(carrier.rotate && carrier.rotationValue.Y != 0f, $"{carrier.Name} does not turn about its post");
            Assert.Null(carrier.GetComponent<Collider>());
            // The sign counts, so hazards turning at 40 and -40 make two different speeds.
            speeds.Add(carrier.rotationValue.Y);
        }

        Assert.True(speeds.Count >= 3, "the hazards should turn at different speeds");

        var colliders = new List<Collider>();
        arena.GetComponentsInChildren(colliders);
        var before = colliders.ToDictionary(c => c, c => (c.Transform.Position, c.Transform.Rotation));
        _run.Step(30);
        int moving = 0;
        foreach (Collider c in colliders)
        {
            (Vector3 p, Quaternion q) = before[c];
            // A part centred on the post turns without shifting, so both position and angle must
            // be unchanged before a collider counts as still.
            if (Vector3.Distance(p, c.Transform.Position) < 1e-3f && Quat.Angle(q, c.Transform.Rotation) < 0.1f)
            {
                continue;
            }

            moving++;
            // The immediate parent alone is looked at, and a moving collider with no parent yields
            // null and fails too.
            Assert.NotNull(c.Transform.Parent?.GameObject.GetComponent<Obstacle>());
        }

        Assert.True(moving >= 8, $"only {moving} moving hazard parts");

        // Every sweeping bar lies low enough for a jump (about 1.8 m) to clear it with room to spare.
        const float FloorTop = -1f;
        foreach (Obstacle carrier in carriers)
        {
            // Starting at infinity makes a hazard with no part thinner than 0.6 m fail the range
            // check below. A bar whose top is at y = -0.2 gives -0.2 - (-1) = 0.8 m, which passes.
            float lowestTop = float.PositiveInfinity;
            for (int i = 0; i < carrier.Transform.ChildCount; i++)
            {
                Collider? part = carrier.Transform.GetChild(i).GameObject.GetComponent<Collider>();
                if (part != null && part.Bounds.Size.Y < 0.6f)
                {
                    lowestTop = MathF.Min(lowestTop, part.Bounds.Max.Y - FloorTop);
                }
            }

            Assert.InRange(lowestTop, 0.2f, 1.1f);
        }

        // Whoever is swept off falls into the zone below, wherever they leave the floor.
        var zones = new List<Collider>();
        arena.GetComponentsInChildren(zones);
        // Single throws unless exactly one match exists, so the arena must have one OffGround
        // collider lying wholly below the floor. Those reaching the floor's height or above are
        // left out.
        Collider offGround = zones.Single(z => z.CompareTag("OffGround") && z.Bounds.Max.Y < FloorTop);
        Assert.True(offGround.IsTrigger);
        Assert.True(offGround.Bounds.Min.X < -20f && offGround.Bounds.Max.X > 20f && offGround.Bounds.Min.Z < -20f && offGround.Bounds.Max.Z > 20f);
    }

    [Fact]
    public void The_spinning_hazards_leave_the_start_grid_alone_until_play_has_begun()
    {
        GameManager manager = StartMatch(3);
        var everyone = new List<Transform> { manager.player!.Transform };
        everyone.AddRange(Bots(manager));
        var start = everyone.ToDictionary(t => t, t => t.Position);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        foreach (Transform t in everyone)
        {
            Vector3 moved = t.Position - start[t];
            // Only sideways movement counts as a push; a body may still settle vertically onto the
            // floor.
            moved.Y = 0f;
            Assert.True(moved.Length() < 0.2f, $"{t.GameObject.Name} was pushed {moved} before it could move");
        }
    }

    [Fact]
    public void A_bot_in_front_of_a_bar_sees_it_in_its_look_ahead_and_jumps()
    {
        GameManager manager = StartMatch(3);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        Transform bot = Bots(manager)[0];
        AI ai = bot.GameObject.GetComponent<AI>()!;
        Rigidbody body = bot.GameObject.GetComponent<Rigidbody>()!;

        // The others stand aside, so only the bars meet this bot.
        foreach (Transform other in Bots(manager).Skip(1))
        {
            other.GameObject.SetActive(false);
        }

        manager.player!.SetActive(false);
        Transform lowBar = manager.spinningJumpMap!.Transform.Find("Low Bar West")!;
        // The bot is placed 1 m above the bar's centre and 3 m to its -z side, and its later rise
        // is measured from this height.
        Vector3 spot = lowBar.Position + new Vector3(0f, 1f, -3f);
        bot.Position = spot;
        body.Velocity = Vector3.Zero;
        var cast = new List<RaycastHit>();
        // This cast is made by the test itself before any frame runs. If it fails, the bar cannot
        // be found by such a cast at all, whatever the bot's AI does.
        Physics.SphereCastAll(bot.Position, 8f, bot.Forward, cast);
        Assert.Contains(cast, h => h.Transform?.Parent?.GameObject.GetComponent<Obstacle>() != null);

        float highest = float.NegativeInfinity;
        bool sawBar = false;
        // Sighting and jump need not fall in the same frame: both results accumulate, and the loop
        // ends early once both are in, or after 120 frames.
        for (int frame = 0; frame < 60 * 2 && !(sawBar && highest > 1f); frame++)
        {
            _run.Step();
            highest = MathF.Max(highest, bot.Position.Y - spot.Y);
            sawBar |= ai.arrayHit.Any(h => h.Transform?.Parent == lowBar);
        }

        Assert.True(sawBar, "the look-ahead never saw the bar");
        Assert.True(highest > 1f, $"the bot rose only {highest} m");
    }

    [Fact]
    public void The_memory_floor_deals_its_pictures_and_the_drop_leaves_only_the_target_tiles_under_whoever_chose_them()
    {
        GameManager manager = StartMatch(1);
        Transform tiles = manager.tilesHolder!;
        Assert.True(tiles.ChildCount >= 16);
        Assert.True(manager.spritesHolder.Distinct().Count() >= 5);
        var art = ArtCatalog.TileNames.Select(n => "tiles/" + n).ToHashSet();
        Assert.All(manager.spritesHolder, s => Assert.Contains(s!.Name, art));

        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        _run.StepUntil(() => !manager.stateShowingCards, 60 * 20, "the pictures to be shown");
        int whole = (int)manager.cardsPerRound;
        // The dealing order puts the target tiles first, so indexes below this count stay up and
        // the rest drop. With 16 tiles and 4 cards a round, 16 / 4 = 4: tiles 0 to 3 stand and
        // tile 4 is the first wrong one.
        int standing = tiles.ChildCount / whole;
        Transform right = manager.tempTiles[0];
        Transform wrong = manager.tempTiles[standing];
        List<Transform> bots = Bots(manager);
        Hold(bots[0], right.Position + new Vector3(0f, 1.2f, 0f));
        Hold(bots[1], wrong.Position + new Vector3(0f, 1.2f, 0f));

        // The others pick a tile from the front of the dealing order and run to it.
        _run.Step(2);
        // One tile more than the standing ones is taken, so a bot's choice may be any target tile
        // or the first wrong one.
        var picked = manager.tempTiles.Take(standing + 1).Select(t => t.Position).ToList();
        foreach (Transform bot in bots.Skip(2).Where(b => b.GameObject.ActiveSelf))
        {
            Vector3 goal = bot.GameObject.GetComponent<NavMeshAgent>()!.Destination;
            // Compared on the ground plane, since the agent's destination and the tile's centre
            // can differ in height.
            Assert.Contains(picked, p => Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(goal.X, goal.Z)) < 0.6f);

            // Out of the way now, so no crowd shoves the two held bots about.
            bot.GameObject.SetActive(false);
        }

        GameObject bigFloor = manager.bigFloorCollider!;
        _run.StepUntil(() => !bigFloor.ActiveSelf, 60 * 6, "the drop");
        // The first banner supplies the picture everyone had to find, and the tiles are compared
        // with it below.
        Sprite target = manager.bannerSpritesObj[0]!.GetComponent<SpriteRenderer>()!.Sprite!;
        Assert.All(manager.bannerSpritesObj, b => Assert.True(b!.ActiveSelf));
        for (int i = 0; i < manager.tempTiles.Count; i++)
        {
            Transform tile = manager.tempTiles[i];
            Sprite? shown = tile.GetChild(0).GameObject.GetComponent<SpriteRenderer>()!.Sprite;
            // Comparing with i < standing checks both directions: target tiles must be up and show
            // the picture, and the others must be down and show a different one.
            Assert.Equal(i < standing, tile.GameObject.ActiveSelf);
            Assert.Equal(i < standing, shown == target);
            if (i < standing)
            {
                Assert.True(tile.GetChild(0).GameObject.ActiveSelf);
            }
        }

        // Hold switched off only the steering, so the contestant rules can still put this bot out
        // when it falls.
        _run.StepUntil(() => !bots[1].GameObject.ActiveSelf, 60 * 3, "the bot on a wrong tile to fall out");
        Assert.True(bots[0].GameObject.ActiveSelf, "the bot on the target tile fell");
        // Standing or, without its controller to right it, lying on the tile's top (0.2 m above its centre).
        Assert.InRange(bots[0].Position.Y - right.Position.Y, 0.55f, 1.3f);
    }

    [Fact]
    public void The_tag_arena_cover_is_cut_from_the_mesh_and_every_wander_point_can_be_reached_from_the_middle()
    {
        GameManager manager = StartMatch(0);
        _run.Step();
        // The two stored corners may come in either order; sorting them per axis keeps the loops
        // below from running zero times.
        Vector3 lo = Vector3.Min(manager.multiTagMapBounds[0], manager.multiTagMapBounds[1]);
        Vector3 hi = Vector3.Max(manager.multiTagMapBounds[0], manager.multiTagMapBounds[1]);
        var path = new NavMeshPath();
        var corners = new List<Vector3>();
        var from = new Vector3(0f, -1f, 0f);
        int blocked = 0;
        // The small slack keeps the far edge in the sweep when rounding puts it slightly above the
        // bound.
        for (float x = lo.X; x <= hi.X + 1e-3f; x += 1f)
        {
            for (float z = lo.Z; z <= hi.Z + 1e-3f; z += 1f)
            {
                var to = new Vector3(x, -1f, z);
                Assert.True(NavMesh.CalculatePath(from, to, path), $"no path to {to}");
                corners.Clear();
                path.GetCorners(corners);
                float miss = Vector2.Distance(new Vector2(corners[^1].X, corners[^1].Z), new Vector2(x, z));

                // A point inside a piece of cover is reached at its edge (with the agent's radius).
                Assert.True(miss < 1.5f, $"the path to {to} ends {miss} m short at {corners[^1]}");
                // A path ending 0.5 m short passes the limit above but counts as blocked here,
                // while one ending within 0.2 m counts as reached.
                blocked += miss > 0.2f ? 1 : 0;
            }
        }

        Assert.True(blocked > 10, "the cover is not cut from the mesh");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Bots_scattered_over_the_tag_arena_stay_on_its_floor_whatever_cover_they_land_in(int seed)
    {
        GameManager manager = StartMatch(0, seed);
        // Checking after every frame, from the load onwards, also catches a bot that is flung out
        // and comes back before the end.
        for (int frame = 0; frame < 120; frame++)
        {
            _run.Step();
            foreach (Transform bot in Bots(manager))
            {
                Vector3 p = bot.Position;
                Assert.True(p.Y < 2.5f && MathF.Abs(p.X) < 14.8f && MathF.Abs(p.Z) < 14.8f, $"{bot.GameObject.Name} thrown to {p} at frame {frame}");
            }
        }
    }
}
