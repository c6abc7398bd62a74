using System.Numerics;
using System.Reflection;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Game.Tests.Hazards;

/// <summary>Small builders for hazard tests.</summary>
internal static class HazardRig
{
    private static readonly PropertyInfo ImpulseProperty = typeof(Collision).GetProperty(nameof(Collision.Impulse))!;

    /// <summary>A collision report with only an impulse set, for rules that read nothing else.</summary>
    public static Collision Hit(Vector3 impulse = default)
    {
        var c = new Collision();
        ImpulseProperty.SetValue(c, impulse);
        return c;
    }

    /// <summary>A static box of full size <paramref name="size"/> centred at <paramref name="centre"/>.</summary>
    public static BoxCollider Box(string name, Vector3 centre, Vector3 size, bool trigger = false)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>A dynamic body with one collider of type T.</summary>
    public static Rigidbody Body<T>(string name, Vector3 position, float mass = 1f, string tag = GameObject.Untagged)
        where T : Collider, new()
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = position;
        go.AddComponent<T>();
        Rigidbody rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    /// <summary>Top-level objects with this name.</summary>
    public static List<GameObject> TopLevel(EngineRuntime runtime, string name)
    {
        var found = new List<GameObject>();
        foreach (GameObject o in runtime.Objects)
        {
            if (o.Name == name && o.Transform.Parent == null && !o.IsDestroyed)
            {
                found.Add(o);
            }
        }

        return found;
    }
}
