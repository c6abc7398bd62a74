/*
 * Loads the match scene, moves the player to a chosen offset from the camera and checks where the
 * marker puts its tag. The three cases of one test cover a player in view, far to the right and
 * far behind the camera. Each moves the marker's target, switches off the follow camera and steps
 * once, then compares the marker's viewport point with the projected head or with the edge margin.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The on-screen "YOU" tag follows the player through the camera and waits at the edge when the player is out of view.</summary>
public sealed class PlayerMarkerTests
{
    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(400f, 0f, true)]
    [InlineData(0f, -400f, true)]
    public void The_tag_points_at_the_players_head_or_waits_at_the_nearest_edge(float sideways, float along, bool outOfView)
    {
        using var run = SceneRunner.ForGame();
        PlayerPrefs.SetInt("GameType", 0);
        run.Load("Bumblefest_Quillmor_Map_76");
        PlayerMarker marker = run.Runtime.Objects.Select(o => o.GetComponent<PlayerMarker>()).First(m => m != null)!;
        Assert.Same(GameManager.instance!.player!.Transform, marker.target);
        run.Step(2);

        Camera camera = Camera.Main!;
        // Forward is flattened to the ground plane, so the offset is level: along = -400 puts the
        // player far behind the camera, well past the 12 units ahead added below.
        Vector3 shift = (camera.Transform.Right * sideways) + (Vector3.Normalize(camera.Transform.Forward with { Y = 0f }) * along);
        marker.target!.Position = camera.Transform.Position + (camera.Transform.Forward * 12f) + shift;
        // A camera still following would chase the moved player during the step and could bring it
        // back into view.
        camera.GameObject.GetComponent<FollowCamera>()!.Enabled = false;
        run.Step();

        Vector3 v = camera.WorldToViewportPoint(marker.target.Position + new Vector3(0f, marker.headHeight, 0f));
        Assert.Equal(outOfView, marker.AtEdge);
        Vector2 p = marker.Viewport;
        Assert.InRange(p.X, marker.edgeMargin - 1e-4f, 1f - marker.edgeMargin + 1e-4f);
        Assert.InRange(p.Y, marker.edgeMargin - 1e-4f, 1f - marker.edgeMargin + 1e-4f);
        if (!outOfView)
        {
            Assert.True(Vector2.Distance(new Vector2(v.X, v.Y), p) < 1e-4f, $"tag at {p}, head at {v}");
        }
        else if (sideways > 0f)
        {
            Assert.Equal(1f - marker.edgeMargin, p.X, 4);
        }
        else
        {
            // Viewport Y grows upwards, so a player behind the camera is expected at the bottom
            // edge.
            Assert.Equal(marker.edgeMargin, p.Y, 4);
        }

        RectTransform rect = marker.GetComponent<RectTransform>()!;
        // Anchors count Y from the top, hence the flip: a viewport Y of 0.1 becomes an anchor Y of
        // 0.9.
        Assert.Equal(new Vector2(p.X, 1f - p.Y), rect.Anchor);
    }
}
