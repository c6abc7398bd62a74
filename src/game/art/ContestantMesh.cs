using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// The contestant body: a soft bean 2 units tall, a little wider at the bottom (0.56) than at the
/// head (0.46), with squarish sides so it reads as a character rather than a pill. Registered as "contestant".
/// </summary>
public static class ContestantMesh
{
    public static MeshData Build(int rings = 24, int slices = 24, string name = "contestant")
    {
        const float exponent = 2.6f;
        var points = new Vector2[rings + 1];
        for (int i = 0; i <= rings; i++)
        {
            float y = MathF.Cos(MathF.PI * i / rings);
            float s = Math.Clamp((y + 0.6f) / 1.2f, 0f, 1f);
            float width = 0.56f + ((0.46f - 0.56f) * s * s * (3f - (2f * s)));
            float r = width * MathF.Pow(MathF.Max(0f, 1f - MathF.Pow(MathF.Abs(y), exponent)), 1f / exponent);
            points[i] = new Vector2(r, y);
        }

        var profile = new List<ProfilePoint>(rings + 1);
        for (int i = 0; i <= rings; i++)
        {
            Vector2 n;
            if (i == 0)
            {
                n = Vector2.UnitY;
            }
            else if (i == rings)
            {
                n = -Vector2.UnitY;
            }
            else
            {
                Vector2 t = points[i + 1] - points[i - 1];
                n = Vector2.Normalize(new Vector2(-t.Y, t.X));
            }

            profile.Add(new ProfilePoint(points[i].X, points[i].Y, n));
        }

        return MeshFactory.Lathe(profile, slices, name);
    }
}
