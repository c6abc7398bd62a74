/*
 * Steps one headless scene three times, with the navigation overlay off, on and off again. Each
 * step's line count from the renderer is compared with what the overlay lists for the mesh, the
 * carved cells and the agent's path.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Navigation;

public sealed class NavDebugOverlayTests : IDisposable
{
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void Shown_it_draws_the_regions_carved_cells_and_paths_in_the_windows_3D_pass()
    {
        var renderer = new HeadlessRenderer();
        _w.Run.Runtime.AddSystem(new RenderSystem(renderer));
        _w.Run.Runtime.Drawing = true;
        new GameObject("camera").AddComponent<Camera>();
        _w.Floor(0f, 0f, 20f, 10f).Wall(9f, 0f, 10f, 7f).Bake();
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));
        agent.SetDestination(new Vector3(18f, 0f, 2f));
        _w.Obstacle(new Vector3(4f, 1f, 8f), new Vector3(1f, 2f, 1f)).Carving = true;

        _w.Run.Step();
        Assert.False(_w.Nav.Overlay.Visible);
        Assert.True(renderer.Drew3D);
        Assert.Equal(0, renderer.LinesDrawn);

        NavDebugOverlay overlay = _w.Nav.Overlay;
        overlay.Visible = true;
        _w.Run.Step();
        // Four lines per region, one for each side of a rectangle.
        Assert.Equal(4 * _w.Mesh.RegionCount, overlay.MeshLines.Count);
        int carved = _w.Mesh.CarveCounts.Count(c => c > 0);
        // The grown square covers 1 + 2 + 0.79 = 3.79 square metres, about 242 cells of 0.125 m.
        Assert.True(carved > 200, "a 1 m square grown by the radius is about 250 cells");
        Assert.Equal(carved, overlay.CarvedCells.Count);
        // The box spans x 3.5 to 4.5, the radius widens that to 3 to 5, and 0.1 m is slack.
        Assert.All(overlay.CarvedCells, q => Assert.InRange(q.Center.X, 2.9f, 5.1f));
        Assert.Equal(agent.Corners.Count, overlay.PathLines.Count);
        // A carved cell is outlined, so it costs four lines.
        Assert.Equal(overlay.MeshLines.Count + overlay.PathLines.Count + (4 * carved), renderer.LinesDrawn);

        overlay.Visible = false;
        _w.Run.Step();
        Assert.Equal(0, renderer.LinesDrawn);
    }
}
