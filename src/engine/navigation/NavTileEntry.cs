namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A region as a nearest-point search meets it in a tile's list: its id and connected group, and its box in
/// world space (x and z from its cells, y from its ground), copied in when the tiles are rebuilt so that
/// boxes can be passed over without touching the region pool.
/// </summary>
internal struct NavTileEntry
{
    public int Region;
    public int Component;
    public float X0;
    public float X1;
    public float Z0;
    public float Z1;
    public float MinY;
    public float MaxY;
}
