using Bumblefest.Engine.Content;
using Bumblefest.Engine.Input;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Input;

/// <summary>
/// Rebinds layered over the shipped bindings: a rebound slot reads its new input and no longer its old ones,
/// while other devices, the other side of an axis and other names read as the file says; clearing gives the
/// file's binding back; the backend state tells the key or pad button that went down this frame.
/// </summary>
public sealed class InputRebindTests
{
    private const int Keyboard = BindingDevice.Keyboard;

    /// <summary>A fresh copy of content/input.json: the shared one of <see cref="InputRig"/> must not carry rebinds.</summary>
    private static InputBindings Fresh() => InputBindings.Load(ContentPaths.FindFile("input.json")!);

    /// <summary>Pads 0 and 1 plugged in at frame 0, then the probe held from frame 1; the value read at frame 3.</summary>
    private static float Read(InputBindings bindings, string name, bool axis, params InputEvent[] probe)
    {
        var script = new InputScript().Add(InputEvent.PadConnected(0, 0, true)).Add(InputEvent.PadConnected(0, 1, true));
        foreach (InputEvent e in probe)
        {
            script.Add(e);
        }

        using var rig = new InputRig(script, bindings);
        rig.Step(4);
        return axis ? InputApi.GetAxisRaw(name) : InputApi.GetButton(name) ? 1f : 0f;
    }

    private static InputEvent Key(KeyCode key) => InputEvent.KeyDown(1, key);

    private static InputEvent Pad(int pad, PadButton button) => InputEvent.PadButtonDown(1, pad, button);

    private static InputEvent Stick(int pad, PadAxis axis, float value) => InputEvent.PadAxisValue(1, pad, axis, value);

    public static TheoryData<string, int, int, BoundInput, InputEvent, float> Rebinds => new()
    {
        // name, direction, device, rebound to; then a probe and what the name reads with it held
        { "Vertical", 1, Keyboard, BoundInput.OfKey(KeyCode.I), Key(KeyCode.I), 1f },
        { "Vertical", 1, Keyboard, BoundInput.OfKey(KeyCode.I), Key(KeyCode.W), 0f },           // the old key is gone
        { "Vertical", 1, Keyboard, BoundInput.OfKey(KeyCode.I), Key(KeyCode.UpArrow), 0f },     // so is the second one of that side
        { "Vertical", 1, Keyboard, BoundInput.OfKey(KeyCode.I), Key(KeyCode.S), -1f },          // the other side stays
        { "Vertical", 1, Keyboard, BoundInput.OfKey(KeyCode.I), Stick(0, PadAxis.LeftY, -0.8f), 0.8f }, // and the pad
        { "Horizontal", -1, 0, BoundInput.OfPadButton(PadButton.DPadLeft), Pad(0, PadButton.DPadLeft), -1f },
        { "Horizontal", -1, 0, BoundInput.OfPadButton(PadButton.DPadLeft), Stick(0, PadAxis.LeftX, -0.8f), 0f }, // the stick's left half went
        { "Horizontal", -1, 0, BoundInput.OfPadButton(PadButton.DPadLeft), Stick(0, PadAxis.LeftX, 0.8f), 0.8f }, // its right half stays
        { "Horizontal", -1, 0, BoundInput.OfPadButton(PadButton.DPadLeft), Key(KeyCode.A), -1f },
        { "Horizontal", 1, 1, BoundInput.OfPadButton(PadButton.B), Pad(1, PadButton.B), 1f },   // a pad the file gives no stick
        { "Horizontal", 1, 1, BoundInput.OfPadButton(PadButton.B), Stick(0, PadAxis.LeftX, 0.8f), 0.8f },
        { "Jump", 0, 1, BoundInput.OfPadButton(PadButton.Y), Pad(1, PadButton.Y), 1f },
        { "Jump", 0, 1, BoundInput.OfPadButton(PadButton.Y), Pad(0, PadButton.A), 1f },         // pad 0 keeps its A
        { "Jump", 0, 1, BoundInput.OfPadButton(PadButton.Y), Pad(0, PadButton.Y), 0f },         // and did not get pad 1's Y
        { "Jump", 0, 1, BoundInput.OfPadButton(PadButton.Y), Key(KeyCode.Space), 1f },
        { "Jump", 0, Keyboard, BoundInput.OfKey(KeyCode.J), Key(KeyCode.J), 1f },
        { "Jump", 0, Keyboard, BoundInput.OfKey(KeyCode.J), Key(KeyCode.Space), 0f },
        { "Jump", 0, Keyboard, BoundInput.OfKey(KeyCode.J), Pad(0, PadButton.A), 1f },
        { "Pause", 0, 0, BoundInput.OfPadButton(PadButton.Back), Pad(0, PadButton.Start), 0f },
    };

    [Theory]
    [MemberData(nameof(Rebinds))]
    public void A_rebound_slot_reads_its_new_input_and_leaves_the_rest_as_the_file_says(
        string name, int direction, int device, BoundInput input, InputEvent probe, float expected)
    {
        InputBindings bindings = Fresh();
        bindings.Rebind(name, direction, device, input);
        Assert.Equal(expected, Read(bindings, name, direction != 0, probe));
    }

    [Fact]
    public void Clearing_a_rebind_or_a_device_gives_the_files_binding_back()
    {
        InputBindings bindings = Fresh();
        bindings.Rebind("Vertical", 1, Keyboard, BoundInput.OfKey(KeyCode.I));
        bindings.Rebind("Jump", 0, Keyboard, BoundInput.OfKey(KeyCode.J));
        bindings.Rebind("Jump", 0, 1, BoundInput.OfPadButton(PadButton.Y));
        Assert.True(bindings.ClearRebind("Vertical", 1, Keyboard));
        Assert.False(bindings.ClearRebind("Vertical", 1, Keyboard));
        Assert.Equal(1f, Read(bindings, "Vertical", true, Key(KeyCode.W)));
        Assert.Equal(0f, Read(bindings, "Vertical", true, Key(KeyCode.I)));

        bindings.ClearRebinds(Keyboard);
        Assert.Equal(1f, Read(bindings, "Jump", false, Key(KeyCode.Space)));
        Assert.True(bindings.IsRebound("Jump", 0, 1));
        Assert.Equal(1f, Read(bindings, "Jump", false, Pad(1, PadButton.Y)));
    }

    [Fact]
    public void Bound_inputs_name_what_a_slot_reads_now()
    {
        InputBindings bindings = Fresh();
        var bound = new List<BoundInput>();
        bindings.GetBound("Vertical", 1, Keyboard, bound);
        Assert.Equal(new[] { BoundInput.OfKey(KeyCode.W), BoundInput.OfKey(KeyCode.UpArrow) }, bound);
        bindings.GetBound("Vertical", 1, 0, bound);
        Assert.Equal(new[] { BoundInput.OfStick(PadAxis.LeftY, -1) }, bound);   // up is the stick's negative y
        bindings.GetBound("Jump", 0, 1, bound);
        Assert.Empty(bound);

        bindings.Rebind("Vertical", 1, 0, BoundInput.OfPadButton(PadButton.DPadUp));
        bindings.GetBound("Vertical", 1, 0, bound);
        Assert.Equal(new[] { BoundInput.OfPadButton(PadButton.DPadUp) }, bound);
        bindings.GetBound("Vertical", -1, 0, bound);
        Assert.Equal(new[] { BoundInput.OfStick(PadAxis.LeftY, 1) }, bound);
    }

    [Fact]
    public void A_rebind_of_an_unknown_name_or_of_the_wrong_devices_input_throws()
    {
        InputBindings bindings = Fresh();
        Assert.Throws<ArgumentException>(() => bindings.Rebind("Fly", 0, Keyboard, BoundInput.OfKey(KeyCode.F)));
        Assert.Throws<ArgumentException>(() => bindings.Rebind("Jump", 1, Keyboard, BoundInput.OfKey(KeyCode.F)));   // Jump is no axis
        Assert.Throws<ArgumentException>(() => bindings.Rebind("Jump", 0, Keyboard, BoundInput.OfPadButton(PadButton.A)));
        Assert.Throws<ArgumentException>(() => bindings.Rebind("Jump", 0, 0, BoundInput.OfKey(KeyCode.F)));
        Assert.Throws<ArgumentOutOfRangeException>(() => bindings.Rebind("Jump", 0, 4, BoundInput.OfPadButton(PadButton.A)));
        Assert.Throws<ArgumentOutOfRangeException>(() => bindings.Rebind("Vertical", 2, Keyboard, BoundInput.OfKey(KeyCode.F)));
    }

    [Fact]
    public void The_key_or_pad_button_pressed_this_frame_is_told_for_that_frame_only()
    {
        var script = new InputScript()
            .Add(InputEvent.PadConnected(0, 1, true))
            .Add(InputEvent.KeyDown(2, KeyCode.Mouse0))
            .Add(InputEvent.KeyDown(3, KeyCode.K))
            .Add(InputEvent.PadButtonDown(5, 1, PadButton.RightBumper));
        using var rig = new InputRig(script, Fresh());
        var keys = new List<KeyCode>();
        var buttons = new List<PadButton?>();
        for (int f = 0; f < 7; f++)
        {
            rig.Step();
            keys.Add(InputRig.State.TryGetKeyPressed(out KeyCode k) ? k : KeyCode.None);
            buttons.Add(InputApi.GetPad(1)!.TryGetButtonPressed(out PadButton b) ? b : null);
        }

        // frames 0..6: a mouse button is no key; K goes down at 3 and is held after
        Assert.Equal(new[] { KeyCode.None, KeyCode.None, KeyCode.None, KeyCode.K, KeyCode.None, KeyCode.None, KeyCode.None }, keys);
        Assert.Equal(new PadButton?[] { null, null, null, null, null, PadButton.RightBumper, null }, buttons);
    }
}
