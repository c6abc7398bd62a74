using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Draws a polyline through <see cref="Points"/> (world space) in one colour, one pixel wide and unlit, in the
/// 3D pass after the meshes: tracks, paths and other debug lines. <see cref="Loop"/> closes it.
/// </summary>
public sealed class LineRenderer : Behaviour, IRegistered
{
    /// <summary>The corners, world space; edit in place (the list is read every drawn frame).</summary>
    public List<Vector3> Points { get; set; } = new();

    public Color Color { get; set; } = Color.White;

    /// <summary>Joins the last point back to the first.</summary>
    public bool Loop { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderWorld.Lines.Add(this);

    protected override void OnDisable() => RenderWorld.Lines.Remove(this);

    internal void Draw(IRenderer r)
    {
        List<Vector3> points = Points;
        for (int i = 1; i < points.Count; i++)
        {
            r.DrawLine(points[i - 1], points[i], Color);
        }

        if (Loop && points.Count > 2)
        {
            r.DrawLine(points[^1], points[0], Color);
        }
    }
}
