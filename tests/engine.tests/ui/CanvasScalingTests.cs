/*
 * Checks how a canvas turns reference pixels into window pixels, and that clicks use the same
 * result. Each test builds a UiFixture for one window size, places elements by anchor, offset and
 * size, then reads ScreenRect or clicks a point. The expected numbers rest on a 1280 by 720
 * reference, at which the scale factor is 1.
 */
using System.Numerics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;

namespace Bumblefest.Engine.Tests.UI;

/// <summary>Reference-pixel layout scaled to the window, and hit tests on the scaled rectangles.</summary>
public sealed class CanvasScalingTests
{
    /// <summary>
    /// Match 0 follows the width ratio and match 1 the height ratio. Between them the blend is
    /// geometric: at 2560 by 720 the ratios are 2 and 1, and halfway gives the square root of 2,
    /// not 1.5.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(640, 360, 0.5f, 0.5f)]
    [InlineData(1920, 1080, 0.5f, 1.5f)]
    [InlineData(2560, 720, 0.5f, 1.41421f)]
    [InlineData(2560, 720, 0f, 2f)]
    [InlineData(2560, 720, 1f, 1f)]
    public void Scale_factor_blends_width_and_height_ratios(int width, int height, float match, float expected)
    {
        using var f = new UiFixture(width, height);
        f.Canvas.Match = match;

        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
    }

    /// <summary>
    /// The position is anchor times window, plus scaled offset, minus pivot times scaled size. In
    /// the third row the scale is 0.5, so x = 640 - 20 - 100 = 520 and y = 360 - 10 - 50 = 300.
    /// </summary>
    public static TheoryData<int, int, Vector2, Vector2, Vector2, ScreenRect> Layouts => new()
    {
        // width, height, anchor, pivot, offset -> rect of a 200x100 element
        { 1280, 720, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new ScreenRect(540, 310, 200, 100) },
        { 640, 360, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new ScreenRect(270, 155, 100, 50) },
        { 640, 360, new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-40, -20), new ScreenRect(520, 300, 100, 50) },
        { 1920, 1080, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(10, 10), new ScreenRect(15, 15, 300, 150) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Rectangles_follow_anchor_pivot_and_offset_in_scaled_reference_pixels(int width, int height, Vector2 anchor, Vector2 pivot, Vector2 offset, ScreenRect expected)
    {
        using var f = new UiFixture(width, height);
        Image image = UiFixture.Element<Image>("panel", f.Canvas.Transform, anchor, offset, new Vector2(200, 100));
        image.GetComponent<RectTransform>()!.Pivot = pivot;

        ScreenRect r = image.ScreenRect;

        Assert.Equal(expected.X, r.X, 3);
        Assert.Equal(expected.Y, r.Y, 3);
        Assert.Equal(expected.Width, r.Width, 3);
        Assert.Equal(expected.Height, r.Height, 3);
    }

    [Theory]
    [InlineData(1.3f, 1.3f)]
    [InlineData(0.7f, 0.7f)]
    [InlineData(5f, 2f)]          // held to 0.5..2, whatever a stored setting says
    [InlineData(float.NaN, 1f)]
    public void The_ui_scale_grows_every_element_about_its_anchor_and_is_hit_where_drawn(float uiScale, float applied)
    {
        using var f = new UiFixture(1280, 720);
        Button button = UiFixture.Element<Button>("button", f.Canvas.Transform, new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        Canvas.UiScale = uiScale;

        ScreenRect r = button.ScreenRect;
        Assert.Equal(200f * applied, r.Width, 3);
        // Offset and size both grow while the anchor at 360 stays put. At 1.3 the top is 360 + 130
        // - 65 = 425.
        Assert.Equal(360f + (100f * applied) - (50f * applied), r.Y, 3);

        // Just inside the grown edge: a hit only because the scale applies to hit tests as well as drawing.
        f.Click(new Vector2(640f + (99f * applied), 360f + (100f * applied)));
        // At 1.3 the click lands at x = 768.7, past the right edge of 740 that the button would
        // have without the scale.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_child_lays_out_inside_its_parent_element()
    {
        using var f = new UiFixture(640, 360);
        Image parent = UiFixture.Element<Image>("parent", f.Canvas.Transform, new Vector2(0, 0), Vector2.Zero, new Vector2(400, 200));
        parent.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        Image child = UiFixture.Element<Image>("child", parent.Transform, new Vector2(1, 1), Vector2.Zero, new Vector2(40, 40));

        ScreenRect r = child.ScreenRect;
        // At scale 0.5 the parent covers 200 by 100 from the origin. The child is centred on its
        // far corner with half sizes of 10, which gives 200 - 10 = 190 and 100 - 10 = 90.
        Assert.Equal(190f, r.X, 3);
        Assert.Equal(90f, r.Y, 3);
        Assert.Equal(20f, r.Width, 3);
        Assert.Equal(20f, r.Height, 3);
    }

    /// <summary>
    /// At 640 wide the button spans x from 270 to 370, so 269 just misses, though it would hit at
    /// the unscaled width. At 1920 it spans 810 to 1110, so 1115 misses.
    /// </summary>
    [Theory]
    [InlineData(640, 360, 320, 180, true)]
    [InlineData(640, 360, 269, 180, false)]
    [InlineData(1920, 1080, 960, 540, true)]
    [InlineData(1920, 1080, 1115, 540, false)]
    public void Buttons_are_hit_where_their_scaled_rectangle_is_drawn(int width, int height, float x, float y, bool hit)
    {
        using var f = new UiFixture(width, height);
        Button button = UiFixture.Element<Button>("button", f.Canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100));
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        f.Click(new Vector2(x, y));

        Assert.Equal(hit ? 1 : 0, clicks);
    }
}
