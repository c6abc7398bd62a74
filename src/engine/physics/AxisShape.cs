using System.Numerics;

namespace Bumblefest.Engine.Physics;

/// <summary>Shared sizing of the round shapes that lie along one local axis (capsules, cylinders).</summary>
internal static class AxisShape
{
    /// <summary>The turn that lays a shape built along +y onto local axis 0 (x), 1 (y) or 2 (z).</summary>
    public static Quaternion Rotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>Scale along the axis and the largest scale across it.</summary>
    public static (float Along, float Across) Scale(int direction, Vector3 scale)
    {
        Vector3 s = Vector3.Abs(scale);
        return direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
    }
}
