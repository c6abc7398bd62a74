using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

using PhysicsApi = Bumblefest.Engine.Physics.Physics;

/// <summary>Collider sizes, axes, scale and compound centres of mass, probed by rays from above.</summary>
public sealed class ShapeTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private static float? TopAt(float x, float z) =>
        PhysicsApi.Raycast(new Vector3(x, 10, z), -Vector3.UnitY, out RaycastHit hit) ? hit.Point.Y : null;

    public static TheoryData<string, float, float, float?> Probes => new()
    {
        // shape, probe x, probe z, expected top height (null: miss). Worked by hand for each shape at the origin.
        { "capsule-x", 0f, 0f, 0.5f },
        { "capsule-x", 1.2f, 0f, MathF.Sqrt(0.25f - 0.04f) },   // on the cap centred at x = 1
        { "capsule-x", 1.6f, 0f, null },
        { "cylinder-z", 0f, 0.9f, 0.5f },                          // flat along z up to 1
        { "cylinder-z", 0f, 1.1f, null },
        { "sphere-scaled", 0f, 0f, 1.5f },                         // radius 0.5 × largest scale 3
        { "box-rotated", 0.4f, 0f, 0.5f },                         // 4 × 1 × 1 box turned 90° about up: long along z
        { "box-rotated", 0f, 1.9f, 0.5f },
        { "box-rotated", 1.9f, 0f, null },
    };

    [Theory]
    [MemberData(nameof(Probes))]
    public void Shapes_have_the_size_and_axis_they_are_given(string shape, float x, float z, float? top)
    {
        var go = new GameObject(shape);
        switch (shape)
        {
            case "capsule-x":
                CapsuleCollider c = go.AddComponent<CapsuleCollider>();
                (c.Radius, c.Height, c.Direction) = (0.5f, 3f, 0);
                break;
            case "cylinder-z":
                CylinderCollider y = go.AddComponent<CylinderCollider>();
                (y.Radius, y.Height, y.Direction) = (0.5f, 2f, 2);
                break;
            case "sphere-scaled":
                go.Transform.LocalScale = new Vector3(1, 3, 2);
                go.AddComponent<SphereCollider>();
                break;
            default:
                go.Transform.Rotation = Quat.Euler(0, 90, 0);
                go.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 1);
                break;
        }

        float? got = TopAt(x, z);
        Assert.Equal(top.HasValue, got.HasValue);
        if (top.HasValue)
        {
            Assert.Equal(top.Value, got!.Value, 2);
        }
    }

    [Fact]
    public void A_compound_body_has_its_centre_of_mass_between_its_parts_by_volume()
    {
        var body = new GameObject("dumbbell");
        body.Transform.Position = new Vector3(0, 5, 0);
        body.AddComponent<SphereCollider>().Radius = 0.5f;
        var weight = new GameObject("weight");
        weight.Transform.SetParent(body.Transform, false);
        weight.Transform.LocalPosition = new Vector3(3, 0, 0);
        weight.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        Rigidbody rb = body.AddComponent<Rigidbody>();
        rb.UseGravity = false;

        // Volumes 4/3·π·0.125 = 0.5236 at x 0 and 8 at x 3: the centre sits at 3·8 / 8.5236.
        float expected = 3f * 8f / (8f + (4f / 3f * MathF.PI * 0.125f));
        Assert.Equal(expected, rb.CenterOfMass.X, 3);
        Assert.Equal(expected, rb.WorldCenterOfMass.X, 3);

        // A push through the centre of mass moves it without turning.
        rb.AddForceAtPosition(new Vector3(0, 0, 5), rb.WorldCenterOfMass, ForceMode.Impulse);
        _rig.Step(30);
        Assert.True(rb.AngularVelocity.Length() < 1e-4f);
        Assert.Equal(Quaternion.Identity, body.Transform.Rotation);
        Assert.True(body.Transform.Position.Z > 0.1f);
    }
}
