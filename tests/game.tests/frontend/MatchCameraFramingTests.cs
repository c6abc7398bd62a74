/*
 * Loads the match scene in a chosen mode and checks how the main camera views it. For the memory
 * board it moves the player to the middle or towards a corner and projects each tile into the
 * viewport; for mode 0 it checks that the follow camera has no frame target and keeps its offset.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The match camera frames the whole memory board wherever the player stands on it; other modes keep the scene's view.</summary>
public sealed class MatchCameraFramingTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(6f, -6f)]
    [InlineData(-6f, 6f)]
    public void Every_memory_tile_is_in_the_frame_wherever_the_player_stands(float x, float z)
    {
        using var run = SceneRunner.ForGame();
        Screen.SetSize(1280, 720);
        PlayerPrefs.SetInt("GameType", 1);
        run.Load("Bumblefest_Quillmor_Map_76");
        GameManager manager = GameManager.instance!;
        run.Step();
        manager.player!.Transform.Position = new Vector3(x, -0.3f, z);
        // The camera gets two seconds to respond to the moved player before the tiles are
        // projected.
        run.StepSeconds(2f);

        Camera camera = Camera.Main!;
        Transform tiles = manager.tilesHolder!;
        // Guards the loop below, which would pass without checking anything if the holder were
        // empty.
        Assert.Equal(16, tiles.ChildCount);
        for (int i = 0; i < tiles.ChildCount; i++)
        {
            // A point is in the frame when X and Y lie between 0 and 1 and Z is positive, meaning
            // in front of the camera.
            Vector3 v = camera.WorldToViewportPoint(tiles.GetChild(i).Position);
            Assert.True(v.Z > 0f && v.X is > 0f and < 1f && v.Y is > 0f and < 1f, $"tile {i} at {v}");
        }
    }

    [Fact]
    public void Modes_without_a_framing_keep_the_scenes_follow_view()
    {
        using var run = SceneRunner.ForGame();
        PlayerPrefs.SetInt("GameType", 0);
        run.Load("Bumblefest_Quillmor_Map_76");
        run.Step(2);

        FollowCamera follow = Camera.Main!.GetComponent<FollowCamera>()!;
        Assert.Null(follow.FrameTarget);
        Assert.Equal(new Vector3(0f, 7.5f, -10f), follow.Offset);
    }
}
