/*
 * Checks how the integer stored under "GameType" turns into a match mode when the match scene
 * loads. Each test builds a MatchRig, loads the scene through it with a chosen counter value or
 * none, and reads the flags, courses, bot positions or registered manager that result. The two
 * Flags overloads list the manager's and a contestant's flags in one order, so a single expected
 * array fits both. The counter lives in PlayerPrefs, so a repeated load starts from the value the
 * previous one stored.
 */
using System.Globalization;
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;

namespace Bumblefest.Game.Tests.Match;

/// <summary>The "GameType" counter: which mode, course and flags a match gets, what is stored next, where bots start.</summary>
public sealed class ModeRotationTests
{
    // Mode index as "GameType" numbers them; -1 for none.
    private static bool[] Flags(GameManager m) => new[] { m.isMultiTag, m.isMemoryFloor, m.isObstacleCourse, m.isSpinningJump, m.isFruitDrop };

    /// <summary>
    /// The order must match the overload above and rig.Courses, because one expected array is
    /// compared with all three.
    /// </summary>
    private static bool[] Flags(SharedController c) => new[] { c.isMultiTag, c.isMemoryFloor, c.isObstacleCourse, c.isSpinningJump, c.isFruitDrop };

    /// <summary>
    /// From 0 to 4 the counter is the mode index and 4 wraps to 0. Values above 4 pick no mode and
    /// store 0, int.MaxValue included, so the increment cannot overflow into a negative. Negative
    /// values pick no mode but still go up by one: -3 stores -2.
    /// </summary>
    [Theory]
    [InlineData(null, 0, 1)]
    [InlineData(0, 0, 1)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(3, 3, 4)]
    [InlineData(4, 4, 0)]
    [InlineData(-3, -1, -2)]
    [InlineData(5, -1, 0)]
    [InlineData(7, -1, 0)]
    [InlineData(int.MaxValue, -1, 0)]
    public void The_counter_picks_one_mode_its_course_and_everyones_flag_and_stores_the_next_value(int? stored, int mode, int next)
    {
        using var rig = new MatchRig(bots: 3, bodies: false);
        rig.Load(stored);

        Assert.Contains((stored ?? 0).ToString(CultureInfo.InvariantCulture), rig.Run.Lines(LogLevel.Info));
        // The fallback 12345 matches no expected value, so a counter that was never written fails
        // here rather than reading as 0.
        Assert.Equal(next, PlayerPrefs.GetInt("GameType", 12345));
        bool[] expected = new bool[5];
        if (mode >= 0)
        {
            expected[mode] = true;
        }

        Assert.Equal(expected, Flags(rig.Manager));
        Assert.Equal(expected, Array.ConvertAll(rig.Courses, c => c.ActiveSelf));
        Assert.Equal(expected, Flags(rig.Player));
        foreach (AI bot in rig.Bots)
        {
            Assert.Equal(expected, Flags(bot));
        }

        // Flags leaves these two modes out, so they are checked separately: no counter value in
        // the table turns them on.
        Assert.False(rig.Manager.isSingleTag || rig.Manager.isMemoryDoor || rig.Player.isSingleTag || rig.Player.isMemoryDoor);
        Assert.Same(rig.Manager, GameManager.instance);
        Assert.Equal(MatchRig.MatchScene, rig.Manager.mySceneName);
    }

    /// <summary>
    /// The rows fix which mode wins when a scene flag and the counter disagree. Multi Tag (0) beats
    /// the single flag, but that flag beats counter 2; Memory Floor (1) beats the door flag, but
    /// that flag beats counter 3. Counter 9 picks nothing, leaving the scene flag alone to decide.
    /// </summary>
    [Theory]
    [InlineData(0, "single", "Multi Tag")]
    [InlineData(2, "single", "Tag")]
    [InlineData(1, "door", "Memory Floor")]
    [InlineData(3, "door", "Memory Door")]
    [InlineData(9, "single", "Tag")]
    [InlineData(9, "", "no mode")]
    public void The_mode_entry_is_the_mode_whose_rules_the_set_up_ran_scene_flags_included(int stored, string sceneFlag, string expected)
    {
        using var rig = new MatchRig(bots: 1, bodies: false)
        {
            Configure = r =>
            {
                r.Manager.isSingleTag = sceneFlag == "single";
                r.Manager.isMemoryDoor = sceneFlag == "door";
            },
        };
        rig.Load(stored);

        MatchMode mode = rig.Manager.Mode;
        Assert.Equal(expected, mode.ToString());
        Assert.True(mode == MatchModes.None || mode.IsOn(rig.Manager));

        // Only a mode with a course of its own switched one on.
        GameObject? course = mode.HolderOf(rig.Manager);
        // The count alone would accept the wrong course, so the next check asks that the mode's
        // own holder is the active one.
        Assert.Equal(course == null ? 0 : 1, rig.Courses.Count(c => c.ActiveSelf));
        Assert.True(course == null || course.ActiveSelf);
    }

    [Fact]
    public void Each_load_of_the_match_scene_plays_the_next_mode_round_the_five()
    {
        using var rig = new MatchRig(bots: 1, bodies: false);
        var seen = new List<int>();
        rig.Load(null);
        for (int i = 0; i < 6; i++)
        {
            // The mode is read before the next load, so six passes record six matches and the last
            // shows the wrap back to 0. IndexOf would give -1 if no flag were set.
            seen.Add(Array.IndexOf(Flags(rig.Manager), true));
            Assert.Same(rig.Manager, GameManager.instance);
            rig.Run.Step();
            rig.Run.Load(MatchRig.MatchScene);
        }

        Assert.Equal(new[] { 0, 1, 2, 3, 4, 0 }, seen);
    }

    [Fact]
    public void A_second_manager_in_the_scene_removes_its_object_and_the_first_stays_registered()
    {
        using var rig = new MatchRig(bots: 0, bodies: false);
        rig.Load(2);
        GameManager first = rig.Manager;
        GameManager second = rig.Run.Create("Second Manager").AddComponent<GameManager>();
        rig.Run.Step();

        Assert.Same(first, GameManager.instance);
        Assert.True(second.GameObject.IsDestroyed);
        Assert.False(first.GameObject.IsDestroyed);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(9)]
    public void Before_the_first_frame_bots_are_scattered_in_the_modes_area_at_height_zero_or_left_in_place(int gameType)
    {
        using var rig = new MatchRig(bots: 6, bodies: false);
        rig.Load(gameType);
        // Taken after the load but before the first frame, as the reference for modes that must
        // not move their bots.
        Vector3[] scene = rig.Bots.ConvertAll(b => b.Transform.Position).ToArray();
        rig.Run.Step();

        Vector3[] now = rig.Bots.ConvertAll(b => b.Transform.Position).ToArray();
        switch (gameType)
        {
            case 0:
            case 1:
                Vector3[] area = gameType == 0 ? MatchRig.TagBounds : MatchRig.FloorBounds;
                foreach (Vector3 p in now)
                {
                    // Min and Max let the two corners of the area be given in either order.
                    Assert.InRange(p.X, MathF.Min(area[0].X, area[1].X), MathF.Max(area[0].X, area[1].X));
                    Assert.InRange(p.Z, MathF.Min(area[0].Z, area[1].Z), MathF.Max(area[0].Z, area[1].Z));
                    Assert.Equal(0f, p.Y);
                }

                // Catches one random point being shared by all the bots.
                Assert.Equal(now.Length, now.Distinct().Count());
                break;
            case 9:
                Assert.All(now, p => Assert.Equal(Vector3.Zero, p));
                break;
            default:
                Assert.Equal(scene, now);
                break;
        }
    }
}
