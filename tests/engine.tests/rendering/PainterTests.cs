/*
 * Paints small textures through callbacks and reads single pixels back to check coverage, blending
 * and the moment of painting. A Texture keeps the callback from its constructor and runs it on the
 * first read of a pixel, so a test sees nothing painted until it asks. Expected values come from
 * geometry or from the arithmetic of alpha blending.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Engine.Tests.Rendering;

/// <summary>Anti-aliased shapes painted into textures in code.</summary>
public sealed class PainterTests
{
    [Fact]
    public void Shapes_cover_their_inside_leave_their_outside_and_blend_their_edge()
    {
        var t = new Texture("t", 64, 64, p =>
        {
            p.Clear(Color.Clear);
            p.FillCircle(32, 32, 10, Color.Red);
            p.FillRoundedRect(2, 2, 12, 12, 4, Color.Blue);
            p.Line(40, 60, 60, 60, 4, Color.Green);
            p.FillPolygon(new Vector2[] { new(50, 2), new(62, 2), new(56, 14) }, Color.White);
        });

        Assert.Equal(Color.Red, t.GetPixel(32, 32));
        Assert.Equal(0f, t.GetPixel(32, 20).A);            // just outside the radius
        float area = 0f;
        int partial = 0;
        // The window from 16 to 47 holds the whole disc, which spans 22 to 42, and none of the
        // other shapes, so the alpha sum is the disc's area alone.
        for (int y = 16; y < 48; y++)
        {
            for (int x = 16; x < 48; x++)
            {
                float a = t.GetPixel(x, y).A;
                area += a;
                partial += a is > 0.05f and < 0.95f ? 1 : 0;
            }
        }

        Assert.Equal(MathF.PI * 100f, area, 314f * 0.02f); // the disc's area, to 2 %
        Assert.True(partial > 20, "the rim is anti-aliased");
        Assert.Equal(Color.Blue, t.GetPixel(8, 8));
        // The corner's arc is centred at (6, 6) with radius 4, and this pixel's centre lies about
        // 4.9 away.
        Assert.Equal(0f, t.GetPixel(2, 2).A);              // the rounded-off corner
        Assert.Equal(Color.Green, t.GetPixel(50, 60));
        Assert.Equal(Color.White, t.GetPixel(56, 5));
        // At this height the slanted edge is near x 55.8, so the pixel is inside the triangle's
        // bounds but left of the shape.
        Assert.Equal(0f, t.GetPixel(51, 13).A);            // outside the triangle's slanted edge
    }

    [Fact]
    public void Half_transparent_paint_over_an_empty_pixel_keeps_its_colour_and_alpha()
    {
        var t = new Texture("t", 4, 4, p =>
        {
            p.Clear(Color.Clear);
            p.FillRect(0, 0, 4, 4, new Color(1f, 0.5f, 0f, 0.5f));
            p.FillRect(0, 0, 2, 4, new Color(0f, 0f, 1f, 0.5f));
        });

        Color single = t.GetPixel(3, 0);
        // Red must stay at 1: mixing with the empty pixel without weighting by alpha would darken
        // it to 0.5.
        Assert.Equal(1f, single.R, 2);
        Assert.Equal(0.5f, single.G, 1);
        Assert.Equal(0.5f, single.A, 1);
        Color both = t.GetPixel(0, 0);
        // Alpha is 0.5 + 0.5 × 0.5 = 0.75. Blue's share is 0.5 / 0.75 = 0.67 and orange keeps 0.25
        // / 0.75 = 0.33.
        Assert.Equal(0.75f, both.A, 1);                    // 0.5 over 0.5
        Assert.Equal(0.33f, both.R, 1);                    // blue over orange, weighted by alpha
        Assert.Equal(0.67f, both.B, 1);
    }

    [Fact]
    public void Pixels_are_painted_on_first_use_only_and_a_later_paint_moves_the_version()
    {
        int painted = 0;
        var t = new Texture("lazy", 8, 8, p =>
        {
            painted++;
            p.Clear(Color.Red);
        });

        Assert.False(t.IsPainted);
        Assert.Equal(0, painted);
        // Two different reads follow, and the painter must run for the first of them only.
        _ = t.GetPixel(0, 0);
        _ = t.Pixels;
        Assert.Equal(1, painted);
        // Read after the first painting, so the rise below comes from the explicit Paint call.
        int version = t.Version;
        t.Paint(p => p.FillRect(0, 0, 1, 1, Color.Blue));
        Assert.True(t.Version > version);
        Assert.Equal(Color.Blue, t.GetPixel(0, 0));
    }
}
