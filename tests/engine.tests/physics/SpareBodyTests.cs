using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Jitter2.Dynamics;

namespace Bumblefest.Engine.Tests.Physics;

/// <summary>The library body of a destroyed reusable copy, handed to the next rigid body, is in the state a new one is.</summary>
public sealed class SpareBodyTests : IDisposable
{
    private readonly PhysicsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_spare_body_is_handed_out_as_the_library_makes_a_new_one()
    {
        PhysicsRig.Floor();
        GameObject template = new("shot");
        template.SetActive(false);
        template.AddComponent<Rigidbody>().Mass = 3f;
        template.AddComponent<SphereCollider>().Bounciness = 0.5f;
        template.ReuseCopies = true;

        // A first life that drops, bounces and falls asleep (a sleeping body wakes only at the next step, a new one
        // is awake at once), then is destroyed.
        Rigidbody first = Fire(template);
        _rig.Step(400);
        RigidBody used = first.Body!;
        Assert.False(used.IsActive);
        ulong usedId = used.RigidBodyId;
        GameObject.Destroy(first.GameObject);
        _rig.Step();

        Rigidbody again = Fire(template, 0f);
        Rigidbody fresh = Fire(template, 5f);

        Assert.Same(first, again);
        Assert.Same(used, again.Body);
        Assert.NotSame(used, fresh.Body);
        Assert.True(again.Body!.RigidBodyId > usedId && again.Body.RigidBodyId < fresh.Body!.RigidBodyId);
        Assert.Equal((false, false), (fresh.IsSleeping(), again.IsSleeping()));

        // From the first step on, side by side.
        _rig.Step();
        Assert.Equal(State(fresh.Body), State(again.Body));
        Assert.Equal(fresh.Position - new Vector3(5, 0, 0), again.Position);
    }

    [Fact]
    public void A_shot_fired_just_after_another_was_destroyed_in_flight_flies_as_a_new_one()
    {
        PhysicsRig.Floor();
        GameObject template = new("shot");
        template.SetActive(false);
        template.AddComponent<Rigidbody>().Mass = 2f;
        template.AddComponent<SphereCollider>();
        template.ReuseCopies = true;

        // Destroyed while flying, then the next shot one and two frames on, beside a new one fired with it.
        foreach (int wait in new[] { 1, 2 })
        {
            Rigidbody first = Fire(template, 0f);
            first.AddForce(new Vector3(600, 300, 0));
            _rig.Step(10);
            GameObject.Destroy(first.GameObject);
            _rig.Step(wait);
            Rigidbody again = Fire(template, 0f);
            Rigidbody fresh = Fire(template, 5f);
            Assert.Same(first, again);
            again.AddForce(new Vector3(600, 300, 0));
            fresh.AddForce(new Vector3(600, 300, 0));
            _rig.Step(20);
            Assert.False(again.IsSleeping());
            Assert.True(Vector3.Distance(fresh.Position - new Vector3(5, 0, 0), again.Position) < 1e-4f, $"{again.Position} against {fresh.Position}");
            Assert.True(Vector3.Distance(fresh.Velocity, again.Velocity) < 1e-4f, $"{again.Velocity} against {fresh.Velocity}");
            GameObject.Destroy(again.GameObject);
            GameObject.Destroy(fresh.GameObject);
            _rig.Step(30);
        }
    }

    private static Rigidbody Fire(GameObject template, float x = 0f)
    {
        GameObject shot = GameObject.Instantiate(template, new Vector3(x, 3, 0), Quaternion.Identity);
        shot.SetActive(true);
        return shot.GetComponent<Rigidbody>()!;
    }

    /// <summary>Every public property of the body and every field of its solver data, but its identity (id, handle, slot) and place.</summary>
    private static string State(RigidBody body)
    {
        var text = new StringBuilder();
        foreach (PropertyInfo p in typeof(RigidBody).GetProperties())
        {
            if (p.GetIndexParameters().Length > 0 || p.Name is "Handle" or "Data" or "World" or "Tag" or "Position")
            {
                continue;
            }

            object? value = p.GetValue(body);
            string shown = p.Name switch
            {
                "Island" => $"{body.Island.Bodies.Count} bodies",
                "Shapes" => body.Shapes.Count.ToString(CultureInfo.InvariantCulture),
                "Contacts" => body.Contacts.Count.ToString(CultureInfo.InvariantCulture),
                "Connections" => body.Connections.Count.ToString(CultureInfo.InvariantCulture),
                "Constraints" => body.Constraints.Count.ToString(CultureInfo.InvariantCulture),
                _ => Convert.ToString(value, CultureInfo.InvariantCulture) ?? "null",
            };
            text.Append(p.Name).Append(" = ").Append(shown).Append('\n');
        }

        RigidBodyData data = body.Data;
        foreach (FieldInfo f in typeof(RigidBodyData).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (f.Name is not ("_index" or "_lockFlag" or "Position"))
            {
                text.Append("data.").Append(f.Name).Append(" = ").Append(Convert.ToString(f.GetValue(data), CultureInfo.InvariantCulture)).Append('\n');
            }
        }

        return text.ToString();
    }
}
