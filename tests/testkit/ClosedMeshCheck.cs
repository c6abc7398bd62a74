using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Testing;

/// <summary>What a closed procedural mesh centred on the origin must be: its size, outward normals and the engine's front-face winding.</summary>
public static class ClosedMeshCheck
{
    /// <summary>Every way the mesh departs from a closed mesh with this half extent (empty when none); the first bad normal and triangle only.</summary>
    public static List<string> Problems(MeshData mesh, Vector3 halfExtent)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var problems = new List<string>();
        if (mesh.IsPlaceholder)
        {
            problems.Add($"{mesh.Name} is a placeholder");
        }

        if (Vector3.Distance(halfExtent, mesh.BoundsMax) >= 0.02f || Vector3.Distance(-halfExtent, mesh.BoundsMin) >= 0.02f)
        {
            problems.Add($"{mesh.Name} bounds {mesh.BoundsMin} .. {mesh.BoundsMax}, expected ±{halfExtent}");
        }

        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            if (Vector3.Dot(mesh.Normals[i], mesh.Positions[i]) <= 0f)
            {
                problems.Add($"{mesh.Name}: normal {i} points inward");
                break;
            }
        }

        for (int t = 0; t < mesh.Indices.Length; t += 3)
        {
            Vector3 a = mesh.Positions[mesh.Indices[t]], b = mesh.Positions[mesh.Indices[t + 1]], c = mesh.Positions[mesh.Indices[t + 2]];
            // front faces read clockwise in the engine's left-handed space: the plain cross product points inward
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f) >= 0f)
            {
                problems.Add($"{mesh.Name}: triangle {t / 3} winds the wrong way");
                break;
            }
        }

        return problems;
    }
}
