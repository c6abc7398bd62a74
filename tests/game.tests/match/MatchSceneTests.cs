/*
 * Plays the shipped match scene through a SceneRunner and checks its content against the rules of
 * the modes. xUnit creates a new instance of the class for each test case, so the constructor and
 * Dispose give each case its own runner. StartMatch stores the mode counter, loads the scene and
 * hands back the live GameManager; the tests then step frames, move contestants by writing their
 * positions, and look up scene objects by name. Positions and limits in the tests are world
 * coordinates of the shipped courses, so moving a course means changing them too.
 */
using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>The match scene as shipped: each mode's course, where its contestants stand, the countdown and the way out.</summary>
public sealed class MatchSceneTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    /// <summary>
    /// Indexed by the game type counter, 0 to 4; reordering the names breaks the check that only
    /// the holder at that index is active.
    /// </summary>
    private static readonly string[] Holders = { "multiTagMapHolder", "memoryFloorMapHolder", "obstacleCourseMap", "spinningJumpMap", "fruitDropMap" };
    private readonly SceneRunner _run;

    public MatchSceneTests()
    {
        _run = SceneRunner.ForGame();
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    /// <summary>
    /// The counter must be stored before the load, because loading reads it to pick the mode and
    /// moves it on. The manager is fetched afterwards, so it belongs to the scene just loaded.
    /// </summary>
    private GameManager StartMatch(int gameType)
    {
        PlayerPrefs.SetInt("GameType", gameType);
        _run.Load(Match);
        return GameManager.instance!;
    }

    /// <summary>The live object of that name, active or not.</summary>
    private GameObject Named(string name) =>
        _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed);

    /// <summary>
    /// Puts the player first, then the bots in holder order. By default bots that are switched off
    /// are left out, since a bot that is out of the match is inactive and has no place on the floor
    /// to check.
    /// </summary>
    private List<Transform> Contestants(GameManager manager, bool activeOnly = true)
    {
        var all = new List<Transform> { manager.player!.Transform };
        for (int i = 0; i < manager.allAIHolder!.ChildCount; i++)
        {
            Transform bot = manager.allAIHolder.GetChild(i);
            if (!activeOnly || bot.GameObject.ActiveSelf)
            {
                all.Add(bot);
            }
        }

        return all;
    }

    /// <summary>
    /// courseX is the x the course is centred near and floorTop the height of its walking surface;
    /// the two path courses lie at -75 and 75, the three arenas at 0.
    /// </summary>
    [Theory]
    [InlineData(0, "Multi Tag", 0f, -1f)]
    [InlineData(1, "Memory Floor", 0f, -1f)]
    [InlineData(2, "Obstacle Course", -75f, 0f)]
    [InlineData(3, "Spinning Jump", 0f, -1f)]
    [InlineData(4, "Fruit Drop", 75f, 0f)]
    public void Each_mode_switches_on_its_course_counts_down_and_stands_everyone_on_its_floor(int gameType, string modeName, float courseX, float floorTop)
    {
        GameManager manager = StartMatch(gameType);
        // Loading has already stored the next mode, wrapping at the end: 4 gives (4 + 1) % 5 = 0.
        Assert.Equal((gameType + 1) % 5, PlayerPrefs.GetInt("GameType"));
        for (int i = 0; i < Holders.Length; i++)
        {
            Assert.Equal(i == gameType, Named(Holders[i]).ActiveSelf);
        }

        Assert.True(manager.allAIHolder!.ChildCount >= 9);
        var shown = new List<string>();
        _run.Step();
        _run.StepUntil(() =>
        {
            Label countdown = manager.gameStartText!;
            // Records a text only when it differs from the last one, so frames reading 3, 3, 2
            // leave "3", "2". The count test comes first because shown[^1] would throw on an empty
            // list.
            if (countdown.GameObject.ActiveInHierarchy && (shown.Count == 0 || shown[^1] != countdown.Text))
            {
                shown.Add(countdown.Text);
            }

            if (!manager.GameStarted)
            {
                Assert.Equal(modeName, Named("Mode Title").GetComponent<Label>()!.Text);
            }

            return manager.GameStarted;
        }, 300, "play to start");
        Assert.Equal(new[] { "3", "2", "1" }, shown);
        Assert.False(Named("Mode Card").ActiveInHierarchy);

        _run.StepSeconds(1.5f);
        int ground = LayerMask.GetMask("Ground");
        foreach (Transform c in Contestants(manager))
        {
            Vector3 p = c.Position;
            // Neighbouring courses are 75 apart, so a margin of 20 allows for wandering but
            // catches anyone standing on the wrong course.
            Assert.True(MathF.Abs(p.X - courseX) < 20f, $"{c.GameObject.Name} at {p} is not on the course near x = {courseX}");

            // Bots walk, tumble and hop by now: one in the air is over the floor, not on it.
            // In the spinning arena they hop the bars and may touch one: held to the in-air limit there.
            bool grounded = gameType != 3 && (ContestantControls.Of(c.GameObject)?.IsGrounded ?? true);
            // For a floor at -1 the height must stay below 0.1 when grounded and below 2.5
            // otherwise.
            float top = grounded ? floorTop + 1.1f : floorTop + 3.5f;
            Assert.True(p.Y > floorTop + 0.3f && p.Y < top, $"{c.GameObject.Name} at {p} does not stand on the floor at y = {floorTop}");
            // The ray reaches one unit further than the greatest height allowed above the floor:
            // 2.1 when grounded, 4.5 in the air. A miss therefore means a hole, not a short ray.
            Assert.True(Physics.Raycast(p, -Vector3.UnitY, out RaycastHit hit, top - floorTop + 1f, ground), $"no Ground under {c.GameObject.Name} at {p}");
            Assert.True(hit.Collider.GameObject.ActiveInHierarchy);
        }

        // Lets the match play on up to frame 1200; Max makes the step count zero if that frame has
        // already passed.
        _run.Step(Math.Max(0, 1200 - Time.FrameCount));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Each_counter_value_decodes_to_its_table_entry_whose_course_is_the_one_switched_on_and_a_copy_of_its_template(int gameType)
    {
        GameManager manager = StartMatch(gameType);
        MatchMode mode = manager.Mode;

        // Compares references: the manager must hold the table's own entry, not an equal copy.
        Assert.Same(MatchModes.ForGameType(gameType), mode);
        Assert.Equal(gameType, mode.GameType);
        Assert.True(mode.IsOn(manager));
        foreach (MatchMode other in MatchModes.Rotation)
        {
            Assert.Equal(other == mode, other.IsOn(manager));
            Assert.Equal(other == mode, other.HolderOf(manager)!.ActiveSelf);
        }

        GameObject course = mode.HolderOf(manager)!;
        // IsType also returns the source as its concrete type, which gives access to the template
        // the course is compared with.
        GameObject template = Assert.IsType<ContentSceneSource>(_run.Runtime.SceneSource).GetTemplate(mode.Course!);
        Assert.Equal(template.Name, course.Name);
        // Comparing the counts first keeps GetChild in range in the loop and catches extra
        // children. Only direct children are compared, by name and order.
        Assert.Equal(template.Transform.ChildCount, course.Transform.ChildCount);
        for (int i = 0; i < template.Transform.ChildCount; i++)
        {
            Assert.Equal(template.Transform.GetChild(i).GameObject.Name, course.Transform.GetChild(i).GameObject.Name);
        }
    }

    [Fact]
    public void Bots_keep_the_clothes_they_wore_in_the_countdown_when_play_starts()
    {
        GameManager manager = StartMatch(3);
        _run.Step();
        var bots = new List<SharedController>();
        for (int i = 0; i < manager.allAIHolder!.ChildCount; i++)
        {
            bots.Add(manager.allAIHolder.GetChild(i).GameObject.GetComponent<SharedController>()!);
        }

        // ToArray takes the snapshot now. Left as a lazy query, it would be evaluated after play
        // starts and compare the later materials with themselves.
        Material?[] before = bots.Select(b => b.skinObj!.GetComponent<MeshRenderer>()!.Material).ToArray();
        // If the bots all wore one skin, dressing them again could go unnoticed, so the comparison
        // below needs at least two.
        Assert.True(before.Distinct().Count() > 1, "the bots all wore one skin in the countdown");
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        _run.Step(2);
        Assert.Equal(before, bots.Select(b => b.skinObj!.GetComponent<MeshRenderer>()!.Material));
        Assert.All(bots, b => Assert.True(b.Enabled));
    }

    [Fact]
    public void A_fall_from_the_fruit_drop_path_shows_the_loss_and_the_menu_follows_two_seconds_later()
    {
        GameManager manager = StartMatch(4);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        GameObject lose = Named("Lose Banner");
        Assert.False(lose.ActiveSelf);

        // Off the side of the first stretch of path: nothing below but the catch zone.
        manager.player!.Transform.Position = new Vector3(75f + 9f, 0.5f, 24f);
        int fell = _run.StepUntil(() => lose.ActiveSelf, 240, "the loss banner");
        // StepUntil returns the frames it took; more than 10 shows that the loss came from the
        // fall and not from the move itself.
        Assert.True(fell > 10, "the player was out before it could have fallen");
        int wait = _run.StepUntil(() => SceneManager.GetActiveScene().Name == "MainMenu_5", 240, "the menu");
        // Turns frames into seconds at 60 a second, so 114 to 132 frames pass.
        Assert.InRange(wait / 60f, 1.9f, 2.2f);
    }

    [Theory]
    [InlineData(1, 9.5f, 0f)]
    [InlineData(3, 13f, 0f)]
    public void A_bot_that_drops_off_the_arena_leaves_the_field(int gameType, float x, float z)
    {
        GameManager manager = StartMatch(gameType);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        Transform bot = manager.allAIHolder!.GetChild(0);
        bot.Position = new Vector3(x, 0f, z);
        _run.StepUntil(() => !bot.GameObject.ActiveSelf, 240, "the bot to be out");
        // One bot leaving must not end the match: in spinning jump the win waits until no bot is
        // left.
        Assert.Equal(Match, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void Falling_off_the_obstacle_course_puts_the_player_back_at_the_start_and_the_finish_line_wins()
    {
        GameManager manager = StartMatch(2);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        Transform player = manager.player!.Transform;
        player.Position = new Vector3(-69f, 2.5f, 45f);
        // The player was put at z = 45, so a z below 10 can only mean it was sent back.
        _run.StepUntil(() => player.Position.Z < 10f, 240, "the return to the start");
        Assert.True(Vector3.Distance(player.Position, SharedController.ObstacleCourseStart) < 1.5f, $"back at {player.Position}");
        _run.StepSeconds(1f);
        // A second later the player must be resting on the floor, whose top is at 0 here, and not
        // falling again.
        Assert.InRange(player.Position.Y, 0.6f, 1.1f);

        player.Position = new Vector3(-75f, 1f, 76f);
        _run.StepUntil(() => Named("Win Banner").ActiveSelf, 120, "the win banner");
        Assert.InRange(manager.objective!.Position.Z, 70f, 85f);
    }

    [Fact]
    public void Fruit_drop_sends_the_bots_to_its_own_finish()
    {
        GameManager manager = StartMatch(4);
        Vector3 goal = manager.objective!.Position;
        // The obstacle course lies near x = -75, so an x above 70 rules out its finish.
        Assert.True(goal.X > 70f && goal.Z > 60f, $"objective at {goal}");
    }

    [Fact]
    public void The_memory_floor_has_a_picture_on_every_tile_and_its_banners_wait_above()
    {
        GameManager manager = StartMatch(1);
        Assert.True(manager.tilesHolder!.ChildCount >= 16);
        for (int i = 0; i < manager.tilesHolder.ChildCount; i++)
        {
            Transform tile = manager.tilesHolder.GetChild(i);
            Assert.Equal("Ground", LayerMask.LayerToName(tile.GameObject.Layer));
            Assert.NotNull(tile.GetChild(0).GameObject.GetComponent<Bumblefest.Engine.Rendering.SpriteRenderer>());
            Assert.False(tile.GetChild(0).GameObject.ActiveSelf);
        }

        // Strictly more pictures than cards in a round, so at least one is left over;
        // cardsPerRound is a float, hence the cast.
        Assert.True(manager.spritesHolder.Length > (int)manager.cardsPerRound);
        Assert.All(manager.bannerSpritesObj, b => Assert.True(!b!.ActiveSelf && b.Transform.Position.Y > 3f));
    }

    [Fact]
    public void In_multi_tag_every_holder_shows_its_marker_from_the_countdown_on_and_the_clock_runs_during_play()
    {
        GameManager manager = StartMatch(0);
        _run.Step(2);
        int holders = 0;
        for (int i = 0; i < manager.allAIHolder!.ChildCount; i++)
        {
            AI bot = manager.allAIHolder.GetChild(i).GameObject.GetComponent<AI>()!;
            // The marker is found by its child index, so reordering a bot's children in the scene
            // breaks this.
            Assert.Equal(bot.hasTag, bot.Transform.GetChild(bot.childTagObjOrder).GameObject.ActiveSelf);
            holders += bot.hasTag ? 1 : 0;
        }

        // Without a holder the loop above would pass with no marker showing at all.
        Assert.True(holders >= 1);
        GameObject clock = Named("Clock");
        Assert.False(clock.ActiveSelf);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        _run.StepSeconds(10.5f);
        Assert.True(clock.ActiveSelf);
        // In a 60-second round 49.5 s would be left here, so the clock does not cut the fraction
        // off to 0:49. The extra half second keeps the reading away from the moment the text
        // changes.
        Assert.Equal("0:50", Named("Clock Text").GetComponent<Label>()!.Text);
    }
}
