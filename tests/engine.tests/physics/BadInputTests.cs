/*
 * Hands the physics bodies and colliders values they can't use and checks three things: the value
 * is refused or clamped, the log holds exactly one warning for the object, and the poses stay
 * finite once the world is stepped. Each test gets its own PhysicsRig, whose Runner keeps the log
 * lines that Warnings counts.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>Bad values are rejected or clamped with one warning naming the object; nothing turns into NaN or throws into the frame.</summary>
public sealed class BadInputTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Callers pass the name in its quotes, so only messages that quote the object's name are
    /// counted.
    /// </summary>
    private int Warnings(string text) => _rig.Runner.Lines(LogLevel.Warning).Count(l => l.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData(0f)]
    [InlineData(-5f)]
    public void A_mass_of_zero_or_less_becomes_the_minimum_with_a_warning(float mass)
    {
        Rigidbody rb = PhysicsRig.Cube("light", new Vector3(0, 5, 0), mass);
        Assert.Equal(Rigidbody.MinimumMass, rb.Mass);
        Assert.Equal(1, Warnings("'light'"));
        rb.AddForce(new Vector3(0, 1, 0), ForceMode.Impulse);
        _rig.Step(10);
        // An impulse of 1 gives a speed of 1 / mass, so passing 100 needs a minimum mass below
        // 0.01.
        Assert.True(Mathf.IsFinite(rb.Transform.Position) && rb.Velocity.Y > 100f);
    }

    [Fact]
    public void Non_finite_pushes_and_velocities_are_rejected_with_one_warning()
    {
        Rigidbody rb = PhysicsRig.Cube("crate", new Vector3(0, 5, 0));
        _rig.Step();
        Vector3 v = rb.Velocity;
        rb.AddForce(new Vector3(float.NaN, 0, 0));
        rb.AddForce(new Vector3(float.PositiveInfinity, 0, 0), ForceMode.Impulse);
        // The force is fine here and only the point is NaN, so both arguments need the check.
        rb.AddForceAtPosition(Vector3.UnitX, new Vector3(float.NaN, 0, 0));
        rb.AddTorque(new Vector3(0, float.NegativeInfinity, 0));
        // One bad component refuses the whole vector: the two 1s must not get through either.
        rb.Velocity = new Vector3(float.NaN, 1, 1);
        rb.AngularVelocity = new Vector3(float.NaN, 1, 1);
        rb.Mass = float.NaN;
        Assert.Equal(v, rb.Velocity);
        // NaN leaves the old mass in place, whereas zero or less is raised to the minimum.
        Assert.Equal(1f, rb.Mass);
        // Seven bad calls on one body still give a single warning.
        Assert.Equal(1, Warnings("'crate'"));
        // A bad force that had only been stored would show up as NaN once the world steps.
        _rig.Step(5);
        Assert.True(Mathf.IsFinite(rb.Transform.Position) && Mathf.IsFinite(rb.Transform.Rotation));
    }

    [Fact]
    public void Degenerate_shapes_are_clamped_to_a_minimum_size_with_a_warning()
    {
        GameObject flat = PhysicsRig.StaticBox("flat", Vector3.Zero, new Vector3(4, 0, 4));
        var pin = new GameObject("pin");
        pin.AddComponent<SphereCollider>().Radius = 0f;
        pin.AddComponent<Rigidbody>();
        Assert.Equal(1, Warnings("'flat'"));
        Assert.Equal(1, Warnings("'pin'"));
        Assert.True(flat.GetComponent<Collider>()!.Bounds.Size.Y > 0f);
        _rig.Step(30);
        Assert.True(Mathf.IsFinite(pin.Transform.Position));
    }

    [Fact]
    public void A_body_placed_inside_static_geometry_is_pushed_out_without_blowing_up()
    {
        PhysicsRig.StaticBox("rock", Vector3.Zero, new Vector3(4, 4, 4));
        Rigidbody stuck = PhysicsRig.Ball("stuck", new Vector3(0.5f, 0.2f, 0));
        // Sits at the very centre of the rock, where no way out is shorter than its opposite, so
        // it is only required to stay finite.
        Rigidbody deep = PhysicsRig.Cube("deep", Vector3.Zero);
        _rig.Step(300);
        foreach (Rigidbody rb in new[] { stuck, deep })
        {
            Assert.True(Mathf.IsFinite(rb.Transform.Position) && Mathf.IsFinite(rb.Velocity) && Mathf.IsFinite(rb.Transform.Rotation), $"{rb.Name} at {rb.Transform.Position}");
        }

        // The ball starts about 0.54 from the rock's centre and the nearest faces are 2 away, so
        // one that stayed put fails.
        Assert.True(stuck.Transform.Position.Length() > 2f, $"stuck at {stuck.Transform.Position}");
        Assert.Empty(_rig.Runner.Lines(LogLevel.Error));
    }
}
