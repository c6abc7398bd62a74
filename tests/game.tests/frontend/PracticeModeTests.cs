/*
 * Drives the menu and match scenes through clicks and key taps and follows two things, the mode
 * the current GameManager plays and the stored "GameType" counter. The counter names the mode the
 * next match takes: loading a match plays that mode and moves the counter one on, wrapping at the
 * end of the rotation. The tests set the counter before loading a scene, because the match reads
 * it on load. GameManager.instance and PlayerPrefs are static, so helpers look up the present
 * scene's objects at each call instead of keeping them.
 */
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>
/// Practising one mode on the shipped scenes: the menu's mode list plays the mode clicked, the pause menu's
/// RESTART plays the match's mode again, and either way the rotation goes on from the mode played.
/// </summary>
public sealed class PracticeModeTests : IDisposable
{
    private const string Menu = "MainMenu_5";
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private readonly SceneRunner _run;

    public PracticeModeTests()
    {
        // The instance is static and could still hold a menu from an earlier test, so it is
        // cleared before the runner starts.
        MainMenuManager.instance = null;
        _run = SceneRunner.ForGame();
    }

    public void Dispose() => _run.Dispose();

    /// <summary>Every "GameType" value of the rotation.</summary>
    public static TheoryData<int> RotationValues()
    {
        var values = new TheoryData<int>();
        for (int i = 0; i < MatchModes.Rotation.Count; i++)
        {
            values.Add(i);
        }

        return values;
    }

    private static string Scene => SceneManager.GetActiveScene().Name;

    /// <summary>
    /// The default of -1 keeps a missing key apart from a stored 0, which is a real mode.
    /// </summary>
    private static int Stored => PlayerPrefs.GetInt(MatchModes.GameTypeKey, -1);

    /// <summary>
    /// The counter value expected once a match of this mode has loaded; the last index wraps to 0.
    /// </summary>
    private static int After(int gameType) => (gameType + 1) % MatchModes.Rotation.Count;

    /// <summary>
    /// Destroyed objects are skipped because a scene change can leave one with the same name in the
    /// list. Throws when nothing matches, which fails the test.
    /// </summary>
    private GameObject Named(string name) => _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed);

    private PauseMenu Pause => _run.Runtime.Objects.Select(o => o.GetComponent<PauseMenu>()).First(p => p != null && !p.IsDestroyed)!;

    /// <summary>
    /// Steps past the countdown, giving up after the 600 limit. The manager is read once at the
    /// start, so call this only when the match scene is loaded.
    /// </summary>
    private GameManager Started()
    {
        GameManager manager = GameManager.instance!;
        _run.StepUntil(() => manager.GameStarted, 600, "play starts");
        return manager;
    }

    [Fact]
    public void The_mode_list_names_the_rotations_modes_in_GameType_order_and_back_closes_it_leaving_the_counter()
    {
        // A value other than 0 or missing, so that a counter touched by opening or closing the
        // list would show at the end.
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, 3);
        _run.Load(Menu);
        _run.Step(2);
        GameObject panel = Named("Modes Panel");
        Assert.False(panel.ActiveSelf);

        _run.Click("Modes");
        Assert.True(panel.ActiveSelf);
        _run.Click("Modes");
        Assert.False(panel.ActiveSelf);
        _run.Click("Modes");
        Assert.True(panel.ActiveSelf);
        Transform list = Named("Mode List").Transform;
        // Child order is what the player sees, so names and labels are gathered by index and
        // compared as one sequence with the rotation.
        var shown = new List<(string Button, string Label)>();
        for (int i = 0; i < list.ChildCount; i++)
        {
            GameObject button = list.GetChild(i).GameObject;
            shown.Add((button.Name, button.GetComponentInChildren<Label>()!.Text));
        }

        Assert.Equal(MatchModes.Rotation.Select(m => (ModePicker.ButtonName(m), m.Name.ToUpperInvariant())), shown);

        _run.Click("Close Modes");
        Assert.False(panel.ActiveSelf);
        Assert.Equal(Menu, Scene);
        Assert.Equal(3, Stored);
    }

    // The mode list and the top-right cards share the middle of the screen: each shown hides the others.
    [Fact]
    public void The_mode_list_and_the_cards_never_show_together()
    {
        _run.Load(Menu);
        _run.Step(2);
        GameObject panel = Named("Modes Panel"), controls = Named("Controls Card"), result = Named("Last Result Card");
        var seen = new List<(bool Modes, bool Controls, bool Result)>();
        // Modes is clicked once after each card, so the handover is checked in both directions;
        // the last click must leave all three hidden.
        foreach (string button in new[] { "Controls", "Modes", "Last Match", "Modes", "Close Modes" })
        {
            _run.Click(button);
            seen.Add((panel.ActiveSelf, controls.ActiveSelf, result.ActiveSelf));
        }

        Assert.Equal(new[] { (false, true, false), (true, false, false), (false, false, true), (true, false, false), (false, false, false) }, seen);
    }

    // From a stored counter that would have picked another mode. The practice match is won, so the ad break starts
    // the next one; that one is left as a player would, Main Menu, and Play starts the third.
    [Theory]
    [MemberData(nameof(RotationValues))]
    public void Each_mode_button_plays_its_mode_and_the_matches_after_it_go_on_round_the_rotation(int gameType)
    {
        MatchMode picked = MatchModes.Rotation[gameType];
        // For mode 0 the counter starts at 2; the click must play mode 0 and leave 1, the ad break
        // then plays 1, and Play from the menu plays 2.
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, (gameType + 2) % MatchModes.Rotation.Count);
        _run.Load(Menu);
        _run.Step(2);

        _run.Click("Modes");
        _run.Click(ModePicker.ButtonName(picked));
        _run.Step();
        Assert.Equal(Match, Scene);
        GameManager practice = Started();
        Assert.Same(picked, practice.Mode);
        Assert.Equal(After(gameType), Stored);

        practice.GameDone(true);
        // Waits for a manager that is both new and alive, since the finished match's manager can
        // still be the instance, or already be destroyed, while the ad break runs.
        _run.StepUntil(() => GameManager.instance != practice && GameManager.instance.Exists(), 1200, "the ad break to start the next match");
        Assert.Same(MatchModes.Rotation[After(gameType)], Started().Mode);

        _run.Tap(KeyCode.Escape);
        _run.Click("Main Menu");
        _run.Step();
        Assert.Equal(Menu, Scene);
        _run.Step(2);
        _run.Click("Play");
        _run.Step();
        Assert.Equal(Match, Scene);
        Assert.Same(MatchModes.Rotation[After(After(gameType))], GameManager.instance!.Mode);
    }

    [Theory]
    [MemberData(nameof(RotationValues))]
    public void Restart_plays_the_matchs_mode_again_from_its_countdown_with_game_time_running(int gameType)
    {
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, gameType);
        _run.Load(Match);
        GameManager first = Started();
        _run.Step(30);

        _run.Tap(KeyCode.Escape);
        Assert.True(Pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        // The counter already names the next mode, so a plain reload would play that one. The
        // restart has to play the old mode and still end on this same value.
        Assert.Equal(After(gameType), Stored);
        _run.Click("Restart");
        _run.Step();

        GameManager again = GameManager.instance!;
        Assert.NotSame(first, again);
        Assert.Same(MatchModes.Rotation[gameType], again.Mode);
        // A manager that has not started yet shows that the match begins again at its countdown
        // rather than in the middle of play.
        Assert.False(again.GameStarted);
        Assert.False(Pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(After(gameType), Stored);
        Started();
    }

    // Outside the rotation the manager picks no mode, so no counter value can bring this match back.
    [Fact]
    public void A_match_no_counter_value_picks_offers_no_restart()
    {
        PlayerPrefs.SetInt(MatchModes.GameTypeKey, 7);
        _run.Load(Match);
        GameManager manager = Started();
        Assert.Same(MatchModes.None, manager.Mode);

        _run.Tap(KeyCode.Escape);
        Assert.True(Pause.IsPaused);
        Assert.False(Named("Restart").ActiveSelf);
        // Resume is visible in the hierarchy, so the inactive Restart button is hidden by itself
        // and not because the whole menu is closed.
        Assert.True(Named("Resume").ActiveInHierarchy);

        // Called directly because the hidden button cannot be clicked. The call must do nothing:
        // the same manager stays and the game remains paused.
        Pause.Restart();
        _run.Step();
        Assert.Same(manager, GameManager.instance);
        Assert.True(Pause.IsPaused);
        Assert.Equal(0, Stored);
    }

    [Fact]
    public void With_the_mode_list_open_the_keys_walk_its_buttons_only_and_enter_plays_the_focused_mode()
    {
        _run.Load(Menu);
        _run.Step(2);
        _run.Click("Modes");
        GameObject panel = Named("Modes Panel");

        for (int i = 0; i < 3; i++)
        {
            _run.Tap(KeyCode.DownArrow);
            // Checked after each press, so focus slipping to a menu button behind the panel fails
            // at the press that caused it.
            Assert.True(UiFocus.Focused != null && UiFocus.Focused.Transform.IsChildOf(panel.Transform), $"focus on {UiFocus.Focused?.GameObject.Name}");
        }

        string focused = UiFocus.Focused!.GameObject.Name;
        _run.Tap(KeyCode.Return);
        _run.Step();
        // Focus may rest on a mode button or on another button of the panel. For a mode button,
        // the text after the "Mode " prefix must be the name of the mode now playing; otherwise
        // Enter must have closed the panel.
        if (focused.StartsWith("Mode ", StringComparison.Ordinal))
        {
            Assert.Equal(focused["Mode ".Length..], GameManager.instance!.Mode.Name);
        }
        else
        {
            Assert.False(panel.ActiveSelf);
        }
    }
}
