/*
 * Paints the bodies and faces of the contestants, with one index choosing both. Body takes a
 * colour pair from Palette.Skins and hands it to PaintPattern, while Face hands a clear picture to
 * PaintFace. Both wrap the painting in a callback given to the texture. The face features are
 * built from Eye, Smile, Arc and HalfDisc, which work in picture pixels with y pointing down.
 * Later strokes cover earlier ones, so the order of calls within a case matters.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// Contestant skins: body materials "skins/0".."skins/7" (a colour and a two-tone pattern wrapped around
/// the body: u around, v top to bottom) and face sprites "faces/0".."faces/7" (features on a clear background).
/// </summary>
internal static class SkinArt
{
    /// <summary>
    /// ArtCatalog registers indices 0 to Count - 1. Raising it needs another row in Palette.Skins,
    /// or Body throws for the new index; without new cases, the pattern and face fall to the
    /// default branches.
    /// </summary>
    public const int Count = 8;

    public static Material Body(int index)
    {
        (Color main, Color accent) = Palette.Skins[index];
        // The picture already carries both skin colours, which is why the material colour below is
        // plain white.
        var texture = new Texture($"skins/{index}", 256, 160, p => PaintPattern(p, index, main, accent));
        return new Material($"skins/{index}", Color.White, texture);
    }

    public static Sprite Face(int index) =>
        new($"faces/{index}", new Texture($"faces/{index}", 128, 128, p => PaintFace(p, index)));

    private static void PaintPattern(Painter p, int index, Color main, Color accent)
    {
        p.Clear(main);
        int w = p.Width, h = p.Height;
        switch (index)
        {
            case 0: // a belt of dots
                for (int i = 0; i < 8; i++)
                {
                    // Centres run from 16 to 240 in steps of 32, so with radius 9 no dot touches
                    // the seam where the picture's left and right edges meet.
                    p.FillCircle((i + 0.5f) * w / 8f, h * 0.62f, 9, accent);
                }

                break;
            case 1: // sailor stripes
                for (int y = 0; y < 5; y++)
                {
                    // Stripes start at y 72 and repeat every 16 pixels, 7 of accent then 9 of
                    // main.
                    p.FillRect(0, (h * 0.45f) + (y * 16), w, 7, accent);
                }

                break;
            case 2: // spots all over
                for (int i = 0; i < 14; i++)
                {
                    // Multiplying by 73 and 47 and taking remainders scatters the spots the same
                    // way on each run. For i = 4 the centre is (44, 78) and the radius 13, since i
                    // % 3 is taken before the multiplication.
                    p.FillCircle(((i * 73) % w) + 8, 20 + ((i * 47) % (h - 30)), 10 + (i % 3 * 3), accent);
                }

                break;
            case 3: // hearts
                for (int i = 0; i < 6; i++)
                {
                    p.FillHeart((i + 0.5f) * w / 6f, h * 0.6f, 26, accent);
                }

                break;
            case 4: // zigzag band
                // Seventeen points make 16 steps of 16 pixels. The first and last are both even,
                // so both ends sit at y 86 and the band joins up across the seam; an even number
                // of points would leave a jump.
                var zig = new Vector2[17];
                for (int i = 0; i < zig.Length; i++)
                {
                    zig[i] = new Vector2(i * w / 16f, (h * 0.6f) + ((i & 1) == 0 ? -10 : 10));
                }

                p.Polyline(zig, 9, accent);
                break;
            case 5: // stars
                for (int i = 0; i < 6; i++)
                {
                    p.FillStar((i + 0.5f) * w / 6f, (h * 0.55f) + ((i & 1) * 22), 15, 7, accent);
                }

                break;
            case 6: // overalls: darker lower half with straps
                p.FillRect(0, h * 0.58f, w, h * 0.42f, accent);
                // The straps run from y 48 to 96 and so overlap the trousers, which start at 92.8,
                // leaving no gap.
                p.FillRect(w * 0.2f, h * 0.3f, 10, h * 0.3f, accent);
                p.FillRect(w * 0.3f, h * 0.3f, 10, h * 0.3f, accent);
                p.FillCircle(w * 0.22f, h * 0.6f, 6, Palette.Gold);
                p.FillCircle(w * 0.32f, h * 0.6f, 6, Palette.Gold);
                break;
            default: // vertical candy stripes
                for (int x = 0; x < 12; x++)
                {
                    // The pitch is 256 / 12, about 21.3 pixels, and each stripe is half of that,
                    // so accent and main get equal widths.
                    p.FillRect((x * w / 12f) + 4, 0, w / 24f, h, accent);
                }

                break;
        }
    }

    private static void PaintFace(Painter p, int index)
    {
        p.Clear(Color.Clear);
        Color ink = Palette.Ink;
        Color white = Color.White;
        // The eyes sit 22 pixels either side of the picture's centre line at x 64.
        const float ly = 50f, lx = 42f, rx = 86f;
        bool cheeks = index is 3 or 6 or 7;
        if (cheeks)
        {
            // Cheeks go down before the features, so whiskers and other strokes lie on top of
            // them.
            p.FillEllipse(26, 76, 11, 7, Palette.Blush);
            p.FillEllipse(102, 76, 11, 7, Palette.Blush);
        }

        switch (index)
        {
            case 1: // wink
                Eye(p, lx, ly, 9, 12);
                // Angles 200 to 340 pass through 270, which is up on screen, so the closed eye
                // arches upward.
                p.Polyline(Arc(rx, ly + 4, 10, 200, 340), 5, ink);
                Smile(p, 64, 72, 20, 5);
                break;
            case 2: // surprised
                Eye(p, lx, ly, 12, 14);
                Eye(p, rx, ly, 12, 14);
                p.FillEllipse(64, 90, 9, 12, ink);
                p.FillEllipse(64, 93, 5, 6, Color.FromHex("FF6F7F"));
                break;
            case 3: // shades
                p.FillRoundedRect(24, 38, 34, 22, 8, ink);
                p.FillRoundedRect(70, 38, 34, 22, 8, ink);
                p.Line(56, 44, 72, 44, 5, ink);
                p.Line(30, 43, 40, 43, 3, white.WithAlpha(0.7f));
                p.Line(76, 43, 86, 43, 3, white.WithAlpha(0.7f));
                // The sweep is centred on 70 degrees rather than 90, so the mouth rises further on
                // the right, as a smirk.
                p.Polyline(Arc(70, 70, 18, 20, 120), 5, ink);
                break;
            case 4: // big grin
                Eye(p, lx, ly, 9, 12);
                Eye(p, rx, ly, 9, 12);
                p.FillPolygon(HalfDisc(64, 72, 26, 22), ink);
                // The teeth start on the flat top edge of the mouth and are narrower than it, so
                // ink still shows at both sides.
                p.FillRect(46, 72, 36, 7, white);
                p.FillEllipse(64, 88, 12, 5, Color.FromHex("FF6F7F"));
                break;
            case 5: // sleepy
                // Angles 20 to 160 pass through 90, which is down, so these lids sag instead of
                // arching like the wink.
                p.Polyline(Arc(lx, ly - 2, 10, 20, 160), 5, ink);
                p.Polyline(Arc(rx, ly - 2, 10, 20, 160), 5, ink);
                p.FillEllipse(64, 84, 6, 5, ink);
                break;
            case 6: // star-struck, tongue out
                p.FillStar(lx, ly, 17, 8, Palette.Gold);
                p.FillStar(rx, ly, 17, 8, Palette.Gold);
                // Painted before the smile so the mouth line crosses over the top of the tongue.
                p.FillEllipse(70, 84, 9, 11, Color.FromHex("FF6F7F"));
                Smile(p, 64, 70, 22, 5);
                break;
            case 7: // cat
                Eye(p, lx, ly, 9, 12);
                Eye(p, rx, ly, 9, 12);
                // The two arcs end about one pixel apart near x 64, and the 4-pixel stroke closes
                // that gap into one mouth.
                p.Polyline(Arc(55, 74, 9, 20, 160), 4, ink);
                p.Polyline(Arc(73, 74, 9, 20, 160), 4, ink);
                p.FillTriangle(new Vector2(58, 68), new Vector2(70, 68), new Vector2(64, 75), Color.FromHex("FF6F7F"));
                p.Line(8, 70, 30, 74, 3, ink);
                p.Line(8, 82, 30, 80, 3, ink);
                p.Line(120, 70, 98, 74, 3, ink);
                p.Line(120, 82, 98, 80, 3, ink);
                break;
            default: // happy
                Eye(p, lx, ly, 9, 12);
                Eye(p, rx, ly, 9, 12);
                Smile(p, 64, 70, 22, 6);
                break;
        }
    }

    private static void Eye(Painter p, float x, float y, float rx, float ry)
    {
        p.FillEllipse(x, y, rx, ry, Palette.Ink);
        // The glint scales with the eye: for radii 9 and 12 it sits 3.15 right of and 4.8 above
        // the centre.
        p.FillCircle(x + (rx * 0.35f), y - (ry * 0.4f), rx * 0.35f, Color.White);
    }

    /// <summary>
    /// Lifting the circle's centre by 0.6 r puts the lowest point 0.4 r below y. With y 70 and r 22
    /// the mouth bottoms out at 78.8.
    /// </summary>
    private static void Smile(Painter p, float x, float y, float r, float thickness) =>
        p.Polyline(Arc(x, y - (r * 0.6f), r, 25, 155), thickness, Palette.Ink);

    /// <summary>Points on a circle from one angle to another, degrees, 0 = +x, 90 = down (screen y).</summary>
    private static Vector2[] Arc(float cx, float cy, float r, float from, float to)
    {
        // Thirteen points give 12 equal steps with both end angles included.
        var pts = new Vector2[13];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (from + ((to - from) * i / (pts.Length - 1))) * MathF.PI / 180f;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return pts;
    }

    /// <summary>
    /// Traces the lower half of an ellipse from right to left; filling it as a polygon closes the
    /// flat edge along cy.
    /// </summary>
    private static Vector2[] HalfDisc(float cx, float cy, float rx, float ry)
    {
        var pts = new Vector2[15];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = MathF.PI * i / (pts.Length - 1);
            pts[i] = new Vector2(cx + (MathF.Cos(a) * rx), cy + (MathF.Sin(a) * ry));
        }

        return pts;
    }
}
