using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;
using Color = Bumblefest.Engine.Rendering.Color;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>A hidden window over a scene runner: build objects, draw frames, read pixels back.</summary>
internal sealed class WindowFixture : IDisposable
{
    public WindowFixture(int width = 640, int height = 360, bool attach = true)
    {
        Shader.ResetGlobals();
        // Opened before the runner listens, so a failed first try is not counted as the test's error.
        Window = OpenWindow(width, height);
        Runner = new EngineRunner();
        if (attach)
        {
            Window.Attach(Runner.Runtime);
        }
    }

    public EngineRunner Runner { get; }

    /// <summary>
    /// Opens the hidden window, trying again a moment later: while another test process creates its context on
    /// the same X server, context creation now and then fails (about one full run in four).
    /// </summary>
    private static GameWindow OpenWindow(int width, int height)
    {
        var options = new WindowOptions { Width = width, Height = height, Hidden = true, VSync = false };
        for (int attempt = 1; ; attempt++)
        {
            if (GameWindow.Open(options) is { } window)
            {
                return window;
            }

            if (attempt == 3)
            {
                throw new InvalidOperationException("The test window did not open in three tries.");
            }

            Thread.Sleep(200);
        }
    }

    public GameWindow Window { get; }

    /// <summary>Runs frames and returns the last one's pixels.</summary>
    public Texture Draw(int frames = 2)
    {
        Texture? shot = null;
        for (int i = 0; i < frames; i++)
        {
            Window.BeginFrame();
            Runner.Step();
            if (i == frames - 1)
            {
                shot = Window.Capture();
            }

            Window.EndFrame();
        }

        return shot!;
    }

    /// <summary>A camera at a point looking along +z with a flat background.</summary>
    public Camera LookAlongZ(Vector3 position, Color background)
    {
        var go = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = position;
        Camera cam = go.AddComponent<Camera>();
        cam.ClearMode = CameraClearMode.SolidColor;
        cam.BackgroundColor = background;
        return cam;
    }

    public static MeshRenderer Mesh(string name, string mesh, Vector3 position, Material material)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        MeshRenderer r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    public static Color At(Texture shot, Vector3 screenPoint) => shot.GetPixel((int)screenPoint.X, (int)screenPoint.Y);

    public static void AssertNear(Color expected, Color actual, float tolerance = 0.08f, string? what = null)
    {
        bool near = MathF.Abs(expected.R - actual.R) <= tolerance && MathF.Abs(expected.G - actual.G) <= tolerance && MathF.Abs(expected.B - actual.B) <= tolerance;
        Assert.True(near, $"{what ?? "pixel"}: expected {expected}, got {actual}");
    }

    public void Dispose()
    {
        Window.Dispose();
        Runner.Dispose();
        Shader.ResetGlobals();
    }
}
