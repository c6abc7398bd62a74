using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Match;

/// <summary>A course's start grid lines the field up when the match switches that course on.</summary>
public sealed class CourseStartTests
{
    [Fact]
    public void The_selected_course_puts_the_player_on_its_grid_and_the_bots_in_rows_behind_and_other_courses_move_no_one()
    {
        // Grid at (10, 0.5, 20) facing +x: its right is -z, behind it is -x.
        using var rig = new MatchRig(bots: 7, bodies: false)
        {
            Configure = r =>
            {
                AddGrid(r, r.Courses[2], new Vector3(10f, 0.5f, 20f), 90f);
                AddGrid(r, r.Courses[4], new Vector3(-50f, 0f, -50f), 0f);
            },
        };
        rig.Load(2);

        Quaternion facing = Quat.Euler(0f, 90f, 0f);
        Assert.True(Vector3.Distance(new Vector3(10f, 0.5f, 20f), rig.Player.Transform.Position) < 1e-4f);
        Assert.True(Quat.Angle(facing, rig.Player.Transform.Rotation) < 0.01f);
        var expected = new Vector3[]
        {
            new(8f, 0.5f, 24f), new(8f, 0.5f, 22f), new(8f, 0.5f, 20f), new(8f, 0.5f, 18f), new(8f, 0.5f, 16f),
            new(6f, 0.5f, 24f), new(6f, 0.5f, 22f),
        };
        for (int i = 0; i < expected.Length; i++)
        {
            Assert.True(Vector3.Distance(expected[i], rig.Bots[i].Transform.Position) < 1e-4f, $"bot {i} at {rig.Bots[i].Transform.Position}");
            Assert.True(Quat.Angle(facing, rig.Bots[i].Transform.Rotation) < 0.01f);
        }
    }

    /// <summary>Field size, depth allowed → bots per row, the gap across, the gap between rows.</summary>
    [Theory]
    [InlineData(9, 8f, 4, 2.2f, 2.2f)]     // fits as set: three rows of four reach 6.6 m
    [InlineData(9, 0f, 4, 2.2f, 2.2f)]
    [InlineData(32, 0f, 4, 2.2f, 2.2f)]    // no limit: eight rows
    [InlineData(32, 8f, 6, 1.32f, 1.33f)]  // the width of four at 2.2 holds six; six rows close up to fit 8 m
    [InlineData(60, 8f, 6, 1.32f, 1.2f)]   // never closer than 1.2: the last rows stand past the depth
    public void A_field_too_big_for_the_depth_stands_closer_within_the_grid_width(int bots, float depth, int columns, float across, float between)
    {
        var start = new CourseStart { perRow = 4, spacing = 2.2f, depth = depth };
        (int cols, float colGap, float rowGap) = start.Layout(bots);
        Assert.Equal(columns, cols);
        Assert.Equal(across, colGap, 0.01f);
        Assert.Equal(between, rowGap, 0.01f);
        Assert.True(rowGap >= 1.2f && colGap >= 1.2f);
    }

    private static void AddGrid(MatchRig rig, GameObject course, Vector3 at, float yaw)
    {
        GameObject grid = CodeScenes.Detached("Start Grid");
        grid.Transform.SetParent(course.Transform, false);
        grid.Transform.Position = at;
        grid.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        CourseStart start = course.AddComponent<CourseStart>();
        start.player = rig.Player.Transform;
        start.bots = rig.AiHolder;
        start.grid = grid.Transform;
        start.perRow = 5;
        start.spacing = 2f;
    }
}
