using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A stretch of a region's side shared with a neighbouring region, in world space. Left and right are as
/// seen by an agent leaving the region through it; <see cref="Side"/> is the side of the region it lies on
/// (0 +x, 1 +z, 2 −x, 3 −z).
/// </summary>
internal struct NavPortal
{
    public int To;
    public int Side;
    public Vector3 Left;
    public Vector3 Right;
}
