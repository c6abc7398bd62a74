using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>A segment of the navigation overlay, world space.</summary>
public readonly record struct NavDebugLine(Vector3 From, Vector3 To, NavDebugColor Color);
