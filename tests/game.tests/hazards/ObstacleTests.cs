/*
 * Tests Obstacle by itself, mostly without physics: Make builds one in a fresh runner, and
 * contacts are handed over with SendCollisionEnter and SendTriggerEnter so their timing is exact.
 * Turning and the tile's countdown advance when the runner steps, while the collision and trigger
 * rules act on the entry that is sent. Make already runs one frame, so tests take their starting
 * angle after it returns and compare differences. Frame times in the countdown tests are binary
 * fractions, which makes the sums exact at the limit.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;
using Bumblefest.Game.Hazards;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>The obstacle's per-frame turns and countdown, its collision rule and its trigger rules.</summary>
public sealed class ObstacleTests
{
    /// <summary>
    /// The set callback runs after the component is added but before the first frame, so the
    /// obstacle starts with its flags in place. Passing renderer: false leaves out the MeshRenderer
    /// that the falling tile rule needs.
    /// </summary>
    private static Obstacle Make(SceneRunner run, Action<Obstacle> set, bool renderer = true)
    {
        GameObject go = run.Create("Hazard");
        if (renderer)
        {
            go.AddComponent<MeshRenderer>().Material = new Material("test/plain");
        }

        Obstacle o = go.AddComponent<Obstacle>();
        set(o);
        // This frame already applies one turn to a rotating obstacle, so its angle on return is
        // not the one it was created with.
        run.Step();
        return o;
    }

    /// <summary>
    /// Heading of the forward axis: 0 along +z, 90 along +x. The result wraps at 180 degrees, so a
    /// test that subtracts two readings must keep its turns short of that.
    /// </summary>
    private static float YawDegrees(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The turn is given in degrees per frame and is not scaled by time. One degree a frame makes
    /// 60 degrees over 60 short frames but only 4 over four frames of 0.25 s, though both last one
    /// second.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 60, 60f)]
    [InlineData(1f / 30f, 30, 30f)]   // half the frame rate: half the turn per second
    [InlineData(0.25f, 4, 4f)]
    public void Turns_are_a_fixed_amount_per_frame_whatever_the_frame_time(float frameTime, int framesPerSecond, float degreesPerSecond)
    {
        using var run = new SceneRunner(frameTime: frameTime);
        Obstacle rotator = Make(run, o => { o.rotate = true; o.rotationValue = new Vector3(0f, 1f, 0f); });
        // The hammer takes its turn from rotationSpeed, the rotator from rotationValue. Half a
        // degree a frame should end at half the rotator's angle.
        Obstacle hammer = Make(run, o => { o.isHammer = true; o.rotationSpeed = new Vector3(0f, 0.5f, 0f); });
        float rotatorBefore = YawDegrees(rotator.Transform);
        float hammerBefore = YawDegrees(hammer.Transform);

        run.Step(framesPerSecond);

        Assert.Equal(degreesPerSecond, YawDegrees(rotator.Transform) - rotatorBefore, 2);
        Assert.Equal(degreesPerSecond * 0.5f, YawDegrees(hammer.Transform) - hammerBefore, 2);
    }

    [Fact]
    public void A_hammer_that_also_rotates_turns_as_a_hammer_first_each_frame_in_its_own_frame()
    {
        using var run = new SceneRunner();
        Obstacle o = Make(run, o =>
        {
            o.Transform.LocalRotation = Quat.Euler(0f, 30f, 0f);
            o.isHammer = true;
            o.rotationSpeed = new Vector3(90f, 0f, 0f);
            o.rotate = true;
            o.rotationValue = new Vector3(0f, 90f, 0f);
        });
        // Read after Make's frame has turned it once, so exactly one more frame lies between this
        // and the result.
        Quaternion afterSetUpFrame = o.Transform.LocalRotation;
        run.Step();

        // Multiplying on the right turns about the object's own axes, and the left factor of the
        // pair is the turn made first: the hammer's x turn, then the y turn about the axis it has
        // just tilted.
        Quaternion turn = Quat.Euler(90f, 0f, 0f) * Quat.Euler(0f, 90f, 0f);
        Vector3 expected = Vector3.Transform(Vector3.UnitZ, afterSetUpFrame * turn);
        Vector3 wrongOrder = Vector3.Transform(Vector3.UnitZ, afterSetUpFrame * Quat.Euler(0f, 90f, 0f) * Quat.Euler(90f, 0f, 0f));
        Assert.True(Vector3.Distance(expected, o.Transform.Forward) < 1e-4f, $"forward {o.Transform.Forward}, expected {expected}");
        // Guards the test itself. The right order sends forward along the local x axis and the
        // other along the local y axis, about 1.41 apart, so the check above can tell them apart.
        Assert.True(Vector3.Distance(wrongOrder, expected) > 0.5f);
    }

    /// <summary>Wait time, frame time → frames (counting the one after the contact) until the tile is gone.</summary>
    [Theory]
    [InlineData(0f, 0.25f, 1)]
    [InlineData(2f, 0.25f, 9)]     // more than 2 s: 2.25 s after nine frames, not 2.0 after eight
    [InlineData(0.5f, 0.125f, 5)]
    public void A_touched_falling_tile_takes_its_new_look_and_vanishes_once_more_than_its_wait_has_passed(float wait, float frameTime, int frames)
    {
        // With a wait of 0.5 s and frames of 0.125 s, four frames reach exactly 0.5, which is not
        // more than the wait, so the tile goes on the fifth.
        using var run = new SceneRunner(frameTime: frameTime);
        var red = new Material("test/red");
        Obstacle tile = Make(run, o => { o.isFallingTile = true; o.waitTime = wait; o.changeMat = red; });
        var child = new GameObject("Crack");
        // The child is never touched itself. It has to disappear through its parent being
        // deactivated.
        child.Transform.SetParent(tile.Transform, false);
        run.Step(3);
        Assert.True(tile.GameObject.ActiveSelf);   // untouched, nothing counts

        // Sent straight to the object, so the contact falls between two frames. The report is
        // blank because this rule reads nothing from it.
        tile.GameObject.SendCollisionEnter(HazardRig.Hit());
        // The look changes within the call, before another frame runs.
        Assert.Same(red, tile.GetComponent<MeshRenderer>()!.Material);
        // For a wait of zero this steps no frames, so the next check sees the tile still there
        // straight after its contact.
        run.Step(frames - 1);
        Assert.True(tile.GameObject.ActiveSelf);
        run.Step();
        Assert.False(tile.GameObject.ActiveSelf);
        Assert.False(child.ActiveInHierarchy);
    }

    [Fact]
    public void A_second_contact_neither_restarts_the_countdown_nor_applies_the_look_again()
    {
        using var run = new SceneRunner(frameTime: 0.25f);
        var red = new Material("test/red");
        Obstacle tile = Make(run, o => { o.isFallingTile = true; o.waitTime = 2f; o.changeMat = red; });
        tile.GameObject.SendCollisionEnter(HazardRig.Hit());
        // Six frames are 1.5 s. Two more make exactly 2 s, which is not yet over the wait, and the
        // ninth ends it. A restarted countdown would leave the tile standing there.
        run.Step(6);
        var repainted = new Material("test/repainted");
        MeshRenderer look = tile.GetComponent<MeshRenderer>()!;
        // Swaps in a third material, so applying changeMat again on the second contact would be
        // visible.
        look.Material = repainted;
        tile.GameObject.SendCollisionEnter(HazardRig.Hit());
        Assert.Same(repainted, look.Material);
        run.Step(2);
        Assert.True(tile.GameObject.ActiveSelf);
        run.Step();
        Assert.False(tile.GameObject.ActiveSelf);   // nine frames after the first contact
    }

    /// <summary>
    /// Without a renderer the contact is dropped as a whole, countdown included, but the per-frame
    /// turn is separate and goes on: ten frames, ten degrees.
    /// </summary>
    [Fact]
    public void A_falling_tile_without_a_renderer_ignores_contacts_and_keeps_turning()
    {
        using var run = new SceneRunner();
        Obstacle tile = Make(run, o => { o.isFallingTile = true; o.rotate = true; o.rotationValue = new Vector3(0f, 1f, 0f); }, renderer: false);
        tile.GameObject.SendCollisionEnter(HazardRig.Hit());
        tile.GameObject.SendCollisionEnter(HazardRig.Hit());
        float before = YawDegrees(tile.Transform);
        run.Step(10);

        Assert.True(tile.GameObject.ActiveSelf);
        Assert.Equal(10f, YawDegrees(tile.Transform) - before, 2);
        // Two contacts were sent, so exactly one line shows that the warning is not repeated.
        Assert.Single(run.Lines(LogLevel.Warning), l => l.Contains("no MeshRenderer", StringComparison.Ordinal));
    }

    /// <summary>
    /// Plain has no Obstacle component, NotABall has one with isBall false, and Ball has one with
    /// isBall true. The first two tell a missing component from an unset flag.
    /// </summary>
    public enum Visitor
    {
        Plain,
        NotABall,
        Ball,
    }

    /// <summary>Kind flags, door state, enabled; the visitor's tag and kind → visitor destroyed, door carving.</summary>
    public static TheoryData<string, bool, string, Visitor, bool, bool> TriggerCases => new()
    {
        { "finish line + destroy wall", true, "Untagged", Visitor.Ball, false, false },
        { "destroy wall", true, "Untagged", Visitor.Ball, true, false },
        { "destroy wall", true, "Untagged", Visitor.NotABall, false, false },
        { "destroy wall", true, "Player", Visitor.Plain, false, false },      // and the door rule is not tried
        { "destroy wall", false, "Untagged", Visitor.Ball, true, false },     // an entry reported while disabled
        { "door", true, "Player", Visitor.Plain, false, true },
        { "door", true, "AIAction", Visitor.Plain, false, true },
        { "door", true, "player", Visitor.Plain, false, false },
        { "door", true, "Untagged", Visitor.Ball, false, false },
        { "door", false, "Player", Visitor.Plain, false, false },
        { "open door", true, "AIAction", Visitor.Plain, false, false },
        { "finish line", true, "Player", Visitor.Plain, false, false },
    };

    /// <summary>
    /// The rows pin down the order: finish line, then destroy wall, then door. A finish line that
    /// is also a destroy wall spares the ball, and a destroy wall does not carve even for a player.
    /// </summary>
    [Theory]
    [MemberData(nameof(TriggerCases))]
    public void Trigger_entries_take_the_first_rule_that_matches(string kind, bool enabled, string tag, Visitor visitor, bool destroyed, bool carves)
    {
        using var run = new SceneRunner();
        Obstacle hazard = Make(run, o =>
        {
            // Matching the start and the end of the text lets "finish line + destroy wall" set
            // both flags. Plain "door" sets none of them, since a door is what is left when no
            // other kind applies.
            o.isFinishLine = kind.StartsWith("finish line", StringComparison.Ordinal);
            o.isDestroyWall = kind.EndsWith("destroy wall", StringComparison.Ordinal);
            o.isOpen = kind == "open door";
            // Added for every kind, so carving can be read in each case and a kind that should not
            // carve is seen not to.
            o.GameObject.AddComponent<NavMeshObstacle>();
        });
        GameObject guest = run.Create("Guest");
        guest.Tag = tag;
        SphereCollider guestCollider = guest.AddComponent<SphereCollider>();
        if (visitor != Visitor.Plain)
        {
            guest.AddComponent<Obstacle>().isBall = visitor == Visitor.Ball;
        }

        run.Step();
        hazard.Enabled = enabled;   // the engine reports the entry either way; only the door rule asks
        hazard.GameObject.SendTriggerEnter(guestCollider);

        run.Step();
        Assert.Equal(destroyed, guest.IsDestroyed);
        Assert.Equal(carves, hazard.GetComponent<NavMeshObstacle>()!.Carving);
    }

    [Fact]
    public void A_door_without_a_navigation_obstacle_warns_once_and_goes_on_turning()
    {
        using var run = new SceneRunner();
        // No kind flag is set, so entries reach the door rule, and the missing NavMeshObstacle is
        // what it runs into.
        Obstacle door = Make(run, o => { o.rotate = true; o.rotationValue = new Vector3(0f, 1f, 0f); });
        GameObject guest = run.Create("Guest");
        guest.Tag = "Player";
        SphereCollider c = guest.AddComponent<SphereCollider>();
        run.Step();
        door.GameObject.SendTriggerEnter(c);
        door.GameObject.SendTriggerEnter(c);
        float before = YawDegrees(door.Transform);
        // Five frames at one degree each. The failed door rule must not stop the component's
        // per-frame work.
        run.Step(5);

        Assert.Equal(5f, YawDegrees(door.Transform) - before, 2);
        Assert.Single(run.Lines(LogLevel.Warning), l => l.Contains("no NavMeshObstacle", StringComparison.Ordinal));
        Assert.Empty(run.Lines(LogLevel.Error));
    }
}
