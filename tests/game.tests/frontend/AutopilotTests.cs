/*
 * Checks that Autopilot.ToStick undoes CharacterController.Heading: the stick picked for a wanted
 * direction and camera goes back through Heading, which must return that direction.
 */
using System.Numerics;
using Bumblefest.Engine.Packages.Movement;
using Bumblefest.Game.Frontend;

namespace Bumblefest.Game.Tests.Frontend;

public sealed class AutopilotTests
{
    /// <summary>
    /// Camera forward comes first, then the wanted direction, a flat unit vector; the last two
    /// cameras look downward and are not unit length.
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
        Vector2 stick = Autopilot.ToStick(wanted, cameraForward);
        Vector3 moved = CharacterController.Heading(cameraForward, stick.X, stick.Y);
        Assert.True(Vector3.Distance(wanted, moved) < 1e-4f, $"wanted {wanted}, got {moved}");
    }
}
