/*
 * Checks how keys, sticks, triggers and named axes become axis values, both raw and smoothed. Most
 * tests script events by frame number, step an InputRig and read the static input API; the last
 * feeds pad state through a fake backend instead. Frames count from 0, so the first step handles
 * the events of frame 0. Pads are numbered from 0 in events but from 1 in name suffixes, so pad 1
 * is read as "_2".
 */
using Bumblefest.Engine.Input;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Input;

public class AxisBindingTests
{
    /// <summary>
    /// At 60 frames per second, sensitivity 3 raises the value by 0.05 a frame and gravity 6 lowers
    /// it by 0.1.
    /// </summary>
    private const string KeyAxis = """
        { "axes": [ { "name": "H", "sources": [
            { "type": "keys", "positive": ["d"], "negative": ["a"], "gravity": 6, "sensitivity": 3, "snap": true } ] } ] }
        """;

    [Fact]
    public void Key_axes_ramp_by_sensitivity_fall_by_gravity_and_snap_across_zero_while_raw_jumps()
    {
        // Frames of 1/60 s: the ramp of a frame uses the previous frame's length (the first frame's is 0).
        var script = new InputScript()
            .Add(InputEvent.KeyDown(1, KeyCode.D))
            .Add(InputEvent.KeyUp(12, KeyCode.D))
            .Add(InputEvent.KeyDown(20, KeyCode.D))
            .Add(InputEvent.KeyUp(25, KeyCode.D))
            .Add(InputEvent.KeyDown(25, KeyCode.A));
        using var rig = new InputRig(script, InputBindings.Parse(KeyAxis));
        var smooth = new List<float>();
        var raw = new List<float>();
        // One entry is added per frame, so a list index below is also the frame number.
        for (int f = 0; f < 27; f++)
        {
            rig.Step();
            smooth.Add(InputApi.GetAxis("H"));
            raw.Add(InputApi.GetAxisRaw("H"));
        }

        Assert.Equal(0.05f, smooth[1], 4);       // 3 per second for 1/60 s
        Assert.Equal(0.5f, smooth[10], 4);
        Assert.Equal(1f, raw[1]);
        // The ramp stood at 0.55 after frame 11, and the release in frame 12 already takes off one
        // gravity step.
        Assert.Equal(0.55f - 0.1f, smooth[12], 4); // let go: 6 per second back to 0
        Assert.Equal(0f, raw[12]);
        // From 0.45 at frame 12 the value drops to 0.05 at frame 16; the next step has to stop at
        // 0 and not overshoot to -0.05.
        Assert.Equal(0f, smooth[17]);
        // Pressed again at frame 20, the key has had five steps of 0.05 by frame 24.
        Assert.Equal(0.25f, smooth[24], 4);
        Assert.Equal(-0.05f, smooth[25], 4);     // snap: from +0.25 straight to 0, then one step the other way
        Assert.Equal(-1f, raw[25]);
    }

    [Fact]
    public void Opposite_keys_cancel_and_the_value_settles_back()
    {
        // Both keys go down in the same frame, so the positive and negative sides sum to 0 and the
        // ramp has nothing to move towards.
        var script = new InputScript().Add(InputEvent.KeyDown(1, KeyCode.D)).Add(InputEvent.KeyDown(1, KeyCode.A));
        using var rig = new InputRig(script, InputBindings.Parse(KeyAxis));
        rig.Step(5);
        Assert.Equal(0f, InputApi.GetAxisRaw("H"));
        Assert.Equal(0f, InputApi.GetAxis("H"));
    }

    public static TheoryData<string, float, float, float> StickRows() => new()
    {
        // axis name, stick y as the device reports it (negative pushed up), expected raw, expected smoothed
        { "L_YAxis_1", -0.26f, -0.26f, -0.26f },
        { "L_YAxis_1", -0.25f, -0.25f, -0.25f },
        { "L_YAxis_1", 0.9f, 0.9f, 0.9f },
        { "L_YAxis_1", 0.04f, 0f, 0f },        // inside the 0.05 dead zone
        { "Vertical", -1f, 1f, 1f },           // stick pushed up reads positive on "Vertical"
        { "Vertical", 0.6f, -0.6f, -0.6f },
        { "Vertical", -0.18f, 0f, 0f },        // inside the 0.19 dead zone
    };

    [Theory]
    [MemberData(nameof(StickRows))]
    public void Stick_values_pass_exactly_outside_the_dead_zone_with_the_documented_signs(string name, float stickY, float raw, float smoothed)
    {
        var script = new InputScript().Add(InputEvent.PadAxisValue(0, 0, PadAxis.LeftY, stickY));
        using var rig = new InputRig(script);
        rig.Step();
        // Compared without tolerance, because a value outside the dead zone must not be rescaled:
        // 0.9 stays 0.9, where stretching the range past a 0.05 dead zone would give about 0.895.
        Assert.Equal(raw, InputApi.GetAxisRaw(name));
        Assert.Equal(smoothed, InputApi.GetAxis(name));
    }

    [Fact]
    public void Pads_are_told_apart_by_suffix_and_disconnected_pads_read_centred()
    {
        var script = new InputScript()
            .Add(InputEvent.PadAxisValue(0, 1, PadAxis.LeftX, 0.7f))
            .Add(InputEvent.PadButtonDown(0, 1, PadButton.DPadUp))
            .Add(InputEvent.PadButtonDown(0, 1, PadButton.DPadLeft))
            .Add(InputEvent.PadAxisValue(0, 1, PadAxis.RightTrigger, 0.3f))
            .Add(InputEvent.PadConnected(2, 1, false));
        using var rig = new InputRig(script);
        rig.Step();

        Assert.Equal(0.7f, InputApi.GetAxisRaw("L_XAxis_2"));
        Assert.Equal(0f, InputApi.GetAxisRaw("L_XAxis_1"));
        // The D-pad is scripted as buttons but read as axes, with up as +1 and left as -1.
        Assert.Equal(1f, InputApi.GetAxisRaw("DPad_YAxis_2"));
        Assert.Equal(-1f, InputApi.GetAxisRaw("DPad_XAxis_2"));
        Assert.Equal(0.3f, InputApi.GetAxisRaw("TriggersR_2"));
        Assert.Equal(0f, InputApi.GetAxisRaw("TriggersL_2"));
        Assert.Equal(0f, InputApi.GetAxisRaw("Horizontal"));    // "Horizontal" reads pad 1 only

        // These two steps run frames 1 and 2. The pad unplugs in frame 2, and its values must drop
        // to 0 although no event released them.
        rig.Step(2);
        Assert.Equal(0f, InputApi.GetAxisRaw("L_XAxis_2"));
        Assert.Equal(0f, InputApi.GetAxisRaw("DPad_YAxis_2"));
    }

    [Fact]
    public void An_axis_takes_its_strongest_source()
    {
        // The strongest source is the one furthest from 0, whatever its sign, and raw and smoothed
        // values are judged separately, so they can come from different devices in the same frame.
        var script = new InputScript()
            .Add(InputEvent.KeyDown(0, KeyCode.A))
            .Add(InputEvent.PadAxisValue(0, 0, PadAxis.LeftX, 0.5f))
            .Add(InputEvent.PadAxisValue(5, 0, PadAxis.LeftX, 0.99f))
            .Add(InputEvent.KeyUp(6, KeyCode.A))
            .Add(InputEvent.NamedAxis(7, "Horizontal", 0.2f));
        using var rig = new InputRig(script);
        rig.Step();
        Assert.Equal(-1f, InputApi.GetAxisRaw("Horizontal"));   // the key's raw value beats the stick's 0.5
        Assert.Equal(0.5f, InputApi.GetAxis("Horizontal"));     // the key's ramp is still 0: the stick wins
        // Runs frames 1 to 5, ending on the frame in which the stick moves to 0.99 while the key
        // is still held.
        rig.Step(5);
        Assert.Equal(0.99f, InputApi.GetAxis("Horizontal"));
        // Runs frames 6 and 7: the key is released first, then the named axis reports 0.2.
        rig.Step(2);
        Assert.Equal(0.99f, InputApi.GetAxisRaw("Horizontal")); // a scripted 0.2 does not mask the stick
    }

    /// <summary>A backend that hands over a pad state the test sets directly, as a device driver would.</summary>
    private sealed class FakePadBackend : IInputBackend
    {
        public PadState Pad { get; } = new() { Connected = true };

        public void Poll(InputFrame frame)
        {
            PadState dst = frame.Pad(0);
            dst.Connected = Pad.Connected;
            // Values at rest are copied too, so a stick or button that was let go overwrites what
            // the frame held before.
            for (int a = 0; a < PadState.AxisCount; a++)
            {
                dst.SetAxis((PadAxis)a, Pad.Axis((PadAxis)a));
            }

            for (int b = 0; b < PadState.ButtonCount; b++)
            {
                dst.SetButton((PadButton)b, Pad.Button((PadButton)b));
            }
        }

        public void ApplyCursor(bool locked, bool visible)
        {
        }
    }

    [Fact]
    public void A_device_backend_feeds_pad_names_buttons_and_start_edges()
    {
        var backend = new FakePadBackend();
        using var rig = new InputRig(backend);
        backend.Pad.SetButton(PadButton.Start, true);
        backend.Pad.SetButton(PadButton.X, true);
        backend.Pad.SetAxis(PadAxis.LeftTrigger, 2f);   // clamped to the trigger range
        rig.Step();
        Assert.True(InputApi.GetButtonDown("Start_1"));
        Assert.True(InputApi.GetButton("X_1"));
        Assert.False(InputApi.GetButton("X_2"));
        Assert.Equal(1f, InputApi.GetAxisRaw("TriggersL_1"));
        // Nothing changed on the pad, so Start still reads as held but its press edge is over.
        rig.Step();
        Assert.False(InputApi.GetButtonDown("Start_1"));
        Assert.True(InputApi.GetButton("Start_1"));
        // The fake pad still has Start set, so the release edge below comes from the disconnect
        // alone.
        backend.Pad.Connected = false;
        rig.Step();
        Assert.True(InputApi.GetButtonUp("Start_1"));
    }
}
