namespace Bumblefest.Engine.Physics;

/// <summary>What a collider's primitive is, for the contacts worked out without the general search.</summary>
internal enum PrimitiveKind : byte
{
    /// <summary>Anything the general search handles (cylinders, hulls).</summary>
    Other,

    /// <summary>A ball: a point with a radius.</summary>
    Sphere,

    /// <summary>A segment along the shape's local y with a radius.</summary>
    Capsule,

    /// <summary>A box centred on the shape's origin.</summary>
    Box,
}
