/*
 * Runs the menu and match scenes frame by frame and checks what the player would see and what
 * state is left behind. Most tests store GameType first and then load a scene, since the match
 * picks its mode from that preference; the runner is created before that, in the constructor.
 * Waiting goes through StepUntil, which returns the frames it took, and the tests turn these into
 * seconds at 60 a second. The hit filter and the clock are tested without a scene.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Packages.Ads;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.Settings;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Frontend;

/// <summary>The menu, the match's controls and the ad break, driven through the shipped scenes as a player would.</summary>
public sealed class FrontendSceneTests : IDisposable
{
    private const string Match = "Bumblefest_Quillmor_Map_76";
    private const string Menu = "MainMenu_5";
    private readonly SceneRunner _run;

    public FrontendSceneTests()
    {
        _run = SceneRunner.ForGame();
    }

    public void Dispose()
    {
        _run.Dispose();
    }

    /// <summary>The live object of that name, active or not.</summary>
    private GameObject Named(string name) =>
        _run.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed);


    private static string Scene => SceneManager.GetActiveScene().Name;

    [Fact]
    public void The_menu_opens_first_in_the_stored_skin_and_play_starts_the_mode_the_counter_names()
    {
        // The first scene in the build list is the one the game opens with, and the match has to
        // follow it.
        Assert.Equal(Menu, _run.Runtime.SceneSource!.BuildList[0]);
        Assert.Equal(Match, _run.Runtime.SceneSource!.BuildList[1]);
        PlayerPrefs.SetInt("PlayerSkin", 5);
        PlayerPrefs.SetInt("GameType", 3);
        _run.Load(Menu);
        _run.Step(30);
        MenuCharacter display = Named("Display Character").GetComponent<MenuCharacter>()!;
        SkinLoader body = display.GetComponentInChildren<SkinLoader>()!;
        Assert.Equal(5, body.Shown);
        Assert.Equal("skins/5", body.GetComponent<MeshRenderer>()!.Material!.Name);
        Assert.Equal("faces/5", body.faceObj!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // The figure turns by itself, so half a second later its rotation must differ.
        Quaternion before = display.Transform.Rotation;
        _run.Step(30);
        Assert.NotEqual(before, display.Transform.Rotation);

        _run.Click("Play");
        _run.Step();
        Assert.Equal(Match, Scene);
        Assert.True(GameManager.instance!.isSpinningJump);
        // The skin chosen in the menu has to reach the player in the match as well, through the
        // same preference.
        Assert.Equal("skins/5", GameManager.instance.player!.GetComponent<MyPlayer>()!.skinObj!.GetComponent<MeshRenderer>()!.Material!.Name);
    }

    [Fact]
    public void Quit_asks_the_program_to_end()
    {
        _run.Load(Menu);
        _run.Step(5);
        _run.Click("Quit");
        Assert.True(Application.QuitRequested);
    }

    [Fact]
    public void A_won_match_plays_the_ad_break_which_can_be_skipped_after_two_seconds_and_then_the_next_mode_starts()
    {
        PlayerPrefs.SetInt("GameType", 2);
        _run.Load(Menu);

        // A player looks at the menu for a while: the ad is loaded by then, and must still wait for a win.
        _run.StepSeconds(2f);
        Assert.True(AdService.IsReady());
        _run.Click("Play");
        _run.Step();
        GameManager manager = GameManager.instance!;
        Assert.True(manager.isObstacleCourse);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        Assert.Equal(AdBreakState.Ready, AdService.State);
        // Puts the player straight at the winning spot of the course instead of running it.
        manager.player!.Transform.Position = new Vector3(-75f, 1f, 76f);
        _run.StepUntil(() => Named("Win Banner").ActiveSelf, 120, "the win banner");

        AdBreakView view = AdsManager.instance!.GameObject.GetComponentInChildren<AdBreakView>()!;
        Assert.False(view.IsShowing);
        int wait = _run.StepUntil(() => view.IsShowing, 300, "the ad break");
        // Between 114 and 138 frames, so the win banner stays up for about two seconds before the
        // ad covers it.
        Assert.InRange(wait / 60f, 1.9f, 2.3f);
        Assert.Equal(AdBreakState.Showing, AdService.State);
        Assert.False(view.skipButton!.GameObject.ActiveSelf);
        Assert.Equal("Ad ends in 5", view.timerLabel!.Text);
        Vector2 tokenAtStart = view.tokens[0].Offset;
        _run.StepSeconds(0.3f);
        // The tokens keep moving during the break, so their offset must have changed after 0.3
        // seconds.
        Assert.NotEqual(tokenAtStart, view.tokens[0].Offset);

        _run.StepUntil(() => view.skipButton.GameObject.ActiveSelf, 200, "the skip button");
        // The button may come up to six frames after the limit, but not before it.
        Assert.InRange(AdService.BreakElapsed, AdService.SkippableAfterSeconds, AdService.SkippableAfterSeconds + 0.1f);
        Assert.Equal(Match, Scene);
        _run.Click("Skip");
        _run.Step();
        Assert.False(view.IsShowing);
        Assert.Equal(Match, Scene);
        // The next match loads the same scene, so the scene name cannot tell them apart; a
        // different manager can. Mode 2 was the obstacle course, and the win moved on to mode 3,
        // the spinning jump.
        Assert.NotSame(manager, GameManager.instance);
        Assert.True(GameManager.instance!.isSpinningJump);
        // The ads object lives on through the scene load, and the newly loaded scene must not
        // leave a second one beside it.
        Assert.Single(_run.Runtime.Objects, o => o.GetComponent<AdsManager>() != null && !o.IsDestroyed);
    }

    [Fact]
    public void An_unskipped_break_ends_by_itself_after_five_seconds()
    {
        PlayerPrefs.SetInt("GameType", 4);
        _run.Load(Menu);
        _run.Step(5);
        _run.Click("Play");
        _run.Step();
        GameManager manager = GameManager.instance!;
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        // Declares the win directly, since only the length of the break matters here.
        manager.GameDone(true);
        _run.StepUntil(() => AdService.State == AdBreakState.Showing, 300, "the ad break");
        int frames = _run.StepUntil(() => GameManager.instance != manager, 400, "the next match");
        // Counted from the first showing frame: 294 to 312 frames, with 400 as the limit before
        // the wait fails.
        Assert.InRange(frames / 60f, 4.9f, 5.2f);
        Assert.True(GameManager.instance!.isMultiTag);
    }

    [Fact]
    public void Escape_pauses_game_time_and_the_menu_button_goes_back_to_the_main_menu()
    {
        PlayerPrefs.SetInt("GameType", 0);
        _run.Load(Match);
        GameManager manager = GameManager.instance!;
        PauseMenu pause = Object().GetComponent<PauseMenu>()!;
        _run.Step(10);
        _run.Tap(KeyCode.Escape);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(pause.panel!.ActiveSelf);
        string countdown = manager.gameStartText!.Text;
        // Frames go on while game time stands still, so four seconds of stepping must leave the
        // countdown text as it was.
        _run.StepSeconds(4f);
        Assert.False(manager.GameStarted);
        Assert.Equal(countdown, manager.gameStartText.Text);

        _run.Click("Resume");
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");

        _run.Tap(KeyCode.Escape);
        Assert.True(pause.IsPaused);
        _run.Click("Main Menu");
        _run.Step();
        Assert.Equal(Menu, Scene);
        // The time scale is global and outlives the scene, so leaving from a paused match has to
        // set it back or the menu would stand still.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void No_pause_once_the_match_has_a_result()
    {
        PlayerPrefs.SetInt("GameType", 3);
        _run.Load(Match);
        PauseMenu pause = Object().GetComponent<PauseMenu>()!;
        // The result is set before the Escape press, and no frame runs between the two.
        GameManager.instance!.GameDone(false);
        _run.Tap(KeyCode.Escape);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_jump_key_does_nothing_before_play_and_jumps_on_the_press_once_play_has_started()
    {
        PlayerPrefs.SetInt("GameType", 2);
        _run.Load(Match);
        GameManager manager = GameManager.instance!;
        CharacterController controller = manager.player!.GetComponent<CharacterController>()!;
        _run.Press(KeyCode.Space);
        _run.Step(5);
        Assert.False(controller.IsJumpRequested);
        // Released during the countdown, so that the press after the start is a new one and not a
        // key still held.
        _run.Release(KeyCode.Space);
        _run.StepUntil(() => manager.GameStarted, 300, "play to start");
        // Time to settle on the ground, since the height read next is what the jump is measured
        // against.
        _run.StepSeconds(0.5f);
        float standing = manager.player.Transform.Position.Y;

        _run.Press(KeyCode.Space);
        _run.Step(3);
        // Three frames on, the request has already been used up. The flag is false here as it was
        // before play, so the height below is what proves the jump.
        Assert.False(controller.IsJumpRequested);
        _run.Release(KeyCode.Space);
        float top = standing;
        // Keeps the highest point over two thirds of a second, because the player may be on the
        // way down again by the last frame.
        for (int i = 0; i < 40; i++)
        {
            _run.Step();
            top = MathF.Max(top, manager.player.Transform.Position.Y);
        }

        Assert.False(controller.IsJumpRequested);
        Assert.True(top > standing + 1f, $"rose from {standing} to {top}");
    }

    [Fact]
    public void The_hit_filter_takes_pointer_hits_only_while_its_object_is_active()
    {
        GameObject parent = _run.Create("Panel");
        GameObject child = _run.Create("Skip");
        child.Transform.SetParent(parent.Transform, false);
        IgnoreUiRaycastWhenInactive filter = child.AddComponent<IgnoreUiRaycastWhenInactive>();
        Assert.True(filter.IsRaycastLocationValid(new Vector2(10f, 10f), null));
        // Only the parent is switched off; the child's own flag stays on, so the filter has to go
        // by the state of the whole hierarchy. No frame is run, so it looks at the moment it is
        // asked.
        parent.SetActive(false);
        Assert.False(filter.IsRaycastLocationValid(new Vector2(10f, 10f), null));
    }

    /// <summary>
    /// Seconds are padded to two digits and minutes are not: 75 is 1 minute and 15 seconds. A
    /// negative time reads as zero.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(9, "0:09")]
    [InlineData(60, "1:00")]
    [InlineData(75, "1:15")]
    [InlineData(-3, "0:00")]
    public void The_clock_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, MatchClock.Format(seconds));

    /// <summary>
    /// The canvas of the match scene, which carries the PauseMenu component.
    /// </summary>
    private GameObject Object() => Named("Canvas");
}
