using System.Numerics;
using Bumblefest.Engine.Content;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Game.Effects;
using Bumblefest.Testing;

namespace Bumblefest.Game.Tests.Effects;

/// <summary>Builders for the effects tests: the content's puff template, a controller, a floor, collision reports.</summary>
internal static class EffectsRig
{
    public const string PuffTemplate = "effects/SmokePuff";

    public static GameObject Template(SceneRunner run, string name = PuffTemplate) =>
        ((ContentSceneSource)run.Runtime.SceneSource!).GetTemplate(name);

    public static EffectsController Controller(SceneRunner run, GameObject? template, string name = "Effects")
    {
        EffectsController c = run.Create(name).AddComponent<EffectsController>();
        c.smokePuff = template;
        return c;
    }

    /// <summary>A static floor on the "Ground" layer whose top is at y = 0.</summary>
    public static BoxCollider Floor(SceneRunner run, float size = 40f)
    {
        GameObject go = run.Create("Floor");
        go.Layer = LayerMask.NameToLayer("Ground");
        go.Transform.Position = new Vector3(0f, -0.5f, 0f);
        BoxCollider box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return box;
    }

    public static List<SmokeObject> Puffs(SceneRunner run)
    {
        var found = new List<SmokeObject>();
        foreach (GameObject o in run.Runtime.Objects)
        {
            if (!o.IsDestroyed && o.GetComponent<SmokeObject>() is { } puff)
            {
                found.Add(puff);
            }
        }

        return found;
    }

    public static List<GameObject> Named(SceneRunner run, string name)
    {
        var found = new List<GameObject>();
        foreach (GameObject o in run.Runtime.Objects)
        {
            if (!o.IsDestroyed && o.Name == name)
            {
                found.Add(o);
            }
        }

        return found;
    }

    /// <summary>A collision report as the physics gives it: one contact whose normal points towards the receiver.</summary>
    public static Collision Hit(Collider other, Vector3 relativeVelocity, Vector3 point, Vector3 normal)
    {
        var c = new Collision();
        c.Fill(other, relativeVelocity, Vector3.Zero, new[] { new ContactPoint(point, normal, 0f) }, flip: false);
        return c;
    }
}
