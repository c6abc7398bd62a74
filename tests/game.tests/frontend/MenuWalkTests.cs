using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// Every screen of the shipped front end reached and left without the mouse, once with the keyboard alone and
/// once with a pad alone (a script of pad events): the main menu and its More panel, settings and its controls
/// screen, top-right cards and quit question, a match's pause menu with its settings and controls, an ad break's
/// Skip, and back to the menu.
/// </summary>
public sealed class MenuWalkTests : IDisposable
{
    private const string Menu = "MainMenu_5";
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run = SceneRunner.ForGame();
    private ScriptedInputBackend? _pad;

    public void Dispose() => _run.Dispose();

    private enum Way { Up, Down, Left, Right }

    private bool Shown(string name) => _run.Runtime.Objects.Any(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    private GameObject Named(string name) => _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed && o.ActiveInHierarchy);

    private string? Focused => UiFocus.Focused?.GameObject.Name;

    private void Tap(KeyCode key, PadButton button)
    {
        if (_pad == null)
        {
            _run.Tap(key);
            return;
        }

        int next = Time.FrameCount + 1;
        _pad.Script.Add(InputEvent.PadButtonDown(next, 0, button)).Add(InputEvent.PadButtonDown(next + 1, 0, button, down: false));
        _run.Step(2);
    }

    private void Move(Way way)
    {
        switch (way)
        {
            case Way.Up: Tap(KeyCode.UpArrow, PadButton.DPadUp); break;
            case Way.Down: Tap(KeyCode.DownArrow, PadButton.DPadDown); break;
            case Way.Left: Tap(KeyCode.LeftArrow, PadButton.DPadLeft); break;
            default: Tap(KeyCode.RightArrow, PadButton.DPadRight); break;
        }
    }

    private void Press() => Tap(KeyCode.Return, PadButton.A);

    private void Back() => Tap(KeyCode.Escape, PadButton.B);

    private void Pause() => Tap(KeyCode.Escape, PadButton.Start);

    /// <summary>Walks the focus to the named button by arrows toward it, as a player looking at the screen would.</summary>
    private void FocusTo(string name)
    {
        if (!UiFocus.Shown)
        {
            Move(Way.Down);
        }

        Button target = Named(name).GetComponent<Button>()!;
        bool vertical = true;
        for (int i = 0; i < 40 && UiFocus.Focused != target; i++)
        {
            Button from = UiFocus.Focused ?? throw new Xunit.Sdk.XunitException($"no focus on the way to {name}");
            System.Numerics.Vector2 d = target.ScreenRect.Center - from.ScreenRect.Center;
            bool canVertical = MathF.Abs(d.Y) > 1f;
            bool canHorizontal = MathF.Abs(d.X) > 1f;
            bool goVertical = canVertical && (vertical || !canHorizontal);
            Move(goVertical ? (d.Y < 0f ? Way.Up : Way.Down) : (d.X < 0f ? Way.Left : Way.Right));
            vertical = UiFocus.Focused == from ? !goVertical : MathF.Abs(d.Y) >= MathF.Abs(d.X);
        }

        Assert.Equal(name, Focused);
    }

    private void Walk()
    {
        _run.Load(Menu);
        _run.Step(3);
        Assert.Null(UiFocus.Focused);

        // More panel: in and out
        FocusTo("More");
        Press();
        Assert.True(Shown("More Panel"));
        Assert.Equal("Close More", Focused);
        Back();
        Assert.False(Shown("More Panel"));
        Assert.Equal("More", Focused);

        // settings: Left on a row steps its value, Back leaves
        FocusTo("Settings");
        Press();
        Assert.True(Shown("Settings Panel"));
        FocusTo("Music Volume Down");
        string before = Named("Music Volume Value").GetComponent<Label>()!.Text;
        Move(Way.Left);
        Assert.NotEqual(before, Named("Music Volume Value").GetComponent<Label>()!.Text);
        Assert.Equal("Music Volume Down", Focused);

        // the controls screen in place of the settings: in, the pad changed, across the bindings, and Back to the settings
        FocusTo("Open Controls");
        Press();
        Assert.True(Shown("Controls Panel"));
        Assert.Equal("Controls Pad", Focused);
        Move(Way.Right);
        Assert.Equal("< PAD 2 >", Named("Controls Pad Value").GetComponent<Label>()!.Text);
        FocusTo("Bind Jump Keys");
        FocusTo("Bind Shove Pad");
        FocusTo("Controls Back");
        Back();
        Assert.False(Shown("Controls Panel"));
        Assert.True(Shown("Settings Panel"));
        Assert.Equal("Open Controls", Focused);
        Back();
        Assert.False(Shown("Settings Panel"));
        Assert.True(Shown("Play"));

        // a top-right card shown and hidden again
        FocusTo("Controls");
        Press();
        Assert.True(Shown("Controls Card"));
        Press();
        Assert.False(Shown("Controls Card"));
        FocusTo("Last Match");
        Press();
        Assert.True(Shown("Last Result Card"));
        Back();
        Assert.False(Shown("Last Result Card"));
        Assert.False(Shown("Quit Confirm"));

        // Back asks to quit; Stay and Back both keep the game
        Back();
        Assert.True(Shown("Quit Confirm"));
        Assert.Equal("Stay", Focused);
        Press();
        Assert.False(Shown("Quit Confirm"));
        Back();
        Back();
        Assert.False(Shown("Quit Confirm"));
        Assert.False(Application.QuitRequested);

        // into a match by Play
        FocusTo("Play");
        Press();
        _run.StepUntil(() => SceneManager.GetActiveScene().Name == Match, 120, "the match to load");
        _run.Step(5);

        // pause menu, its settings, Back out of both
        Pause();
        Assert.True(Shown("Pause Menu"));
        FocusTo("Settings");
        Press();
        Assert.True(Shown("Settings Panel"));
        FocusTo("Open Controls");
        Press();
        Assert.True(Shown("Controls Panel"));
        FocusTo("Controls Back");
        Press();
        Assert.False(Shown("Controls Panel"));
        Assert.True(Shown("Settings Panel"));
        Back();
        Assert.False(Shown("Settings Panel"));
        Assert.True(Shown("Pause Menu"));
        Back();
        Assert.False(Shown("Pause Menu"));
        Assert.Equal(1f, Time.TimeScale);

        // Resume pressed
        Pause();
        FocusTo("Resume");
        Press();
        Assert.False(Shown("Pause Menu"));

        // an ad break's Skip, once it may be skipped
        _run.StepUntil(AdService.IsReady, 300, "the ad to load");
        AdsManager.instance!.ShowVideoAd();
        _run.StepSeconds(AdService.SkippableAfterSeconds + 0.3f);
        FocusTo("Skip");
        Press();
        Assert.NotEqual(AdBreakState.Showing, AdService.State);
        _run.Step(5);

        // back to the menu from the pause menu
        Pause();
        FocusTo("Main Menu");
        Press();
        _run.StepUntil(() => SceneManager.GetActiveScene().Name == Menu, 120, "the menu to load");
        _run.Step(3);
        Assert.True(Shown("Play"));
    }

    [Fact]
    public void Every_screen_is_reached_and_left_with_the_keyboard_alone() => Walk();

    [Fact]
    public void Every_screen_is_reached_and_left_with_a_pad_alone()
    {
        _pad = new ScriptedInputBackend(new InputScript().Add(InputEvent.PadConnected(0, 0, true)));
        _run.Runtime.GetSystem<InputSystem>()!.Override = _pad;
        Walk();
    }
}
