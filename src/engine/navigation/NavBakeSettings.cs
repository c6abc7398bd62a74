namespace Bumblefest.Engine.Navigation;

/// <summary>
/// The agent the navigation mesh is baked for and the resolution of the bake. Lengths in metres, angles in
/// degrees. Read when a bake runs; changing them affects the next bake.
/// </summary>
public sealed class NavBakeSettings
{
    /// <summary>Agent radius: walkable ground is eroded by it, carved footprints grow by it.</summary>
    public float AgentRadius { get; set; } = 0.5f;

    /// <summary>Head room an agent needs above the ground.</summary>
    public float AgentHeight { get; set; } = 2f;

    /// <summary>Steepest walkable slope.</summary>
    public float MaxSlope { get; set; } = 45f;

    /// <summary>Highest step an agent climbs between neighbouring cells.</summary>
    public float StepHeight { get; set; } = 0.4f;

    /// <summary>Side of a grid cell; 0 means a quarter of <see cref="AgentRadius"/>.</summary>
    public float CellSize { get; set; }

    /// <summary>Largest grid (cells) a bake makes; a larger course is baked with coarser cells, with a warning.</summary>
    public int MaxCells { get; set; } = 8_000_000;

    /// <summary>How far an agent, a warp or a path start may be from the mesh and still be put on it.</summary>
    public float SnapDistance { get; set; } = 2.5f;

    /// <summary>The cell side a bake uses.</summary>
    public float EffectiveCellSize => CellSize > 0f ? CellSize : AgentRadius * 0.25f;
}
