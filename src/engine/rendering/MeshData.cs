using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Triangle mesh geometry in the engine's left-handed local space: positions, outward unit normals,
/// texture coordinates ((0, 0) top-left of a picture) and 16-bit indices. Front faces wind clockwise
/// when (a, b, c) is read with the usual cross product, which the renderer's mirror turns into
/// counter-clockwise on screen. Built in code by <see cref="MeshFactory"/>; uploaded once by a renderer.
/// </summary>
public sealed class MeshData
{
    internal MeshData(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, ushort[] indices)
    {
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (Vector3 p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public Vector2[] Uvs { get; }

    public ushort[] Indices { get; }

    public int TriangleCount => Indices.Length / 3;

    /// <summary>Smallest corner of the axis-aligned bounds, local space.</summary>
    public Vector3 BoundsMin { get; }

    /// <summary>Largest corner of the axis-aligned bounds, local space.</summary>
    public Vector3 BoundsMax { get; }

    /// <summary>True for the stand-in cube given for an unknown mesh name (drawn magenta).</summary>
    public bool IsPlaceholder { get; internal set; }

    internal int RendererId { get; set; }

    internal int RendererSlot { get; set; } = -1;

    public override string ToString() => $"Mesh '{Name}' ({Positions.Length} vertices, {TriangleCount} triangles)";
}
