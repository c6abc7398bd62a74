/*
 * Paints the memory-floor pictures, one sprite per name. Picture wraps Paint in a texture
 * callback, and Paint lays down the shared cream disc and rim before the switch adds the symbol.
 * Arc supplies the curve points, with Crescent and Slice building filled outlines from it. Shapes
 * are layered back to front, so moving a call can hide a highlight or expose a stem's end.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// Memory-floor pictures "tiles/NAME": eight fruit and symbols, each with its own colour and silhouette
/// on a cream disc so they are told apart at a glance from a follow camera.
/// </summary>
internal static class TileArt
{
    /// <summary>
    /// ArtCatalog registers one sprite per entry. A name without a case in Paint is drawn as the
    /// star, which is itself the default branch.
    /// </summary>
    public static readonly string[] Names = { "apple", "banana", "grapes", "watermelon", "orange", "pear", "cherry", "star" };

    private static readonly Color Stem = Color.FromHex("7A4A24");
    private static readonly Color Leaf = Color.FromHex("3FBF4A");

    public static Sprite Picture(string name) =>
        new("tiles/" + name, new Texture("tiles/" + name, 128, 128, p => Paint(p, name)));

    private static void Paint(Painter p, string name)
    {
        p.Clear(Color.Clear);
        // Radius 62 in a 128-pixel picture leaves a 2-pixel clear margin around the disc.
        p.FillCircle(64, 64, 62, Palette.Cream);
        p.StrokeCircle(64, 64, 60, 4, Palette.Ink.WithAlpha(0.25f));
        switch (name)
        {
            case "apple":
                p.FillCircle(50, 72, 30, Color.FromHex("E8283C"));
                p.FillCircle(78, 72, 30, Color.FromHex("E8283C"));
                // The third circle fills the dip between the two lobes and rounds the bottom,
                // while the notch at the top stays.
                p.FillCircle(64, 86, 26, Color.FromHex("E8283C"));
                p.FillEllipse(48, 60, 8, 12, Color.White.WithAlpha(0.5f));
                p.Line(64, 48, 68, 28, 6, Stem);
                p.FillEllipse(80, 34, 13, 7, Leaf);
                break;
            case "banana":
                p.FillPolygon(Crescent(64, 40, 52, 44, 20, 160), Color.FromHex("FFD84A"));
                p.Polyline(Arc(64, 40, 48, 30, 150), 4, Color.FromHex("E0A800"));
                // These two caps cover the crescent's tips, whose outer corners fall near (15, 58)
                // and (113, 58).
                p.FillCircle(18, 58, 6, Stem);
                p.FillCircle(112, 56, 5, Stem);
                break;
            case "grapes":
                Color grape = Color.FromHex("8E44D8");
                float[] rows = { 46, 66, 86, 104 };
                // Grapes per row, matched by position with rows, so both arrays must have the same
                // length.
                int[] counts = { 4, 3, 2, 1 };
                for (int r = 0; r < rows.Length; r++)
                {
                    for (int i = 0; i < counts[r]; i++)
                    {
                        // Centres each row on x 64 whatever its count: four grapes land at 34, 54,
                        // 74 and 94, one at 64. The spacing of 20 is less than the 22-pixel
                        // diameter, so neighbours overlap slightly.
                        float x = 64 + ((i - ((counts[r] - 1) * 0.5f)) * 20);
                        p.FillCircle(x, rows[r], 11, grape);
                        p.FillCircle(x - 3, rows[r] - 4, 3, Color.White.WithAlpha(0.55f));
                    }
                }

                p.Line(64, 36, 64, 20, 5, Stem);
                p.FillEllipse(78, 26, 12, 7, Leaf);
                break;
            case "watermelon":
                // Three slices share one centre and are painted largest first, so radii 52, 45 and
                // 41 leave a 7-pixel rind and a 4-pixel pale layer.
                p.FillPolygon(Slice(64, 40, 52), Color.FromHex("2FA84F"));
                p.FillPolygon(Slice(64, 40, 45), Color.FromHex("F4F7E8"));
                p.FillPolygon(Slice(64, 40, 41), Color.FromHex("FF4D6D"));
                for (int i = 0; i < 5; i++)
                {
                    // Seeds fan out at 30, 60, 90, 120 and 150 degrees, clear of the flat top
                    // edge.
                    float a = (30 + (i * 30)) * MathF.PI / 180f;
                    p.FillEllipse(64 + (MathF.Cos(a) * 24), 40 + (MathF.Sin(a) * 24), 3, 5, Palette.Ink);
                }

                break;
            case "orange": // cut in half: rind, pith and bright segments
                p.FillCircle(64, 66, 44, Color.FromHex("FF8C1A"));
                p.FillCircle(64, 66, 38, Color.FromHex("FFF1D6"));
                p.FillCircle(64, 66, 34, Color.FromHex("FFB020"));
                for (int i = 0; i < 8; i++)
                {
                    float a = i * MathF.PI / 4f;
                    // The spokes are 34 long, the radius of the flesh, so they reach the pith and
                    // split it into eight segments.
                    p.Line(64, 66, 64 + (MathF.Cos(a) * 34), 66 + (MathF.Sin(a) * 34), 4, Color.FromHex("FFF1D6"));
                }

                p.FillCircle(64, 66, 5, Color.FromHex("FFF1D6"));
                break;
            case "pear":
                Color pear = Color.FromHex("A8E04A");
                p.FillCircle(64, 86, 30, pear);
                p.FillCircle(64, 52, 19, pear);
                // Bridges the small upper circle and the large lower one, giving sloping shoulders
                // instead of a pinched waist.
                p.FillPolygon(new Vector2[] { new(46, 56), new(82, 56), new(92, 82), new(36, 82) }, pear);
                p.FillEllipse(54, 80, 7, 12, Color.White.WithAlpha(0.45f));
                p.Line(64, 36, 60, 18, 6, Stem);
                break;
            case "cherry":
                Color cherry = Color.FromHex("B5122E");
                // Stems come first so that the cherries cover their lower ends; both start from
                // the same point at (66, 24).
                p.Line(44, 84, 66, 24, 4, Stem);
                p.Line(86, 88, 66, 24, 4, Stem);
                p.FillEllipse(76, 26, 14, 7, Leaf);
                p.FillCircle(42, 88, 19, cherry);
                p.FillCircle(88, 92, 19, cherry);
                p.FillCircle(36, 82, 5, Color.White.WithAlpha(0.6f));
                p.FillCircle(82, 86, 5, Color.White.WithAlpha(0.6f));
                break;
            default: // star
                p.FillStar(64, 68, 50, 22, Color.FromHex("2F7BFF"));
                p.FillStar(64, 68, 34, 15, Color.FromHex("6FA8FF"));
                break;
        }
    }

    /// <summary>
    /// Returns 16 points in 15 equal steps, both ends included, with 90 degrees pointing down. If
    /// from is greater than to, the points run backwards, which Crescent relies on.
    /// </summary>
    private static Vector2[] Arc(float cx, float cy, float r, float from, float to)
    {
        var pts = new Vector2[16];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (from + ((to - from) * i / (pts.Length - 1))) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return pts;
    }

    /// <summary>A banana crescent: the outer arc out and a flatter inner arc back.</summary>
    private static Vector2[] Crescent(float cx, float cy, float outer, float inner, float from, float to)
    {
        Vector2[] a = Arc(cx, cy, outer, from, to);
        // Swapping the angles walks back the other way, so the joined outline does not cross
        // itself. For the banana the inner arc is centred 14 higher with radius 44, so its lowest
        // point is y 70 against 92 outside, making the middle 22 thick.
        Vector2[] b = Arc(cx, cy - 14, inner, to - 8, from + 8);
        var pts = new Vector2[a.Length + b.Length];
        a.CopyTo(pts, 0);
        b.CopyTo(pts, a.Length);
        return pts;
    }

    /// <summary>A half disc hanging below its centre line (a melon slice).</summary>
    private static Vector2[] Slice(float cx, float cy, float r) => Arc(cx, cy, r, 0, 180);
}
