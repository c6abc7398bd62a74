/*
 * Checks that TurnInPlace lets a standing capsule turn without losing the contact under it, and
 * where that stops. Each test drops the capsule from Standing on a floor, steps 40 times to settle
 * it, then turns it and asks for its ground contact. Asking before the next step is what matters:
 * after a step the contact could have been made anew.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>A steered body's small turns each step keep its contacts and its footing; a big turn is a teleport.</summary>
public sealed class TurnInPlaceTests : IDisposable
{
    private static readonly float _level45 = MathF.Cos(45f * Mathf.Deg2Rad);

    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static Rigidbody Standing()
    {
        var go = new GameObject("capsule");
        go.Transform.Position = new Vector3(0, 1f, 0);
        go.AddComponent<CapsuleCollider>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        // The solver cannot tip the capsule over, so the turns come from TurnInPlace alone.
        rb.FreezeRotation = true;
        return rb;
    }

    [Fact]
    public void Small_turns_keep_the_ground_contact_and_the_spot()
    {
        PhysicsRig.Floor();
        Rigidbody body = Standing();
        _rig.Step(40);
        Vector3 spot = body.Position;
        float yaw = 0f;
        for (int i = 0; i < 50; i++)
        {
            yaw += 4f;
            // The yaw is absolute but grows by 4 degrees a step, so each call is a small turn from
            // the last; 50 of them add up to 200 degrees.
            body.TurnInPlace(Quat.Euler(0f, yaw, 0f));
            Assert.NotNull(PhysicsApi.GroundContact(body, _level45, 0.1f));
            _rig.Step();
        }

        Assert.True(Vector3.Distance(spot, body.Position) < 0.01f, $"moved to {body.Position} from {spot}");
        // The angle between rotations is compared, since Euler angles may name the same 200 degree
        // turn as -160.
        Assert.True(Quat.Angle(Quat.Euler(0f, 200f, 0f), body.Rotation) < 0.5f, $"turned to {body.Transform.EulerAngles}");
    }

    [Theory]
    [InlineData(0.01f, true)]   // a body pivoting up: the lift rides with the turn
    [InlineData(0.2f, false)]   // a jump of a lift is a teleport, as setting the position is
    public void A_lift_with_the_turn_raises_the_body_and_only_a_small_one_keeps_its_contacts(float lift, bool keepsContact)
    {
        PhysicsRig.Floor();
        Rigidbody body = Standing();
        _rig.Step(40);
        float was = body.Position.Y;

        body.TurnInPlace(Quat.Euler(0f, 4f, 0f), lift);
        Assert.Equal(was + lift, body.Position.Y, 1e-4f);
        Assert.Equal(keepsContact, PhysicsApi.GroundContact(body, _level45, 0.1f) != null);
        // The centre of mass must follow the lift at once, with no step in between.
        Assert.Equal(was + lift, body.WorldCenterOfMass.Y, 1e-3f);
    }

    [Fact]
    public void A_big_turn_teleports_and_its_contacts_start_again()
    {
        PhysicsRig.Floor();
        Rigidbody body = Standing();
        _rig.Step(40);

        body.TurnInPlace(Quat.Euler(0f, 60f, 0f));
        // Sixty degrees at once drops the contact; the next step finds the floor again.
        Assert.Null(PhysicsApi.GroundContact(body, _level45, 0.1f));
        _rig.Step();
        Assert.NotNull(PhysicsApi.GroundContact(body, _level45, 0.1f));
        Assert.True(Quat.Angle(Quat.Euler(0f, 60f, 0f), body.Rotation) < 0.5f);
    }
}
