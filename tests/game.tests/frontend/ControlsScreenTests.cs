/*
 * Drives the rebinding screen with simulated keys, clicks and pad buttons, and checks three places
 * that have to agree: the text on screen, the live bindings and the stored preferences. Each test
 * first opens the screen from the main menu, by keys when it goes on to use focus and by clicks
 * otherwise. Objects are looked up by name among the active ones, so a hidden panel counts as
 * absent. Pads are numbered from 0 in code and from 1 in labels and preference keys.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// The controls screen as a player uses it from the main menu's settings: a binding chosen, the prompt, the next
/// key or pad button bound and stored; Escape cancels; a shared input warns; each column's reset gives its device
/// the defaults back; and a match played after a rebind steers with the new key only.
/// </summary>
public sealed class ControlsScreenTests : IDisposable
{
    private const string Menu = "MainMenu_5";
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run = SceneRunner.ForGame();

    public ControlsScreenTests() => Screen.SetSize(1280, 720);

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Throws when no active object has the name, so a lookup on a closed panel fails the test at
    /// once; use Shown to ask whether something is open.
    /// </summary>
    private GameObject Named(string name) => _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    private bool Shown(string name) => _run.Runtime.Objects.Any(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    private string Text(string name) => Named(name).GetComponent<Label>()!.Text;

    /// <summary>What a row shows as bound on the keyboard, or on the pad the pad column shows.</summary>
    private string Bound(string action, bool pad = false) =>
        Named("Bind " + action + (pad ? " Pad" : " Keys")).GetComponentInChildren<Label>()!.Text;

    private static InputBindings Live => ControlBindings.Live!;

    /// <summary>
    /// Leaves the focus inside the controls panel, which the FocusTo calls of the tests start from.
    /// The pad column begins on pad 1.
    /// </summary>
    private void OpenByKeys()
    {
        _run.Load(Menu);
        _run.Step(3);
        _run.FocusTo("Settings");
        _run.Tap(KeyCode.Return);
        _run.FocusTo("Open Controls");
        _run.Tap(KeyCode.Return);
        Assert.True(Shown("Controls Panel"));
        Assert.False(Shown("Settings Panel"));
        Assert.Equal("< PAD 1 >", Text("Controls Pad Value"));
    }

    private void OpenByClicks()
    {
        _run.Load(Menu);
        _run.Step(3);
        _run.Click("Settings");
        _run.Click("Open Controls");
        Assert.True(Shown("Controls Panel"));
    }

    [Fact]
    public void Move_up_rebound_from_W_to_I_by_keys_steers_a_match_with_I_and_no_longer_with_W()
    {
        OpenByKeys();
        Assert.Equal("W, UP", Bound("Move Up"));

        // Escape on the prompt changes nothing and leaves the screen open
        _run.FocusTo("Bind Move Up Keys");
        _run.Tap(KeyCode.Return);
        Assert.True(Shown("Controls Prompt"));
        Assert.Equal("PRESS A KEY", Text("Controls Prompt Title"));
        _run.Tap(KeyCode.Escape);
        Assert.False(Shown("Controls Prompt"));
        Assert.True(Shown("Controls Panel"));
        Assert.Equal("W, UP", Bound("Move Up"));

        // No FocusTo is needed here: cancelling the prompt gave the focus back to the row that
        // opened it.
        _run.Tap(KeyCode.Return);
        Assert.True(Shown("Controls Prompt"));
        _run.Tap(KeyCode.I);
        Assert.False(Shown("Controls Prompt"));
        Assert.Equal("I", Bound("Move Up"));
        Assert.Equal("MOVE UP: I", Text("Controls Status"));
        // The chosen key is stored as its KeyCode number; -1 would mean that nothing was written.
        Assert.Equal((int)KeyCode.I, PlayerPrefs.GetInt("Settings.Bindings.MoveUp.Keyboard", -1));

        // out by Escape, one screen at a time, then into a match
        _run.Tap(KeyCode.Escape);
        Assert.False(Shown("Controls Panel"));
        Assert.True(Shown("Settings Panel"));
        _run.Tap(KeyCode.Escape);
        Assert.False(Shown("Settings Panel"));
        _run.FocusTo("Play");
        _run.Tap(KeyCode.Return);
        _run.StepUntil(() => SceneManager.GetActiveScene().Name == Match, 120, "the match to load");
        // The player cannot be steered before play starts. The Exists check keeps the condition
        // from reading GameStarted while the match has no manager yet.
        _run.StepUntil(() => GameManager.instance.Exists() && GameManager.instance!.GameStarted, 600, "play to start");

        Joystick stick = Named("Variable Joystick").GetComponent<Joystick>()!;
        Transform player = _run.Runtime.Objects.Select(o => o.GetComponent<MyPlayer>()).First(p => p != null)!.Transform;
        Vector3 start = player.Position;
        _run.Press(KeyCode.W);
        _run.Step(45);
        // The stick is checked as well as the distance, since it shows the input directly,
        // whatever else may push the player.
        Assert.Equal(0f, stick.Vertical);
        float byW = Flat(player.Position - start);
        _run.Release(KeyCode.W);
        // Half a second without input, so that movement left over from the first press does not
        // count toward the second measurement.
        _run.Step(30);

        Vector3 before = player.Position;
        _run.Press(KeyCode.I);
        _run.Step(45);
        Assert.Equal(1f, stick.Vertical);
        float byI = Flat(player.Position - before);
        _run.Release(KeyCode.I);

        Assert.True(byW < 0.3f, $"W moved the player {byW:0.00} m");
        Assert.True(byI > 1.5f, $"I moved the player only {byI:0.00} m");
    }

    /// <summary>
    /// Length over the ground only; falling or hopping does not count as being steered.
    /// </summary>
    private static float Flat(Vector3 d) => new Vector2(d.X, d.Z).Length();

    [Fact]
    public void A_pad_binding_made_for_pad_2_leaves_pad_1_as_it_was()
    {
        OpenByKeys();
        Assert.Equal("A", Bound("Jump", pad: true));
        Assert.Equal("L STICK UP", Bound("Move Up", pad: true));
        _run.FocusTo("Controls Pad");
        _run.Tap(KeyCode.RightArrow);
        Assert.Equal("< PAD 2 >", Text("Controls Pad Value"));
        Assert.Equal("NONE", Bound("Jump", pad: true));   // the shipped bindings give pad 2 nothing

        _run.FocusTo("Bind Jump Pad");
        _run.Tap(KeyCode.Return);
        Assert.Equal("PRESS A BUTTON", Text("Controls Prompt Title"));
        Assert.Equal("FOR JUMP ON PAD 2 - ESC OR WAITING CANCELS", Text("Controls Prompt Detail"));
        _run.Tap(KeyCode.J);                   // a key is no pad button: still waiting
        // Index 0 is PAD 1, while the prompt waits for PAD 2, which is index 1.
        _run.TapPad(0, PadButton.Y);           // nor is another pad's button
        Assert.True(Shown("Controls Prompt"));
        _run.TapPad(1, PadButton.Y);
        Assert.False(Shown("Controls Prompt"));
        Assert.Equal("Y", Bound("Jump", pad: true));
        Assert.Equal("SPACE", Bound("Jump"));

        // A pad player has no cancel button: a prompt left alone gives up and keeps the binding
        _run.FocusTo("Bind Jump Pad");
        _run.Tap(KeyCode.Return);
        // The two waits straddle the limit: half a second before PromptSeconds the prompt must
        // still be up, half a second after it must be gone.
        _run.StepSeconds(ControlsScreen.PromptSeconds - 0.5f);
        Assert.True(Shown("Controls Prompt"));
        _run.StepSeconds(1f);
        Assert.False(Shown("Controls Prompt"));
        Assert.Equal("Y", Bound("Jump", pad: true));

        _run.FocusTo("Controls Pad");
        _run.Tap(KeyCode.LeftArrow);
        Assert.Equal("< PAD 1 >", Text("Controls Pad Value"));
        Assert.Equal("A", Bound("Jump", pad: true));
        Assert.Equal((int)PadButton.Y, PlayerPrefs.GetInt("Settings.Bindings.Jump.Pad2", -1));
        // Only the rebound pad gets a stored key; pad 1 still runs on its default and has none.
        Assert.False(PlayerPrefs.HasKey("Settings.Bindings.Jump.Pad1"));

        _run.PressPad(0, PadButton.Y);
        _run.Step();
        Assert.False(Input.GetButton("Jump"));
        // Let go before the other pad presses, so the true result below can come only from pad 2.
        _run.ReleasePad(0, PadButton.Y);
        _run.PressPad(1, PadButton.Y);
        _run.Step();
        Assert.True(Input.GetButton("Jump"));
    }

    /// <summary>
    /// The third row shares the second key of Move Up, so a clash is found on any key of an action.
    /// The last row is the case without a clash: K belongs to no other action, the status is the
    /// plain confirmation and the other text is empty.
    /// </summary>
    public static TheoryData<string, KeyCode, string, string> Shared => new()
    {
        // row, key pressed, status shown, what the other action still has
        { "Jump", KeyCode.W, "W IS ALSO MOVE UP", "W, UP" },
        { "Shove", KeyCode.Space, "SPACE IS ALSO JUMP", "SPACE" },
        { "Move Down", KeyCode.UpArrow, "UP IS ALSO MOVE UP", "W, UP" },
        { "Pause", KeyCode.K, "PAUSE: K", "" },
    };

    [Theory]
    [MemberData(nameof(Shared))]
    public void Binding_an_input_another_action_has_keeps_both_and_warns_naming_the_other(string row, KeyCode key, string status, string otherStill)
    {
        OpenByClicks();
        _run.Click("Bind " + row + " Keys");
        _run.Tap(key);

        Assert.Equal(status, Text("Controls Status"));
        Assert.Equal(InputNames.Key(key).ToUpperInvariant(), Bound(row));
        // Asks the bindings which other action has the key, then reads that action's row on
        // screen. For Jump on W this finds Move Up, which must still show "W, UP"; for Pause on K
        // it finds null.
        ControlAction? other = ControlBindings.AlsoBound(Live, ControlBindings.Actions.First(a => a.Label == row), BindingDevice.Keyboard, BoundInput.OfKey(key));
        Assert.Equal(otherStill, other == null ? "" : Bound(other.Label));
    }

    [Fact]
    public void Reset_gives_the_shown_device_its_defaults_back_and_leaves_the_others()
    {
        OpenByClicks();
        // Bound directly because the screen is showing pad 1; this is the binding on another pad
        // that the pad reset must leave alone.
        ControlBindings.Bind(Live, ControlBindings.Action("Jump"), 1, BoundInput.OfPadButton(PadButton.Y));
        _run.Click("Bind Move Up Keys");
        _run.Tap(KeyCode.I);
        _run.Click("Bind Shove Keys");
        _run.Tap(KeyCode.K);
        _run.Click("Bind Shove Pad");
        _run.TapPad(0, PadButton.LeftBumper);
        Assert.Equal("K", Bound("Shove"));
        Assert.Equal("LB", Bound("Shove", pad: true));

        _run.Click("Reset Keyboard Controls");
        Assert.Equal("KEYBOARD RESET TO DEFAULTS", Text("Controls Status"));
        Assert.Equal("W, UP", Bound("Move Up"));
        Assert.Equal("L", Bound("Shove"));
        // The keyboard reset runs first, while the pad binding is still changed, so this shows
        // that it did not reach the pad.
        Assert.Equal("LB", Bound("Shove", pad: true));
        // A reset removes the stored keys instead of writing the defaults into them.
        Assert.False(PlayerPrefs.HasKey("Settings.Bindings.MoveUp.Keyboard"));
        Assert.False(PlayerPrefs.HasKey("Settings.Bindings.Shove.Keyboard"));

        _run.Click("Reset Pad Controls");
        Assert.Equal("PAD 1 RESET TO DEFAULTS", Text("Controls Status"));
        Assert.Equal("X", Bound("Shove", pad: true));
        Assert.False(PlayerPrefs.HasKey("Settings.Bindings.Shove.Pad1"));
        // Pad 2 is not in the shown column, so its binding is read from the live set.
        Assert.Equal("Y", ControlBindings.Describe(Live, ControlBindings.Action("Jump"), 1).ToUpperInvariant());
        Assert.True(PlayerPrefs.HasKey("Settings.Bindings.Jump.Pad2"));
    }

    [Fact]
    public void Enter_and_Escape_keep_working_in_menus_when_bound_to_actions()
    {
        OpenByKeys();
        _run.FocusTo("Bind Jump Keys");
        _run.Tap(KeyCode.Return);
        // The first Enter opens the prompt and the second is taken as the answer. It must not also
        // press the focused row, or the prompt would be open again.
        _run.Tap(KeyCode.Return);              // Enter itself becomes the jump
        Assert.Equal("ENTER", Bound("Jump"));
        Assert.False(Shown("Controls Prompt"));

        _run.Tap(KeyCode.Return);              // and still presses the focused row
        Assert.True(Shown("Controls Prompt"));
        // Answers the open prompt, so that the Escape after it leaves the screen instead of
        // cancelling the prompt.
        _run.Tap(KeyCode.Space);
        _run.Tap(KeyCode.Escape);              // Escape still leaves
        Assert.False(Shown("Controls Panel"));
        Assert.True(Shown("Settings Panel"));
    }

    [Fact]
    public void The_controls_card_shows_the_bindings_in_force()
    {
        OpenByClicks();
        _run.Click("Bind Move Up Keys");
        _run.Tap(KeyCode.I);
        _run.Click("Bind Jump Pad");
        _run.TapPad(0, PadButton.B);
        _run.Click("Controls Back");
        _run.Click("Settings Back");
        _run.Click("Controls");

        Assert.Equal("I A S D, - Left Down Right, left stick", Text("Move Keys"));
        Assert.Equal("Space, pad B", Text("Jump Keys"));
        Assert.Equal("L, pad X", Text("Shove Keys"));
        Assert.Equal("Esc, pad Start", Text("Pause Keys"));
    }
}
