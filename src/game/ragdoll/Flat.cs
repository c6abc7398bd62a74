using System.Numerics;

namespace Bumblefest.Game.Ragdoll;

/// <summary>Horizontal directions for the walking characters.</summary>
internal static class Flat
{
    /// <summary>The direction with its vertical part dropped, normalised; zero when it points straight up or down.</summary>
    public static Vector3 Heading(Vector3 direction)
    {
        var h = new Vector3(direction.X, 0f, direction.Z);
        float length = h.Length();
        return length > 1e-6f ? h / length : Vector3.Zero;
    }
}
