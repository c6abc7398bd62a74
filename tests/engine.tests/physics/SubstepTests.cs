using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>A scene's own substep count: in force while its component is on, the settings' number back after, stiffer joints with it.</summary>
public sealed class SubstepTests
{
    private static PhysicsSubsteps Request(string name, int count)
    {
        var go = new GameObject(name);
        PhysicsSubsteps s = go.AddComponent<PhysicsSubsteps>();
        s.Count = count;
        return s;
    }

    [Fact]
    public void The_last_enabled_request_counts_and_the_settings_number_comes_back_when_none_is_left()
    {
        using var rig = new PhysicsRig();
        int settings = PhysicsSettings.Current.Substeps;
        Assert.Equal(settings, rig.World.Substeps);

        PhysicsSubsteps four = Request("four", 4);
        rig.Step();
        Assert.Equal(4, rig.World.Substeps);
        PhysicsSubsteps eight = Request("eight", 8);
        rig.Step();
        Assert.Equal(8, rig.World.Substeps);

        four.Enabled = false;
        Assert.Equal(8, rig.World.Substeps);
        GameObject.Destroy(eight.GameObject);
        rig.Step();
        Assert.Equal(settings, rig.World.Substeps);

        four.Enabled = true;
        Assert.Equal(4, rig.World.Substeps);
        four.Count = 40;
        Assert.Equal(16, rig.World.Substeps);
        four.GameObject.SetActive(false);
        Assert.Equal(settings, rig.World.Substeps);
    }

    /// <summary>
    /// A heavy block with a light leg under it (a socket and two hinges), dropped tilted and spinning onto the floor:
    /// the landing jerks the joints apart, and four substeps must hold them much closer than two (measured 4 mm
    /// against 11 mm at 60 steps a second; the playground's jump landings are the same case).
    /// </summary>
    [Fact]
    public void Four_substeps_hold_a_hard_landing_much_closer_than_two()
    {
        float two = WorstLanding(substeps: null);
        float four = WorstLanding(substeps: 4);
        Assert.True(four < 0.6f * two && four < 0.01f, $"worst separation {four * 1000:0.0} mm at four substeps, {two * 1000:0.0} mm at two");
    }

    private static float WorstLanding(int? substeps)
    {
        using var rig = new PhysicsRig();
        if (substeps is int n)
        {
            Request("substeps", n);
        }

        PhysicsRig.Floor();
        Quaternion tilt = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.5f);
        Vector3 top = new(0, 2.5f, 0);
        Rigidbody chest = Part("chest", top, new Vector3(0.6f, 0.8f, 0.4f), 6f, tilt);
        Rigidbody thigh = Part("thigh", top - Vector3.Transform(new Vector3(0, 0.55f, 0), tilt), new Vector3(0.15f, 0.3f, 0.15f), 1f, tilt);
        Rigidbody shin = Part("shin", top - Vector3.Transform(new Vector3(0, 0.85f, 0), tilt), new Vector3(0.15f, 0.3f, 0.15f), 1f, tilt);
        Rigidbody foot = Part("foot", top - Vector3.Transform(new Vector3(0, 1.05f, 0), tilt), new Vector3(0.15f, 0.1f, 0.3f), 0.5f, tilt);
        var joints = new Joint[]
        {
            Join<BallSocketJoint>(thigh, chest),
            Join<HingeJoint>(shin, thigh),
            Join<HingeJoint>(foot, shin),
        };
        foreach (Rigidbody b in new[] { chest, thigh, shin, foot })
        {
            b.Velocity = new Vector3(0, -6f, 2f);
        }

        chest.AngularVelocity = new Vector3(4f, 0, 0);
        float worst = 0f;
        for (int i = 0; i < 90; i++)
        {
            rig.Step();
            foreach (Joint j in joints)
            {
                worst = MathF.Max(worst, j.Separation);
            }
        }

        return worst;
    }

    private static Rigidbody Part(string name, Vector3 at, Vector3 size, float mass, Quaternion rotation)
    {
        var go = new GameObject(name);
        go.Transform.Position = at;
        go.Transform.Rotation = rotation;
        go.AddComponent<BoxCollider>().Size = size;
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Joins the part to the one above it at the top of its box.</summary>
    private static T Join<T>(Rigidbody part, Rigidbody above)
        where T : Joint, new()
    {
        T j = part.GameObject.AddComponent<T>();
        j.ConnectedBody = above;
        j.Anchor = new Vector3(0, part.GameObject.GetComponent<BoxCollider>()!.Size.Y / 2f, 0);
        return j;
    }
}
