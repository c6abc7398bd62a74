/*
 * Checks when input changes become visible to game code: press and release edges, pointer
 * movement, the wheel and cursor requests. Scripted events are stamped with a frame number, and a
 * probe behaviour reads the input from inside Update or FixedUpdate, since an edge lasts a single
 * frame and could be missed or misdated from outside. The recorded lists are then compared with
 * the expected frames. The cursor test runs the other way and records what the engine sends to its
 * backend.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using InputApi = Bumblefest.Engine.Input.Input;

namespace Bumblefest.Engine.Tests.Input;

public class InputEdgeTests
{
    /// <summary>Per frame: held, pressed, released, as Update saw them.</summary>
    private static List<(int Frame, bool Held, bool Down, bool Up)> Trace(InputScript script, Func<(bool, bool, bool)> read, int frames)
    {
        // The rig comes before the probe, because the new GameObject names no runtime and has to
        // join the one this rig steps.
        using var rig = new InputRig(script);
        var seen = new List<(int, bool, bool, bool)>();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        probe.OnUpdate = () =>
        {
            (bool held, bool down, bool up) = read();
            // Stored with the engine's own frame count, so the results can be compared directly
            // with the frame numbers in the script.
            seen.Add((Time.FrameCount, held, down, up));
        };
        rig.Step(frames);
        return seen;
    }

    [Fact]
    public void A_key_reads_pressed_and_released_for_exactly_one_frame()
    {
        var script = new InputScript().Add(InputEvent.KeyDown(3, KeyCode.Space)).Add(InputEvent.KeyUp(6, KeyCode.Space));
        var trace = Trace(script, () => (InputApi.GetKey(KeyCode.Space), InputApi.GetKeyDown(KeyCode.Space), InputApi.GetKeyUp(KeyCode.Space)), 9);

        Assert.Equal(new[] { 3 }, trace.Where(t => t.Down).Select(t => t.Frame));
        Assert.Equal(new[] { 6 }, trace.Where(t => t.Up).Select(t => t.Frame));
        // The key is held from its press frame up to the frame before the release; in frame 6 it
        // reads as released and no longer as held.
        Assert.Equal(new[] { 3, 4, 5 }, trace.Where(t => t.Held).Select(t => t.Frame));
    }

    [Fact]
    public void Mouse_buttons_and_named_pad_buttons_have_the_same_edges()
    {
        // Mouse buttons travel as key events with a Mouse key code, while the pad button has its
        // own event kind; both must end in the same edges.
        var script = new InputScript()
            .Add(new InputEvent(2, InputEventKind.Key, Key: KeyCode.Mouse1, Down: true))
            .Add(InputEvent.PadButtonDown(2, 1, PadButton.A))
            .Add(new InputEvent(4, InputEventKind.Key, Key: KeyCode.Mouse1, Down: false))
            .Add(InputEvent.PadButtonDown(4, 1, PadButton.A, down: false));
        // Each trace plays the script in a new rig starting at frame 0, which makes the two lists
        // comparable.
        var mouse = Trace(script, () => (InputApi.GetMouseButton(1), InputApi.GetMouseButtonDown(1), InputApi.GetMouseButtonUp(1)), 6);
        var pad = Trace(script, () => (InputApi.GetButton("A_2"), InputApi.GetButtonDown("A_2"), InputApi.GetButtonUp("A_2")), 6);

        // Compares frame, held, pressed and released for every recorded frame.
        Assert.Equal(mouse, pad);
        Assert.Equal(new[] { 2 }, pad.Where(t => t.Down).Select(t => t.Frame));
        Assert.Equal(new[] { 4 }, pad.Where(t => t.Up).Select(t => t.Frame));
        Assert.Equal(new[] { 2, 3 }, pad.Where(t => t.Held).Select(t => t.Frame));
    }

    [Fact]
    public void A_press_reads_the_same_in_every_fixed_step_and_update_of_its_frame()
    {
        var script = new InputScript().Add(InputEvent.KeyDown(1, KeyCode.T));
        using var rig = new InputRig(script);
        var fixedSeen = new List<(int Frame, bool Down)>();
        var updateSeen = new List<(int Frame, bool Down)>();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        probe.OnFixedUpdate = () => fixedSeen.Add((Time.FrameCount, InputApi.GetKeyDown(KeyCode.T)));
        probe.OnUpdate = () => updateSeen.Add((Time.FrameCount, InputApi.GetKeyDown(KeyCode.T)));

        // 1/10 s frames against the 1/50 s physics step: five fixed steps per frame.
        for (int i = 0; i < 3; i++)
        {
            // Calls the runtime directly to choose the frame length: 0.1 s over a 0.02 s step
            // gives the five fixed steps.
            rig.Runtime.Frame(0.1f);
        }

        // Holds in both directions: each fixed step of frame 1 sees the press, and no step of
        // another frame does.
        Assert.All(fixedSeen, s => Assert.Equal(s.Frame == 1, s.Down));
        Assert.Equal(5, fixedSeen.Count(s => s.Frame == 1));
        Assert.Equal(new[] { (0, false), (1, true), (2, false) }, updateSeen);
    }

    [Fact]
    public void Pointer_movement_is_the_change_of_position_and_the_wheel_lasts_one_frame()
    {
        var script = new InputScript()
            .Add(InputEvent.MouseMove(1, new Vector2(100, 50)))
            .Add(InputEvent.MouseMove(2, new Vector2(110, 40)))
            .Add(InputEvent.Wheel(2, 1f));
        using var rig = new InputRig(script);
        var seen = new List<(Vector2 Pos, Vector2 Delta, float Wheel, float MouseX, float MouseY)>();
        var probe = new GameObject("probe").AddComponent<InputProbe>();
        probe.OnUpdate = () => seen.Add((InputApi.MousePosition, InputApi.MouseDelta, InputApi.MouseWheel, InputApi.GetAxis("Mouse X"), InputApi.GetAxis("Mouse Y")));
        rig.Step(4);

        Assert.Equal(new Vector2(100, 50), seen[1].Pos);
        // The pointer went from (100, 50) to (110, 40); a negative y change means it moved up the
        // screen.
        Assert.Equal(new Vector2(10, -10), seen[2].Delta);
        Assert.Equal(1f, seen[2].Wheel);
        Assert.Equal(0f, seen[3].Wheel);
        // Without a move event in frame 3 the position stays put, so the change falls back to
        // zero.
        Assert.Equal(Vector2.Zero, seen[3].Delta);

        // 0.1 per pixel; up the screen is positive, and a flick is not clamped to 1.
        Assert.Equal(1f, seen[2].MouseX, 5);
        // Up is -10 in pixels, so the axis flips the sign: 10 times 0.1 is 1.
        Assert.Equal(1f, seen[2].MouseY, 5);
        // The first move counts from the origin: 100 pixels times 0.1 is 10.
        Assert.Equal(10f, seen[1].MouseX, 5);
    }

    [Fact]
    public void Cursor_changes_reach_the_backend_at_the_next_frame_once_per_change()
    {
        var backend = new RecordingBackend();
        using var rig = new InputRig(backend);
        // The first frame reports the starting state, unlocked and visible, which is the first
        // entry expected below.
        rig.Step();
        InputApi.CursorLocked = true;
        InputApi.CursorVisible = false;
        // Three frames follow but one call is expected: both properties changed before the step
        // and go out together, and the later frames have nothing new to send.
        rig.Step(3);
        InputApi.CursorLocked = false;
        rig.Step();

        Assert.Equal(new[] { (false, true), (true, false), (false, false) }, backend.Cursor);
    }

    private sealed class RecordingBackend : IInputBackend
    {
        /// <summary>
        /// Keeps the calls in order, so a repeated call would show up as an extra entry.
        /// </summary>
        public List<(bool Locked, bool Visible)> Cursor { get; } = new();

        public void Poll(InputFrame frame)
        {
        }

        public void ApplyCursor(bool locked, bool visible) => Cursor.Add((locked, visible));
    }
}
