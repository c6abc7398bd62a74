/*
 * Checks rotation conventions, parent and child coordinates, and the refusal of bad input for
 * transforms. Expected vectors are worked by hand and compared within a small tolerance, because
 * the trigonometry and matrix steps leave rounding errors. The frame is left-handed with y up and
 * z forward, and Euler turns apply z first, then x, then y; changing either breaks the table of
 * turns.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Testing;

namespace Bumblefest.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly EngineRunner _run = new();

    public void Dispose() => _run.Dispose();

    private static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    public static TheoryData<Vector3, Vector3, Vector3> Turns => new()
    {
        // euler (degrees), local direction, expected world direction: worked by hand in the left-handed frame.
        { new Vector3(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },       // a positive turn about up takes forward to the right
        { new Vector3(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new Vector3(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },      // pitching down by +x
        { new Vector3(0, 0, 90), Vector3.UnitX, Vector3.UnitY },       // rolling +x up by +z
        { new Vector3(90, 90, 0), Vector3.UnitZ, -Vector3.UnitY },     // x is applied before y
        { new Vector3(90, 90, 0), Vector3.UnitY, Vector3.UnitX },
        { new Vector3(0, 90, 90), Vector3.UnitX, Vector3.UnitY },      // z before y: roll stays about the turned forward
        { new Vector3(0, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Euler_angles_turn_directions_as_worked_by_hand(Vector3 euler, Vector3 local, Vector3 world)
    {
        // For example, euler (90, 90, 0) on +y: the pitch takes +y to +z, then the yaw takes +z to
        // +x.
        Near(world, Vector3.Transform(local, Quat.Euler(euler)));
    }

    [Theory]
    [InlineData(10f, 20f, 30f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(45f, 0f, 350f)]
    [InlineData(300f, 120f, 200f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        Quaternion q = Quat.Euler(x, y, z);
        Quaternion back = Quat.Euler(Quat.ToEuler(q));
        // Compares the rotations and not the angles, since different Euler triples can describe
        // the same rotation.
        Assert.True(Quat.Angle(q, back) < 0.01f, $"{Quat.ToEuler(q)}");
    }

    [Fact]
    public void Children_follow_the_parent_and_world_values_round_trip()
    {
        GameObject parent = _run.Create("p");
        GameObject child = _run.Create("c");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 2);
        parent.Transform.Position = new Vector3(1, 0, 0);
        parent.Transform.Rotation = Quat.Euler(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);

        // Scale, then turn, then move: local (0, 0, 2) doubles to (0, 0, 4), the 90 degree yaw
        // makes it (4, 0, 0), and the parent's position adds 1 to x.
        Near(new Vector3(5, 0, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
        Near(new Vector3(0, 0, 2), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(1, 4, 0);
        // Setting the world position solves for the local one: (1, 4, 0) less the parent's (1, 0,
        // 0) is (0, 4, 0), which the yaw leaves alone and the scale of 2 halves.
        Near(new Vector3(0, 2, 0), child.Transform.LocalPosition);

        // Detaching has to rewrite the local values so that the world position and facing stay the
        // same without the parent.
        child.Transform.SetParent(null, worldPositionStays: true);
        Near(new Vector3(1, 4, 0), child.Transform.Position);
        Near(Vector3.UnitX, child.Transform.Forward);
    }

    [Fact]
    public void Rotate_around_a_point_and_look_at()
    {
        Transform t = _run.Create().Transform;
        t.Position = new Vector3(2, 0, 0);
        t.RotateAround(Vector3.Zero, Vector3.UnitY, 90f);
        // The turn moves the position around the pivot, +x to -z, and also turns the object
        // itself, so its forward goes from +z to +x.
        Near(new Vector3(0, 0, -2), t.Position);
        Near(Vector3.UnitX, t.Forward);

        // From (0, 0, -2) the target lies straight along +z, which brings the transform back to
        // its unrotated axes.
        t.LookAt(new Vector3(0, 0, 5));
        Near(Vector3.UnitZ, t.Forward);
        Near(Vector3.UnitX, t.Right);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor_and_bad_values_are_refused()
    {
        _run.AllowErrors = true;
        GameObject a = _run.Create("a");
        GameObject b = _run.Create("b");
        b.Transform.SetParent(a.Transform);
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));

        a.Transform.Position = new Vector3(1, 2, 3);
        // A NaN position does not throw: the assignment is dropped with a warning that names the
        // object, and the previous value stays.
        a.Transform.Position = new Vector3(float.NaN, 0, 0);
        Near(new Vector3(1, 2, 3), a.Transform.Position);
        Assert.Contains(_run.Lines(LogLevel.Warning), l => l.Contains("non-finite position") && l.Contains("'a'"));
    }
}
