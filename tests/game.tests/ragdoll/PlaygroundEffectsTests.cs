/*
 * Runs the shipped playground scene headless and drives it through keys, clicks and a few bodies
 * moved by hand. The constructor loads the scene for each test, and the tests then find objects by
 * name, so they depend on the names in the scene. Most let the scene run first, then act and read
 * back velocities, sound objects, labels or the engine's time settings. InputReader.instance is
 * static and is cleared before and after each test, so no reader carries over.
 */
using System.Numerics;
using Bumblefest.Engine.Audio;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Ragdoll;
using Bumblefest.Game.Tests.Frontend;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The playground's balls, impact sounds, music controls and slow motion, as the scene wires them.</summary>
public sealed class PlaygroundEffectsTests : IDisposable
{
    private const string Scene = "playground";
    private readonly SceneRunner _run;

    public PlaygroundEffectsTests()
    {
        InputReader.instance = null;
        _run = SceneRunner.ForGame();
        _run.Load(Scene);
    }

    public void Dispose()
    {
        _run.Dispose();
        InputReader.instance = null;
    }

    private Rigidbody Chest(string player) => _run.Runtime.Find(player)!.GetComponent<CharacterMovement_2>()!.chestBody!;

    /// <summary>
    /// Gathers the one-shot sounds alive now into a new list, so an earlier result can be kept as a
    /// snapshot.
    /// </summary>
    private List<GameObject> Sounds()
    {
        var found = new List<GameObject>();
        foreach (GameObject o in _run.Runtime.Objects)
        {
            if (!o.IsDestroyed && o.Name == "OneShotAudio")
            {
                found.Add(o);
            }
        }

        return found;
    }

    [Fact]
    public void A_character_that_walks_into_a_ball_kicks_it_up()
    {
        // Four seconds let the characters and balls settle before the ball is moved into the path.
        _run.StepSeconds(4f);

        // In player 1's way as it walks right (+x), at rest, the other ball out of reach.
        Rigidbody ball = _run.Runtime.Find("Soccer Ball A")!.GetComponent<Rigidbody>()!;
        ball.Position = new Vector3(0.2f, 0.25f, -0.1f);
        ball.Velocity = Vector3.Zero;
        ball.AngularVelocity = Vector3.Zero;
        // The key stays down, so the character keeps walking until the ball is kicked or 240 steps
        // run out.
        _run.Press(KeyCode.D);

        // A push along the lawn barely lifts it; the kick alone adds 4 / 0.45 = 8.9 m/s upward.
        _run.StepUntil(() => ball.Velocity.Y > 5f, 240, "the ball kicked up by player 1");
    }

    [Fact]
    public void Standing_is_silent_and_a_dive_lands_with_a_sound_at_the_character()
    {
        // The balls' landings sound in the first seconds; after that, two characters standing make none.
        _run.StepSeconds(4f);
        // Sounds are compared by object, so one left over from the landings may still exist or
        // vanish without failing the check.
        var before = new HashSet<GameObject>(Sounds());
        _run.StepSeconds(2f);
        Assert.DoesNotContain(Sounds(), o => !before.Contains(o));

        // The key is held for three steps and then let go, which makes a single dive.
        _run.Press(KeyCode.T);
        _run.Step(3);
        _run.Release(KeyCode.T);
        Rigidbody chest = Chest("Player 1");
        // The distance to the chest is measured anew each step, so the sound has to be near where
        // the character is by then, not where it jumped.
        _run.StepUntil(
            () => Sounds().Exists(o => Vector3.Distance(o.Transform.Position, chest.Position) < 1.5f),
            240,
            "an impact sound at player 1 after its dive");
        AudioSource source = Sounds().Find(o => Vector3.Distance(o.Transform.Position, chest.Position) < 1.5f)!.GetComponent<AudioSource>()!;
        Assert.StartsWith("sfx/impact_", source.Clip!.Name);
    }

    [Fact]
    public void The_music_buttons_and_page_keys_step_the_track_and_the_players_keys_leave_it()
    {
        _run.Step();
        Label title = _run.Runtime.Find("Music Title")!.GetComponentInChildren<Label>()!;
        AudioSource music = _run.Runtime.Find("Music")!.GetComponent<AudioSource>()!;
        Assert.Equal("music/sunny_meadow", title.Text);
        Assert.True(music.IsPlaying);

        _run.Click("Music Next");
        Assert.Equal("music/bouncy_castle", title.Text);
        Assert.Equal("music/bouncy_castle", music.Clip!.Name);
        Assert.True(music.IsPlaying);

        // The track list wraps round: from bouncy_castle the first click goes back to
        // sunny_meadow, and the second goes past the start to picnic_parade.
        _run.Click("Music Prev");
        _run.Click("Music Prev");
        Assert.Equal("music/picnic_parade", title.Text);

        _run.Click("Music Stop");
        Assert.False(music.IsPlaying);
        // Play after Stop resumes the chosen track rather than returning to the first one.
        _run.Click("Music Play");
        Assert.True(music.IsPlaying);
        Assert.Equal("music/picnic_parade", music.Clip!.Name);

        // Player 2 walks on the arrows (the music player's own defaults): they must not touch the music.
        _run.Tap(KeyCode.UpArrow);
        _run.Tap(KeyCode.DownArrow);
        Assert.Equal("music/picnic_parade", title.Text);

        // PageUp steps forward, wrapping from picnic_parade to sunny_meadow, and PageDown steps
        // back over the same join.
        _run.Tap(KeyCode.PageUp);
        Assert.Equal("music/sunny_meadow", title.Text);
        _run.Tap(KeyCode.PageDown);
        Assert.Equal("music/picnic_parade", title.Text);
    }

    [Fact]
    public void A_click_on_a_music_button_over_a_ball_steps_the_track_and_lifts_nothing()
    {
        _run.StepSeconds(4f);
        Button next = _run.Runtime.Find("Music Next")!.GetComponent<Button>()!;
        Camera camera = _run.Runtime.Find("Main Camera")!.GetComponent<Camera>()!;
        // The ray through the button's centre gives a point in the world that lies under the
        // button on screen.
        ViewRay ray = camera.ScreenPointToRay(next.ScreenRect.Center);
        Rigidbody ball = _run.Runtime.Find("Soccer Ball B")!.GetComponent<Rigidbody>()!;
        ball.Position = ray.Origin + (ray.Direction * 4f);
        ball.Velocity = Vector3.Zero;
        _run.Step();
        // The step may have moved the ball, so it is put back on the ray and stopped before the
        // press.
        ball.Position = ray.Origin + (ray.Direction * 4f);
        ball.Velocity = Vector3.Zero;
        // Without this check the test could pass merely because the click missed the ball.
        Assert.True(Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit) && hit.Collider.GameObject == ball.GameObject, "the ball is not under the button");

        // Held down: a grab would have given the ball a lift by now.
        _run.Pointer = next.ScreenRect.Center;
        _run.Press(KeyCode.Mouse0);
        _run.Step();
        // A grabbed ball would carry this component, so its absence while the button is still down
        // shows that nothing was lifted.
        Assert.Null(ball.GetComponent<CharacterMaintainHeight>());
        _run.Release(KeyCode.Mouse0);
        _run.Step();
        // The fresh scene starts on sunny_meadow, so one step forward is bouncy_castle; the click
        // did reach the button.
        Assert.Equal("music/bouncy_castle", _run.Runtime.Find("Music Title")!.GetComponentInChildren<Label>()!.Text);
    }

    [Fact]
    public void Escape_quits_and_does_not_also_go_back_to_the_menu()
    {
        _run.Step();
        Assert.False(Application.QuitRequested);
        _run.Tap(KeyCode.Escape);
        _run.Step(2);
        Assert.True(Application.QuitRequested);
        // The active scene is checked as well, because a quit request alone would not show that
        // the menu stayed unloaded.
        Assert.Equal(Scene, SceneManager.GetActiveScene().Name);
    }

    [Fact]
    public void F1_slows_the_playground_tenfold_and_a_fresh_playground_starts_at_its_own_speed()
    {
        _run.Step();
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        _run.Tap(KeyCode.F1);
        Assert.Equal(0.1f, Time.TimeScale);
        // The physics step shrinks with the time scale, 0.02 × 0.1 = 0.002, so the number of
        // physics steps per frame stays the same.
        Assert.Equal(0.002f, Time.FixedDeltaTime, 6);

        // Slow motion outlives its scene; the playground takes back normal speed and its 50 Hz step on loading.
        _run.Load(Scene);
        _run.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0.02f, Time.FixedDeltaTime);
        Assert.Equal(string.Empty, SlowText());
        _run.Tap(KeyCode.F1);
        Assert.Equal("SLOW MOTION", SlowText());
        // A second press undoes the first, bringing back both the label and the 0.02 step.
        _run.Tap(KeyCode.F1);
        Assert.Equal(string.Empty, SlowText());
        Assert.Equal(0.02f, Time.FixedDeltaTime, 6);
    }

    /// <summary>
    /// Looks the label up on each call, since loading the scene again replaces its objects.
    /// </summary>
    private string SlowText() => _run.Runtime.Find("Slow Motion")!.GetComponent<Label>()!.Text;
}
