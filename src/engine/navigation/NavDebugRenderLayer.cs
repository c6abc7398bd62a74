using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// Draws the navigation overlay with the window's renderer: hooked into the render system's 3D pass by
/// <see cref="NavMeshSystem"/>, it draws the overlay's lines as lines and each carved cell as a square outline.
/// </summary>
internal sealed class NavDebugRenderLayer : IWorldOverlay, INavDebugDraw
{
    private readonly NavDebugOverlay _overlay;
    private IRenderer? _renderer;

    public NavDebugRenderLayer(NavDebugOverlay overlay) => _overlay = overlay;

    public void DrawWorld(IRenderer renderer)
    {
        if (!_overlay.Visible)
        {
            return;
        }

        _renderer = renderer;
        _overlay.Draw(this);
        _renderer = null;
    }

    public void DrawLine(Vector3 from, Vector3 to, NavDebugColor color) => _renderer?.DrawLine(from, to, ToColor(color));

    public void DrawQuad(Vector3 center, float halfSize, NavDebugColor color)
    {
        if (_renderer == null)
        {
            return;
        }

        Color c = ToColor(color);
        var a = center + new Vector3(-halfSize, 0f, -halfSize);
        var b = center + new Vector3(halfSize, 0f, -halfSize);
        var d = center + new Vector3(-halfSize, 0f, halfSize);
        var e = center + new Vector3(halfSize, 0f, halfSize);
        _renderer.DrawLine(a, b, c);
        _renderer.DrawLine(b, e, c);
        _renderer.DrawLine(e, d, c);
        _renderer.DrawLine(d, a, c);
    }

    private static Color ToColor(NavDebugColor c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
