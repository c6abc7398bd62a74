using System.Numerics;
using Bumblefest.Engine.Core;
using Bumblefest.Engine.Physics;
using Bumblefest.Engine.Rendering;

namespace Bumblefest.Game.Art;

/// <summary>
/// Puts blob shadows on the solid collider below them (not on trigger zones), so they lie on every floor of a
/// course, whatever its height. Where no physics world runs, shadows keep the flat fallback plane.
/// </summary>
internal static class ShadowGround
{
    /// <summary>How far above the shadow's source point the ray starts: inside the body's own collider, which it skips.</summary>
    private const float StartAbove = 0.1f;

    private static readonly BlobShadow.GroundQuery _probe = Probe;

    /// <summary>Installs the probe; a probe set by someone else is left alone.</summary>
    public static void Install() => BlobShadow.GroundProbe ??= _probe;

    private static bool Probe(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal)
    {
        if (EngineRuntime.Current?.GetSystem<PhysicsWorld>() == null)
        {
            point = new Vector3(from.X, BlobShadow.DefaultGroundHeight, from.Z);
            normal = Vector3.UnitY;
            return from.Y >= BlobShadow.DefaultGroundHeight - 0.5f;
        }

        Vector3 start = from + new Vector3(0f, StartAbove, 0f);
        if (Physics.RaycastSolid(start, -Vector3.UnitY, out RaycastHit hit, maxDistance + StartAbove, Physics.DefaultRaycastLayers))
        {
            point = hit.Point;
            normal = hit.Normal;
            return true;
        }

        point = default;
        normal = Vector3.UnitY;
        return false;
    }
}
