using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The renderer of headless runs and tests: draws nothing, counts what it was asked to draw in the last
/// completed frame, and measures text as fixed-width glyphs (0.6 × line height per byte).
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    private int _meshes;
    private int _sprites;
    private int _texts;
    private int _shadows;
    private int _ui;
    private int _lines;

    public int Width => Screen.Width;

    public int Height => Screen.Height;

    /// <summary>Frames completed.</summary>
    public int Frames { get; private set; }

    public int MeshesDrawn { get; private set; }

    public int SpritesDrawn { get; private set; }

    public int WorldTextsDrawn { get; private set; }

    public int ShadowsDrawn { get; private set; }

    /// <summary>World-space lines.</summary>
    public int LinesDrawn { get; private set; }

    /// <summary>Screen-space draws (rectangles, circles, rings, images, texts).</summary>
    public int UiDrawn { get; private set; }

    /// <summary>Whether the last frame had a camera (a 3D pass).</summary>
    public bool Drew3D { get; private set; }

    private bool _had3D;

    public void BeginFrame(in CameraView? view)
    {
        _meshes = _sprites = _texts = _shadows = _ui = _lines = 0;
        _had3D = false;
    }

    public void Begin3D(in CameraView view) => _had3D = true;

    public void DrawMesh(MeshData mesh, Material? material, in Matrix4x4 localToWorld) => _meshes++;

    public void DrawShadow(Vector3 centre, Vector3 normal, float radius, float opacity) => _shadows++;

    public void DrawSprite(Sprite sprite, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color) => _sprites++;

    public void DrawWorldText(Utf8Text text, Vector3 centre, Vector3 right, Vector3 up, float size, Color color) => _texts++;

    public void DrawLine(Vector3 from, Vector3 to, Color color) => _lines++;

    public void End3D()
    {
    }

    public void Begin2D()
    {
    }

    public void DrawRect(ScreenRect rect, Color color, float cornerRadius) => _ui++;

    public void DrawCircle(Vector2 centre, float radius, Color color) => _ui++;

    public void DrawRing(Vector2 centre, float innerRadius, float outerRadius, Color color) => _ui++;

    public void DrawImage(Sprite sprite, ScreenRect rect, Color color) => _ui++;

    public void DrawText(Utf8Text text, Vector2 topLeft, float size, Color color) => _ui++;

    public Vector2 MeasureText(Utf8Text text, float size) => new(text.Bytes.Length * size * 0.6f, size);

    public void End2D()
    {
    }

    public void EndFrame()
    {
        MeshesDrawn = _meshes;
        SpritesDrawn = _sprites;
        WorldTextsDrawn = _texts;
        ShadowsDrawn = _shadows;
        UiDrawn = _ui;
        LinesDrawn = _lines;
        Drew3D = _had3D;
        Frames++;
    }

    public void Dispose()
    {
    }
}
