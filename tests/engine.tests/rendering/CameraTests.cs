/*
 * Checks the camera's projection to screen pixels and back, and how Camera.Main is chosen. The
 * screen size is set first, because the expected pixels depend on it, and the camera is moved and
 * turned so that an ignored transform would show.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>Projection of the camera component and the choice of the main camera.</summary>
public sealed class CameraTests
{
    [Fact]
    public void Projection_puts_plus_x_right_and_plus_y_up_and_rays_go_back_through_the_pixel()
    {
        using var runner = new EngineRunner();
        Screen.SetSize(1280, 720);
        var go = new GameObject("cam");
        go.Transform.Position = new Vector3(1, 2, -10);
        go.Transform.Rotation = Quat.Euler(10, 20, 0);
        Camera cam = go.AddComponent<Camera>();

        Vector3 centre = cam.WorldToScreenPoint(go.Transform.Position + (go.Transform.Forward * 5f));
        Vector3 right = cam.WorldToScreenPoint(go.Transform.Position + (go.Transform.Forward * 5f) + go.Transform.Right);
        Vector3 up = cam.WorldToScreenPoint(go.Transform.Position + (go.Transform.Forward * 5f) + go.Transform.Up);
        // A point straight ahead lands at half of 1280 by 720, and Z holds its distance of 5 along
        // the view.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(5f, centre.Z, 3);
        Assert.True(right.X > centre.X + 10f);
        // Screen Y grows downward, so a point above the centre has the smaller Y.
        Assert.True(up.Y < centre.Y - 10f);

        var world = new Vector3(3, -1, 4);
        Vector3 pixel = cam.WorldToScreenPoint(world);
        ViewRay ray = cam.ScreenPointToRay(new Vector2(pixel.X, pixel.Y));
        Vector3 toWorld = Vector3.Normalize(world - ray.Origin);
        // A dot product above 0.99999 allows about a quarter of a degree between the ray and the
        // true direction.
        Assert.True(Vector3.Dot(toWorld, ray.Direction) > 0.99999f);
    }

    [Fact]
    public void Main_is_the_first_enabled_camera_tagged_main_camera_else_the_first_enabled()
    {
        using var runner = new EngineRunner();
        Camera first = new GameObject("first").AddComponent<Camera>();
        // The tagged camera is made second, so creation order alone would pick the wrong one.
        Camera tagged = new GameObject("tagged") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();

        Assert.Same(tagged, Camera.Main);
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        first.GameObject.SetActive(false);
        Assert.Null(Camera.Main);
    }
}
