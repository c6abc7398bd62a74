using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A drawing backend, called by <see cref="RenderSystem"/> once per frame in this order: BeginFrame;
/// Begin3D, the 3D draws, End3D (only when there is a camera); Begin2D, the screen draws, End2D; EndFrame.
/// World positions are the engine's left-handed coordinates; screen positions are pixels from the top-left.
/// The window's backend draws through Raylib; the headless one only counts. No call throws for bad data.
/// </summary>
public interface IRenderer : IDisposable
{
    /// <summary>Drawing area width in pixels.</summary>
    int Width { get; }

    /// <summary>Drawing area height in pixels.</summary>
    int Height { get; }

    /// <summary>Starts a frame and paints the background of the view (or black when there is no camera).</summary>
    void BeginFrame(in CameraView? view);

    void Begin3D(in CameraView view);

    /// <summary>A mesh at a local-to-world matrix (System.Numerics convention); null material draws white.</summary>
    void DrawMesh(MeshData mesh, Material? material, in Matrix4x4 localToWorld);

    /// <summary>A soft dark disc lying on the ground at a point with the ground's normal.</summary>
    void DrawShadow(Vector3 centre, Vector3 normal, float radius, float opacity);

    /// <summary>
    /// A picture on a flat quad given by its centre and half-axes in world space (right: toward the
    /// picture's right edge, up: toward its top edge). Unlit, alpha-blended, seen from both sides.
    /// </summary>
    void DrawSprite(Sprite sprite, Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color);

    /// <summary>A line of text centred on a point, laid along unit right/up axes, <paramref name="size"/> the line height in world units.</summary>
    void DrawWorldText(Utf8Text text, Vector3 centre, Vector3 right, Vector3 up, float size, Color color);

    /// <summary>A line segment in world space, one pixel wide, unlit (debug overlays).</summary>
    void DrawLine(Vector3 from, Vector3 to, Color color);

    void End3D();

    void Begin2D();

    /// <summary>A filled rectangle, corners rounded by a radius in pixels (0 = square).</summary>
    void DrawRect(ScreenRect rect, Color color, float cornerRadius);

    void DrawCircle(Vector2 centre, float radius, Color color);

    /// <summary>A ring between two radii, pixels.</summary>
    void DrawRing(Vector2 centre, float innerRadius, float outerRadius, Color color);

    /// <summary>A sprite stretched over a rectangle.</summary>
    void DrawImage(Sprite sprite, ScreenRect rect, Color color);

    /// <summary>A line of text with its top-left corner at a point; <paramref name="size"/> is the line height in pixels.</summary>
    void DrawText(Utf8Text text, Vector2 topLeft, float size, Color color);

    /// <summary>Width and height in pixels of a line of text at a line height.</summary>
    Vector2 MeasureText(Utf8Text text, float size);

    void End2D();

    void EndFrame();
}
