using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Engine.Rendering;

/// <summary>
/// A soft round shadow on the ground under its object, fading and shrinking as the object rises. The
/// ground is found by <see cref="GroundProbe"/> (the physics layer installs a ray cast that skips trigger zones); without one the
/// ground is the plane y = <see cref="DefaultGroundHeight"/>.
/// </summary>
public sealed class BlobShadow : Behaviour, IRegistered
{
    /// <summary>Finds the ground below a world point: true with the hit point and normal, false if none within the distance.</summary>
    public delegate bool GroundQuery(Vector3 from, float maxDistance, out Vector3 point, out Vector3 normal);

    /// <summary>Ground lookup for every shadow; null means the flat plane at <see cref="DefaultGroundHeight"/>.</summary>
    public static GroundQuery? GroundProbe { get; set; }

    /// <summary>Height of the fallback ground plane, world units.</summary>
    public static float DefaultGroundHeight { get; set; }

    /// <summary>Shadow radius on the ground when the object touches it, world units.</summary>
    public float Radius { get; set; } = 0.6f;

    /// <summary>Darkness at the centre, 0..1.</summary>
    public float Opacity { get; set; } = 0.45f;

    /// <summary>Height above the ground at which the shadow has faded out, world units.</summary>
    public float FadeHeight { get; set; } = 8f;

    /// <summary>Offset from the object's origin to the point the shadow is cast from (the body's bottom).</summary>
    public Vector3 Offset { get; set; }

    int IRegistered.RegistryIndex { get; set; } = -1;

    /// <summary>Where and how strong the shadow is this frame; false when there is no ground below.</summary>
    public bool TryPlace(out Vector3 centre, out Vector3 normal, out float radius, out float opacity)
    {
        Vector3 from = Transform.Position + Offset;
        float reach = FadeHeight + 1f;
        if (GroundProbe != null)
        {
            if (!GroundProbe(from, reach, out centre, out normal))
            {
                radius = opacity = 0f;
                return false;
            }
        }
        else
        {
            centre = new Vector3(from.X, DefaultGroundHeight, from.Z);
            normal = Vector3.UnitY;
            if (from.Y < DefaultGroundHeight - 0.5f)
            {
                radius = opacity = 0f;
                return false;
            }
        }

        float height = MathF.Max(0f, Vector3.Dot(from - centre, normal));
        float fade = 1f - Math.Clamp(height / MathF.Max(0.01f, FadeHeight), 0f, 1f);
        radius = Radius * (0.6f + (0.4f * fade));
        opacity = Opacity * fade;
        return opacity > 0.005f;
    }

    protected override void OnEnable() => RenderWorld.Shadows.Add(this);

    protected override void OnDisable() => RenderWorld.Shadows.Remove(this);
}
