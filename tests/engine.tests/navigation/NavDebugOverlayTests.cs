using System.Numerics;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Tests.Navigation;

public sealed class NavDebugOverlayTests : IDisposable
{
    private readonly NavWorld _w = new();

    public void Dispose() => _w.Dispose();

    [Fact]
    public void F3_shows_the_regions_carved_cells_and_paths_and_the_draw_phase_hands_them_on()
    {
        _w.Floor(0f, 0f, 20f, 10f).Wall(9f, 0f, 10f, 7f).Bake();
        NavMeshAgent agent = _w.Agent(new Vector3(2f, 0f, 2f));
        agent.SetDestination(new Vector3(18f, 0f, 2f));
        NavMeshObstacle box = _w.Obstacle(new Vector3(4f, 1f, 8f), new Vector3(1f, 2f, 1f));
        box.Carving = true;
        var drawn = new RecordingDraw();
        _w.Nav.DebugDraw = drawn;
        _w.Run.Runtime.Drawing = true;

        _w.Run.Step();
        Assert.False(_w.Nav.Overlay.Visible);
        Assert.Equal(0, drawn.Lines + drawn.Quads);

        _w.Run.Press(KeyCode.F3);
        _w.Run.Step();
        LetGo(KeyCode.F3);
        _w.Run.Step();
        NavDebugOverlay overlay = _w.Nav.Overlay;
        Assert.True(overlay.Visible);
        Assert.Equal(4 * _w.Mesh.RegionCount, overlay.MeshLines.Count);
        int carved = _w.Mesh.CarveCounts.Count(c => c > 0);
        Assert.True(carved > 200, "a 2 m square grown by the radius is about 400 cells");
        Assert.Equal(carved, overlay.CarvedCells.Count);
        Assert.All(overlay.CarvedCells, q => Assert.InRange(q.Center.X, 2.9f, 5.1f));
        Assert.Equal(agent.Corners.Count, overlay.PathLines.Count);
        Assert.Equal(2 * (overlay.MeshLines.Count + overlay.PathLines.Count), drawn.Lines);
        Assert.Equal(2 * carved, drawn.Quads);

        _w.Run.Press(KeyCode.F3);
        _w.Run.Step();
        Assert.False(overlay.Visible);
    }

    /// <summary>The runner's Release stops holding the key but leaves it down in the snapshot.</summary>
    private void LetGo(KeyCode key)
    {
        _w.Run.Release(key);
        Input.Input.State.SetKey(key, false);
    }

    private sealed class RecordingDraw : INavDebugDraw
    {
        public int Lines;
        public int Quads;

        public void DrawLine(Vector3 from, Vector3 to, NavDebugColor color) => Lines++;

        public void DrawQuad(Vector3 center, float halfSize, NavDebugColor color) => Quads++;
    }
}
