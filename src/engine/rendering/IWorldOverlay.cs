namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Something drawn over the world in the 3D pass, after meshes, shadows and sprites (debug overlays such as the
/// navigation mesh). Registered in <see cref="RenderSystem.WorldOverlays"/>; called once per drawn frame.
/// </summary>
public interface IWorldOverlay
{
    /// <summary>Draws with the renderer between its Begin3D and End3D; world space.</summary>
    void DrawWorld(IRenderer renderer);
}
