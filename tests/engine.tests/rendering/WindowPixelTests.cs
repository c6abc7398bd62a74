/*
 * Renders small scenes in a hidden window and compares single pixels of the captured frame with
 * expected colours, within a tolerance per channel. Each test builds a WindowFixture, adds
 * objects, calls Draw, and finds its pixels by projecting world points through the camera, or by
 * plain coordinates. The fixture resets the shader globals when it is made and disposed, but not
 * RenderSettings.LightDirection, so tests that change it restore it themselves.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Color = Bumblefest.Engine.Rendering.Color;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>Draws known scenes in a hidden window and checks pixels of the frame.</summary>
public sealed class WindowPixelTests
{
    /// <summary>
    /// Far from the colours the objects are given, so a pixel that misses its object fails the
    /// check.
    /// </summary>
    private static readonly Color Background = new(0.1f, 0.5f, 0.2f);

    [DisplayFact]
    public void World_is_left_handed_plus_x_is_drawn_right_of_a_camera_looking_along_plus_z()
    {
        using var f = new WindowFixture();
        Camera cam = f.LookAlongZ(new Vector3(0, 0, -10), Background);
        WindowFixture.Mesh("right", "cube", new Vector3(3, 0, 0), new Material("red", Color.Red) { Unlit = true });
        WindowFixture.Mesh("left", "cube", new Vector3(-3, 0, 0), new Material("blue", Color.Blue) { Unlit = true });
        WindowFixture.Mesh("up", "cube", new Vector3(0, 2.5f, 0), new Material("white", Color.White) { Unlit = true });

        Texture shot = f.Draw();

        Vector3 right = cam.WorldToScreenPoint(new Vector3(3, 0, 0));
        Vector3 left = cam.WorldToScreenPoint(new Vector3(-3, 0, 0));
        Vector3 up = cam.WorldToScreenPoint(new Vector3(0, 2.5f, 0));
        // On a 640x360 frame this asks for x above 384 and y below 108; screen y grows downwards,
        // so world up means a small y. Without these two checks a mirrored projection could move
        // the drawing and the looked-up pixel alike, and the colour checks would still pass.
        Assert.True(right.X > shot.Width * 0.6f, $"+x projects to x={right.X}");
        Assert.True(up.Y < shot.Height * 0.3f, $"+y projects to y={up.Y}");
        WindowFixture.AssertNear(Color.Red, WindowFixture.At(shot, right), what: "+x cube");
        WindowFixture.AssertNear(Color.Blue, WindowFixture.At(shot, left), what: "-x cube");
        WindowFixture.AssertNear(Color.White, WindowFixture.At(shot, up), what: "+y cube");
        WindowFixture.AssertNear(Background, shot.GetPixel(5, 5), what: "background");
    }

    [DisplayFact]
    public void Cel_shading_paints_the_side_away_from_the_light_in_the_global_shadow_colour()
    {
        using var f = new WindowFixture();
        Camera cam = f.LookAlongZ(new Vector3(0, 0, -6), Background);
        RenderSettings.LightDirection = new Vector3(1, 0, 0); // light travels toward +x: the -x side is lit
        WindowFixture.Mesh("ball", "sphere", Vector3.Zero, new Material("white", Color.White)).Transform.LocalScale = new Vector3(3f);
        Shader.SetGlobalColor("_ShadowCol", new Color(0.2f, 0.3f, 1f));
        Shader.SetGlobalFloat("_ShadowClip", 0f);
        try
        {
            Texture shot = f.Draw();
            // The two points mirror each other on the camera's side of the ball, so only their
            // side towards the light differs.
            Vector3 litSide = cam.WorldToScreenPoint(new Vector3(-1.0f, 0, -0.6f));
            Vector3 darkSide = cam.WorldToScreenPoint(new Vector3(1.0f, 0, -0.6f));
            WindowFixture.AssertNear(Color.White, WindowFixture.At(shot, litSide), 0.12f, "lit side");
            WindowFixture.AssertNear(new Color(0.2f, 0.3f, 1f), WindowFixture.At(shot, darkSide), 0.08f, "shadow side");

            // The shadow colour turns red as well, so white at the same pixel proves that the clip
            // moved it into the light, not that an old colour stayed.
            Shader.SetGlobalColor("_ShadowCol", new Color(1f, 0.2f, 0.2f));
            Shader.SetGlobalFloat("_ShadowClip", -0.99f); // almost everything lit now
            shot = f.Draw();
            WindowFixture.AssertNear(Color.White, WindowFixture.At(shot, darkSide), 0.12f, "after moving the clip");
        }
        finally
        {
            // Static state, so it goes back even when an assertion throws.
            RenderSettings.LightDirection = new Vector3(-0.35f, -1f, 0.45f);
        }
    }

    [DisplayFact]
    public void Sprites_show_their_picture_unmirrored_on_quads_and_billboards()
    {
        using var f = new WindowFixture();
        Camera cam = f.LookAlongZ(new Vector3(0, 0, -10), Background);
        // Left half red, right half blue: a mirrored picture would swap the two colours.
        var halves = new Sprite("halves", new Texture("halves", 32, 32, p =>
        {
            p.FillRect(0, 0, 16, 32, Color.Red);
            p.FillRect(16, 0, 16, 32, Color.Blue);
        }) { Smooth = false });
        var quad = new GameObject("quad");
        quad.Transform.Position = new Vector3(-2.5f, 0, 0);
        SpriteRenderer q = quad.AddComponent<SpriteRenderer>();
        q.Sprite = halves;
        q.Size = new Vector2(4, 4);
        // If its turn counted, the 4-unit board would shrink to about 4 * cos 70° = 1.4 units
        // across.
        var board = new GameObject("board");
        board.Transform.Position = new Vector3(2.5f, 0, 0);
        board.Transform.Rotation = Quat.Euler(0, 70, 0); // a billboard ignores its own turn
        SpriteRenderer b = board.AddComponent<SpriteRenderer>();
        b.Sprite = halves;
        b.Size = new Vector2(4, 4);
        b.Billboard = true;

        Texture shot = f.Draw();

        // The quad is 4 wide around x = -2.5, so it spans -4.5 to -0.5 and its halves are centred
        // on -3.5 and -1.5. The billboard around 2.5 has its halves at 1.5 and 3.5.
        WindowFixture.AssertNear(Color.Red, WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(-3.5f, 0, 0))), what: "quad left half");
        WindowFixture.AssertNear(Color.Blue, WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(-1.5f, 0, 0))), what: "quad right half");
        WindowFixture.AssertNear(Color.Red, WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(1.5f, 0, 0))), what: "billboard left half");
        WindowFixture.AssertNear(Color.Blue, WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(3.5f, 0, 0))), what: "billboard right half");
    }

    [DisplayFact]
    public void Unknown_material_and_mesh_names_draw_magenta_after_one_warning()
    {
        using var f = new WindowFixture();
        Camera cam = f.LookAlongZ(new Vector3(0, 0, -10), Background);
        WindowFixture.Mesh("no material", "cube", new Vector3(-2, 0, 0), ArtLibrary.GetMaterial("skins/does-not-exist"));
        // The material is valid, so magenta here can only come from the unknown mesh name.
        WindowFixture.Mesh("no mesh", "teapot", new Vector3(2, 0, 0), new Material("white", Color.White));

        // Three frames, so a warning repeated on each frame would break the Assert.Single checks
        // below.
        Texture shot = f.Draw(frames: 3);

        WindowFixture.AssertNear(Color.Magenta, WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(-2, 0, 0))), what: "missing material");
        WindowFixture.AssertNear(Color.Magenta, WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(2, 0, 0))), what: "missing mesh");
        Assert.Single(f.Runner.Lines(LogLevel.Warning), l => l.Contains("'skins/does-not-exist'", StringComparison.Ordinal));
        Assert.Single(f.Runner.Lines(LogLevel.Warning), l => l.Contains("'teapot'", StringComparison.Ordinal));
    }

    [DisplayFact]
    public void A_shader_that_fails_to_compile_falls_back_to_unlit_drawing_with_an_error()
    {
        // Left unattached, so that the render system can be added by hand around a renderer with a
        // broken fragment shader.
        using var f = new WindowFixture(attach: false);
        // The compile failure logs an error, which would otherwise count against the test.
        f.Runner.AllowErrors = true;
        // Declared after the fixture, so it is disposed first, while the window is still open.
        using var broken = new RaylibRenderer(ShaderSources.CelVertex, "#version 330\nvoid main() { this is not glsl }");
        f.Runner.Runtime.AddSystem(new RenderSystem(broken));
        f.Runner.Runtime.Drawing = true;
        Camera cam = f.LookAlongZ(new Vector3(0, 0, -6), Background);
        // Light from the side would make a cel-shaded ball two-toned, so the same orange on both
        // sides shows unlit drawing.
        RenderSettings.LightDirection = new Vector3(1, 0, 0);
        try
        {
            WindowFixture.Mesh("ball", "sphere", Vector3.Zero, new Material("orange", new Color(1f, 0.5f, 0f))).Transform.LocalScale = new Vector3(3f);
            Texture shot = f.Draw();

            Assert.True(broken.CelShaderFailed);
            Assert.Contains(f.Runner.Lines(LogLevel.Error), l => l.Contains("cel shader failed to compile", StringComparison.Ordinal));
            // unlit: both sides carry the plain base colour
            WindowFixture.AssertNear(new Color(1f, 0.5f, 0f), WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(-1f, 0, -0.6f))), what: "lit side");
            WindowFixture.AssertNear(new Color(1f, 0.5f, 0f), WindowFixture.At(shot, cam.WorldToScreenPoint(new Vector3(1f, 0, -0.6f))), what: "dark side");
        }
        finally
        {
            RenderSettings.LightDirection = new Vector3(-0.35f, -1f, 0.45f);
        }
    }

    [DisplayFact]
    public void Ui_scales_with_the_window_from_its_reference_resolution()
    {
        using var f = new WindowFixture(640, 360);
        var canvasObject = new GameObject("Canvas");
        canvasObject.AddComponent<Canvas>();
        var panel = new GameObject("Panel");
        panel.Transform.SetParent(canvasObject.Transform);
        RectTransform rt = panel.AddComponent<RectTransform>();
        // Anchor and pivot are both the top right corner, so the scaled panel covers x 540 to 640
        // and y 0 to 50.
        rt.Anchor = new Vector2(1, 0);
        rt.Pivot = new Vector2(1, 0);
        rt.Size = new Vector2(200, 100); // reference pixels of 1280x720: 100x50 on a 640x360 window
        panel.AddComponent<Image>().Color = Color.Yellow;

        Texture shot = f.Draw();

        // The points lie 5 pixels from an edge: (545, 45) inside, (535, 25) and (590, 55) outside.
        // An unscaled 200x100 panel would cover all three. The scene has no camera, and the rest
        // of the frame is black.
        WindowFixture.AssertNear(Color.Yellow, shot.GetPixel(640 - 95, 45), what: "inside the scaled panel");
        WindowFixture.AssertNear(Color.Black, shot.GetPixel(640 - 105, 25), what: "left of the scaled panel");
        WindowFixture.AssertNear(Color.Black, shot.GetPixel(640 - 50, 55), what: "below the scaled panel");
    }
}
