/*
 * Sends vertical probes through single shapes and compares the exit height and the slope there
 * with values worked out by hand. Test rows carry a shape's name, which is turned into a solid
 * inside the test. A second set of probes passes just outside and must miss.
 */
using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Navigation;

namespace Bumblefest.Engine.Tests.Navigation;

/// <summary>Vertical probes through turned shapes against hand-worked tops and surface slopes.</summary>
public sealed class NavSolidProbeTests
{
    /// <summary>
    /// The sphere row gives sqrt(1 - 0.36) = 0.8 for both height and slope. The capsule's cap is
    /// centred at height 1, so its top is 1 + sqrt(0.25 - 0.09) = 1.4 and its slope 0.4 / 0.5 =
    /// 0.8.
    /// </summary>
    public static TheoryData<string, float, float, float, float> Tops => new()
    {
        // case, probe x, probe z, expected top, expected up component of the normal
        { "box", 0.5f, 0.5f, 2f, 1f },
        { "box rolled 30 degrees", 0f, 0f, 0.5f / MathF.Cos(MathF.PI / 6f), MathF.Cos(MathF.PI / 6f) },
        { "sphere", 0.6f, 0f, 0.8f, 0.8f },
        { "upright cylinder", 0.5f, 0.3f, 1f, 1f },
        { "cylinder lying along x", 1.5f, 0.6f, 0.8f, 0.8f },
        { "upright capsule", 0.3f, 0f, 1.4f, 0.8f },
    };

    /// <summary>
    /// A name that matches no other arm gives the capsule.
    /// </summary>
    private static NavSolid Shape(string name) => name switch
    {
        "box" => NavSolid.Box(new Vector3(0f, 1f, 0f), Quaternion.Identity, Vector3.One),
        "box rolled 30 degrees" => NavSolid.Box(Vector3.Zero, Quat.Euler(0f, 0f, 30f), new Vector3(2f, 0.5f, 2f)),
        "sphere" => NavSolid.Sphere(Vector3.Zero, 1f),
        "upright cylinder" => NavSolid.Cylinder(Vector3.Zero, Quaternion.Identity, 1f, 1f),
        "cylinder lying along x" => NavSolid.Cylinder(Vector3.Zero, Quat.Euler(0f, 0f, 90f), 1f, 2f),
        _ => NavSolid.Capsule(Vector3.Zero, Quaternion.Identity, 0.5f, 1f),
    };

    [Theory]
    [MemberData(nameof(Tops))]
    public void A_vertical_probe_leaves_through_the_top_at_the_worked_height(string shape, float x, float z, float top, float normalY)
    {
        var probe = new NavSolidProbe(Shape(shape));
        Assert.True(probe.Probe(x, z, out float bottom, out float t, out float n));
        Assert.Equal(top, t, 3);
        Assert.Equal(normalY, n, 3);
        Assert.True(bottom < t);
        Assert.InRange(x, probe.Min.X, probe.Max.X);
        // The small margin absorbs rounding in the bounds.
        Assert.InRange(t, probe.Min.Y, probe.Max.Y + 1e-4f);
    }

    /// <summary>
    /// The sphere row is 1.13 m from the axis although each coordinate is below 1, so a test
    /// against bounds alone would wrongly hit.
    /// </summary>
    [Theory]
    [InlineData("box", 1.2f, 0f)]
    [InlineData("sphere", 0.8f, 0.8f)]
    [InlineData("cylinder lying along x", 2.1f, 0f)]
    [InlineData("upright capsule", 0.55f, 0f)]
    public void A_probe_beside_a_shape_misses_it(string shape, float x, float z) =>
        Assert.False(new NavSolidProbe(Shape(shape)).Probe(x, z, out _, out _, out _));
}
