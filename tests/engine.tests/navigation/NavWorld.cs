using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>
/// A headless runtime with a navigation system baking from solids given in code: floors are slabs whose
/// top is at the given height, walls are blocking boxes standing on height 0. Agent radius 0.5 m, cells of
/// 0.125 m unless the settings say otherwise.
/// </summary>
public sealed class NavWorld : IDisposable
{
    public NavWorld(NavBakeSettings? settings = null)
    {
        Run = new EngineRunner();
        Nav = Run.Runtime.AddSystem(new NavMeshSystem(Geometry, settings));
    }

    public EngineRunner Run { get; }

    public NavGeometryList Geometry { get; } = new();

    public NavMeshSystem Nav { get; }

    public NavMeshData Mesh => Nav.Meshes[0];

    /// <summary>A floor slab from (minX, minZ) to (maxX, maxZ) with its top at <paramref name="top"/>.</summary>
    public NavWorld Floor(float minX, float minZ, float maxX, float maxZ, float top = 0f, Transform? owner = null)
    {
        Geometry.Add(NavSolid.BoxFromBounds(new Vector3(minX, top - 1f, minZ), new Vector3(maxX, top, maxZ)), owner);
        return this;
    }

    /// <summary>A blocking box from (minX, minZ) to (maxX, maxZ), standing on the ground at height 0.</summary>
    public NavWorld Wall(float minX, float minZ, float maxX, float maxZ, float height = 3f, Transform? owner = null)
    {
        Geometry.Add(NavSolid.BoxFromBounds(new Vector3(minX, 0f, minZ), new Vector3(maxX, height, maxZ), countsAsFloor: false), owner);
        return this;
    }

    public NavWorld Bake()
    {
        Assert.True(Nav.BakeScene(), "the bake made no mesh");
        return this;
    }

    public NavMeshAgent Agent(Vector3 at, string name = "agent")
    {
        GameObject go = Run.Create(name);
        go.Transform.Position = at;
        return go.AddComponent<NavMeshAgent>();
    }

    public NavMeshObstacle Obstacle(Vector3 at, Vector3 size, string name = "door")
    {
        GameObject go = Run.Create(name);
        go.Transform.Position = at;
        NavMeshObstacle o = go.AddComponent<NavMeshObstacle>();
        o.Size = size;
        return o;
    }

    public NavMeshPath Path(Vector3 from, Vector3 to)
    {
        var path = new NavMeshPath();
        Nav.CalculatePath(from, to, path);
        return path;
    }

    public void Dispose() => Run.Dispose();
}
