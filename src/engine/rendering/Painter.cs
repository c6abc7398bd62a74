using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// Draws anti-aliased shapes onto a <see cref="Texture"/>'s pixels, for art made in code. Coordinates are
/// pixels with (0, 0) at the top-left corner and y growing downward; pixel (i, j) covers [i, i+1) × [j, j+1).
/// Shapes are blended over what is there ("source over"). Used once per texture at paint time, never per frame.
/// </summary>
public sealed class Painter
{
    private readonly byte[] _pixels;

    internal Painter(Texture target, byte[] pixels)
    {
        Target = target;
        _pixels = pixels;
    }

    public Texture Target { get; }

    public int Width => Target.Width;

    public int Height => Target.Height;

    /// <summary>Sets every pixel to a colour (no blending).</summary>
    public void Clear(Color color)
    {
        (byte r, byte g, byte b, byte a) = color.ToBytes();
        for (int i = 0; i < _pixels.Length; i += 4)
        {
            _pixels[i] = r;
            _pixels[i + 1] = g;
            _pixels[i + 2] = b;
            _pixels[i + 3] = a;
        }
    }

    /// <summary>A vertical gradient over the whole texture (no blending).</summary>
    public void ClearGradient(Color top, Color bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            Color c = Color.Lerp(top, bottom, Height == 1 ? 0f : y / (float)(Height - 1));
            (byte r, byte g, byte b, byte a) = c.ToBytes();
            for (int x = 0; x < Width; x++)
            {
                int i = ((y * Width) + x) * 4;
                _pixels[i] = r;
                _pixels[i + 1] = g;
                _pixels[i + 2] = b;
                _pixels[i + 3] = a;
            }
        }
    }

    public void FillRect(float x, float y, float width, float height, Color color) =>
        FillRoundedRect(x, y, width, height, 0f, color);

    /// <summary>A rectangle with corners rounded by <paramref name="radius"/> pixels.</summary>
    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        var half = new Vector2(width * 0.5f, height * 0.5f);
        var centre = new Vector2(x, y) + half;
        radius = MathF.Min(radius, MathF.Min(half.X, half.Y));
        Fill(x, y, x + width, y + height, color, p =>
        {
            Vector2 q = Vector2.Abs(p - centre) - half + new Vector2(radius);
            return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
        });
    }

    public void FillCircle(float cx, float cy, float radius, Color color)
    {
        var c = new Vector2(cx, cy);
        Fill(cx - radius, cy - radius, cx + radius, cy + radius, color, p => Vector2.Distance(p, c) - radius);
    }

    /// <summary>A ring of the given thickness centred on the circle of <paramref name="radius"/>.</summary>
    public void StrokeCircle(float cx, float cy, float radius, float thickness, Color color)
    {
        var c = new Vector2(cx, cy);
        float h = thickness * 0.5f;
        float r = radius + h;
        Fill(cx - r, cy - r, cx + r, cy + r, color, p => MathF.Abs(Vector2.Distance(p, c) - radius) - h);
    }

    /// <summary>An ellipse with radii rx, ry (distance is approximated; exact enough for art).</summary>
    public void FillEllipse(float cx, float cy, float rx, float ry, Color color)
    {
        var c = new Vector2(cx, cy);
        var r = new Vector2(rx, ry);
        float m = MathF.Min(rx, ry);
        Fill(cx - rx, cy - ry, cx + rx, cy + ry, color, p =>
        {
            Vector2 q = (p - c) / r;
            float k = q.Length();
            if (k < 1e-6f)
            {
                return -m;
            }

            // first-order distance: (|q| - 1) / |grad|
            Vector2 grad = q / (r * k);
            return (k - 1f) / grad.Length();
        });
    }

    /// <summary>A line with round caps, <paramref name="thickness"/> pixels wide.</summary>
    public void Line(float x0, float y0, float x1, float y1, float thickness, Color color)
    {
        var a = new Vector2(x0, y0);
        var b = new Vector2(x1, y1);
        float h = thickness * 0.5f;
        Vector2 ab = b - a;
        float len2 = MathF.Max(ab.LengthSquared(), 1e-9f);
        Fill(MathF.Min(x0, x1) - h, MathF.Min(y0, y1) - h, MathF.Max(x0, x1) + h, MathF.Max(y0, y1) + h, color, p =>
        {
            float t = Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            return Vector2.Distance(p, a + (ab * t)) - h;
        });
    }

    /// <summary>A polyline through the points, with round joints.</summary>
    public void Polyline(ReadOnlySpan<Vector2> points, float thickness, Color color)
    {
        for (int i = 0; i + 1 < points.Length; i++)
        {
            Line(points[i].X, points[i].Y, points[i + 1].X, points[i + 1].Y, thickness, color);
        }
    }

    /// <summary>A filled simple polygon (any winding, convex or not).</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> points, Color color)
    {
        if (points.Length < 3)
        {
            return;
        }

        Vector2[] v = points.ToArray();
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        foreach (Vector2 p in v)
        {
            minX = MathF.Min(minX, p.X);
            minY = MathF.Min(minY, p.Y);
            maxX = MathF.Max(maxX, p.X);
            maxY = MathF.Max(maxY, p.Y);
        }

        Fill(minX, minY, maxX, maxY, color, p => PolygonDistance(v, p));
    }

    public void FillTriangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        Span<Vector2> pts = stackalloc Vector2[] { a, b, c };
        FillPolygon(pts, color);
    }

    /// <summary>A five-pointed star with outer and inner radius, one point straight up.</summary>
    public void FillStar(float cx, float cy, float outer, float inner, Color color, int points = 5)
    {
        Span<Vector2> pts = stackalloc Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            float a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        FillPolygon(pts, color);
    }

    /// <summary>A heart whose bounding box is centred on (cx, cy), <paramref name="size"/> pixels wide.</summary>
    public void FillHeart(float cx, float cy, float size, Color color)
    {
        float r = size * 0.27f;
        FillCircle(cx - (size * 0.22f), cy - (size * 0.12f), r, color);
        FillCircle(cx + (size * 0.22f), cy - (size * 0.12f), r, color);
        Span<Vector2> tri = stackalloc Vector2[]
        {
            new(cx - (size * 0.47f), cy - (size * 0.04f)),
            new(cx + (size * 0.47f), cy - (size * 0.04f)),
            new(cx, cy + (size * 0.45f)),
        };
        FillPolygon(tri, color);
    }

    /// <summary>A radial gradient disc: <paramref name="inner"/> at the centre to <paramref name="outer"/> at the rim.</summary>
    public void FillRadialGradient(float cx, float cy, float radius, Color inner, Color outer)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(cx - radius));
        int y0 = Math.Max(0, (int)MathF.Floor(cy - radius));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(cx + radius));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(cy + radius));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = MathF.Sqrt(Sq(x + 0.5f - cx) + Sq(y + 0.5f - cy)) / radius;
                if (d <= 1f)
                {
                    Blend(x, y, Color.Lerp(inner, outer, d), 1f);
                }
            }
        }
    }

    /// <summary>Blends a colour over one pixel with the given coverage (0..1); outside pixels are ignored.</summary>
    public void Blend(int x, int y, Color color, float coverage)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        float sa = Math.Clamp(color.A * coverage, 0f, 1f);
        if (sa <= 0f)
        {
            return;
        }

        int i = ((y * Width) + x) * 4;
        float da = _pixels[i + 3] / 255f;
        float oa = sa + (da * (1f - sa));
        float k = da * (1f - sa);
        _pixels[i] = Channel(((color.R * sa) + ((_pixels[i] / 255f) * k)) / oa);
        _pixels[i + 1] = Channel(((color.G * sa) + ((_pixels[i + 1] / 255f) * k)) / oa);
        _pixels[i + 2] = Channel(((color.B * sa) + ((_pixels[i + 2] / 255f) * k)) / oa);
        _pixels[i + 3] = Channel(oa);
    }

    /// <summary>Fills the pixels whose signed distance (negative inside, in pixels) is below half a pixel.</summary>
    private void Fill(float minX, float minY, float maxX, float maxY, Color color, Func<Vector2, float> distance)
    {
        int x0 = Math.Max(0, (int)MathF.Floor(minX) - 1);
        int y0 = Math.Max(0, (int)MathF.Floor(minY) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(maxX) + 1);
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(maxY) + 1);
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float d = distance(new Vector2(x + 0.5f, y + 0.5f));
                float coverage = Math.Clamp(0.5f - d, 0f, 1f);
                if (coverage > 0f)
                {
                    Blend(x, y, color, coverage);
                }
            }
        }
    }

    private static float PolygonDistance(Vector2[] v, Vector2 p)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        bool inside = false;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            Vector2 e = v[j] - v[i];
            Vector2 w = p - v[i];
            Vector2 b = w - (e * Math.Clamp(Vector2.Dot(w, e) / MathF.Max(Vector2.Dot(e, e), 1e-12f), 0f, 1f));
            d = MathF.Min(d, Vector2.Dot(b, b));
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = (e.X * w.Y) > (e.Y * w.X);
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                inside = !inside;
            }
        }

        return (inside ? -1f : 1f) * MathF.Sqrt(d);
    }

    private static float Sq(float v) => v * v;

    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
