/*
 * Supplies the colours NavDebugOverlay stores in its lines and squares, which NavDebugRenderLayer
 * divides by 255 per channel when drawing.
 */
namespace Bumblefest.Engine.Navigation;

/// <summary>An 8-bit RGBA colour of the navigation overlay.</summary>
public readonly record struct NavDebugColor(byte R, byte G, byte B, byte A)
{
    public static NavDebugColor Region => new(40, 170, 255, 200);

    /// <summary>
    /// The lowest alpha of the four: 150 / 255 reaches the renderer as about 0.59.
    /// </summary>
    public static NavDebugColor Carved => new(255, 70, 40, 150);

    public static NavDebugColor Path => new(255, 230, 40, 255);

    public static NavDebugColor Steering => new(80, 255, 80, 255);
}
