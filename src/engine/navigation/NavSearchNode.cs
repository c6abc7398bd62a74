using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// What a path search knows about one region: the cost to reach it, where it was entered and from where.
/// Valid for the search whose stamp <see cref="Seen"/> holds; closed once <see cref="Closed"/> holds it too.
/// </summary>
internal struct NavSearchNode
{
    public Vector3 Entry;
    public float G;
    public int Parent;
    public int ParentPortal;
    public int Seen;
    public int Closed;
}
