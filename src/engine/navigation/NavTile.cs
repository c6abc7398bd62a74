namespace Bumblefest.Engine.Navigation;

/// <summary>
/// One square tile of the nearest-point search: its run [First, End) of the tile entry pool and the lowest and
/// highest ground of the regions listed there (world metres).
/// </summary>
internal struct NavTile
{
    public int First;
    public int End;
    public float MinY;
    public float MaxY;
}
