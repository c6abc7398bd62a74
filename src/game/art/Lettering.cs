using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// Chunky stroke letters for banner pictures, drawn with a painter: each glyph is a few polylines on a
/// 4 × 6 grid (y down). Only the letters the banners use are defined; others are skipped.
/// </summary>
internal static class Lettering
{
    private const float Advance = 5.2f;

    private static readonly Dictionary<char, Vector2[][]> Glyphs = new()
    {
        ['Y'] = new[] { P(0, 0, 2, 3, 4, 0), P(2, 3, 2, 6) },
        ['O'] = new[] { Ellipse(2, 3, 2, 3) },
        ['U'] = new[] { P(0, 0, 0, 4, 0.6f, 5.4f, 2, 6, 3.4f, 5.4f, 4, 4, 4, 0) },
        ['W'] = new[] { P(0, 0, 1, 6, 2, 2.4f, 3, 6, 4, 0) },
        ['I'] = new[] { P(2, 0, 2, 6) },
        ['N'] = new[] { P(0, 6, 0, 0, 4, 6, 4, 0) },
        ['!'] = new[] { P(2, 0, 2, 4) },
        ['L'] = new[] { P(0, 0, 0, 6, 4, 6) },
        ['S'] = new[] { P(4, 0.9f, 3.1f, 0, 0.9f, 0, 0, 0.9f, 0, 2.1f, 0.9f, 3, 3.1f, 3, 4, 3.9f, 4, 5.1f, 3.1f, 6, 0.9f, 6, 0, 5.1f) },
        ['E'] = new[] { P(4, 0, 0, 0, 0, 6, 4, 6), P(0, 3, 3, 3) },
        ['G'] = new[] { P(4, 0.9f, 3.1f, 0, 0.9f, 0, 0, 0.9f, 0, 5.1f, 0.9f, 6, 3.1f, 6, 4, 5.1f, 4, 3.2f, 2.4f, 3.2f) },
        ['A'] = new[] { P(0, 6, 2, 0, 4, 6), P(0.7f, 4, 3.3f, 4) },
        ['M'] = new[] { P(0, 6, 0, 0, 2, 3.5f, 4, 0, 4, 6) },
    };

    /// <summary>Width of a text in grid units at scale 1.</summary>
    public static float Measure(string text) => text.Length == 0 ? 0 : ((text.Length - 1) * Advance) + 4f;

    /// <summary>
    /// Draws text centred on (cx, cy) with letters <paramref name="height"/> pixels tall: an outline of
    /// <paramref name="outline"/> colour under a fill of <paramref name="fill"/> colour.
    /// </summary>
    public static void Draw(Painter p, string text, float cx, float cy, float height, Color fill, Color outline)
    {
        float unit = height / 6f;
        float left = cx - (Measure(text) * unit * 0.5f);
        float top = cy - (height * 0.5f);
        float stroke = unit * 1.25f;
        for (int pass = 0; pass < 2; pass++)
        {
            float width = pass == 0 ? stroke + (unit * 0.9f) : stroke;
            Color c = pass == 0 ? outline : fill;
            for (int i = 0; i < text.Length; i++)
            {
                char ch = text[i];
                float ox = left + (i * Advance * unit);
                if (ch == '!')
                {
                    p.FillCircle(ox + (2 * unit), top + (5.7f * unit), width * 0.5f, c);
                }

                if (!Glyphs.TryGetValue(ch, out Vector2[][]? strokes))
                {
                    continue;
                }

                foreach (Vector2[] line in strokes)
                {
                    var pts = new Vector2[line.Length];
                    for (int k = 0; k < line.Length; k++)
                    {
                        pts[k] = new Vector2(ox + (line[k].X * unit), top + (line[k].Y * unit));
                    }

                    p.Polyline(pts, width, c);
                }
            }
        }
    }

    private static Vector2[] P(params float[] xy)
    {
        var v = new Vector2[xy.Length / 2];
        for (int i = 0; i < v.Length; i++)
        {
            v[i] = new Vector2(xy[2 * i], xy[(2 * i) + 1]);
        }

        return v;
    }

    private static Vector2[] Ellipse(float cx, float cy, float rx, float ry)
    {
        var v = new Vector2[25];
        for (int i = 0; i < v.Length; i++)
        {
            float a = 2f * MathF.PI * i / (v.Length - 1);
            v[i] = new Vector2(cx + (MathF.Sin(a) * rx), cy - (MathF.Cos(a) * ry));
        }

        return v;
    }
}
