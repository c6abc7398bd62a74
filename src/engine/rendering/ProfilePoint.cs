using System.Numerics;

namespace Bumblefest.Engine.Rendering;

/// <summary>One point of a lathe profile: distance from the y axis, height, and the outward normal in the (radius, y) plane.</summary>
public readonly record struct ProfilePoint(float Radius, float Y, Vector2 Normal);
