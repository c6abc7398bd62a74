using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;

namespace Bumblefest.Engine.Navigation;

/// <summary>
/// The navigation bake's view of the physics colliders: every enabled, solid (non-trigger) collider on an
/// active object becomes a <see cref="NavSolid"/> of its shape, in world space with the object's scale
/// applied, by these rules, first match wins:
/// <list type="number">
/// <item>A collider on a layer outside <see cref="Layers"/> is left out.</item>
/// <item>A collider that moves with a simulated (non-kinematic) <see cref="Rigidbody"/> on its object or an
/// ancestor is left out: contestants, balls and crates are not the course.</item>
/// <item>A collider of a kinematic rigid body, or static geometry that game code has already moved (physics
/// carries it as a moving body from then on), is a moving hazard: reported, and skipped by the bake.</item>
/// <item>A collider on or under an object carrying <see cref="NavMeshIgnore"/> is a moving hazard too, or,
/// with <see cref="NavMeshIgnore.Blocks"/>, a blocker that is never floor. Hazards that only start moving
/// after the bake (a rotator turned from its first Update on) need this marker.</item>
/// <item>Any other static collider is floor where its top is flat enough, if its layer is in
/// <see cref="FloorLayers"/>, and a blocker otherwise.</item>
/// </list>
/// A <see cref="NavMeshObstacle"/> changes nothing here: its object is baked like any other, and its carving
/// cuts it out of the mesh at run time. Called on the main thread when a bake runs.
/// </summary>
public sealed class PhysicsNavGeometry : INavGeometrySource
{
    private readonly EngineRuntime? _runtime;
    private readonly List<Collider> _colliders = new(64);

    /// <summary>Reads the colliders of <paramref name="runtime"/>, or of <see cref="EngineRuntime.Current"/> when none is given.</summary>
    public PhysicsNavGeometry(EngineRuntime? runtime = null)
    {
        _runtime = runtime;
    }

    /// <summary>Layers whose colliders the bake sees at all (bit set of layer indices; every layer by default).</summary>
    public int Layers { get; set; } = LayerMask.Everything;

    /// <summary>Layers whose static colliders may be walked on; colliders of other seen layers only block (every layer by default).</summary>
    public int FloorLayers { get; set; } = LayerMask.Everything;

    /// <inheritdoc/>
    public void Collect(Transform? root, List<NavSolid> solids)
    {
        ArgumentNullException.ThrowIfNull(solids);
        _colliders.Clear();
        if (root != null)
        {
            root.GameObject.GetComponentsInChildren(_colliders);
        }
        else
        {
            EngineRuntime? runtime = _runtime ?? EngineRuntime.Current;
            if (runtime == null)
            {
                return;
            }

            IReadOnlyList<GameObject> objects = runtime.Objects;
            for (int i = 0; i < objects.Count; i++)
            {
                GameObject obj = objects[i];
                if (!obj.IsDestroyed && obj.ActiveInHierarchy)
                {
                    obj.GetComponents(_colliders);
                }
            }
        }

        for (int i = 0; i < _colliders.Count; i++)
        {
            Collider c = _colliders[i];
            if (Classify(c, out bool floor, out bool moving))
            {
                solids.Add(SolidOf(c, floor, moving));
            }
        }

        _colliders.Clear();
    }

    /// <summary>Whether the collider goes to the bake, and as what (rules in the class summary).</summary>
    private bool Classify(Collider c, out bool floor, out bool moving)
    {
        floor = false;
        moving = false;
        if (!c.IsActiveAndEnabled || c.IsTrigger)
        {
            return false;
        }

        int layerBit = 1 << (c.GameObject.Layer & 31);
        if ((Layers & layerBit) == 0)
        {
            return false;
        }

        Rigidbody? rb = BodyOf(c);
        if (rb != null)
        {
            if (!rb.IsKinematic)
            {
                return false;
            }

            moving = true;
            return true;
        }

        if (c.Link is { Moving: true })
        {
            moving = true;
            return true;
        }

        NavMeshIgnore? ignore = c.GetComponentInParent<NavMeshIgnore>();
        if (ignore != null)
        {
            moving = !ignore.Blocks;
            return true;
        }

        floor = (FloorLayers & layerBit) != 0;
        return true;
    }

    /// <summary>The rigid body the collider moves with: the nearest enabled one on its object or an ancestor.</summary>
    private static Rigidbody? BodyOf(Collider c)
    {
        for (Transform? t = c.Transform; t != null; t = t.Parent)
        {
            Rigidbody? rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb != null && rb.Enabled)
            {
                return rb;
            }
        }

        return null;
    }

    /// <summary>The collider's shape in world space, sized as physics builds it (lossy scale of its object).</summary>
    private static NavSolid SolidOf(Collider c, bool floor, bool moving)
    {
        Transform t = c.Transform;
        Vector3 scale = t.LossyScale;
        Quaternion rotation = t.Rotation;
        Vector3 center = t.Position + Vector3.Transform(c.Center * scale, rotation);
        switch (c)
        {
            case BoxCollider box:
                return NavSolid.Box(center, rotation, Vector3.Abs(box.Size * scale) * 0.5f, floor, moving);
            case SphereCollider sphere:
            {
                Vector3 s = Vector3.Abs(scale);
                return NavSolid.Sphere(center, MathF.Abs(sphere.Radius) * MathF.Max(s.X, MathF.Max(s.Y, s.Z)), floor, moving);
            }

            case CapsuleCollider capsule:
            {
                (float along, float across) = AxisShape.Scale(capsule.Direction, scale);
                float r = MathF.Abs(capsule.Radius) * across;
                float straight = MathF.Max(0f, (MathF.Abs(capsule.Height) * along) - (2f * r));
                return NavSolid.Capsule(center, rotation * AxisShape.Rotation(capsule.Direction), r, straight * 0.5f, floor, moving);
            }

            case CylinderCollider cylinder:
            {
                (float along, float across) = AxisShape.Scale(cylinder.Direction, scale);
                return NavSolid.Cylinder(
                    center, rotation * AxisShape.Rotation(cylinder.Direction), MathF.Abs(cylinder.Radius) * across, MathF.Abs(cylinder.Height) * along * 0.5f, floor, moving);
            }

            default:
            {
                // A shape the bake has no primitive for: its world box as of the last physics step.
                Bounds b = c.Bounds;
                return NavSolid.BoxFromBounds(b.Min, b.Max, floor, moving);
            }
        }
    }
}
