using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Collects vertices and triangles for <see cref="MeshData"/>. Triangles may be given in any order: each is
/// turned to face the way its vertex normals point, then stored in the engine's winding.
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> _positions = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<ushort> _indices = new();

    public int VertexCount => _positions.Count;

    /// <summary>Adds a vertex (local position, outward normal, texture coordinate) and returns its index.</summary>
    public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
    {
        if (_positions.Count >= ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }

        _positions.Add(position);
        _normals.Add(normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY);
        _uvs.Add(uv);
        return _positions.Count - 1;
    }

    /// <summary>Adds a triangle facing the side its vertex normals point to; degenerate ones are dropped.</summary>
    public void Triangle(int a, int b, int c)
    {
        Vector3 pa = _positions[a];
        Vector3 n = Vector3.Cross(_positions[b] - pa, _positions[c] - pa);
        if (n.LengthSquared() < 1e-14f)
        {
            return;
        }

        Vector3 outward = _normals[a] + _normals[b] + _normals[c];
        // Engine winding: the plain cross product of a front face points inward (see MeshData).
        if (Vector3.Dot(n, outward) > 0f)
        {
            (b, c) = (c, b);
        }

        _indices.Add((ushort)a);
        _indices.Add((ushort)b);
        _indices.Add((ushort)c);
    }

    /// <summary>Two triangles over a quad of four vertices given around its edge.</summary>
    public void Quad(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    public MeshData Build(string name) =>
        new(name, _positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _indices.ToArray());
}
