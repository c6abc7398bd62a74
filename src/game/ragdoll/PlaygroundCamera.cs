using System.Numerics;
using Bumblefest.Engine.Core;

namespace Bumblefest.Game.Ragdoll;

/// <summary>
/// Keeps every target in view: looks at their midpoint from <see cref="direction"/>, backing off as they spread
/// apart, and eases toward that pose each frame. Runs after the frame's moves.
/// </summary>
public sealed class PlaygroundCamera : Behaviour
{
    public Transform[] targets = [];

    /// <summary>From the midpoint toward the camera (normalised when used).</summary>
    public Vector3 direction = new(0f, 0.55f, -1f);

    /// <summary>Distance with the targets together (m).</summary>
    public float minDistance = 6f;

    /// <summary>Extra distance per metre of spread between the farthest targets.</summary>
    public float spreadDistance = 1.1f;

    /// <summary>Height above the midpoint the camera looks at (m).</summary>
    public float lookHeight = 0.3f;

    /// <summary>Fraction of the way to the wanted pose covered in a 60th of a second.</summary>
    public float smoothing = 0.08f;

    private bool _placed;

    protected override void LateUpdate()
    {
        if (targets is not { Length: > 0 })
        {
            return;
        }

        Vector3 min = new(float.MaxValue);
        Vector3 max = new(float.MinValue);
        foreach (Transform t in targets)
        {
            if (t == null)
            {
                continue;
            }

            Vector3 p = t.Position;
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        if (min.X > max.X)
        {
            return;
        }

        Vector3 focus = ((min + max) * 0.5f) + new Vector3(0f, lookHeight, 0f);
        float spread = Vector3.Distance(new Vector3(min.X, 0f, min.Z), new Vector3(max.X, 0f, max.Z));
        Vector3 back = direction.LengthSquared() > 1e-8f ? Vector3.Normalize(direction) : -Vector3.UnitZ;
        Vector3 wanted = focus + (back * MathF.Max(0.5f, minDistance + (spread * spreadDistance)));
        float k = _placed ? 1f - MathF.Pow(1f - Math.Clamp(smoothing, 0f, 1f), Time.DeltaTime * 60f) : 1f;
        _placed = true;
        Transform.Position = Vector3.Lerp(Transform.Position, wanted, k);
        Transform.LookAt(focus);
    }
}
