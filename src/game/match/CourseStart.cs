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

    /// <summary>
    /// The floor the field must stand on: a unit cube (or, when <see cref="areaRound"/>, a unit cylinder) scaled
    /// by its transform, as the course templates build their start pads. None: the grid is not checked.
    /// </summary>
    public Transform? area;

    public bool areaRound;

    /// <summary>The closest two contestants stand on a crowded grid, metres.</summary>
    internal const float MinGap = 1.2f;

    /// <summary>How far a contestant's middle stays inside the area's edge: its radius and a little more.</summary>
    private const float EdgeMargin = 0.6f;

    /// <summary>Rows tried on each side of the player before a field is given up as too large for the area.</summary>
    private const int MaxRows = 64;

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
        if (!GridFits(count, cols, colGap, rowGap, origin, right, back))
        {
            PlaceOverArea(count, origin, facing, right, back);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            Place(bots.GetChild(i), GridSpot(i, cols, colGap, rowGap, origin, right, back), facing);
        }
    }

    private static Vector3 GridSpot(int i, int cols, float colGap, float rowGap, Vector3 origin, Vector3 right, Vector3 back)
    {
        int row = (i / cols) + 1;
        float col = (i % cols) - ((cols - 1) * 0.5f);
        return origin + (right * col * colGap) + (back * row * rowGap);
    }

    private bool GridFits(int count, int cols, float colGap, float rowGap, Vector3 origin, Vector3 right, Vector3 back)
    {
        for (int i = 0; i < count; i++)
        {
            if (!OnArea(GridSpot(i, cols, colGap, rowGap, origin, right, back)))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// A field the grid cannot hold on the area: spots at the smallest gap, as wide as the area is, in rows behind
    /// the player first, then in the player's own row beside it, then in rows ahead; each row from the middle out.
    /// </summary>
    private void PlaceOverArea(int count, Vector3 origin, Quaternion facing, Vector3 right, Vector3 back)
    {
        int placed = 0;
        for (int step = 1; step <= 2 * MaxRows && placed < count; step++)
        {
            // Rows 1, 2, ... MaxRows behind, then row 0, then -1, -2, ... ahead.
            int row = step <= MaxRows ? step : MaxRows - step + 1;
            Vector3 rowOrigin = origin + (back * row * MinGap);
            for (int k = 0; k <= MaxRows && placed < count; k++)
            {
                bool inside = false;
                for (int side = k == 0 ? 1 : -1; side <= 1 && placed < count; side += 2)
                {
                    Vector3 spot = rowOrigin + (right * side * k * MinGap);
                    if (!OnArea(spot))
                    {
                        continue;
                    }

                    inside = true;
                    if (row != 0 || k != 0)
                    {
                        Place(bots!.GetChild(placed++), spot, facing);
                    }
                }

                if (!inside && k > 0)
                {
                    break;
                }
            }
        }

        // What the area cannot hold at all stands on in rows behind, as before there was an area.
        for (int i = placed; i < count; i++)
        {
            Place(bots!.GetChild(i), origin + (back * (MaxRows + 1 + i - placed) * MinGap), facing);
        }
    }

    /// <summary>Whether a contestant standing at the point is on the area, clear of its edge.</summary>
    internal bool OnArea(Vector3 point)
    {
        if (area == null)
        {
            return true;
        }

        Vector3 local = area.InverseTransformPoint(point);
        Vector3 scale = area.LossyScale;
        float halfX = 0.5f - (EdgeMargin / MathF.Abs(scale.X));
        float halfZ = 0.5f - (EdgeMargin / MathF.Abs(scale.Z));
        if (halfX <= 0f || halfZ <= 0f)
        {
            return false;
        }

        if (areaRound)
        {
            float x = local.X / halfX;
            float z = local.Z / halfZ;
            return (x * x) + (z * z) <= 1f;
        }

        return MathF.Abs(local.X) <= halfX && MathF.Abs(local.Z) <= halfZ;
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
