/*
 * Checks how CourseStart places a field that its grid alone cannot hold. The first test loads the
 * real match scene with its bots multiplied to 64 and follows them until play begins. The second
 * builds a small course in a MatchRig, with a pad as start area, and checks the order in which
 * places are filled. Both collect the player's and the bots' positions and pass them to
 * AssertApart, which enforces the minimum gap.
 */
using System.Numerics;
using Bumblefest.Bench.Match;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>A field larger than a course's start grid still starts on the course, every bot clear of the others.</summary>
public sealed class CrowdedStartTests
{
    private const int Field = 64;
    private const string MatchScene = "Bumblefest_Quillmor_Map_76";

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Sixty_four_bots_stand_apart_on_the_start_area_and_are_all_on_the_course_when_play_begins(int gameType)
    {
        using SceneRunner run = SceneRunner.ForGame();
        // The scene source has to be wrapped before the load, since the load reads the scene
        // through it.
        run.Runtime.SceneSource = new BotCopies(run.Runtime.SceneSource!, MatchScene, Field);
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        run.Load(MatchScene);
        GameManager manager = GameManager.instance!;
        Transform holder = manager.allAIHolder!;
        CourseStart start = CourseOf(manager, gameType).GetComponent<CourseStart>()!;
        Assert.NotNull(start.area);
        Assert.Equal(Field, holder.ChildCount);

        // The player goes in first, so the bots' distance from the player is checked as well as
        // from each other.
        var spots = new List<Vector3> { manager.player!.Transform.Position };
        for (int i = 0; i < holder.ChildCount; i++)
        {
            Vector3 at = holder.GetChild(i).Position;
            Assert.True(start.OnArea(at), $"{holder.GetChild(i).GameObject.Name} at {at} is off the start area");
            spots.Add(at);
        }

        AssertApart(spots);

        run.StepUntil(() => manager.GameStarted, 600, "play to start");
        // Counting again after the countdown shows that no bot was put out while it waited.
        Assert.Equal(Field, MatchCostCommand.ActiveBots(manager));
    }

    /// <summary>
    /// An area 10 m across and 8 m deep whose middle is 2 m behind the grid, turned with it: four rows fit behind
    /// the player, then its own row, then one row ahead. Field size → bots standing behind, beside, ahead.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 36, 28, 6, 2)]
    [InlineData(false, 90f, 36, 28, 6, 2)]
    [InlineData(true, 30f, 28, 26, 2, 0)]  // the round area holds fewer in its narrower back rows
    public void A_grid_that_runs_off_its_area_fills_the_area_behind_then_beside_then_ahead_of_the_player(
        bool round, float yaw, int bots, int behindCount, int besideCount, int aheadCount)
    {
        Vector3 gridAt = new(3f, 1f, -4f);
        Quaternion facing = Quat.Euler(0f, yaw, 0f);
        using var rig = new MatchRig(bots: bots, bodies: false)
        {
            Configure = r =>
            {
                GameObject course = r.Courses[2];
                GameObject pad = CodeScenes.Detached("Start Pad");
                pad.Transform.SetParent(course.Transform, false);
                // The offset is turned with the grid. At yaw 90 the grid faces +x, so 2 m behind
                // is -x and the pad's centre lands at (1, 0, -4).
                pad.Transform.Position = gridAt + Vector3.Transform(new Vector3(0f, -1f, -2f), facing);
                pad.Transform.Rotation = facing;
                // With its centre 2 m behind the grid, a depth of 8 m reaches 6 m behind the
                // player and 2 m ahead.
                pad.Transform.LocalScale = new Vector3(10f, 1f, 8f);
                GameObject grid = CodeScenes.Detached("Start Grid");
                grid.Transform.SetParent(course.Transform, false);
                grid.Transform.Position = gridAt;
                grid.Transform.Rotation = facing;
                CourseStart start = course.AddComponent<CourseStart>();
                start.player = r.Player.Transform;
                start.bots = r.AiHolder;
                start.grid = grid.Transform;
                start.area = pad.Transform;
                start.areaRound = round;
                start.perRow = 4;
                start.spacing = 2.2f;
            },
        };
        rig.Load(2);

        CourseStart start = rig.Courses[2].GetComponent<CourseStart>()!;
        var spots = new List<Vector3> { rig.Player.Transform.Position };
        int behind = 0, beside = 0, ahead = 0;
        // Holds the previous bot's signed distance; zero lets the first bot stand at any distance
        // behind.
        float last = 0f;
        foreach (AI bot in rig.Bots)
        {
            Vector3 at = bot.Transform.Position;
            Assert.True(start.OnArea(at), $"{bot.GameObject.Name} at {at} is off the start area");
            Assert.True(Quat.Angle(facing, bot.Transform.Rotation) < 0.01f);
            spots.Add(at);

            // Rows behind from the nearest out, then the player's row, then rows ahead from the nearest out.
            float back = Vector3.Dot(gridAt - at, Vector3.Transform(Vector3.UnitZ, facing));
            if (back > 0.5f)
            {
                // Once a bot stands beside or ahead, none may follow behind, and within the rows
                // behind the distance may only stay level or grow, give or take a millimetre.
                Assert.True(beside == 0 && ahead == 0 && back >= last - 1e-3f, $"{bot.GameObject.Name} stands {back:0.00} m behind out of turn");
                behind++;
            }
            else if (back > -0.5f)
            {
                Assert.Equal(0, ahead);
                beside++;
            }
            else
            {
                Assert.True(-back >= -last - 1e-3f || last > -0.5f, $"{bot.GameObject.Name} stands {-back:0.00} m ahead out of turn");
                ahead++;
            }

            last = back;
        }

        // In the square cases 28 behind is four rows of seven, 6 beside is such a row less the
        // player's place, and the remaining 2 of 36 stand ahead.
        Assert.Equal((behindCount, besideCount, aheadCount), (behind, beside, ahead));
        AssertApart(spots);
    }

    private static void AssertApart(List<Vector3> spots)
    {
        // Starting j after i compares each pair once: 65 spots make 65 * 64 / 2 = 2080 pairs.
        for (int i = 0; i < spots.Count; i++)
        {
            for (int j = i + 1; j < spots.Count; j++)
            {
                // Height is dropped, so two contestants one above the other count as overlapping.
                Vector2 a = new(spots[i].X, spots[i].Z);
                Vector2 b = new(spots[j].X, spots[j].Z);
                Assert.True(Vector2.Distance(a, b) >= CourseStart.MinGap - 1e-3f, $"{spots[i]} and {spots[j]} overlap");
            }
        }
    }

    /// <summary>
    /// The last arm serves game type 4, and any other number would also get the fruit drop course.
    /// </summary>
    private static GameObject CourseOf(GameManager manager, int gameType) => gameType switch
    {
        2 => manager.obstacleCourseMap!,
        3 => manager.spinningJumpMap!,
        _ => manager.fruitDropMap!,
    };
}
