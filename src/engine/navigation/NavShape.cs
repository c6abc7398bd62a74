namespace Bumblefest.Engine.Navigation;

/// <summary>The kind of a solid the navigation bake rasterises.</summary>
public enum NavShape
{
    /// <summary>An oriented box given by its half extents.</summary>
    Box,

    /// <summary>A sphere given by its radius.</summary>
    Sphere,

    /// <summary>A cylinder about its local y axis: radius and half height.</summary>
    Cylinder,

    /// <summary>A capsule about its local y axis: radius and the half height of its straight part.</summary>
    Capsule,
}
