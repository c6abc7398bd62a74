/*
 * Checks the autopilot at two levels: the conversion from a wanted direction to a stick position,
 * and its steering in a running match. The second test adds it to the runtime as a system before
 * the scene loads, then reads the on-screen joystick to see what it does.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Engine.Settings;
using Bumblefest.Engine.UI;
using Bumblefest.Game.Contestants;
using Bumblefest.Game.Match;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Contestants;

public sealed class AutopilotTests
{
    /// <summary>
    /// Wanted directions are level and of unit length, while some cameras look downward, so the
    /// camera's pitch must not leak into the movement.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Cases => new()
    {
        { Vector3.UnitZ, Vector3.UnitX },
        { Vector3.UnitX, Vector3.UnitX },
        { new Vector3(-1, -0.5f, 1), Vector3.Normalize(new Vector3(-1, 0, -2)) },
        { new Vector3(0.3f, -0.9f, -1), Vector3.Normalize(new Vector3(1, 0, 1)) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_stick_it_picks_moves_the_player_where_it_wants(Vector3 cameraForward, Vector3 wanted)
    {
        // Checked as a round trip: the stick goes back through the player controller's own
        // Heading, so both must agree on axes and signs.
        Vector2 stick = Autopilot.ToStick(wanted, cameraForward);
        Vector3 moved = CharacterController.Heading(cameraForward, stick.X, stick.Y);
        Assert.True(Vector3.Distance(wanted, moved) < 1e-4f, $"wanted {wanted}, got {moved}");
    }

    [Fact]
    public void In_the_spinning_arena_it_steers_for_the_middle_and_lets_go_once_the_match_is_won()
    {
        using SceneRunner run = SceneRunner.ForGame();
        run.Runtime.AddSystem(new Autopilot());
        PlayerPrefs.SetInt("GameType", 3);
        run.Load("Bumblefest_Quillmor_Map_76");
        GameManager gm = GameManager.instance!;
        Joystick stick = GameObject.Find("Variable Joystick")!.GetComponent<Joystick>()!;
        run.StepUntil(() => gm.GameStarted, 300, "play to start");
        run.Step();
        Assert.True(stick.Steering is Vector2 v && v.LengthSquared() > 0.5f, $"steering {stick.Steering} from {gm.player!.Transform.Position}");

        // Switching off every bot leaves the player alone, which brings the win.
        for (int i = 0; i < gm.allAIHolder!.ChildCount; i++)
        {
            gm.allAIHolder.GetChild(i).GameObject.SetActive(false);
        }

        run.StepUntil(() => gm.winBanner!.ActiveSelf, 10, "the win");
        // Gives the autopilot one more frame after the banner appears to centre the stick.
        run.Step();
        Assert.Equal(Vector2.Zero, stick.Steering);
    }
}
