using System.Numerics;

namespace Bumblefest.Engine.Navigation;

/// <summary>A flat square of the navigation overlay lying on the ground (world space; half its side in metres).</summary>
public readonly record struct NavDebugQuad(Vector3 Center, float HalfSize, NavDebugColor Color);
