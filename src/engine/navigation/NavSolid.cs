using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// One solid of the scene as the navigation bake sees it, in world space and world units (scale already
/// applied): a box, sphere, cylinder or capsule at a position and rotation. A solid that counts as floor
/// can be walked on where its top is flat enough; any other solid only blocks. Moving hazards are left
/// out of the bake altogether: they are neither floor nor a wall, since they do not stay where they are.
/// </summary>
public readonly struct NavSolid
{
    private NavSolid(NavShape shape, Vector3 center, Quaternion rotation, Vector3 halfExtents, float radius, float halfHeight, bool countsAsFloor, bool isMovingHazard)
    {
        Shape = shape;
        Center = center;
        Rotation = rotation;
        HalfExtents = halfExtents;
        Radius = radius;
        HalfHeight = halfHeight;
        CountsAsFloor = countsAsFloor;
        IsMovingHazard = isMovingHazard;
    }

    public NavShape Shape { get; }

    /// <summary>World position of the shape's centre.</summary>
    public Vector3 Center { get; }

    /// <summary>World rotation of the shape (a cylinder's and a capsule's axis is its local y).</summary>
    public Quaternion Rotation { get; }

    /// <summary>Box half extents along its local axes, in metres.</summary>
    public Vector3 HalfExtents { get; }

    /// <summary>Sphere, cylinder or capsule radius, in metres.</summary>
    public float Radius { get; }

    /// <summary>Cylinder half height, or the half length of a capsule's straight part, in metres.</summary>
    public float HalfHeight { get; }

    /// <summary>Its top can be walked on (where not too steep and with head room).</summary>
    public bool CountsAsFloor { get; }

    /// <summary>A hazard that moves (turns, swings, falls); the bake skips it.</summary>
    public bool IsMovingHazard { get; }

    public static NavSolid Box(Vector3 center, Quaternion rotation, Vector3 halfExtents, bool countsAsFloor = true, bool isMovingHazard = false) =>
        new(NavShape.Box, center, rotation, Vector3.Abs(halfExtents), 0f, 0f, countsAsFloor, isMovingHazard);

    /// <summary>An axis-aligned box from its world minimum and maximum corners.</summary>
    public static NavSolid BoxFromBounds(Vector3 min, Vector3 max, bool countsAsFloor = true, bool isMovingHazard = false) =>
        Box((min + max) * 0.5f, Quaternion.Identity, (max - min) * 0.5f, countsAsFloor, isMovingHazard);

    public static NavSolid Sphere(Vector3 center, float radius, bool countsAsFloor = true, bool isMovingHazard = false) =>
        new(NavShape.Sphere, center, Quaternion.Identity, Vector3.Zero, MathF.Abs(radius), 0f, countsAsFloor, isMovingHazard);

    public static NavSolid Cylinder(Vector3 center, Quaternion rotation, float radius, float halfHeight, bool countsAsFloor = true, bool isMovingHazard = false) =>
        new(NavShape.Cylinder, center, rotation, Vector3.Zero, MathF.Abs(radius), MathF.Abs(halfHeight), countsAsFloor, isMovingHazard);

    public static NavSolid Capsule(Vector3 center, Quaternion rotation, float radius, float halfHeight, bool countsAsFloor = true, bool isMovingHazard = false) =>
        new(NavShape.Capsule, center, rotation, Vector3.Zero, MathF.Abs(radius), MathF.Abs(halfHeight), countsAsFloor, isMovingHazard);
}
