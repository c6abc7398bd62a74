/*
 * Feeds keys, buttons and axes straight into the engine's input state and checks the flags that
 * InputReader and CharacterInput make of them. A test sets the state and calls Sample, then asks
 * the character for presses, holds and releases; NextFrame moves on, turning the current keys into
 * the previous ones that edges are measured against. Most of this needs no scene, and only the
 * last test loads scenes, to see which reader stays in InputReader.instance. That field is static
 * and shared between tests, so it is cleared before and after.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Game.Ragdoll;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>Keys and pads into the characters' flags: the two controllers, the pad's dead zone and edges, menu keys, start buttons.</summary>
public sealed class InputMappingTests : IDisposable
{
    /// <summary>
    /// Two scenes with a reader each, so that loading the second brings in a rival while the first
    /// reader is alive.
    /// </summary>
    private readonly SceneRunner _run = new(scenes: new CodeScenes()
        .Add("one", () => [CodeScenes.Detached("Reader", typeof(InputReader))])
        .Add("two", () => [CodeScenes.Detached("Reader", typeof(InputReader))]));
    private readonly InputState _state;

    public InputMappingTests()
    {
        InputReader.instance = null;
        // Field initialisers run before this body, so the runner exists by now and this is the
        // input state in use during the test.
        _state = Input.State;
    }

    public void Dispose()
    {
        InputReader.instance = null;
        _run.Dispose();
    }

    /// <summary>Starts a frame: last frame's keys become the previous ones; buttons not named keep no edge.</summary>
    private void NextFrame(params string[] buttonsDown)
    {
        _state.BeginFrame();
        // The listed buttons are written on each call, so one that is left out goes up. Keys are
        // not touched: a key set once stays held until a test sets it to false.
        foreach (string b in new[] { "A_1", "B_1", "X_1", "A_2", "B_2", "X_2", "Start_1", "Start_2", "Start_3", "Start_4" })
        {
            _state.SetButton(b, Array.IndexOf(buttonsDown, b) >= 0);
        }
    }

    private CharacterInput Character(int controllerID)
    {
        CharacterInput c = _run.Create("character").AddComponent<CharacterInput>();
        c.controllerID = controllerID;
        return c;
    }

    private static bool[] Flags(CharacterInput c) => [c.up, c.down, c.left, c.right, c.fire, c.special, c.jump, c.extra];

    /// <summary>
    /// Only 0 and 1 belong to a player. The keys of both are held here along with both pads'
    /// buttons, so a controller number that fell through to either player would raise a flag.
    /// </summary>
    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(-1)]
    public void Controllers_other_than_0_and_1_read_nothing_whatever_is_held(int controllerID)
    {
        CharacterInput c = Character(controllerID);
        foreach (KeyCode k in new[] { KeyCode.W, KeyCode.A, KeyCode.T, KeyCode.Y, KeyCode.UpArrow, KeyCode.LeftArrow, KeyCode.Comma, KeyCode.Period })
        {
            _state.SetKey(k, true);
        }

        foreach (string axis in new[] { "L_YAxis_1", "L_YAxis_2", "TriggersR_1", "TriggersR_2" })
        {
            _state.SetAxis(axis, -1f, -1f);
        }

        // The keys were set before this call and count as held from earlier, while the buttons are
        // fresh presses, so both kinds of input are tried.
        NextFrame("A_1", "A_2", "X_1", "X_2", "B_1", "B_2");
        c.Sample();
        Assert.All(Flags(c), f => Assert.False(f));
        Assert.False(c.Jump() || c.PressFire() || c.ReleaseFire() || c.HoldFire() || c.PressSpecial() || c.ReleaseSpecial());
        Assert.False(c.PressLeft() || c.PressRight() || c.HoldLeft() || c.HoldRight() || c.HoldUp() || c.HoldDown());
    }

    /// <summary>
    /// Controller 0 has W, T and Y for up, fire and special; controller 1 has UpArrow, Comma and
    /// Period. The two rows with the other player's keys expect nothing.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { KeyCode.W, KeyCode.T }, true, false)]
    [InlineData(0, new[] { KeyCode.UpArrow, KeyCode.Comma }, false, false)]
    [InlineData(1, new[] { KeyCode.UpArrow, KeyCode.Comma }, true, false)]
    [InlineData(1, new[] { KeyCode.W, KeyCode.T }, false, false)]
    [InlineData(0, new[] { KeyCode.Y }, false, true)]
    [InlineData(1, new[] { KeyCode.Period }, false, true)]
    public void Each_controller_reads_its_own_players_keys(int controllerID, KeyCode[] held, bool upAndFire, bool special)
    {
        CharacterInput c = Character(controllerID);
        foreach (KeyCode k in held)
        {
            _state.SetKey(k, true);
        }

        c.Sample();
        Assert.Equal(upAndFire, c.up);
        Assert.Equal(upAndFire, c.fire);
        Assert.Equal(special, c.special);
    }

    /// <summary>
    /// Opposite keys cancel for the holds, but the jump looks at the up key's own edge, so it still
    /// fires while S is down. A frame later W is merely held and the jump is gone.
    /// </summary>
    [Fact]
    public void Up_and_down_together_hold_neither_and_jump_only_in_the_frame_up_went_down()
    {
        CharacterInput c = Character(0);
        _state.SetKey(KeyCode.W, true);
        _state.SetKey(KeyCode.S, true);
        c.Sample();
        Assert.False(c.HoldUp());
        Assert.False(c.HoldDown());
        Assert.True(c.Jump());
        NextFrame();
        c.Sample();
        Assert.False(c.Jump());
        Assert.False(c.HoldUp() || c.HoldDown());
    }

    [Fact]
    public void Fire_and_special_give_one_press_then_holds_then_one_release()
    {
        CharacterInput c = Character(1);
        _state.SetKey(KeyCode.Comma, true);
        _state.SetKey(KeyCode.Period, true);
        c.Sample();
        Assert.True(c.PressFire() && c.HoldFire() && c.PressSpecial());
        NextFrame();
        c.Sample();
        Assert.False(c.PressFire() || c.PressSpecial() || c.ReleaseFire());
        Assert.True(c.HoldFire());
        // The new frame comes before the keys go up: the previous frame then has them held and the
        // current one does not, which is what makes a release.
        NextFrame();
        _state.SetKey(KeyCode.Comma, false);
        _state.SetKey(KeyCode.Period, false);
        c.Sample();
        Assert.True(c.ReleaseFire() && c.ReleaseSpecial());
        Assert.False(c.HoldFire());
        // With the keys up in both frames there is no edge left, so the release lasts one frame.
        NextFrame();
        c.Sample();
        Assert.False(c.ReleaseFire() || c.ReleaseSpecial());
    }

    /// <summary>
    /// A quarter exactly still counts as centred: −0.25 gives no up, −0.26 does. On the stick, up
    /// is the negative side, on the directional pad the positive one. The last row moves the second
    /// pad, which controller 0 must not read.
    /// </summary>
    [Theory]
    [InlineData("L_YAxis_1", -0.25f, "up", false)]
    [InlineData("L_YAxis_1", -0.26f, "up", true)]
    [InlineData("L_YAxis_1", 0.26f, "down", true)]
    [InlineData("DPad_YAxis_1", 0.26f, "up", true)]
    [InlineData("DPad_YAxis_1", -0.25f, "down", false)]
    [InlineData("DPad_XAxis_1", -0.3f, "left", true)]
    [InlineData("L_XAxis_1", 0.25f, "right", false)]
    [InlineData("L_XAxis_1", 0.9f, "right", true)]
    [InlineData("TriggersL_1", 0.3f, "dash", true)]
    [InlineData("TriggersR_1", 0.25f, "dash", false)]
    [InlineData("L_YAxis_2", -0.9f, "up", false)]
    public void Pad_axes_count_only_strictly_past_a_quarter_with_the_stick_inverted(string axis, float value, string flag, bool expected)
    {
        _state.SetAxis(axis, value, value);
        InputReader.GetInput(0, out bool up, out bool down, out bool left, out bool right, out _, out _, out bool dash, out _);
        // A flag name outside the four directions is read as dash, which covers the trigger rows.
        bool read = flag switch { "up" => up, "down" => down, "left" => left, "right" => right, _ => dash };
        Assert.Equal(expected, read);
    }

    [Fact]
    public void Pad_jump_is_a_press_even_while_up_is_held_from_before()
    {
        CharacterInput c = Character(0);
        _state.SetKey(KeyCode.W, true);
        c.Sample();
        // Moves W into the previous frame, so the keyboard offers no new press and a jump below
        // can only come from the pad.
        NextFrame();
        c.Sample();
        Assert.False(c.Jump());
        NextFrame("A_1");
        c.Sample();
        Assert.True(c.Jump());
        NextFrame("A_1");
        _state.SetButton("A_1", true);
        c.Sample();
        Assert.False(c.Jump(), "a held pad button is no second press");
    }

    /// <summary>
    /// The flags are passed by ref, so keyboard and pad can be read one after the other into the
    /// same set. Up, jump and dash begin true with no key behind them and must survive; D adds
    /// right. The idle second pad then has to leave all of it standing.
    /// </summary>
    [Fact]
    public void The_reading_operations_only_add_to_flags_already_set()
    {
        bool up = true, down = false, left = false, right = false, fire = false, jump = true, dash = true, special = false;
        _state.SetKey(KeyCode.D, true);
        InputReader.GetKeyboard1Input(ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
        Assert.True(up && right && jump && dash);
        Assert.False(down || left || fire || special);
        InputReader.GetXBoxControllerInput("_2", ref up, ref down, ref left, ref right, ref fire, ref jump, ref dash, ref special);
        Assert.True(up && right && jump && dash);
    }

    [Fact]
    public void Start_buttons_answer_the_first_pressed_and_menu_keys_their_own_edges()
    {
        NextFrame("Start_2", "Start_3");
        // The answer is the button's number plus one: Start_2 gives 3 and Start_4 gives 5. With 2
        // and 3 pressed together the lower one wins, and −1 means no new press.
        Assert.Equal(3, InputReader.GetControllerPressingStart());
        NextFrame("Start_2", "Start_3");
        _state.SetButton("Start_2", true);
        _state.SetButton("Start_3", true);
        Assert.Equal(-1, InputReader.GetControllerPressingStart());
        NextFrame("Start_4");
        Assert.Equal(5, InputReader.GetControllerPressingStart());

        // Escape goes down within the current frame, so it is an edge now and merely held after
        // the next NextFrame, when the call returns false.
        _state.SetKey(KeyCode.Escape, true);
        Assert.True(InputReader.GetMenuInputStandardKeys(out bool up, out bool down, out bool left, out bool right, out bool accept, out bool decline));
        Assert.True(decline);
        Assert.False(up || down || left || right || accept);
        NextFrame();
        Assert.False(InputReader.GetMenuInputStandardKeys(out _, out _, out _, out _, out _, out decline));
        Assert.False(decline);
    }

    [Fact]
    public void A_second_reader_removes_its_own_object_and_the_first_survives_scene_loads()
    {
        _run.Load("one");
        // The reader needs a running frame to enter itself in InputReader.instance.
        _run.Step();
        InputReader first = InputReader.instance!;
        Assert.NotNull(first);
        _run.Load("two");
        // Two steps give the second reader time to find the field taken and its object time to be
        // removed.
        _run.Step(2);
        Assert.Same(first, InputReader.instance);
        Assert.False(first.GameObject.IsDestroyed);
        // Destroyed objects may still be listed, so they are left out of the count.
        int readers = 0;
        foreach (GameObject o in _run.Runtime.Objects)
        {
            readers += o.GetComponent<InputReader>() != null && !o.IsDestroyed ? 1 : 0;
        }

        Assert.Equal(1, readers);
    }
}
