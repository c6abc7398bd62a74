namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A convex piece of the mesh: a rectangle of grid cells (inclusive cell bounds), each holding one walkable
/// node of this region, every neighbouring pair joined. Its outgoing portals are a run of the portal pool.
/// </summary>
internal struct NavRegion
{
    public int MinX;
    public int MinZ;
    public int MaxX;
    public int MaxZ;
    public float MinY;
    public float MaxY;
    public int Component;
    public int PortalStart;
    public int PortalCount;
    public bool Alive;
}
