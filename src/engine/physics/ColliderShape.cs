using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Bumblefest.Engine.Physics;

/// <summary>A collider's primitive placed in its body's frame; carries the collider so filters and queries find it.</summary>
internal sealed class ColliderShape : TransformedShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, JVector translation, JMatrix rotation, System.Numerics.Vector3 builtScale = default)
        : base(primitive, translation, rotation)
    {
        Collider = collider;
        BuiltScale = builtScale;
        ReadPrimitive();
    }

    /// <summary>The primitive was resized in place for a new scale (a reused shot fired at another size).</summary>
    public void Refitted(System.Numerics.Vector3 scale)
    {
        BuiltScale = scale;
        ReadPrimitive();
    }

    private void ReadPrimitive()
    {
        switch (OriginalShape)
        {
            case SphereShape sphere:
                Kind = PrimitiveKind.Sphere;
                Radius = sphere.Radius;
                break;
            case CapsuleShape capsule:
                Kind = PrimitiveKind.Capsule;
                Radius = capsule.Radius;
                HalfLength = capsule.Length * 0.5f;
                break;
            case BoxShape box:
                Kind = PrimitiveKind.Box;
                HalfSize = box.Size * 0.5f;
                break;
        }
    }

    public Collider Collider { get; private set; }

    /// <summary>
    /// Lets go of the collider once this shape is out of the world for good (its collider destroyed, or a newer
    /// shape built in its place). The library's broad phase can keep a removed shape in a stale slot for a while,
    /// and through its collider the shape would keep that collider's whole scene alive. Nothing reads the collider
    /// of such a shape: contacts, filters and queries find shapes through the world's id table, which no longer
    /// holds it.
    /// </summary>
    public void Forget() => Collider = null!;

    /// <summary>The collider's scale when the primitive was built.</summary>
    public System.Numerics.Vector3 BuiltScale { get; private set; }

    /// <summary>The collider's <see cref="Collider.SettingsVersion"/> when the primitive was built.</summary>
    public int BuiltVersion { get; init; }

    /// <summary>
    /// Made ahead for a copy not yet used (<see cref="PhysicsWorld"/>'s ShapeAhead): built for no settings version, it
    /// is taken only through a refit, which sizes it from the collider's settings of the moment.
    /// </summary>
    public bool MadeAhead { get; init; }

    /// <summary>The turn that lines the primitive up with the collider's axis.</summary>
    public System.Numerics.Quaternion Axis { get; init; }

    /// <summary>The primitive's kind, for the direct contact tests.</summary>
    public PrimitiveKind Kind { get; private set; }

    /// <summary>Ball and capsule radius (m).</summary>
    public float Radius { get; private set; }

    /// <summary>Half the capsule's core segment, along the shape's local y (m).</summary>
    public float HalfLength { get; private set; }

    /// <summary>Half the box's edge lengths (m).</summary>
    public JVector HalfSize { get; private set; }
}
