/*
 * Checks the shapes that code builds for the renderer: extents, normals, picture orientation and
 * triangle winding. Closed meshes come by name from ArtLibrary and go through the shared
 * ClosedMeshCheck, while the two flat ones are built by MeshFactory and checked vertex by vertex.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>The procedural meshes: sizes, outward normals and the engine's front-face winding.</summary>
public sealed class MeshFactoryTests
{
    /// <summary>
    /// The vectors are half extents, so the cylinder and the capsule are 2 tall and 1 wide.
    /// </summary>
    public static TheoryData<string, Vector3> Meshes => new()
    {
        { "cube", new Vector3(0.5f, 0.5f, 0.5f) },
        { "sphere", new Vector3(0.5f, 0.5f, 0.5f) },
        { "cylinder", new Vector3(0.5f, 1f, 0.5f) },
        { "capsule", new Vector3(0.5f, 1f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Meshes))]
    public void Closed_meshes_have_their_size_outward_normals_and_front_faces_wound_for_the_mirror(string name, Vector3 halfExtent)
    {
        // The check returns its findings, so a failure prints them.
        Assert.Empty(ClosedMeshCheck.Problems(ArtLibrary.GetMesh(name), halfExtent));
    }

    [Fact]
    public void Quad_faces_minus_z_with_its_picture_upright_and_unmirrored_for_a_camera_looking_along_plus_z()
    {
        MeshData quad = MeshFactory.Quad();

        Assert.All(quad.Normals, n => Assert.Equal(-Vector3.UnitZ, n));
        // Corners are found by their texture coordinates, not by vertex order; a missing corner
        // gives index -1 and fails the test. Zero is the picture's top left, with V growing
        // downward.
        int topLeft = Array.FindIndex(quad.Uvs, uv => uv == Vector2.Zero);
        Assert.Equal(new Vector3(-0.5f, 0.5f, 0f), quad.Positions[topLeft]);
        int topRight = Array.FindIndex(quad.Uvs, uv => uv == new Vector2(1, 0));
        Assert.Equal(new Vector3(0.5f, 0.5f, 0f), quad.Positions[topRight]);
        Vector3 a = quad.Positions[quad.Indices[0]], b = quad.Positions[quad.Indices[1]], c = quad.Positions[quad.Indices[2]];
        // The normals point to minus Z but this cross product to plus Z, so swapping two indices
        // would turn the face away.
        Assert.True(Vector3.Cross(b - a, c - a).Z > 0f, "the plain cross product of the front face points away from the viewer");
    }

    [Fact]
    public void Plane_faces_up_and_puts_the_top_of_its_picture_toward_plus_z()
    {
        MeshData plane = MeshFactory.Plane();

        Assert.All(plane.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.Equal(new Vector3(-5, 0, 5), plane.Positions[Array.FindIndex(plane.Uvs, uv => uv == Vector2.Zero)]);
        Assert.Equal(2, plane.TriangleCount);
    }
}
