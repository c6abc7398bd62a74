using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// A geometry source of solids given in code, each optionally owned by a scene object: a solid whose owner is
/// inactive in the hierarchy or destroyed is left out, and a subtree bake takes only solids owned inside it.
/// Solids without an owner belong to the scene as a whole.
/// </summary>
public sealed class NavGeometryList : INavGeometrySource
{
    private readonly List<(NavSolid Solid, Transform? Owner)> _entries = new();

    public int Count => _entries.Count;

    /// <summary>Adds a solid (world space), owned by <paramref name="owner"/> when given.</summary>
    public NavGeometryList Add(NavSolid solid, Transform? owner = null)
    {
        _entries.Add((solid, owner));
        return this;
    }

    public void Clear() => _entries.Clear();

    public void Collect(Transform? root, List<NavSolid> solids)
    {
        ArgumentNullException.ThrowIfNull(solids);
        foreach ((NavSolid solid, Transform? owner) in _entries)
        {
            if (owner != null && (owner.GameObject.IsDestroyed || !owner.GameObject.ActiveInHierarchy))
            {
                continue;
            }

            if (root != null && (owner == null || !owner.IsChildOf(root)))
            {
                continue;
            }

            solids.Add(solid);
        }
    }
}
