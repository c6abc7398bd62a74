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

        int rows = Math.Max(1, perRow);
        for (int i = 0; i < bots.ChildCount; i++)
        {
            int row = (i / rows) + 1;
            float col = (i % rows) - ((rows - 1) * 0.5f);
            Place(bots.GetChild(i), origin + (right * col * spacing) + (back * row * spacing), facing);
        }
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
