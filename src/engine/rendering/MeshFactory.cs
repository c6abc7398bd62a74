using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// The engine's procedural meshes, in local units centred on the origin: cube 1×1×1, sphere of diameter 1,
/// cylinder and capsule of height 2 and diameter 1 (axis y), plane 10×10 facing +y, quad 1×1 facing −z
/// (toward a camera that looks along +z); <see cref="Lathe(IReadOnlyList{ProfilePoint}, int, string)"/> turns any
/// other profile into a solid of revolution.
/// </summary>
public static class MeshFactory
{
    public static MeshData Cube(float size = 1f, string name = "cube")
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        // each face: outward normal and the picture's up direction
        ReadOnlySpan<(Vector3 N, Vector3 Up)> faces = stackalloc (Vector3, Vector3)[]
        {
            (-Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitZ, Vector3.UnitY),
            (Vector3.UnitX, Vector3.UnitY),
            (-Vector3.UnitX, Vector3.UnitY),
            (Vector3.UnitY, Vector3.UnitZ),
            (-Vector3.UnitY, -Vector3.UnitZ),
        };
        foreach ((Vector3 n, Vector3 up) in faces)
        {
            // left-handed: the right of a viewer looking along −n with this up
            Vector3 right = Vector3.Cross(n, up);
            Vector3 c = n * h;
            int tl = b.Vertex(c + ((-right + up) * h), n, new Vector2(0, 0));
            int tr = b.Vertex(c + ((right + up) * h), n, new Vector2(1, 0));
            int br = b.Vertex(c + ((right - up) * h), n, new Vector2(1, 1));
            int bl = b.Vertex(c + ((-right - up) * h), n, new Vector2(0, 1));
            b.Quad(tl, tr, br, bl);
        }

        return b.Build(name);
    }

    public static MeshData Sphere(float radius = 0.5f, int rings = 12, int slices = 20, string name = "sphere")
    {
        var profile = new List<ProfilePoint>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            float phi = (MathF.PI / 2f) - (MathF.PI * i / rings);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add(new ProfilePoint(n.X * radius, n.Y * radius, n));
        }

        return Lathe(profile, slices, name);
    }

    public static MeshData Cylinder(float radius = 0.5f, float height = 2f, int slices = 20, string name = "cylinder")
    {
        var b = new MeshBuilder();
        float h = height * 0.5f;
        Lathe(b, new List<ProfilePoint> { new(radius, h, Vector2.UnitX), new(radius, -h, Vector2.UnitX) }, slices);
        Cap(b, radius, h, Vector3.UnitY, slices);
        Cap(b, radius, -h, -Vector3.UnitY, slices);
        return b.Build(name);
    }

    /// <summary>A capsule of total <paramref name="height"/> (caps included) along y.</summary>
    public static MeshData Capsule(float radius = 0.5f, float height = 2f, int slices = 20, int capRings = 6, string name = "capsule")
    {
        float half = MathF.Max(0f, (height * 0.5f) - radius);
        var profile = new List<ProfilePoint>();
        for (int i = 0; i <= capRings; i++)
        {
            float phi = MathF.PI / 2f * (1f - (i / (float)capRings));
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add(new ProfilePoint(n.X * radius, half + (n.Y * radius), n));
        }

        for (int i = 0; i <= capRings; i++)
        {
            float phi = -MathF.PI / 2f * (i / (float)capRings);
            var n = new Vector2(MathF.Cos(phi), MathF.Sin(phi));
            profile.Add(new ProfilePoint(n.X * radius, -half + (n.Y * radius), n));
        }

        return Lathe(profile, slices, name);
    }

    /// <summary>A flat square in the xz plane facing +y; the picture's top is toward +z.</summary>
    public static MeshData Plane(float size = 10f, string name = "plane")
    {
        var b = new MeshBuilder();
        float h = size * 0.5f;
        int tl = b.Vertex(new Vector3(-h, 0, h), Vector3.UnitY, new Vector2(0, 0));
        int tr = b.Vertex(new Vector3(h, 0, h), Vector3.UnitY, new Vector2(1, 0));
        int br = b.Vertex(new Vector3(h, 0, -h), Vector3.UnitY, new Vector2(1, 1));
        int bl = b.Vertex(new Vector3(-h, 0, -h), Vector3.UnitY, new Vector2(0, 1));
        b.Quad(tl, tr, br, bl);
        return b.Build(name);
    }

    /// <summary>A 1×1 square in the xy plane facing −z, upright and unmirrored for a camera looking along +z.</summary>
    public static MeshData Quad(string name = "quad")
    {
        var b = new MeshBuilder();
        Vector3 n = -Vector3.UnitZ;
        int tl = b.Vertex(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        int tr = b.Vertex(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        int br = b.Vertex(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        int bl = b.Vertex(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        b.Quad(tl, tr, br, bl);
        return b.Build(name);
    }

    /// <summary>
    /// A solid of revolution about y: the profile runs top to bottom (radius, height and a 2D outward normal per
    /// point) and is swept through <paramref name="slices"/> steps; v runs along the profile, u around it.
    /// </summary>
    public static MeshData Lathe(IReadOnlyList<ProfilePoint> profile, int slices, string name)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var b = new MeshBuilder();
        Lathe(b, profile, slices);
        return b.Build(name);
    }

    /// <summary>Revolves a profile (top to bottom, radius and height with a 2D outward normal) about y.</summary>
    private static void Lathe(MeshBuilder b, IReadOnlyList<ProfilePoint> profile, int slices)
    {
        float total = 0f;
        var along = new float[profile.Count];
        for (int i = 1; i < profile.Count; i++)
        {
            total += Vector2.Distance(new Vector2(profile[i].Radius, profile[i].Y), new Vector2(profile[i - 1].Radius, profile[i - 1].Y));
            along[i] = total;
        }

        int per = slices + 1;
        int first = b.VertexCount;
        for (int i = 0; i < profile.Count; i++)
        {
            ProfilePoint p = profile[i];
            for (int j = 0; j <= slices; j++)
            {
                float th = 2f * MathF.PI * j / slices;
                float c = MathF.Cos(th), s = MathF.Sin(th);
                b.Vertex(
                    new Vector3(p.Radius * c, p.Y, p.Radius * s),
                    new Vector3(p.Normal.X * c, p.Normal.Y, p.Normal.X * s),
                    new Vector2(j / (float)slices, total > 0f ? along[i] / total : 0f));
            }
        }

        for (int i = 0; i + 1 < profile.Count; i++)
        {
            for (int j = 0; j < slices; j++)
            {
                int a = first + (i * per) + j;
                int c = a + per;
                b.Quad(a, a + 1, c + 1, c);
            }
        }
    }

    private static void Cap(MeshBuilder b, float radius, float y, Vector3 normal, int slices)
    {
        int centre = b.Vertex(new Vector3(0, y, 0), normal, new Vector2(0.5f, 0.5f));
        int first = b.VertexCount;
        for (int j = 0; j <= slices; j++)
        {
            float th = 2f * MathF.PI * j / slices;
            float c = MathF.Cos(th), s = MathF.Sin(th);
            b.Vertex(new Vector3(radius * c, y, radius * s), normal, new Vector2(0.5f + (0.5f * c), 0.5f - (0.5f * s)));
        }

        for (int j = 0; j < slices; j++)
        {
            b.Triangle(centre, first + j, first + j + 1);
        }
    }

}
