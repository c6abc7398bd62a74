using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Bench.Navigation;

/// <summary>
/// A seeded 60 m × 60 m course for the navigation bench: a floor, a rim wall, three long walls with
/// doorways, boxes turned at random angles, round pillars, and a raised deck with a ramp up to it.
/// </summary>
internal static class NavCourse
{
    public const float Half = 30f;

    /// <summary>Seeded random walkable points of the baked course, the ends of the benches' path queries.</summary>
    public static Vector3[] WalkablePoints(NavMeshSystem nav, int seed, int count = 4096)
    {
        Random.InitState(seed);
        var points = new Vector3[count];
        for (int i = 0; i < points.Length; i++)
        {
            NavMeshHit hit;
            do
            {
                var p = new Vector3(Random.Range(-Half, Half), 0f, Random.Range(-Half, Half));
                nav.SamplePosition(p, out hit, 1f);
            }
            while (!hit.Hit);
            points[i] = hit.Position;
        }

        return points;
    }

    /// <summary>Queries run before the measured ones, so the search's code and buffers are warm.</summary>
    public static void WarmQueries(NavMeshSystem nav, Vector3[] points, NavMeshPath path)
    {
        for (int i = 0; i < 2000; i++)
        {
            nav.CalculatePath(points[i % points.Length], points[((i * 7) + 3) % points.Length], path);
        }
    }

    public static NavGeometryList Build(int seed, int obstacles = 40)
    {
        Random.InitState(seed);
        var g = new NavGeometryList();
        g.Add(NavSolid.BoxFromBounds(new Vector3(-Half, -1f, -Half), new Vector3(Half, 0f, Half)));
        Wall(g, -Half - 1f, -Half - 1f, Half + 1f, -Half);
        Wall(g, -Half - 1f, Half, Half + 1f, Half + 1f);
        Wall(g, -Half - 1f, -Half, -Half, Half);
        Wall(g, Half, -Half, Half + 1f, Half);

        // Long walls across the course, each with two doorways.
        for (int k = 0; k < 3; k++)
        {
            float z = -15f + (k * 15f);
            float d1 = Random.Range(-25f, -5f);
            float d2 = Random.Range(5f, 25f);
            Wall(g, -Half, z, d1 - 1.5f, z + 0.4f);
            Wall(g, d1 + 1.5f, z, d2 - 1.5f, z + 0.4f);
            Wall(g, d2 + 1.5f, z, Half, z + 0.4f);
        }

        for (int i = 0; i < obstacles; i++)
        {
            var at = new Vector3(Random.Range(-27f, 27f), 0f, Random.Range(-27f, 27f));
            if (i % 3 == 0)
            {
                float r = Random.Range(0.4f, 1.2f);
                g.Add(NavSolid.Cylinder(at + new Vector3(0f, 1.5f, 0f), Quaternion.Identity, r, 1.5f, countsAsFloor: false));
            }
            else
            {
                var half = new Vector3(Random.Range(0.3f, 2.5f), 1f, Random.Range(0.3f, 2.5f));
                Quaternion yaw = Quat.Euler(0f, Random.Range(0f, 180f), 0f);
                g.Add(NavSolid.Box(at + new Vector3(0f, 1f, 0f), yaw, half, countsAsFloor: false));
            }
        }

        // A deck 1.5 m up between two long walls, reached by a ramp.
        g.Add(NavSolid.BoxFromBounds(new Vector3(18f, 0f, 6f), new Vector3(28f, 1.5f, 13f)));
        float run = 1.5f / MathF.Tan(20f * MathF.PI / 180f);
        Quaternion tilt = Quat.Euler(-20f, 0f, 0f);
        Vector3 rampCenter = new(23f, 0.75f - 0.3f, 6f - (run * 0.5f));
        g.Add(NavSolid.Box(rampCenter, tilt, new Vector3(2f, 0.3f, (run * 0.5f / MathF.Cos(20f * MathF.PI / 180f)) + 0.2f)));
        return g;
    }

    private static void Wall(NavGeometryList g, float x0, float z0, float x1, float z1) =>
        g.Add(NavSolid.BoxFromBounds(new Vector3(x0, 0f, z0), new Vector3(x1, 3f, z1), countsAsFloor: false));
}
