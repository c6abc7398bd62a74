/*
 * Plays the shipped playground scene with real keys and checks its wiring, balance, walking, jump
 * landings and determinism. Each test loads the scene itself, because one of them needs to load it
 * twice in separate runners. Character finds a player's movement component by name, and its chest
 * body serves as the measure of where the character is and how upright it stands. The static
 * InputReader.instance is cleared around each runner so that none starts with another's reader.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Input;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Frontend;
using Bumblefest.Game.Ragdoll;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Ragdoll;

/// <summary>The playground scene as shipped: its controls, its two characters standing, walking and landing jumps, and repeatability.</summary>
public sealed class PlaygroundSceneTests : IDisposable
{
    private const string Scene = "playground";
    /// <summary>
    /// Not readonly: the repeatability test disposes this runner and puts a second one in its
    /// place, which Dispose then releases.
    /// </summary>
    private SceneRunner _run;

    public PlaygroundSceneTests()
    {
        InputReader.instance = null;
        _run = SceneRunner.ForGame();
    }

    public void Dispose()
    {
        _run.Dispose();
        InputReader.instance = null;
    }

    private CharacterMovement_2 Character(string name) => _run.Runtime.Find(name)!.GetComponent<CharacterMovement_2>()!;

    /// <summary>
    /// Angle in degrees between the body's up axis and the world's: an up Y of 1 gives 0, and 0.5
    /// gives 60. The clamp matters because rounding can push Y just past 1, where Acos returns NaN.
    /// </summary>
    private static float Tilt(Rigidbody body) => MathF.Acos(Math.Clamp(body.Transform.Up.Y, -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void The_scene_reads_each_player_once_and_binds_nothing_else_to_the_pads_jump_button()
    {
        _run.Load(Scene);
        _run.Step();
        Assert.Equal(0, _run.Runtime.Find("Player 1")!.GetComponent<CharacterInput>()!.controllerID);
        Assert.Equal(1, _run.Runtime.Find("Player 2")!.GetComponent<CharacterInput>()!.controllerID);
        Assert.NotNull(InputReader.instance);

        // Pad A jumps a character here, and is also the menu's "Submit" and the on-screen "Jump": none of those may listen.
        var everything = new List<Component>();
        var some = new List<Component>();
        foreach (GameObject o in _run.Runtime.Objects)
        {
            o.GetComponents(some);
            everything.AddRange(some);
        }

        // Proves the list was really filled; the check after it would pass on an empty list.
        Assert.Contains(everything, c => c is CharacterMovement_2);
        Assert.DoesNotContain(everything, c => c is MenuControls or JumpButton or PauseMenu);
    }

    [Fact]
    public void Both_characters_stand_then_player_one_walks_forward_with_steps_while_player_two_stays()
    {
        _run.Load(Scene);
        _run.StepSeconds(3f);
        CharacterMovement_2 one = Character("Player 1");
        CharacterMovement_2 two = Character("Player 2");
        foreach (CharacterMovement_2 c in new[] { one, two })
        {
            // Height and tilt are both needed: a chest can be upright but sunk, or high but
            // leaning.
            Assert.True(c.chestBody!.Transform.Position.Y > 0.85f && Tilt(c.chestBody) < 10f, $"{c.Name} at {c.chestBody.Transform.Position}, tilt {Tilt(c.chestBody)}");
        }

        Vector3 start = one.chestBody!.Transform.Position;
        Vector3 stay = two.chestBody!.Transform.Position;
        // W is player 1's key alone, so player 2 serves as the control that must stay within 0.1
        // m.
        _run.Press(KeyCode.W);
        _run.StepSeconds(3f);
        Vector3 moved = one.chestBody.Transform.Position - start;
        Assert.True(moved.Z > 2f, $"player 1 moved {moved}");
        // Counting steps tells walking from sliding, which the distance alone would not.
        Assert.True(one.legs!.stepsTaken >= 4, $"{one.legs.stepsTaken} steps");
        Assert.True(Tilt(one.chestBody) < 30f);
        Assert.True(Vector3.Distance(stay, two.chestBody.Transform.Position) < 0.1f, "player 2 moved too");
    }

    [Fact]
    public void Jump_landings_keep_every_joint_together_and_leaving_the_scene_gives_the_game_its_substeps_back()
    {
        _run.Load(Scene);
        var joints = new List<Joint>();
        var some = new List<Joint>();
        foreach (string name in new[] { "Player 1", "Player 2" })
        {
            _run.Runtime.Find(name)!.GetComponentsInChildren(some);
            joints.AddRange(some);
        }

        // With no joints the worst gap would stay 0 and the limit below would pass without testing
        // anything.
        Assert.NotEmpty(joints);
        _run.StepSeconds(1.5f);
        float worst = 0f;
        for (int jump = 0; jump < 8; jump++)
        {
            _run.Press(KeyCode.T);
            _run.Press(KeyCode.Comma);
            _run.Step(3);
            _run.Release(KeyCode.T);
            _run.Release(KeyCode.Comma);
            // The gap is read after every step, because a landing pulls a joint apart only briefly
            // and a reading at the end could miss it.
            for (int f = 0; f < 200; f++)
            {
                _run.Step();
                foreach (Joint j in joints)
                {
                    worst = MathF.Max(worst, j.Separation);
                }
            }
        }

        // Eight dives measured 15 mm at worst here; the same scene at two substeps gave 31-34 mm.
        Assert.Equal(8, Character("Player 1").jumps);
        Assert.Equal(8, Character("Player 2").jumps);
        Assert.True(worst < 0.025f, $"a landing pulled a joint {worst * 1000:0.0} mm apart");

        _run.Load("MainMenu_5");
        _run.Step();
        // The world of the newly loaded scene must run at the game-wide substep setting, whatever
        // the playground used.
        Assert.Equal(PhysicsSettings.Current.Substeps, PhysicsWorld.For(_run.Runtime).Substeps);
    }

    [Fact]
    public void The_same_seed_and_keys_end_with_the_same_chests()
    {
        Vector3[] first = RunOnce();
        // The first run is fully torn down before the second starts, so the second cannot inherit
        // its state.
        _run.Dispose();
        InputReader.instance = null;
        _run = SceneRunner.ForGame();
        Vector3[] second = RunOnce();
        // Exact equality with no tolerance: any difference in order or rounding between the runs
        // fails.
        Assert.Equal(first, second);
    }

    /// <summary>
    /// Walks both characters for 2 s, then jumps them with the walking keys still held, and returns
    /// the chest positions 3 s later. No key is released, so a second call needs a fresh runner.
    /// </summary>
    private Vector3[] RunOnce()
    {
        _run.Load(Scene);
        _run.Press(KeyCode.W);
        _run.Press(KeyCode.LeftArrow);
        _run.StepSeconds(2f);
        _run.Press(KeyCode.T);
        _run.Press(KeyCode.Comma);
        _run.StepSeconds(3f);
        return [Character("Player 1").chestBody!.Transform.Position, Character("Player 2").chestBody!.Transform.Position];
    }
}
