using System.Numerics;

namespace Bumblefest.Engine.Physics;

/// <summary>One point of a contact, in world space: the point (metres), the normal from the other body toward this one, and the separation (negative while the shapes overlap).</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
