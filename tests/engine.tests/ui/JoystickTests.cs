/*
 * Checks the direction a Joystick reports for each kind of input and which kind wins: a drag over
 * keys, and keys over the stick axes. Each test makes its own UiFixture, adds one stick through
 * Stick, runs frames and reads the values. A drag takes two pointer frames, one to press and one
 * to move. Screen y grows downwards while Vertical is positive upwards, so an upward drag has a
 * negative dy.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.UI;
using EngineInput = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.UI;

/// <summary>The on-screen joystick's values from pointer drags, keys and the stick axes.</summary>
public sealed class JoystickTests
{
    // a 200x200 reference-pixel stick centred at (200, 520) on a 1280x720 screen: radius 100 px
    private static Joystick Stick(UiFixture f, JoystickMode mode = JoystickMode.Fixed)
    {
        // Anchor (0, 1) is the bottom left corner, so the centre is at x = 200 and y = 720 - 200 =
        // 520.
        Joystick j = UiFixture.Element<Joystick>("Variable Joystick", f.Canvas.Transform, new Vector2(0, 1), new Vector2(200, -200), new Vector2(200, 200));
        j.Mode = mode;
        return j;
    }

    /// <summary>
    /// With a radius of 100, a drag of 50 gives 0.5 and one of 300 is cut to 1. (-100, 100) is
    /// about 141 long and is scaled back to length 1, or 0.7071 on each axis. (5, 5) is only about
    /// 0.07 of the radius and falls in the dead zone.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, 1f)]
    [InlineData(-100, 100, -0.7071f, -0.7071f)]
    [InlineData(300, 0, 1f, 0f)]
    [InlineData(5, 5, 0f, 0f)]
    public void Dragging_from_the_centre_gives_the_offset_over_the_radius_up_positive_clamped_and_dead_zoned(float dx, float dy, float h, float v)
    {
        using var f = new UiFixture();
        Joystick stick = Stick(f);
        var centre = new Vector2(200, 520);

        f.Pointer(centre, true);
        f.Pointer(centre + new Vector2(dx, dy), true);

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        f.Pointer(centre + new Vector2(dx, dy), false);
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void A_drag_keeps_steering_outside_the_area_and_a_press_outside_does_nothing()
    {
        using var f = new UiFixture();
        Joystick stick = Stick(f);

        f.Pointer(new Vector2(700, 300), true);
        f.Pointer(new Vector2(750, 300), true);
        Assert.Equal(Vector2.Zero, stick.Direction);
        // The button must come up here, or the press on the stick below would be a held button and
        // not a new press.
        f.Pointer(new Vector2(700, 300), false);

        f.Pointer(new Vector2(200, 520), true);
        f.Pointer(new Vector2(900, 520), true);
        Assert.True(stick.IsDragged);
        Assert.Equal(1f, stick.Horizontal, 3);
    }

    [Fact]
    public void A_floating_stick_centres_where_the_press_lands()
    {
        using var f = new UiFixture();
        Joystick stick = Stick(f, JoystickMode.Floating);
        // The point is 50 left of and 40 below the resting centre, yet inside the area. A fixed
        // stick would give a direction at once; here it starts at zero, and 50 further down gives
        // -0.5.
        var press = new Vector2(150, 560);

        f.Pointer(press, true);
        Assert.Equal(Vector2.Zero, stick.Direction);
        f.Pointer(press + new Vector2(0, 50), true);
        Assert.Equal(-0.5f, stick.Vertical, 3);
    }

    /// <summary>
    /// W and D together make (1, 1), which is scaled to length 1, while A and D cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { KeyCode.W }, 0f, 1f)]
    [InlineData(new[] { KeyCode.DownArrow }, 0f, -1f)]
    [InlineData(new[] { KeyCode.A }, -1f, 0f)]
    [InlineData(new[] { KeyCode.RightArrow }, 1f, 0f)]
    [InlineData(new[] { KeyCode.W, KeyCode.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { KeyCode.A, KeyCode.D }, 0f, 0f)]
    public void Keys_steer_it_with_diagonals_kept_within_the_circle(KeyCode[] keys, float h, float v)
    {
        using var f = new UiFixture();
        Joystick stick = Stick(f);
        f.Frame(Array.ConvertAll(keys, k => (k, true)));

        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        f.Frame(Array.ConvertAll(keys, k => (k, false)));
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void The_left_stick_axes_steer_when_no_key_is_held_and_a_drag_beats_both()
    {
        using var f = new UiFixture();
        Joystick stick = Stick(f);
        EngineInput.State.SetAxis("Horizontal", 0.4f, 0.4f);
        EngineInput.State.SetAxis("Vertical", -0.6f, -0.6f);

        f.Runner.Step();
        // The pair is about 0.72 long, within the circle, so it comes through unscaled.
        Assert.Equal(new Vector2(0.4f, -0.6f), stick.Direction);

        f.Frame(KeyCode.W, true);
        // A key replaces the axes instead of adding to them: the horizontal 0.4 is gone.
        Assert.Equal(new Vector2(0f, 1f), stick.Direction);

        // W and both axes are still set during this drag, yet only its 50 / 100 shows.
        f.Pointer(new Vector2(200, 520), true);
        f.Pointer(new Vector2(250, 520), true);
        Assert.Equal(0.5f, stick.Horizontal, 3);
        Assert.Equal(0f, stick.Vertical, 3);
    }

    [Fact]
    public void It_is_found_by_name_and_reads_zero_once_its_object_is_inactive()
    {
        using var f = new UiFixture();
        Stick(f);
        f.Frame(KeyCode.D, true);

        Joystick found = GameObject.Find("Variable Joystick")!.GetComponent<Joystick>()!;
        Assert.Equal(1f, found.Horizontal);
        // D is still held and no frame runs before the read, so the zero comes from the inactive
        // object alone.
        found.GameObject.SetActive(false);
        Assert.Equal(Vector2.Zero, found.Direction);
    }
}
