using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>
/// A small course of real physics colliders, 30 m × 20 m, floor top at height 0 (layer "Ground"):
/// a 3 m wall across z = 10 (0.4 m thick) with one 2 m doorway between x = 14 and 16, and a free-standing
/// wall in the near half from x = 18 to 26 at z = 5.
/// </summary>
public static class PhysicsCourse
{
    public const float DoorMinX = 14f;
    public const float DoorMaxX = 16f;
    public const float WallZ = 10f;
    public const float WallHalfThickness = 0.2f;
    public const float PostMinX = 18f;
    public const float PostMaxX = 26f;
    public const float PostZ = 5f;

    /// <summary>Makes the course: detached objects for a scene being built (<paramref name="detached"/>), live ones otherwise.</summary>
    public static List<GameObject> Build(bool detached = false)
    {
        var made = new List<GameObject>
        {
            Box("floor", new Vector3(15f, -0.5f, 10f), new Vector3(30f, 1f, 20f), detached, "Ground"),
            Box("wall left", new Vector3(DoorMinX * 0.5f, 1.5f, WallZ), new Vector3(DoorMinX, 3f, 2f * WallHalfThickness), detached),
            Box("wall right", new Vector3((DoorMaxX + 30f) * 0.5f, 1.5f, WallZ), new Vector3(30f - DoorMaxX, 3f, 2f * WallHalfThickness), detached),
            Box("free wall", new Vector3((PostMinX + PostMaxX) * 0.5f, 1.5f, PostZ), new Vector3(PostMaxX - PostMinX, 3f, 2f * WallHalfThickness), detached),
        };
        return made;
    }

    /// <summary>A static box collider of full <paramref name="size"/> centred at <paramref name="center"/>.</summary>
    public static GameObject Box(string name, Vector3 center, Vector3 size, bool detached = false, string? layer = null)
    {
        GameObject go = detached ? new GameObject(name, null) : new GameObject(name);
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        if (layer != null)
        {
            go.Layer = LayerMask.NameToLayer(layer);
        }

        return go;
    }

    /// <summary>How near a point comes to the walls' footprints (0 inside), metres, on the ground plane.</summary>
    public static float WallClearance(Vector3 p)
    {
        float across = MathF.Abs(p.Z - WallZ) - WallHalfThickness;
        float inDoor = MathF.Max(DoorMinX - p.X, p.X - DoorMaxX);
        float main = inDoor > 0f ? MathF.Max(0f, across) : Corner(MathF.Min(p.X - DoorMinX, DoorMaxX - p.X), across);
        float alongPost = MathF.Max(PostMinX - p.X, p.X - PostMaxX);
        float post = Corner(alongPost, MathF.Abs(p.Z - PostZ) - WallHalfThickness);
        return MathF.Min(main, post);
    }

    private static float Corner(float dx, float dz)
    {
        float x = MathF.Max(0f, dx);
        float z = MathF.Max(0f, dz);
        return MathF.Sqrt((x * x) + (z * z));
    }
}
