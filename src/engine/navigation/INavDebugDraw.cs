using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>What the navigation overlay draws with, in the Draw phase (the renderer's debug lines). World space.</summary>
public interface INavDebugDraw
{
    void DrawLine(Vector3 from, Vector3 to, NavDebugColor color);

    /// <summary>A horizontal square centred on <paramref name="center"/>, half side <paramref name="halfSize"/>.</summary>
    void DrawQuad(Vector3 center, float halfSize, NavDebugColor color);
}
