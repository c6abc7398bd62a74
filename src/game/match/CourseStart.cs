using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Match;

/// <summary>
/// Sits on a course holder: when the course is switched on, it lines the player and the bots up on the
/// course's start grid, facing along the grid's forward. The match manager may place bots again afterwards.
/// </summary>
public sealed class CourseStart : Behaviour
{
    /// <summary>The human contestant.</summary>
    public Transform? player;

    /// <summary>Parent of the bots.</summary>
    public Transform? bots;

    /// <summary>Where the player stands; the bots stand in rows behind it.</summary>
    public Transform? grid;

    public int perRow = 5;

    public float spacing = 2.2f;

    /// <summary>How far behind the player the rows may reach (metres; 0: no limit). A field too large for it stands closer together.</summary>
    public float depth;

    /// <summary>The closest two contestants stand on a crowded grid, metres.</summary>
    private const float MinGap = 1.2f;

    protected override void Awake()
    {
        if (grid == null)
        {
            return;
        }

        Vector3 origin = grid.Position;
        Quaternion facing = grid.Rotation;
        Vector3 right = grid.Right;
        Vector3 back = -grid.Forward;
        Place(player, origin, facing);
        if (bots == null)
        {
            return;
        }

        int count = bots.ChildCount;
        (int cols, float colGap, float rowGap) = Layout(count);
        for (int i = 0; i < count; i++)
        {
            int row = (i / cols) + 1;
            float col = (i % cols) - ((cols - 1) * 0.5f);
            Place(bots.GetChild(i), origin + (right * col * colGap) + (back * row * rowGap), facing);
        }
    }

    /// <summary>Bots per row and the gaps across and between rows: the set grid, or a tighter one that fits the depth.</summary>
    internal (int Columns, float ColumnGap, float RowGap) Layout(int count)
    {
        int cols = Math.Max(1, perRow);
        int rows = (count + cols - 1) / cols;
        if (depth <= 0f || rows * spacing <= depth || cols < 2)
        {
            return (cols, spacing, spacing);
        }

        // As wide as the set grid, with as many per row as fit at the smallest gap, rows as close as needed.
        float width = (cols - 1) * spacing;
        int wide = Math.Max(cols, (int)(width / MinGap) + 1);
        rows = (count + wide - 1) / wide;
        return (wide, width / (wide - 1), Math.Max(MinGap, Math.Min(spacing, depth / rows)));
    }

    private static void Place(Transform? t, Vector3 position, Quaternion rotation)
    {
        if (t == null)
        {
            return;
        }

        // Bodies take their pose from the transform when they join the physics world.
        t.Position = position;
        t.Rotation = rotation;
    }
}
